using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;
using CityDrive.Server.Relay.Io;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Cluster;

/// <summary>
/// The node-to-node UDP link. A state datagram of this node's player goes out once to each other node hosting members
/// of its game, byte for byte; one that comes in is checked (from a live node's link, a whole state datagram of a game
/// this node hosts, from a member that the game's roster seats on that very node) and passed, byte for byte, to this
/// node's players of that game. It trusts the other nodes no more than the relay trusts clients. It has as many
/// threads as the relay and moves datagrams the relay's way (batched where the system allows), receiving on the
/// link's socket and sending on the clients' socket, which is where the clients expect datagrams from.
/// </summary>
public sealed class NodeLink : IForwarder, IDisposable
{
    private const int BufferBytes = 4 * 1024 * 1024;

    private readonly Socket _socket;
    private readonly Log _log;
    private TrafficCounters[] _received = [];
    private Thread[] _threads = [];
    private ClusterLobby? _lobby;
    private UdpRelay? _relay;
    private int _disposed;
    private volatile bool _stopping;

    /// <exception cref="SocketException">The link's address and port cannot be bound.</exception>
    public NodeLink(IPEndPoint endPoint, Log log)
    {
        _log = log;
        _socket = new Socket(endPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.ReceiveBufferSize = BufferBytes;
            _socket.SendBufferSize = BufferBytes;
            _socket.ReceiveTimeout = (int)RelaySockets.PollInterval.TotalMilliseconds;
            _socket.Bind(endPoint);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }

        EndPoint = (IPEndPoint)_socket.LocalEndPoint!;
    }

    public IPEndPoint EndPoint { get; }

    /// <summary>What came in over the link (relayed to this node's players or dropped); what went out is counted by the relay.</summary>
    public IEnumerable<TrafficCounters> Counters => _received;

    /// <summary>The lobby whose games and rosters decide what comes in; set before <see cref="Start"/>.</summary>
    public void Attach(ClusterLobby lobby) => _lobby = lobby;

    /// <summary>Starts passing what comes in to this node's players, on the relay's threads' count and kind of I/O.</summary>
    /// <param name="clients">The clients' socket, which the relay serves.</param>
    public void Start(UdpRelay relay, Socket clients, int threads)
    {
        _relay = relay;
        _received = [.. Enumerable.Range(0, threads).Select(_ => new TrafficCounters())];
        _threads = [.. Enumerable.Range(0, threads).Select(i => new Thread(() => Receive(clients, _received[i]))
        {
            IsBackground = true,
            Name = $"node link {i}",
        })];
        foreach (Thread thread in _threads) thread.Start();
    }

    public int Forward(ReadOnlySpan<byte> datagram, Game game)
    {
        int sent = 0;
        foreach (SocketAddress node in game.Remote.Links)
        {
            try
            {
                _socket.SendTo(datagram, SocketFlags.None, node);
                sent++;
            }
            catch (SocketException e)
            {
                _log.Debug($"forward to a node failed: {e.SocketErrorCode}");
            }
        }

        return sent;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stopping = true;
        foreach (Thread thread in _threads)
        {
            if (thread.IsAlive) thread.Join();
        }

        _socket.Dispose();
    }

    private void Receive(Socket clients, TrafficCounters counters)
    {
        using IRelaySocket link = RelaySockets.Create(_relay!.Io, _socket, _log, counters);
        using IRelaySocket toClients = RelaySockets.Create(_relay.Io, clients, _log, counters);
        while (!_stopping)
        {
            int count;
            try
            {
                count = link.Receive();
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                if (!_stopping) _log.Error($"node link receive stopped: {e.Message}");
                return;
            }

            for (int i = 0; i < count; i++)
            {
                try
                {
                    Handle(link.Datagram(i), link.Source(i), counters, toClients);
                }
                catch (Exception e)
                {
                    counters.CountDropped(DropReason.Malformed);
                    _log.Debug($"node datagram failed: {e}");
                }
            }

            toClients.Flush();
        }
    }

    private void Handle(ReadOnlySpan<byte> datagram, SocketAddress from, TrafficCounters counters, IDatagramSender toClients)
    {
        if (!_lobby!.IsLiveNode(from))
        {
            counters.CountDropped(DropReason.NotANode);
            return;
        }

        // Forwards are the sending node's players' datagrams unchanged, so nearly all are in the game's own layout.
        if (!RelayedState.TryRead(datagram, out RelayedState state))
        {
            PacketReadResult read = BrivetPacket.DeserializeNext(datagram);
            if (read.Status != PacketReadStatus.Complete || read.Length != datagram.Length)
            {
                counters.CountDropped(DropReason.Malformed);
                return;
            }

            if (read.Packet is not BrivetPacketVector3 vector)
            {
                counters.CountDropped(DropReason.Unexpected);
                return;
            }

            state = RelayedState.Of(vector);
        }

        if (!UdpRelay.IsState(state.Tag))
        {
            counters.CountDropped(DropReason.Unexpected);
            return;
        }

        if (state.GameId is not { } gameId || _lobby.Find(gameId) is not { } game)
        {
            counters.CountDropped(DropReason.NotInGame);
            return;
        }

        // The sender must be a member that the game's roster seats on the node this came from.
        if (state.NetId is not { } netId || !game.Remote.LinkOf.TryGetValue(netId, out SocketAddress? link) || !link.Equals(from))
        {
            counters.CountDropped(DropReason.Spoofed);
            return;
        }

        if (!_relay!.Admits(state))
        {
            counters.CountDropped(DropReason.Implausible);
            return;
        }

        counters.CountRelayed(UdpRelay.Deliver(datagram, game, null, toClients));
    }
}
