using CityDrive.Content;
using CityDrive.Content.Cars;
using CityDrive.Content.Demo;
using CityDrive.Content.Driving;
using CityDrive.Engine;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;

namespace CityDrive;

/// <summary>The scenes this build can open, and choosing one from the command line.</summary>
public static class Scenes
{
    /// <summary>What --scene accepts: the build indices and the name of every registered scene.</summary>
    public static IReadOnlyList<string> names { get; } =
    [
        .. ContentScenes.All.Select(s => s.buildIndex).Where(i => i >= 0).Order().Select(i => i.ToString()),
        .. ContentScenes.All.Select(s => s.name),
        DemoSceneBuilder.SceneName,
    ];

    /// <summary>The city's build index, which --demo and --bot open unless --scene names another.</summary>
    public const string cityIndex = "2";

    /// <summary>The own car among the driving scenes' candidates, which the offline demo drives.</summary>
    public const string ownCarName = DrivingWiring.OwnCarName;

    /// <summary>What --car accepts: the driving scenes' candidate cars.</summary>
    public static IReadOnlyList<string> carNames { get; } = [.. PackageCarModels.All.Select(m => m.name), ownCarName];

    /// <summary>How --help describes --scene.</summary>
    public static string described => "the scene to open, by build index (0 garage, 1 loading, 2 city) or name";

    /// <summary>Registers the content's scenes by build index and name, the demo, the desktop's virtual axes and the city package.</summary>
    public static void Register(GameHost host)
    {
        ContentScenes.Register(host);
        host.scenes.Register(-1, DemoSceneBuilder.SceneName, SceneSource.FromCode(DemoSceneBuilder.Build));
        DesktopAxes.Install(host);
        CityGeneratorPackage.Install(host);
    }

    /// <summary>Loads a scene the command line accepted (one of <see cref="names"/>).</summary>
    public static void Open(GameHost host, string scene)
    {
        if (int.TryParse(scene, out int index)) host.scenes.LoadScene(index);
        else host.scenes.LoadScene(scene);
    }
}
