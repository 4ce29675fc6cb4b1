using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.Traffic;

/// <summary>The city-generator package's host service: the game asks it for a traffic index on an object it made.</summary>
public sealed class CityGeneratorPackage : ICityGenerator
{
    public ITrafficIndex AddTrafficIndex(SceneObject holder) => holder.AddComponent<TrafficIndex>();

    /// <summary>Registers the package on a host; returns the registered service.</summary>
    public static CityGeneratorPackage Install(GameHost host)
    {
        var package = new CityGeneratorPackage();
        host.services.Register<ICityGenerator>(package);
        return package;
    }
}
