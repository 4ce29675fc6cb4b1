using CityDrive.Demo;
using CityDrive.Content;
using CityDrive.Content.Track;
using CityDrive.Engine;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive;

/// <summary>The scenes this build can open, and choosing one from the command line.</summary>
static class Scenes
{
    /// <summary>Registers the demo and the content's scene files, and the desktop's virtual axes the cars drive by.</summary>
    public static void Register(GameHost host)
    {
        host.scenes.Register(-1, DemoScene.name, SceneSource.FromCode(DemoScene.Build));
        ContentScenes.Register(host);
        DesktopAxes.Install(host);
    }

    /// <summary>Loads the scene named by a build index or a name; until the garage exists, index 0 opens the test track.</summary>
    public static bool Open(GameHost host, string scene)
    {
        if (int.TryParse(scene, out int index))
        {
            if (host.scenes.IsRegistered(index)) { host.scenes.LoadScene(index); return true; }
            if (index == 0)
            {
                host.log.Info("The garage is not in this build yet; opening the test track.");
                host.scenes.LoadScene(TrackSceneBuilder.SceneName);
                return true;
            }
            Console.Error.WriteLine($"There is no scene with build index {index}.");
            return false;
        }
        try
        {
            host.scenes.LoadScene(scene);
            return true;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"There is no scene named '{scene}': {e.Message}");
            return false;
        }
    }
}
