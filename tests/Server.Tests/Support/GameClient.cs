using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests.Support;

/// <summary>
/// Talks to the server the way the game does: a TCP connection whose every read must hold exactly one whole
/// packet, and a UDP socket on the TCP connection's local port number, connected to the server. Each socket has
/// a thread that always has a read pending, as the game's completion callbacks do.
/// </summary>
public sealed class GameClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Socket _tcp;
    private readonly Socket _udp;
    private readonly Channel<(byte[] Bytes, long At)> _tcpReads = Channel.CreateUnbounded<(byte[] Bytes, long At)>();
    private readonly Channel<(byte[] Bytes, long At)> _datagrams = Channel.CreateUnbounded<(byte[] Bytes, long At)>();
    private volatile bool _disposed;

    private GameClient(Socket tcp, Socket udp)
    {
        _tcp = tcp;
        _udp = udp;
        _tcp.ReceiveTimeout = 100;
        _udp.ReceiveTimeout = 100;
        StartReading(_tcp, _tcpReads, stopAtZero: true);
        StartReading(_udp, _datagrams, stopAtZero: false);
    }

    public int LocalPort => ((IPEndPoint)_tcp.LocalEndPoint!).Port;

    public int UserId { get; private set; }

    public int GameId { get; private set; }

    /// <summary>
    /// Binds TCP and UDP to one port number and connects. Given <paramref name="afterEarlyHello"/>, it sends ConnectClient
    /// before connecting TCP, as the game may, and waits for that task in between.
    /// </summary>
    public static async Task<GameClient> ConnectAsync(IPEndPoint server, bool sayHelloOverUdp = true, Func<Task>? afterEarlyHello = null)
    {
        var (tcp, udp) = BindPair();
        udp.Connect(server);

        bool early = sayHelloOverUdp && afterEarlyHello is not null;
        if (early)
        {
            udp.Send(BrivetPacket.Serialize(new BrivetPacket(PacketTag.ConnectClient)));
            await afterEarlyHello!();
        }

        await tcp.ConnectAsync(server);
        var client = new GameClient(tcp, udp);
        if (sayHelloOverUdp && !early) client.SendUdp(new BrivetPacket(PacketTag.ConnectClient));
        return client;
    }

    /// <summary>
    /// A TCP and a UDP socket on one free port number. The port the system gives the TCP socket may already carry
    /// someone's UDP socket (other tests and processes run beside this one), so a taken number is given back and
    /// another one tried.
    /// </summary>
    static (Socket tcp, Socket udp) BindPair()
    {
        for (int attempt = 1; ; attempt++)
        {
            var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            tcp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                udp.Bind(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)tcp.LocalEndPoint!).Port));
                return (tcp, udp);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < 20)
            {
                tcp.Dispose();
                udp.Dispose();
            }
        }
    }

    /// <summary>The next TCP read as one packet; fails if the read holds anything but exactly one whole packet.</summary>
    public async Task<BrivetPacket> NextTcpAsync()
    {
        (byte[] read, _) = await NextAsync(_tcpReads, "TCP packet") ?? throw new InvalidOperationException("the server closed the connection");
        PacketReadResult result = BrivetPacket.DeserializeNext(read);
        Assert.Equal(PacketReadStatus.Complete, result.Status);
        Assert.Equal(read.Length, result.Length);
        return result.Packet!;
    }

    /// <summary>The next TCP packet, which must have the given tag.</summary>
    public async Task<BrivetPacket> ExpectTcpAsync(PacketTag tag)
    {
        BrivetPacket packet = await NextTcpAsync();
        Assert.Equal(tag, packet.Tag);
        return packet;
    }

    /// <summary>The rows of the next TCP packet, which must be a SpawnPlayers matrix.</summary>
    public async Task<int[][]> ExpectSpawnRowsAsync()
    {
        var matrix = Assert.IsType<BrivetPacketMatrix<int>>(await ExpectTcpAsync(PacketTag.SpawnPlayers));
        return [.. (matrix.Values ?? throw new InvalidOperationException("no rows")).Select(row => row ?? throw new InvalidOperationException("missing row"))];
    }

    /// <summary>Welcome on TCP, then Welcome as a datagram.</summary>
    public async Task ExpectGreetingsAsync()
    {
        await ExpectTcpAsync(PacketTag.Welcome);
        byte[] datagram = await NextDatagramAsync() ?? throw new TimeoutException("no UDP Welcome");
        Assert.Equal(PacketTag.Welcome, BrivetPacket.Deserialize(datagram).Tag);
    }

    /// <summary>Sends FindGame and takes the ids from the GameInfo that answers it.</summary>
    public async Task FindGameAsync()
    {
        SendTcp(new BrivetPacket(PacketTag.FindGame));
        await ExpectGameInfoAsync();
    }

    public async Task ExpectGameInfoAsync()
    {
        BrivetPacket info = await ExpectTcpAsync(PacketTag.GameInfo);
        UserId = info.NetId ?? throw new InvalidOperationException("GameInfo without a user id");
        GameId = info.GameId ?? throw new InvalidOperationException("GameInfo without a game id");
    }

    public void SendTcp(BrivetPacket packet) => SendTcp(BrivetPacket.Serialize(packet));

    public void SendTcp(byte[] bytes) => _tcp.Send(bytes);

    public void SendUdp(BrivetPacket packet) => SendUdp(BrivetPacket.Serialize(packet));

    public void SendUdp(byte[] bytes) => _udp.Send(bytes);

    /// <summary>A state datagram under this client's own ids; returns its bytes.</summary>
    public byte[] SendState(PacketTag tag, float x = 1, float y = 2, float z = 3)
    {
        byte[] bytes = BrivetPacket.Serialize(new BrivetPacketVector3(tag, UserId, GameId, x, y, z));
        SendUdp(bytes);
        return bytes;
    }

    /// <summary>The next datagram from the server, or null if none comes within the wait.</summary>
    public async Task<byte[]?> NextDatagramAsync(TimeSpan? wait = null) => (await NextAsync(_datagrams, null, wait))?.Bytes;

    /// <summary>Fails if any datagram is waiting or arrives within a short while.</summary>
    public async Task ExpectNoDatagramAsync()
    {
        byte[]? datagram = await NextDatagramAsync(TimeSpan.FromMilliseconds(300));
        Assert.True(datagram is null, datagram is null ? null : $"unexpected {BrivetPacket.Deserialize(datagram).Tag} datagram");
    }

    /// <summary>Fails if a TCP packet is waiting or arrives within a short while.</summary>
    public async Task ExpectNoTcpAsync()
    {
        (byte[] Bytes, long At)? read = await NextAsync(_tcpReads, null, TimeSpan.FromMilliseconds(500));
        Assert.True(read is null, read is null ? null : $"unexpected TCP {BrivetPacket.Deserialize(read.Value.Bytes).Tag}");
    }

    /// <summary>Waits for the server to close the TCP connection; packets still in flight are skipped.</summary>
    public async Task ExpectClosedAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        await foreach (var _ in _tcpReads.Reader.ReadAllAsync(timeout.Token))
        {
        }
    }

    public void CloseTcp() => _tcp.Shutdown(SocketShutdown.Both);

    public void Dispose()
    {
        _disposed = true;
        _tcp.Dispose();
        _udp.Dispose();
    }

    private static async Task<(byte[] Bytes, long At)?> NextAsync(Channel<(byte[] Bytes, long At)> channel, string? what, TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? Patience);
        try
        {
            return await channel.Reader.ReadAsync(timeout.Token);
        }
        catch (ChannelClosedException)
        {
            return null;
        }
        catch (OperationCanceledException) when (what is null)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"no {what} within {Patience.TotalSeconds} s");
        }
    }

    private void StartReading(Socket socket, Channel<(byte[] Bytes, long At)> into, bool stopAtZero)
    {
        var thread = new Thread(() =>
        {
            var buffer = new byte[8192];
            while (!_disposed)
            {
                int n;
                try
                {
                    n = socket.Receive(buffer);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
                {
                    continue;
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    break;
                }

                if (n == 0 && stopAtZero) break;
                into.Writer.TryWrite((buffer[..n], Stopwatch.GetTimestamp()));
            }

            into.Writer.TryComplete();
        }) { IsBackground = true };
        thread.Start();
    }
}
