using CityDrive.Content.City;
using CityDrive.Content.Editor;
using CityDrive.Content.Track;
using CityDrive.Content.Looks;
using CityDrive.Content.Driving;
using CityDrive.Content.Garage;
using CityDrive.Content.Loading;
using CityDrive.Content.Loop;
using CityDrive.Engine;
using CityDrive.Engine.SceneFiles;
using CityDrive.Game.Platform;
using CityDrive.Packages.SkidMarks;

namespace CityDrive.Content;

/// <summary>
/// The committed scene files and the recipes that produce them. The game loads the files; the recipes exist to
/// write them anew (<see cref="Rebuild"/>) and to check that the files still match them.
/// </summary>
public static class ContentScenes
{
    public static readonly IReadOnlyList<ContentScene> All =
    [
        new(GarageSceneBuilder.SceneName, "garage.scene.json", GarageSceneBuilder.Build, 0),
        new(LoadingSceneBuilder.SceneName, "loading.scene.json", LoadingSceneBuilder.Build, 1),
        new(DrivingSceneBuilder.SceneName, "city.scene.json", DrivingSceneBuilder.Build, 2)
        {
            installAssets = h => CityAssets.For(h),
            edits = [new EditorStep("Fix road connections")],
        },
        new(TrackSceneBuilder.SceneName, "track.scene.json", TrackSceneBuilder.Build)
        {
            edits = [new EditorStep("Resi ga", DrivingWiring.OwnCarName)],
        },
        new(LoopSceneBuilder.SceneName, "loop.scene.json", LoopSceneBuilder.Build),
    ];

    /// <summary>Where the scene files ship: beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Scenes");

    /// <summary>Installs the content's assets on the host and registers every scene by build index and name.</summary>
    public static void Register(GameHost host, string? folder = null)
    {
        ContentLibrary.For(host);
        folder ??= DefaultFolder;
        foreach (ContentScene s in All)
        {
            SceneSource file = new SceneFileSource(Path.Combine(folder, s.file));
            host.scenes.Register(s.buildIndex, s.name, s.installAssets is { } install ? new AssetsFirst(install, file) : file);
        }
    }

    /// <summary>A scene file whose generated assets are installed on the host just before it loads.</summary>
    sealed class AssetsFirst(Action<GameHost> install, SceneSource file) : SceneSource
    {
        public override IEnumerable<float> Build(Scene scene, GameHost host)
        {
            install(host);
            return file.Build(scene, host);
        }
    }

    /// <summary>The text a recipe produces for a scene, as the committed file should hold it.</summary>
    public static string Rebuild(string name)
    {
        ContentScene scene = All.SingleOrDefault(s => s.name == name)
            ?? throw new ArgumentException($"There is no content scene named '{name}'.");
        using GameHost host = EditorHost();
        var source = new AuthoredScene(SceneSource.FromCode(scene.build), built =>
        {
            foreach (EditorStep step in scene.edits)
                SceneEditor.Run(built, step.command, step.objectName);
        });
        host.scenes.Register(-1, name, source);
        host.scenes.LoadScene(name);
        return source.text!;
    }

    /// <summary>A headless host with the content's assets, seeded so that every build gives the same file.</summary>
    public static GameHost EditorHost()
    {
        var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false, randomSeed = 1 });
        ContentLibrary.For(host);
        // The rig assembly ("Resi ga") fits skid marks, a package's component, through this.
        host.services.Register<ISkidMarkFitter>(new SkidMarkFitter());
        return host;
    }

    /// <summary>The committed scene folder of the source tree that holds <paramref name="start"/>.</summary>
    public static string SourceFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CityDrive.sln"))) return Path.Combine(dir.FullName, "src", "Content", "Scenes");
        throw new DirectoryNotFoundException($"No CityDrive source tree (CityDrive.sln) holds '{start}'.");
    }
}
