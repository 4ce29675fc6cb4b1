using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;

namespace CityDrive.Server.Relay;

/// <summary>
/// Ties a UDP end point to the TCP connection with the same remote address and port, the only link the client offers.
/// The client may send its one ConnectClient before the server has accepted its TCP connection, so an unmatched
/// ConnectClient is remembered for a short while and pairs when that connection arrives.
/// </summary>
public sealed class Pairings(TimeProvider clock)
{
    private const int MaxWaiting = 4096;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    private readonly Lock _gate = new();
    private readonly Dictionary<IPEndPoint, Player> _byTcpRemote = [];
    private readonly Dictionary<IPEndPoint, (SocketAddress Address, long Since)> _waiting = [];
    private readonly ConcurrentDictionary<SocketAddress, Player> _byUdp = new();

    /// <summary>The paired player whose datagrams come from this address; the relay's lookup, without a lock.</summary>
    public bool TryGetPaired(SocketAddress udp, out Player? player) => _byUdp.TryGetValue(udp, out player);

    /// <summary>Records a new connection; returns the UDP address it pairs with at once if its ConnectClient came first.</summary>
    public SocketAddress? AddConnection(Player player)
    {
        lock (_gate)
        {
            _byTcpRemote[player.TcpRemote] = player;
            if (!_waiting.Remove(player.TcpRemote, out var waiting)) return null;
            if (clock.GetElapsedTime(waiting.Since) > Wait) return null;
            return Pair(player, waiting.Address) ? waiting.Address : null;
        }
    }

    /// <summary>Forgets the connection and ends its pairing.</summary>
    public void RemoveConnection(Player player)
    {
        lock (_gate)
        {
            _byTcpRemote.Remove(player.TcpRemote);
            if (player.UdpAddress is { } udp) _byUdp.TryRemove(udp, out _);
            player.UdpAddress = null;
        }
    }

    /// <summary>
    /// Handles a ConnectClient from <paramref name="udp"/> (seen as <paramref name="from"/>): returns the player it pairs
    /// with, or null when no connection has that remote end yet.
    /// </summary>
    public Player? Connect(SocketAddress udp, IPEndPoint from)
    {
        lock (_gate)
        {
            if (_byTcpRemote.TryGetValue(from, out Player? player))
                return player.UdpAddress is null && !Pair(player, Copy(udp)) ? null : player;

            long now = clock.GetTimestamp();
            if (_waiting.Count >= MaxWaiting)
            {
                foreach (var stale in _waiting.Where(w => clock.GetElapsedTime(w.Value.Since, now) > Wait).Select(w => w.Key).ToList())
                    _waiting.Remove(stale);
                if (_waiting.Count >= MaxWaiting) return null;
            }

            _waiting[from] = (Copy(udp), now);
            return null;
        }
    }

    private bool Pair(Player player, SocketAddress udp)
    {
        if (!_byUdp.TryAdd(udp, player)) return false;
        player.UdpAddress = udp;
        return true;
    }

    private static SocketAddress Copy(SocketAddress address)
    {
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }
}
