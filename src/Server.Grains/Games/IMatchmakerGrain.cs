using Orleans.Concurrency;

namespace CityDrive.Server.Grains.Games;

/// <summary>The one matchmaker of the cluster (key 0): which games have a free place, oldest first.</summary>
public interface IMatchmakerGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// The id of the oldest game that seems to have a free place, or of a new game of <paramref name="capacity"/>
    /// places; that place is counted as taken. Games in <paramref name="full"/> turned out full and are passed over.
    /// </summary>
    Task<int> Reserve(int capacity, int[] full);

    /// <summary>
    /// A game's real count of members at a version: it replaces what the matchmaker counted unless it is older, and an
    /// empty game is forgotten. One-way, so that a game can report while the matchmaker waits for that game.
    /// </summary>
    [OneWay]
    Task Update(int gameId, int members, int capacity, long version);

    /// <summary>Tells every open game that the node has died.</summary>
    Task DropNode(string node);
}
