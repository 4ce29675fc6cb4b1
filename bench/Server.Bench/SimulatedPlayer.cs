using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Bench;

/// <summary>One player as the game connects it: TCP, then a UDP socket on the same port number that says ConnectClient; FindGame when told.</summary>
public sealed class SimulatedPlayer : IDisposable
{
    private const int BindAttempts = 32;
    private static readonly byte[] Hello = BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient));

    private readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Volatile, so a thread polling UdpGreeted sees a mark set on another.
    /// </summary>
    private volatile bool _udpGreeted;

    private SimulatedPlayer(int index, Socket tcp, Socket udp)
    {
        Index = index;
        Tcp = tcp;
        Udp = udp;
    }

    public int Index { get; }

    public Socket Tcp { get; }

    public Socket Udp { get; }

    public int UserId { get; private set; }

    public int GameId { get; private set; }

    /// <summary>Completes when GameInfo has arrived.</summary>
    public Task Joined => _joined.Task;

    public bool UdpGreeted => _udpGreeted;

    public void MarkUdpGreeted() => _udpGreeted = true;

    /// <summary>Sends ConnectClient over UDP.</summary>
    public void SayHello() => Udp.Send(Hello, SocketFlags.None, out _);

    public static async Task<SimulatedPlayer> ConnectAsync(int index, IPEndPoint server)
    {
        (Socket tcp, Socket udp) = BindPair();
        udp.Connect(server);

        await tcp.ConnectAsync(server);
        var player = new SimulatedPlayer(index, tcp, udp);
        player.SayHello();
        _ = player.ReadTcpAsync();
        return player;
    }

    /// <summary>Sends FindGame; the task completes when GameInfo has arrived.</summary>
    public Task JoinAsync()
    {
        Tcp.Send(BrivetPacket.Serialize(new BrivetPacket(PacketTag.FindGame)));
        return Joined;
    }

    // The system picks the TCP port without regard to UDP, and with a thousand players bound some number is already
    // taken for UDP (by another player's socket or another program): then a fresh TCP port is tried.
    private static (Socket Tcp, Socket Udp) BindPair()
    {
        for (int attempt = 1; ; attempt++)
        {
            var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                tcp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                udp.Bind(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)tcp.LocalEndPoint!).Port));
                return (tcp, udp);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < BindAttempts)
            {
                tcp.Dispose();
                udp.Dispose();
            }
            catch
            {
                tcp.Dispose();
                udp.Dispose();
                throw;
            }
        }
    }

    public void Dispose()
    {
        Tcp.Dispose();
        Udp.Dispose();
    }

    private async Task ReadTcpAsync()
    {
        var reader = new PacketStreamReader(8192);
        var packets = new List<BrivetPacket>();
        try
        {
            while (true)
            {
                int n = await Tcp.ReceiveAsync(reader.Free, SocketFlags.None);
                // Zero bytes means the server closed its side of the stream.
                if (n == 0) break;
                reader.Accept(n, packets);
                foreach (BrivetPacket packet in packets)
                {
                    if (packet.Tag != PacketTag.GameInfo) continue;
                    // Both ids are set before Joined completes, so whoever awaits it reads them
                    // filled in; a missing id becomes 0.
                    UserId = packet.NetId ?? 0;
                    GameId = packet.GameId ?? 0;
                    _joined.TrySetResult();
                }

                packets.Clear();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        // Has no effect once GameInfo has completed the task, so a normal disconnect after joining
        // raises nothing.
        _joined.TrySetException(new InvalidOperationException($"player {Index} lost its connection before GameInfo"));
    }
}
