namespace Quillmoor.BrivetPackets;

/// <summary>Kind of a packet. The numeric values travel on the wire and must never change.</summary>
public enum PacketTag : int
{
    /// <summary>Sent once over UDP when the UDP socket is connected.</summary>
    ConnectClient = 0,
    /// <summary>Sent over TCP when the application quits.</summary>
    DisconnectClient = 1,
    /// <summary>Asks the server for a game.</summary>
    FindGame = 2,
    /// <summary>A car's world position in metres.</summary>
    PlayerMove = 3,
    /// <summary>A car's world rotation as Euler angles in degrees.</summary>
    PlayerRotation = 4,
    /// <summary>A car's linear velocity in metres per second.</summary>
    PlayerVelocity = 5,
    /// <summary>Reserved; neither sent nor handled.</summary>
    PlayerHit = 6,
    /// <summary>The local player's user id and the game's id.</summary>
    GameInfo = 7,
    /// <summary>Reserved; neither sent nor handled.</summary>
    AnnouncePlayers = 8,
    /// <summary>Reserved; neither sent nor handled.</summary>
    StartMap = 9,
    /// <summary>One row per player to show: car model index, then net id.</summary>
    SpawnPlayers = 10,
    /// <summary>The server greets a channel; only the tag is read.</summary>
    Welcome = 11,
}
