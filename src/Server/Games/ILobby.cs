namespace CityDrive.Server.Games;

/// <summary>Seats players in games and takes them out: in this process alone, or across a cluster of nodes.</summary>
public interface ILobby
{
    /// <summary>Players in a game now (on this node).</summary>
    int PlayerCount { get; }

    /// <summary>Games with at least one player now (on this node).</summary>
    int GameCount { get; }

    /// <summary>
    /// Seats the player in the oldest game with a free place, or starts doing so; returns false when the player is
    /// already in a game (or on its way into one) or has left for good.
    /// </summary>
    bool Join(Player player, string why);

    /// <summary>Takes the player out of its game for good, if it is in one.</summary>
    void Leave(Player player, string why);
}
