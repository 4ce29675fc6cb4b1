using System.Net;
using System.Net.Sockets;

namespace CityDrive.Server.Relay;

/// <summary>
/// ConnectClient datagrams that came before their TCP connection, kept a short while for it. Finding one by end point,
/// adding one and forgetting the stale ones all take constant time (they leave from the front of a list kept in order of
/// arrival), so a flood costs each datagram the same little; one source address holds only a few places, so a flood from
/// one host leaves room for everyone else. Not thread-safe: the pairings' lock guards it.
/// </summary>
internal sealed class WaitingHellos(TimeProvider clock)
{
    /// <summary>A ConnectClient is kept this long for its connection.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    /// <summary>Places in all; when they are full, the oldest hello makes room.</summary>
    public const int Capacity = 4096;

    /// <summary>
    /// Places one source address may hold. A game client sends one hello, which waits only until its connection is
    /// accepted, but many clients may share an address (a NAT, a test rig starting dozens at once).
    /// </summary>
    public const int PerAddress = 64;

    private readonly Dictionary<IPEndPoint, LinkedListNode<Hello>> _byEndPoint = [];
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly LinkedList<Hello> _byArrival = [];

    /// <summary>Keeps a hello from <paramref name="from"/>, renewing one from the same end point; false when its address holds its share.</summary>
    public bool Add(IPEndPoint from, SocketAddress udp)
    {
        long now = clock.GetTimestamp();
        ForgetStale(now);
        if (_byEndPoint.TryGetValue(from, out LinkedListNode<Hello>? repeated))
        {
            _byArrival.Remove(repeated);
            repeated.Value = repeated.Value with { Since = now };
            _byArrival.AddLast(repeated);
            return true;
        }

        if (_perAddress.GetValueOrDefault(from.Address) >= PerAddress) return false;
        if (_byArrival.First is { } oldest && _byArrival.Count >= Capacity) Forget(oldest);

        _byEndPoint[from] = _byArrival.AddLast(new Hello(from, Pairings.Copy(udp), now));
        _perAddress[from.Address] = _perAddress.GetValueOrDefault(from.Address) + 1;
        return true;
    }

    /// <summary>Takes the hello that came from <paramref name="tcpRemote"/>, if one is waiting and not stale.</summary>
    public SocketAddress? Take(IPEndPoint tcpRemote)
    {
        ForgetStale(clock.GetTimestamp());
        if (!_byEndPoint.TryGetValue(tcpRemote, out LinkedListNode<Hello>? hello)) return null;
        Forget(hello);
        return hello.Value.Udp;
    }

    private void ForgetStale(long now)
    {
        while (_byArrival.First is { } oldest && clock.GetElapsedTime(oldest.Value.Since, now) > Wait)
            Forget(oldest);
    }

    private void Forget(LinkedListNode<Hello> hello)
    {
        IPEndPoint from = hello.Value.From;
        _byArrival.Remove(hello);
        _byEndPoint.Remove(from);
        int left = _perAddress[from.Address] - 1;
        if (left == 0) _perAddress.Remove(from.Address);
        else _perAddress[from.Address] = left;
    }

    private record struct Hello(IPEndPoint From, SocketAddress Udp, long Since);
}
