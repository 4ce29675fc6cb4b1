using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay.Io;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Relay;

/// <summary>
/// Receives every datagram on the server's UDP socket, pairs ConnectClient senders with their TCP connection, and
/// passes each player's own state datagrams, byte for byte, to the other players of its game. Several threads
/// receive on the one socket; a player's three state kinds go to separate queues on the client, so the rare
/// reordering between threads does no harm.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _socket;
    private readonly RelayIo _io;
    private readonly SocketSender _direct;
    private readonly Pairings _pairings;
    private readonly Log _log;
    private readonly IPEndPoint _addressTemplate;
    private readonly byte[] _welcome = GamePackets.Welcome();
    private readonly Thread[] _threads;
    private readonly TrafficCounters[] _counters;
    private readonly StateBounds _bounds;
    private volatile bool _stopping;
    private int _faultReported;

    private readonly TimeProvider _clock;
    private readonly IForwarder? _forwarder;

    /// <param name="io">How the threads move datagrams.</param>
    /// <exception cref="PlatformNotSupportedException">Batched I/O was asked for where the system lacks it.</exception>
    /// <param name="forwarder">Passes each relayed datagram on to the other nodes hosting the game's members; none on a single server.</param>
    public UdpRelay(Socket socket, Pairings pairings, Log log, int threads, RelayIo io, StateBounds bounds, TimeProvider clock, IForwarder? forwarder = null)
    {
        _io = RelaySockets.Resolve(io);
        _direct = new SocketSender(socket, log);
        _bounds = bounds;
        _clock = clock;
        _forwarder = forwarder;
        _socket = socket;
        _pairings = pairings;
        _log = log;
        _addressTemplate = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        _socket.ReceiveTimeout = (int)RelaySockets.PollInterval.TotalMilliseconds;
        _counters = [.. Enumerable.Range(0, threads).Select(_ => new TrafficCounters())];
        _threads = [.. Enumerable.Range(0, threads).Select(i => new Thread(() => Receive(_counters[i]))
        {
            IsBackground = true,
            Name = $"udp relay {i}",
        })];
    }

    public IEnumerable<TrafficCounters> Counters => _counters;

    /// <summary>How the threads move datagrams on this system.</summary>
    public RelayIo Io => _io;

    public void Start()
    {
        foreach (Thread thread in _threads) thread.Start();
    }

    /// <summary>Greets a freshly paired player's UDP side; the client marks its channel connected on this.</summary>
    public void Welcome(Player player) => Welcome(player, _direct);

    private void Welcome(Player player, IDatagramSender socket)
    {
        if (player.UdpAddress is not { } address) return;
        _log.Info($"{player} paired with UDP {_addressTemplate.Create(address)}");
        socket.Send(_welcome, address);
    }

    public void Dispose()
    {
        // The flag must be set before joining, or the threads would never leave their loops. A
        // waiting thread notices it after at most about one PollInterval.
        _stopping = true;
        foreach (Thread thread in _threads)
        {
            // A thread that was never started is not alive, and joining it would throw.
            if (thread.IsAlive) thread.Join();
        }
    }

    private void Receive(TrafficCounters counters)
    {
        using IRelaySocket socket = RelaySockets.Create(_io, _socket, _log, counters);
        while (!_stopping)
        {
            int count;
            try
            {
                count = socket.Receive();
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                if (!_stopping) _log.Error($"UDP receive stopped: {e.Message}");
                return;
            }

            for (int i = 0; i < count; i++)
            {
                try
                {
                    Handle(socket.Datagram(i), socket.Source(i), counters, socket);
                }
                catch (Exception e)
                {
                    // A fault while reading one datagram must not stop the relay for everyone; say so loudly once.
                    counters.CountDropped(DropReason.Malformed);
                    _log.Write(Interlocked.Exchange(ref _faultReported, 1) == 0 ? LogLevel.Error : LogLevel.Debug,
                        $"datagram from {_addressTemplate.Create(socket.Source(i))} failed: {e}");
                }
            }

            socket.Flush();
        }
    }

    private void Handle(ReadOnlySpan<byte> datagram, SocketAddress from, TrafficCounters counters, IDatagramSender sender)
    {
        if (!_pairings.TryGetPaired(from, out Player? player) || player is null)
        {
            HandleUnpaired(datagram, from, counters, sender);
            return;
        }

        long now = _clock.GetTimestamp();
        player.Heard(now);
        if (!player.Limiter.TryTake(now))
        {
            counters.CountDropped(DropReason.RateLimited);
            return;
        }

        // Nearly every datagram is a state in the game's own layout: read the six values and pass it on.
        if (RelayedState.TryRead(datagram, out RelayedState written) && IsState(written.Tag))
        {
            Relay(datagram, written, player, counters, sender);
            return;
        }

        PacketReadResult read = BrivetPacket.DeserializeNext(datagram);
        if (read.Status != PacketReadStatus.Complete || read.Length != datagram.Length)
        {
            counters.CountDropped(DropReason.Malformed);
            return;
        }

        switch (read.Packet)
        {
            case BrivetPacketVector3 state when IsState(state.Tag):
                Relay(datagram, RelayedState.Of(state), player, counters, sender);
                break;
            case { Tag: PacketTag.ConnectClient }:
                // A repeated hello; the first Welcome may have been lost.
                sender.Send(_welcome, from);
                break;
            default:
                counters.CountDropped(DropReason.Unexpected);
                break;
        }
    }

    private void HandleUnpaired(ReadOnlySpan<byte> datagram, SocketAddress from, TrafficCounters counters, IDatagramSender sender)
    {
        PacketReadResult read = BrivetPacket.DeserializeNext(datagram);
        if (read.Status != PacketReadStatus.Complete || read.Length != datagram.Length || read.Packet!.Tag != PacketTag.ConnectClient)
        {
            counters.CountDropped(DropReason.Unpaired);
            return;
        }

        var endPoint = (IPEndPoint)_addressTemplate.Create(from);
        Player? player = _pairings.Connect(from, endPoint, out bool kept);
        if (player is not null)
            Welcome(player, sender);
        else if (kept)
            _log.Debug($"ConnectClient from {endPoint} before its TCP connection; kept for a few seconds");
        else
            counters.CountDropped(DropReason.Unpaired);
    }

    private void Relay(ReadOnlySpan<byte> datagram, RelayedState state, Player sender, TrafficCounters counters, IDatagramSender socket)
    {
        Game? game = sender.Game;
        if (game is null)
        {
            counters.CountDropped(DropReason.NotInGame);
            return;
        }

        if (state.NetId != sender.UserId || state.GameId != game.Id)
        {
            counters.CountDropped(DropReason.Spoofed);
            return;
        }

        if (!Admits(state))
        {
            counters.CountDropped(DropReason.Implausible);
            return;
        }

        int copies = Deliver(datagram, game, sender, socket);
        if (_forwarder is not null) copies += _forwarder.Forward(datagram, game);
        counters.CountRelayed(copies);
    }

    /// <summary>Whether the state is one a car in the world can be in.</summary>
    public bool Admits(RelayedState state) => _bounds.Admits(state.Tag, state.X, state.Y, state.Z);

    /// <summary>
    /// Sends the datagram, byte for byte, through <paramref name="socket"/> (a view of the clients' socket) to every
    /// paired player of the game but <paramref name="sender"/>; returns how many.
    /// </summary>
    public static int Deliver(ReadOnlySpan<byte> datagram, Game game, Player? sender, IDatagramSender socket)
    {
        int copies = 0;
        foreach (Player other in game.Members)
        {
            if (ReferenceEquals(other, sender) || other.UdpAddress is not { } address) continue;
            socket.Send(datagram, address);
            copies++;
        }

        return copies;
    }

    internal static bool IsState(PacketTag tag) => tag is PacketTag.PlayerMove or PacketTag.PlayerRotation or PacketTag.PlayerVelocity;
}
