using CityDrive.Demo;
using CityDrive.Content;
using CityDrive.Content.Track;
using CityDrive.Engine;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive;

/// <summary>The scenes this build can open, and choosing one from the command line.</summary>
public static class Scenes
{
    /// <summary>What --scene accepts: build index 0 and the name of every registered scene.</summary>
    public static IReadOnlyList<string> names { get; } = ["0", .. ContentScenes.All.Select(s => s.name), DemoScene.name];

    /// <summary>What index 0 opens, for --help.</summary>
    public static string garageNote => $"0 is the garage, the {TrackSceneBuilder.SceneName} until it exists";

    /// <summary>Registers the demo and the content's scene files, and the desktop's virtual axes the cars drive by.</summary>
    public static void Register(GameHost host)
    {
        host.scenes.Register(-1, DemoScene.name, SceneSource.FromCode(DemoScene.Build));
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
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
