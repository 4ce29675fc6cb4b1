using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Switches a scene's online part (the network manager, the console, the "Join" button) on when the launch settings
/// ask for online play, and removes it otherwise: an offline scene has no manager and makes no connection.
/// </summary>
public class OnlineMode : Behaviour
{
    /// <summary>The online part, switched off in the scene data.</summary>
    public List<SceneObject> onlineObjects = [];

    /// <summary>The scene's car chooser and the own car that plays online: online, the game starts with that car.</summary>
    public ChangeCar? chooser;
    public SceneObject? onlineCar;

    protected override void OnCreate()
    {
        ILaunchSettings? settings = host.services.Find<ILaunchSettings>();
        bool online = settings is { online: true };
        // Online play drives own cars: the city starts with the online car unless the command line names another.
        if (online && settings!.carName == null && onlineCar != null) chooser?.StartWith(onlineCar);
        foreach (SceneObject part in onlineObjects)
        {
            if (part == null || part.isDestroyed) continue;
            if (online) part.SetActive(true);
            else part.Destroy();
        }
    }
}
