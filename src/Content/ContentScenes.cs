using CityDrive.Content.Looks;
using CityDrive.Content.Track;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;

namespace CityDrive.Content;

/// <summary>
/// The committed scene files and the builders that produce them. The game loads the files; the builders exist to
/// write them anew (<see cref="Rebuild"/>) and to check that the files still match them.
/// </summary>
public static class ContentScenes
{
    /// <summary>Name, file (relative to the scenes folder) and builder of every committed scene.</summary>
    public static readonly (string name, string file, Action<GameHost> build)[] All =
    [
        (TrackSceneBuilder.SceneName, "track.scene.json", TrackSceneBuilder.Build),
    ];

    /// <summary>Where the scene files ship: beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Scenes");

    /// <summary>Installs the content's assets on the host and registers every scene by name.</summary>
    public static void Register(GameHost host, string? folder = null)
    {
        ContentLibrary.For(host);
        folder ??= DefaultFolder;
        foreach (var (name, file, _) in All)
            host.scenes.Register(-1, name, new SceneFileSource(Path.Combine(folder, file)));
    }

    /// <summary>The text a builder produces for a scene, as the committed file should hold it.</summary>
    public static string Rebuild(string name)
    {
        var (_, _, build) = All.Single(s => s.name == name);
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        ContentLibrary.For(host);
        host.scenes.Register(-1, name, SceneSource.FromCode(build));
        host.scenes.LoadScene(name);
        return SceneFile.SaveToString(host.scenes.activeScene);
    }
}
