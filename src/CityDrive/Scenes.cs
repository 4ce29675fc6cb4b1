using CityDrive.Demo;
using CityDrive.Content;
using CityDrive.Content.Track;
using CityDrive.Engine;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive;

/// <summary>The scenes this build can open, and choosing one from the command line.</summary>
public static class Scenes
{
    static bool hasGarage => ContentScenes.All.Any(s => s.buildIndex == 0);

    /// <summary>What --scene accepts: the build indices (0 always) and the name of every registered scene.</summary>
    public static IReadOnlyList<string> names { get; } =
    [
        .. ContentScenes.All.Select(s => s.buildIndex).Where(i => i >= 0).Append(0).Distinct().Order().Select(i => i.ToString()),
        .. ContentScenes.All.Select(s => s.name),
        DemoScene.name,
    ];

    /// <summary>How --help describes --scene.</summary>
    public static string described => "the scene to open, by build index or name" +
        (hasGarage ? "" : $" (0 opens the {TrackSceneBuilder.SceneName} until the garage exists)");

    /// <summary>Registers the demo and the content's scene files, the desktop's virtual axes the cars drive by and the city package.</summary>
    public static void Register(GameHost host)
    {
        host.scenes.Register(-1, DemoScene.name, SceneSource.FromCode(DemoScene.Build));
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
        CityGeneratorPackage.Install(host);
    }

    /// <summary>Loads a scene the command line accepted (one of <see cref="names"/>); until the garage exists, index 0 opens the test track.</summary>
    public static void Open(GameHost host, string scene)
    {
        if (!int.TryParse(scene, out int index))
            host.scenes.LoadScene(scene);
        else if (host.scenes.IsRegistered(index))
            host.scenes.LoadScene(index);
        else
        {
            host.log.Info("The garage is not in this build yet; opening the test track.");
            host.scenes.LoadScene(TrackSceneBuilder.SceneName);
        }
    }
}
