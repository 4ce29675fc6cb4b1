using System.Net;
using System.Net.Sockets;
using CityDrive.Engine;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// The game-server client: a TCP connection for control packets and a UDP socket on the same local port number for
/// car states, both to one server address and port. Receiving runs on socket threads, which only hand what came to
/// the game through <see cref="IOnlineGame"/>; sending is for the main thread.
/// </summary>
public sealed partial class BrivetClient
{
    public const string defaultIp = "127.0.0.1";
    public const int defaultPort = 7777;

    /// <summary>Bytes of the TCP receive buffer and of the TCP socket's send and receive buffers.</summary>
    public static int dataBufferSize = 8192;

    /// <summary>The client constructed last.</summary>
    public static BrivetClient? instance;

    public readonly string ip;
    public readonly int port;
    public readonly Tcp tcp;
    public readonly Udp udp;

    /// <summary>The car states this client has sent and received.</summary>
    public readonly StateTraffic traffic;

    /// <summary>The application log; socket threads write to it too.</summary>
    internal readonly Log? log;

    /// <summary>Where the receive handlers report what came.</summary>
    internal readonly IOnlineGame game;

    readonly IPEndPoint server;
    volatile bool closed;

    /// <summary>
    /// A client for the server at <paramref name="ip"/> (dotted IPv4) and <paramref name="port"/> that reports to
    /// <paramref name="game"/>, timing its traffic on <paramref name="clock"/>; connects nothing yet.
    /// </summary>
    /// <exception cref="ArgumentException">The address is not an IPv4 address or the port is outside 1..65535.</exception>
    public BrivetClient(IOnlineGame game, TimeProvider clock, string ip = defaultIp, int port = defaultPort, Log? log = null)
    {
        if (!IPAddress.TryParse(ip, out IPAddress? address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException($"The game server address '{ip}' is not an IPv4 address.", nameof(ip));
        if (port is < 1 or > 65535)
            throw new ArgumentException($"The game server port {port} is not in 1..65535.", nameof(port));
        this.ip = ip;
        this.port = port;
        this.log = log;
        this.game = game;
        traffic = new StateTraffic(clock);
        server = new IPEndPoint(address, port);
        instance = this;
        tcp = new Tcp(this);
        udp = new Udp(this);
    }

    /// <summary>Starts the TCP connection and, on a worker task, the UDP socket on the TCP socket's local port; returns at once.</summary>
    public bool ConnectToServer()
    {
        int localPort = tcp.Connect();
        Task.Run(() => udp.Connect(localPort));
        return true;
    }

    /// <summary>Closes both sockets; their receive loops end quietly. Sends after this send nothing.</summary>
    public void Close()
    {
        closed = true;
        tcp.Close();
        udp.Close();
    }

    /// <summary>One blocking send of the whole serialised packet; a failure is logged, never thrown at the game.</summary>
    void SendOn(Socket? socket, BrivetPacket packet, string channel) => SendOn(socket, BrivetPacket.Serialize(packet), channel);

    void SendOn(Socket? socket, byte[] bytes, string channel)
    {
        if (socket is null) return;
        try
        {
            socket.Send(bytes);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (!closed) log?.Warning($"Error sending {channel} data: {e.Message}");
        }
    }

    /// <summary>A line for the application log and the network console.</summary>
    internal void Report(string text)
    {
        log?.Info(text);
        game.ConsoleLine(text);
    }
}
