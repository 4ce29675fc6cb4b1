using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;

namespace CityDrive.Content.Editor;

/// <summary>
/// Builds a scene, runs editor work on it and saves it, all before the scene goes live: a committed file holds the
/// authored state, not what creation steps make of it when it loads (road pieces add their marker links and leave
/// "Compass" objects then; saved, the links would double on every load).
/// </summary>
public sealed class AuthoredScene(SceneSource inner, Action<Scene> edit) : SceneSource
{
    /// <summary>The saved scene, once the scene was built.</summary>
    public string? text { get; private set; }

    public override IEnumerable<float> Build(Scene scene, GameHost host)
    {
        foreach (float progress in inner.Build(scene, host)) yield return Math.Min(progress, 0.99f);
        edit(scene);
        text = SceneFile.SaveToString(scene);
        yield return 1f;
    }
}
