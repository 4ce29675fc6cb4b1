using CityDrive.Engine;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

// Losing the game server and connecting again, on the main thread. A lost connection ends the session: the remote cars
// go, the ids are forgotten, and the HUD says the game plays offline until Join, or a city loaded again, connects a
// fresh client that the server gives fresh ids.
public partial class NetworkManager
{
    /// <summary>What the HUD's notice says from a lost connection until the next one is made.</summary>
    public const string lostText = "Connection to the game server lost; playing offline";

    /// <summary>The HUD's notice of a lost server connection, which says <see cref="lostText"/>; hidden until a connection is lost.</summary>
    public SceneObject? lostNotice;

    /// <summary>Set by the TCP thread when the connection ends; the main thread acts on it.</summary>
    volatile string? lostReason;

    /// <summary>From a lost connection until a new one is established.</summary>
    bool offline;

    /// <summary>Join was asked for while the client was still connecting: FindGame goes once it is connected.</summary>
    bool joinOnConnect;

    /// <summary>Acts on a loss the TCP thread reported, hides the notice once connected again, and sends a Join asked for while connecting.</summary>
    void FollowConnection()
    {
        if (lostReason is { } reason)
        {
            lostReason = null;
            Lose(reason);
        }
        if (ownClient is { tcp.IsConnected: true } c)
        {
            offline = false;
            if (joinOnConnect)
            {
                joinOnConnect = false;
                c.tcp.Send(new BrivetPacket(PacketTag.FindGame));
            }
        }
        if (lostNotice is { isDestroyed: false } notice && notice.activeSelf != offline) notice.SetActive(offline);
    }

    void Lose(string reason)
    {
        host.log.Warning($"The connection to the game server ended ({reason}); playing offline.");
        console?.Enqueue(lostText);
        offline = true;
        EndSession();
    }

    /// <summary>Forgets the session: closes the client, removes the remote cars and every row and id of it.</summary>
    void EndSession()
    {
        ownClient?.Close();
        ownClient = null;
        // A loss the old client reported and this frame has not yet acted on must not end the fresh session.
        lostReason = null;
        joinOnConnect = false;
        NetPlayer[] remote;
        lock (stateLock)
        {
            remote = [.. players.Where(p => p != selectedCar)];
            players.Clear();
            objectsForSpawning.Clear();
            sessionUserId = sessionGameId = null;
            userId = gameId = null;
            if (selectedCar != null) selectedCar.id = -100;
            toldRowsRefused = false;
        }
        spawnedRows.Clear();
        unplaced.Clear();
        foreach (NetPlayer car in remote)
            if (!car.isDestroyed) car.sceneObject.Destroy();
    }

    /// <summary>A session that cannot go on: no client, or one whose connection failed or ended.</summary>
    bool sessionDead => ownClient is null or { tcp.HasEnded: true };

    /// <summary>Ends what is left of a dead session and connects a fresh client.</summary>
    void Reconnect()
    {
        EndSession();
        Report("Client Starting...");
        StartClient();
    }
}
