using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Platform;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// The online game manager, on the city's spawn point: starts and owns the game-server client, holds the cars that take
/// part (the local car and the remote ones), spawns a car for each remote player the server announces, and says goodbye
/// when the application quits. The client reports to it through <see cref="IOnlineGame"/> (NetworkManager.Receiving.cs).
/// Its object survives scene changes; a manager of a city loaded again hands its scene's cars to this one and switches
/// itself off instead of connecting a second time (see NetworkManager.Handover.cs). Everything it keeps is its own, so
/// several hosts in one process each play online; the statics mirror what a manager was given last.
/// </summary>
public partial class NetworkManager : Behaviour
{
    /// <summary>The online-state lock: guards players, objectsForSpawning, the ids and every car's id. Queue locks may be taken inside it, never the reverse.</summary>
    internal static readonly Lock stateLock = new();

    /// <summary>The first manager that started.</summary>
    public static NetworkManager? instance;

    /// <summary>The local player's net id and the game's id from the last GameInfo a manager was given; null until then.</summary>
    public static int? userId, gameId;

    /// <summary>The client a manager started last.</summary>
    public static BrivetClient? client;

    /// <summary>The local player's car.</summary>
    public NetPlayer? selectedCar;

    /// <summary>The car templates a remote player can have; a spawn row's model index picks one.</summary>
    public List<SceneObject> spawnables = [];

    /// <summary>Every car that takes part: the local one once GameInfo has come, and each spawned remote car.</summary>
    [NotSaved] public List<NetPlayer> players = [];

    /// <summary>Rows (car model index, net id) from SpawnPlayers waiting for the spawn routine.</summary>
    [NotSaved] public List<int[]> objectsForSpawning = [];

    /// <summary>This manager's client: started when it starts; none on a manager that handed its scene over.</summary>
    public BrivetClient? ownClient { get; private set; }

    /// <summary>This manager's ids from GameInfo, under the online-state lock.</summary>
    internal int? sessionUserId, sessionGameId;

    /// <summary>True on the manager that started a client and keeps the game across scenes.</summary>
    bool keepsGame;

    /// <summary>The manager this one handed its scene to.</summary>
    NetworkManager? keeper;

    /// <summary>The network console of the manager's scene. It may be hidden when lines come; they wait in its queue.</summary>
    public NetworkConsole? networkConsole;

    /// <summary>The console of the scene this manager plays in, for the socket threads that queue lines on it.</summary>
    volatile NetworkConsole? console;

    /// <summary>Where the local car stood when its scene started; a car still there is put at its spawn place when the ids come.</summary>
    Vector3 localStart;

    /// <summary>Set by the TCP thread when GameInfo has given a user id; the main thread places the local car.</summary>
    volatile bool idsArrived;

    protected override void OnStart()
    {
        if (Array.Find(host.FindComponents<NetworkManager>(), m => m != this && m.keepsGame && !m.isDestroyed) is { } registered)
        {
            // Stays in its scene, switched off, so that the scene's controls bound to it keep working.
            registered.TakeOver(this);
            keeper = registered;
            enabled = false;
            return;
        }

        keepsGame = true;
        if (instance is null || instance.isDestroyed) instance = this;
        sceneObject.SurvivesSceneChange();
        console = networkConsole;
        lostNotice?.SetActive(false);
        localStart = selectedCar?.transform.position ?? Vector3.Zero;
        lock (stateLock) objectsForSpawning = [];
        StartRoutine(CheckForObjectsToSpawn());
        Report("Client Starting...");
        StartClient();
    }

    // The main thread's share of each frame: what the socket threads flagged, and the cars that wait to be placed.
    protected override void OnFrame()
    {
        FollowConnection();
        if (idsArrived)
        {
            idsArrived = false;
            PlaceLocalCar();
        }
        PlaceNewCars();
    }

    /// <summary>Creates this manager's client for the server the launch settings name, and starts connecting.</summary>
    public void StartClient()
    {
        string address = BrivetClient.defaultIp;
        int port = BrivetClient.defaultPort;
        if (host.services.Find<ILaunchSettings>() is { } settings)
        {
            address = settings.serverAddress;
            port = settings.serverPort;
        }
        if (ServerAddress.Resolve(address, out string? problem) is not { } ip)
        {
            Report($"{problem} Playing offline.");
            return;
        }
        // The client times its traffic on the clock the executable hands over, or on the host's own.
        TimeProvider clock = host.services.Find<TimeProvider>() ?? new HostClock(host.time);
        ownClient = new BrivetClient(this, clock, ip, port, host.log);
        client = ownClient;
        ownClient.ConnectToServer();
    }

    /// <summary>
    /// Asks the server for a game; an entry point for a control in the scene. Without a live connection it connects a
    /// fresh client first, and asks once that is connected.
    /// </summary>
    public void JoinGame()
    {
        if (keeper is { isDestroyed: false } registered)
        {
            registered.JoinGame();
            return;
        }
        Report("Sending server request to join");
        if (ownClient is { tcp.IsConnected: true } c)
        {
            c.tcp.Send(new BrivetPacket(PacketTag.FindGame));
            return;
        }
        if (sessionDead) Reconnect();
        joinOnConnect = ownClient != null;
    }

    /// <summary>A copy of <see cref="players"/> taken under the online-state lock, for main-thread readers.</summary>
    public NetPlayer[] PlayersNow()
    {
        lock (stateLock) return [.. players];
    }

    protected override void OnQuit() => SayGoodbye();

    protected override void OnDestroy()
    {
        if (!keepsGame) return;
        SayGoodbye();
        if (instance == this) instance = null;
    }

    void SayGoodbye()
    {
        if (ownClient is not { } c) return;
        c.tcp.Send(BrivetPacket.DisconnectPacket());
        c.Close();
    }

    /// <summary>Writes a line to the log and the network console.</summary>
    void Report(string text)
    {
        host.log.Info(text);
        console?.Enqueue(text);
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
