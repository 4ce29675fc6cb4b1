using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Games;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Cluster;

/// <summary>
/// The node-to-node UDP link. A state datagram of this node's player goes out once to each other node hosting members
/// of its game, byte for byte; one that comes in is checked (from a live node's link, a whole state datagram of a game
/// this node hosts, from a member that the game's roster seats on that very node) and passed, byte for byte, to this
/// node's players of that game. It trusts the other nodes no more than the relay trusts clients.
/// </summary>
public sealed class NodeLink : IForwarder, IDisposable
{
    private const int BufferBytes = 4 * 1024 * 1024;
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);

    private readonly Socket _socket;
    private readonly Log _log;
    private readonly TrafficCounters _received = new();
    private readonly Thread _thread;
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
            _socket.ReceiveTimeout = (int)PollInterval.TotalMilliseconds;
            _socket.Bind(endPoint);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }

        EndPoint = (IPEndPoint)_socket.LocalEndPoint!;
        _thread = new Thread(Receive) { IsBackground = true, Name = "node link" };
    }

    public IPEndPoint EndPoint { get; }

    /// <summary>What came in over the link (relayed to this node's players or dropped); what went out is counted by the relay.</summary>
    public IEnumerable<TrafficCounters> Counters => [_received];

    /// <summary>The lobby whose games and rosters decide what comes in; set before <see cref="Start"/>.</summary>
    public void Attach(ClusterLobby lobby) => _lobby = lobby;

    /// <summary>Starts passing what comes in to this node's players through the relay's socket, as the clients expect.</summary>
    public void Start(UdpRelay relay)
    {
        _relay = relay;
        _thread.Start();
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
        if (_thread.IsAlive) _thread.Join();
        _socket.Dispose();
    }

    private void Receive() => DatagramLoop.Run(_socket, () => _stopping, _received, _log, "node link", Handle);

    private void Handle(ReadOnlySpan<byte> datagram, SocketAddress from)
    {
        if (!_lobby!.IsLiveNode(from))
        {
            _received.CountDropped(DropReason.NotANode);
            return;
        }

        // Forwards are the sending node's players' datagrams unchanged, so nearly all are in the game's own layout.
        if (!RelayedState.TryRead(datagram, out RelayedState state))
        {
            PacketReadResult read = BrivetPacket.DeserializeNext(datagram);
            if (read.Status != PacketReadStatus.Complete || read.Length != datagram.Length)
            {
                _received.CountDropped(DropReason.Malformed);
                return;
            }

            if (read.Packet is not BrivetPacketVector3 vector)
            {
                _received.CountDropped(DropReason.Unexpected);
                return;
            }

            state = RelayedState.Of(vector);
        }

        if (!UdpRelay.IsState(state.Tag))
        {
            _received.CountDropped(DropReason.Unexpected);
            return;
        }

        if (state.GameId is not { } gameId || _lobby.Find(gameId) is not { } game)
        {
            _received.CountDropped(DropReason.NotInGame);
            return;
        }

        // The sender must be a member that the game's roster seats on the node this came from.
        if (state.NetId is not { } netId || !game.Remote.LinkOf.TryGetValue(netId, out SocketAddress? link) || !link.Equals(from))
        {
            _received.CountDropped(DropReason.Spoofed);
            return;
        }

        if (!_relay!.Admits(state))
        {
            _received.CountDropped(DropReason.Implausible);
            return;
        }

        _received.CountRelayed(_relay.Deliver(datagram, game, sender: null));
    }
}
