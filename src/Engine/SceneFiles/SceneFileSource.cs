namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// A registered scene that comes from a scene file, read afresh on every load. Progress rises as objects are made,
/// <paramref name="objectsPerStep"/> per step, so a background load spreads a large file over frames.
/// </summary>
public sealed class SceneFileSource(string file, int objectsPerStep = 200) : SceneSource
{
    public string path => file;

    public override IEnumerable<float> Build(Scene scene, GameHost host)
    {
        if (objectsPerStep < 1) throw new ArgumentOutOfRangeException(nameof(objectsPerStep), objectsPerStep, "At least one object per step.");
        yield return 0f;
        SceneLoad load = SceneLoad.FromText(host, SceneFile.ReadFile(file), file);
        foreach (float progress in load.Steps(objectsPerStep)) yield return progress;
    }
}
