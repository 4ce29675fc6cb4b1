namespace CityDrive.Server.Grains.Games;

/// <summary>One game, keyed by its id: its members, the nodes they sit on, and the nodes to tell when that changes.</summary>
public interface IGameGrain : IGrainWithIntegerKey
{
    /// <summary>Adds the member unless the game is full (null then); the roster returned holds it last.</summary>
    /// <param name="capacity">Places in the game, fixed by its first member's node.</param>
    Task<Roster?> Join(Member member, int capacity, INodeObserver node);

    /// <summary>Takes the player out if it is in; nothing happens otherwise, so a node may repeat it.</summary>
    Task Leave(int netId);

    /// <summary>Takes out every member on the node, which has died.</summary>
    Task DropNode(string node);

    /// <summary>Tells the game where a node hosting its members now listens; the answer is the current roster.</summary>
    Task<Roster> Watch(string node, INodeObserver observer);
}
