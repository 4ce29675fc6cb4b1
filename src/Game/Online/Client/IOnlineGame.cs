using System.Numerics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// The game as the game-server client sees it: what the client reports, and on which thread. The client's socket
/// threads call it and touch nothing else of the game; an implementation keeps what it is handed in its own guarded
/// lists and queues and leaves scene objects to its main thread.
/// </summary>
public interface IOnlineGame
{
    /// <summary>The server's GameInfo: this player's net id and the game's id, each absent when the packet leaves it out.</summary>
    /// <remarks>On the TCP receive thread, one report at a time with the other TCP reports, in the order the packets came.</remarks>
    void GameInfo(int? netId, int? gameId);

    /// <summary>The rows (car model index, net id) of one SpawnPlayers packet, unchecked: a row may be missing or short.</summary>
    /// <remarks>On the TCP receive thread.</remarks>
    void SpawnRows(int[]?[] rows);

    /// <summary>
    /// One received state of the car of player <paramref name="netId"/>: a position, rotation or velocity, as sent.
    /// True when a car of the game took it; the client keeps its traffic counts for those only, so that states for
    /// ids that are not in the game leave nothing behind.
    /// </summary>
    /// <remarks>On the UDP receive thread: one datagram after another, in arrival order.</remarks>
    bool CarState(PacketTag kind, int netId, Vector3 value);

    /// <summary>The TCP connection to the server has ended: closed by the server, reset or broken. Once per client.</summary>
    /// <remarks>On the TCP receive thread; never after the game has closed the client itself.</remarks>
    void ConnectionLost(string reason);

    /// <summary>A line for the network console (the client writes it to the log itself where the log should have it too).</summary>
    /// <remarks>On any thread: the socket threads, the worker task that opens the UDP socket, the main thread.</remarks>
    void ConsoleLine(string text);
}
