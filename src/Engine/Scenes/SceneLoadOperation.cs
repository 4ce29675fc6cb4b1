namespace CityDrive.Engine;

/// <summary>A scene loading in the background. Progress reaches 1, then the scene replaces the current one.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, SceneSource source)
    {
        this.scene = scene;
        this.source = source;
    }

    internal readonly SceneSource source;

    /// <summary>The build in progress; started on the first frame after the load was asked for.</summary>
    internal IEnumerator<float>? steps;

    public Scene scene { get; }

    /// <summary>0..1; 1 once the scene is built.</summary>
    public float progress { get; internal set; }

    /// <summary>True once the loaded scene is the active one.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Set when building the scene failed; the current scene stays.</summary>
    public Exception? error { get; internal set; }

    /// <summary>Raised when the scene has become active.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
