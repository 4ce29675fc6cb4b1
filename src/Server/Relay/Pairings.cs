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
    private readonly Lock _gate = new();
    private readonly Dictionary<IPEndPoint, Player> _byTcpRemote = [];
    private readonly WaitingHellos _waiting = new(clock);
    private readonly ConcurrentDictionary<SocketAddress, Player> _byUdp = new();

    /// <summary>The paired player whose datagrams come from this address; the relay's lookup, without a lock.</summary>
    public bool TryGetPaired(SocketAddress udp, out Player? player) => _byUdp.TryGetValue(udp, out player);

    /// <summary>Records a new connection; returns the UDP address it pairs with at once if its ConnectClient came first.</summary>
    public SocketAddress? AddConnection(Player player)
    {
        lock (_gate)
        {
            _byTcpRemote[player.TcpRemote] = player;
            if (_waiting.Take(player.TcpRemote) is not { } waiting) return null;
            return Pair(player, waiting) ? waiting : null;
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
    /// with, or null when no connection has that remote end yet; <paramref name="kept"/> then says whether it waits for
    /// one (its source address may already hold its share of the waiting places).
    /// </summary>
    public Player? Connect(SocketAddress udp, IPEndPoint from, out bool kept)
    {
        lock (_gate)
        {
            kept = false;
            if (_byTcpRemote.TryGetValue(from, out Player? player))
                return player.UdpAddress is null && !Pair(player, Copy(udp)) ? null : player;

            kept = _waiting.Add(from, udp);
            return null;
        }
    }

    private bool Pair(Player player, SocketAddress udp)
    {
        if (!_byUdp.TryAdd(udp, player)) return false;
        player.Pair(udp);
        return true;
    }

    /// <summary>A copy to keep: the receive loop reuses its address buffer for the next datagram.</summary>
    internal static SocketAddress Copy(SocketAddress address)
    {
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        return copy;
    }
}
