using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Relay;

namespace CityDrive.Server.Games;

/// <summary>One connected client: its ids, the game it plays in and its paired UDP end point.</summary>
public sealed class Player(int userId, int carModel, IPEndPoint tcpRemote, ITcpOutbox outbox, RateLimiter limiter)
{
    private Game? _game;
    private SocketAddress? _udpAddress;
    private bool _hasLeft;
    private long _lastHeard;
    private readonly TaskCompletionSource _paired = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Unique for the server's life; also the player's net id on the wire.</summary>
    public int UserId { get; } = userId;

    /// <summary>Car model index the others are told to show; fixed for the player.</summary>
    public int CarModel { get; } = carModel;

    /// <summary>Remote end of the TCP connection; the UDP side pairs by this address and port.</summary>
    public IPEndPoint TcpRemote { get; } = tcpRemote;

    public ITcpOutbox Outbox { get; } = outbox;

    public RateLimiter Limiter { get; } = limiter;

    /// <summary>The game the player is in, or null. Written under the lobby lock, read by relay threads.</summary>
    public Game? Game
    {
        get => Volatile.Read(ref _game);
        internal set => Volatile.Write(ref _game, value);
    }

    /// <summary>Where this player's datagrams come from and go to, once paired.</summary>
    public SocketAddress? UdpAddress
    {
        get => Volatile.Read(ref _udpAddress);
        internal set => Volatile.Write(ref _udpAddress, value);
    }

    /// <summary>Completes when the UDP side pairs; the player is seated in a game only then.</summary>
    public Task Paired => _paired.Task;

    /// <summary>Set for good when the player's connection ends, so that a late join cannot seat it again.</summary>
    public bool HasLeft
    {
        get => Volatile.Read(ref _hasLeft);
        internal set => Volatile.Write(ref _hasLeft, value);
    }

    /// <summary>Timestamp, on the server's clock, of the last datagram from the paired end point (or of pairing or seating, if later).</summary>
    public long LastHeard => Volatile.Read(ref _lastHeard);

    /// <summary>Notes a sign of life at a timestamp of the server's clock; called from every relay thread.</summary>
    public void Heard(long timestamp) => Volatile.Write(ref _lastHeard, timestamp);

    internal void Pair(SocketAddress udp)
    {
        UdpAddress = udp;
        _paired.TrySetResult();
    }

    public override string ToString() => $"player {UserId}";
}
