namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// A registered scene that comes from a scene file, read afresh on every load. Progress rises as objects are made,
/// a given number per step, so a background load spreads a large file over frames.
/// </summary>
public sealed class SceneFileSource : SceneSource
{
    readonly int objectsPerStep;

    public SceneFileSource(string path, int objectsPerStep = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(objectsPerStep, 1);
        this.path = path;
        this.objectsPerStep = objectsPerStep;
    }

    public string path { get; }

    public override IEnumerable<float> Build(Scene scene, GameHost host)
    {
        yield return 0f;
        SceneLoad load = SceneLoad.FromText(host, SceneFile.ReadFile(path), path);
        foreach (float progress in load.Steps(objectsPerStep)) yield return progress;
    }
}
