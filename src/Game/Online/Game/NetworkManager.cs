using System.Net;
using System.Net.Sockets;
using CityDrive.Engine;
using CityDrive.Game.Platform;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// The online game manager, on the city's spawn point: starts the game-server client, holds the cars that take part
/// (the local car and the remote ones), spawns a car for each remote player the server announces, and says goodbye
/// when the application quits. Its object survives scene changes; a manager of a city loaded again hands its scene's
/// cars to this one and switches itself off instead of connecting a second time (see NetworkManager.Handover.cs).
/// </summary>
public partial class NetworkManager : Behaviour
{
    /// <summary>The online-state lock: guards players, objectsForSpawning, userId, gameId and every car's id. Queue locks may be taken inside it, never the reverse.</summary>
    internal static readonly Lock stateLock = new();

    /// <summary>The first manager that started.</summary>
    public static NetworkManager? instance;

    /// <summary>The local player's net id and the game's id, from the server's GameInfo; null until then.</summary>
    public static int? userId, gameId;

    /// <summary>The client started by <see cref="StartClient"/>.</summary>
    public static BrivetClient? client;

    /// <summary>The local player's car.</summary>
    public NetPlayer? selectedCar;

    /// <summary>The car templates a remote player can have; a spawn row's model index picks one.</summary>
    public List<SceneObject> spawnables = [];

    /// <summary>Every car that takes part: the local one once GameInfo has come, and each spawned remote car.</summary>
    [NotSaved] public List<NetPlayer> players = [];

    /// <summary>Rows (car model index, net id) from SpawnPlayers waiting for the spawn routine.</summary>
    [NotSaved] public List<int[]> objectsForSpawning = [];

    protected override void OnStart()
    {
        if (instance is { isDestroyed: false } registered && registered != this)
        {
            // Stays in its scene, switched off, so that the scene's controls bound to it keep working.
            registered.TakeOver(this);
            enabled = false;
            return;
        }

        instance = this;
        sceneObject.SurvivesSceneChange();
        lock (stateLock) objectsForSpawning = [];
        StartRoutine(CheckForObjectsToSpawn());
        Report(host.log, "Client Starting...");
        string ip = BrivetClient.defaultIp;
        int port = BrivetClient.defaultPort;
        if (host.services.Find<ILaunchSettings>() is { } settings)
        {
            ip = settings.serverAddress;
            port = settings.serverPort;
        }
        StartClient(ip, port, host.log);
    }

    /// <summary>Creates the client for the server at (address, port), keeps it in <see cref="client"/> and starts connecting.</summary>
    public static void StartClient(string address, int port, Log? log = null)
    {
        try
        {
            client = new BrivetClient(ToIPv4(address), port, log);
        }
        catch (ArgumentException e)
        {
            Report(log, $"{e.Message} Playing offline.");
            return;
        }
        client.ConnectToServer();
    }

    /// <summary>The address itself, or the first IPv4 address a host name resolves to.</summary>
    static string ToIPv4(string address)
    {
        if (IPAddress.TryParse(address, out _)) return address;
        try
        {
            if (Dns.GetHostAddresses(address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) is { } found)
                return found.ToString();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
        }
        throw new ArgumentException($"The game server address '{address}' names no IPv4 host.");
    }

    /// <summary>Asks the server for a game; an entry point for a control in the scene.</summary>
    public static void JoinGame()
    {
        Report(client?.log ?? instance?.host.log, "Sending server request to join");
        client?.tcp.Send(new BrivetPacket(PacketTag.FindGame));
    }

    /// <summary>A copy of <see cref="players"/> taken under the online-state lock, for main-thread readers.</summary>
    public NetPlayer[] PlayersNow()
    {
        lock (stateLock) return [.. players];
    }

    protected override void OnQuit() => SayGoodbye();

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SayGoodbye();
        instance = null;
    }

    void SayGoodbye()
    {
        if (instance != this || client is not { } c) return;
        c.tcp.Send(BrivetPacket.DisconnectPacket());
        c.Close();
    }

    /// <summary>Writes a line to the log and the network console.</summary>
    internal static void Report(Log? log, string text)
    {
        log?.Info(text);
        NetworkConsole.WriteLine(text);
    }

    /// <summary>Forgets the online statics; the running game never does, tests that share them do.</summary>
    internal static void ResetStatics()
    {
        client?.Close();
        client = null;
        instance = null;
        lock (stateLock)
        {
            userId = null;
            gameId = null;
        }
    }
}
