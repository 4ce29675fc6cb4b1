using CityDrive.App.Demo;
using CityDrive.Engine;

namespace CityDrive.App;

/// <summary>The scenes this build can open, and choosing one from the command line.</summary>
static class Scenes
{
    public static void Register(GameHost host) => host.scenes.Register(-1, DemoScene.name, SceneSource.FromCode(DemoScene.Build));

    /// <summary>Loads the scene named by a build index or a name; until the game's scenes exist, index 0 opens the demo.</summary>
    public static bool Open(GameHost host, string scene)
    {
        if (int.TryParse(scene, out int index))
        {
            if (host.scenes.IsRegistered(index)) { host.scenes.LoadScene(index); return true; }
            if (index == 0)
            {
                host.log.Info("The game's scenes are not in this build yet; opening the demo scene.");
                host.scenes.LoadScene(DemoScene.name);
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
