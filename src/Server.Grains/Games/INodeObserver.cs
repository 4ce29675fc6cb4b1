using Orleans.Concurrency;

namespace CityDrive.Server.Grains.Games;

/// <summary>A node's ear for the games it hosts players of: told every new roster, without the game waiting for it.</summary>
public interface INodeObserver : IGrainObserver
{
    [OneWay]
    Task RosterChanged(Roster roster);
}
