using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;
using CityDrive.Server.Logging;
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
    // The game's datagrams are about 230 bytes; anything longer than this is cut by the kernel and fails to read.
    private const int ReceiveBufferSize = 4096;
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);

    private readonly Socket _socket;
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

    public UdpRelay(Socket socket, Pairings pairings, Log log, int threads, StateBounds bounds, TimeProvider clock)
    {
        _bounds = bounds;
        _clock = clock;
        _socket = socket;
        _pairings = pairings;
        _log = log;
        _addressTemplate = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        _socket.ReceiveTimeout = (int)PollInterval.TotalMilliseconds;
        _counters = [.. Enumerable.Range(0, threads).Select(_ => new TrafficCounters())];
        _threads = [.. Enumerable.Range(0, threads).Select(i => new Thread(() => Receive(_counters[i]))
        {
            IsBackground = true,
            Name = $"udp relay {i}",
        })];
    }

    public IEnumerable<TrafficCounters> Counters => _counters;

    public void Start()
    {
        foreach (Thread thread in _threads) thread.Start();
    }

    /// <summary>Greets a freshly paired player's UDP side; the client marks its channel connected on this.</summary>
    public void Welcome(Player player)
    {
        if (player.UdpAddress is not { } address) return;
        _log.Info($"{player} paired with UDP {_addressTemplate.Create(address)}");
        SendWelcome(address);
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (Thread thread in _threads)
        {
            if (thread.IsAlive) thread.Join();
        }
    }

    private void Receive(TrafficCounters counters)
    {
        var buffer = new byte[ReceiveBufferSize];
        var from = new SocketAddress(_socket.AddressFamily);
        while (!_stopping)
        {
            int length;
            try
            {
                length = _socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
            {
                continue;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused
                                                or SocketError.MessageSize or SocketError.HostUnreachable or SocketError.NetworkUnreachable)
            {
                // A refusal echoed back for an earlier send, or an oversized datagram: nothing to act on.
                counters.CountDropped(DropReason.Malformed);
                continue;
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                if (!_stopping) _log.Error($"UDP receive stopped: {e.Message}");
                return;
            }

            try
            {
                Handle(buffer.AsSpan(0, length), from, counters);
            }
            catch (Exception e)
            {
                // A fault while reading one datagram must not stop the relay for everyone; say so loudly once.
                counters.CountDropped(DropReason.Malformed);
                _log.Write(Interlocked.Exchange(ref _faultReported, 1) == 0 ? LogLevel.Error : LogLevel.Debug, $"datagram from {_addressTemplate.Create(from)} failed: {e}");
            }
        }
    }

    private void Handle(ReadOnlySpan<byte> datagram, SocketAddress from, TrafficCounters counters)
    {
        if (!_pairings.TryGetPaired(from, out Player? player) || player is null)
        {
            HandleUnpaired(datagram, from, counters);
            return;
        }

        long now = _clock.GetTimestamp();
        player.Heard(now);
        if (!player.Limiter.TryTake(now))
        {
            counters.CountDropped(DropReason.RateLimited);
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
                Relay(datagram, state, player, counters);
                break;
            case { Tag: PacketTag.ConnectClient }:
                // A repeated hello; the first Welcome may have been lost.
                SendWelcome(from);
                break;
            default:
                counters.CountDropped(DropReason.Unexpected);
                break;
        }
    }

    private void HandleUnpaired(ReadOnlySpan<byte> datagram, SocketAddress from, TrafficCounters counters)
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
            Welcome(player);
        else if (kept)
            _log.Debug($"ConnectClient from {endPoint} before its TCP connection; kept for a few seconds");
        else
            counters.CountDropped(DropReason.Unpaired);
    }

    private void Relay(ReadOnlySpan<byte> datagram, BrivetPacketVector3 state, Player sender, TrafficCounters counters)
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

        if (!_bounds.Admits(state.Tag, state.X, state.Y, state.Z))
        {
            counters.CountDropped(DropReason.Implausible);
            return;
        }

        counters.CountRelayed(Deliver(datagram, game, sender));
    }

    /// <summary>Sends the datagram, byte for byte, to every paired player of the game but <paramref name="sender"/>; returns how many.</summary>
    public int Deliver(ReadOnlySpan<byte> datagram, Game game, Player? sender)
    {
        int copies = 0;
        foreach (Player other in game.Members)
        {
            if (ReferenceEquals(other, sender) || other.UdpAddress is not { } address) continue;
            try
            {
                _socket.SendTo(datagram, SocketFlags.None, address);
                copies++;
            }
            catch (SocketException e)
            {
                _log.Debug($"UDP send to {other} failed: {e.SocketErrorCode}");
            }
        }

        return copies;
    }

    private void SendWelcome(SocketAddress to)
    {
        try
        {
            _socket.SendTo(_welcome, SocketFlags.None, to);
        }
        catch (SocketException e)
        {
            _log.Debug($"UDP Welcome failed: {e.SocketErrorCode}");
        }
    }

    private static bool IsState(PacketTag tag) => tag is PacketTag.PlayerMove or PacketTag.PlayerRotation or PacketTag.PlayerVelocity;
}
