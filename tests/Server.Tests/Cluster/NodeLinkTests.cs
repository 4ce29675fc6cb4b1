using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Cluster;
using CityDrive.Server.Grains.Games;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;
using CityDrive.Server.Tests.Support;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Tests.Cluster;

/// <summary>
/// One node of a cluster in the test's process (a real Orleans silo, localhost clustering) and the test playing a
/// second node "b" through the grains and a UDP socket of its own as b's link.
/// </summary>
public class NodeLinkTests
{
    private const int RemoteNetId = 900_001;

    [Fact]
    public async Task ForwardsGoBothWays_AndWhatNoLiveNodeSeatsIsDropped()
    {
        await using Node node = await Node.StartAsync();
        using GameClient client = await node.Server.JoinAsync();
        using Socket b = Bound();
        using Socket stranger = Bound();

        // "b" seats a player in the client's game: the client is told of it as of a player on its own server.
        await node.Cluster.Grains.GetGrain<IGameGrain>(client.GameId)
            .Join(new Member(RemoteNetId, 1, "b", b.LocalEndPoint!.ToString()!), 8, node.Cluster.Grains.CreateObjectReference<INodeObserver>(new Deaf()));
        Assert.Equal([[1, RemoteNetId]], await client.ExpectSpawnRowsAsync());
        await node.ClusterLog.WaitForAsync($"player {RemoteNetId} joined game {client.GameId} on node b");

        // b's player's states reach the client byte for byte, and the client's reach b once.
        byte[] fromB = State(RemoteNetId, client.GameId, 5);
        b.SendTo(fromB, node.Link);
        Assert.Equal(fromB, await client.NextDatagramAsync());
        byte[] fromClient = client.SendState(PacketTag.PlayerRotation, 0, 90, 0);
        Assert.Equal(fromClient, Receive(b));

        // Nothing b does not seat, and nothing from an address that is no node's link, reaches the client.
        b.SendTo(State(client.UserId, client.GameId, 6), node.Link);
        b.SendTo(State(12345, client.GameId, 7), node.Link);
        b.SendTo(State(RemoteNetId, client.GameId + 1, 8), node.Link);
        stranger.SendTo(State(RemoteNetId, client.GameId, 9), node.Link);
        b.SendTo([1, 2, 3], node.Link);
        await node.Server.WaitForDropsAsync(DropReason.Spoofed, 2);
        await node.Server.WaitForDropsAsync(DropReason.NotInGame, 1);
        await node.Server.WaitForDropsAsync(DropReason.NotANode, 1);
        await node.Server.WaitForDropsAsync(DropReason.Malformed, 1);
        await client.ExpectNoDatagramAsync();

        // Once b is gone, its link is no node's, its player leaves the game and nothing more goes to it.
        node.Cluster.Lobby.NodeGone("b");
        await node.ClusterLog.WaitForAsync($"player {RemoteNetId} left game {client.GameId} with node b");
        b.SendTo(fromB, node.Link);
        await node.Server.WaitForDropsAsync(DropReason.NotANode, 2);
        client.SendState(PacketTag.PlayerMove);
        await client.ExpectNoDatagramAsync();
        Assert.Equal(0, b.Available);
    }

    private static byte[] State(int netId, int gameId, float x) =>
        BrivetPacket.Serialize(new BrivetPacketVector3(PacketTag.PlayerMove, netId, gameId, x, 0, 0));

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private static byte[] Receive(Socket socket)
    {
        var buffer = new byte[4096];
        return buffer[..socket.Receive(buffer)];
    }

    /// <summary>b's observer: the test reads what b needs from the grains' answers.</summary>
    private sealed class Deaf : INodeObserver
    {
        public Task RosterChanged(Roster roster) => Task.CompletedTask;
    }

    /// <summary>The node: its cluster parts with their log, and the test server over them.</summary>
    private sealed class Node(ClusterNode cluster, LogLines clusterLog, TestServer server) : IAsyncDisposable
    {
        public ClusterNode Cluster { get; } = cluster;

        public LogLines ClusterLog { get; } = clusterLog;

        public TestServer Server { get; } = server;

        public IPEndPoint Link => Cluster.Link.EndPoint;

        public static async Task<Node> StartAsync()
        {
            var log = new LogLines();
            var options = new ServerOptions
            {
                NodeName = "a", NodePort = FreePort(SocketType.Dgram, ProtocolType.Udp), SiloPort = FreePort(SocketType.Stream, ProtocolType.Tcp),
                Membership = Membership.Localhost,
            };
            options = options with { MembershipConnection = $"127.0.0.1:{options.SiloPort}" };
            ClusterNode cluster = await ClusterNode.StartAsync(options, new Log(log, LogLevel.Debug));
            return new Node(cluster, log, TestServer.Start(o => o with { NodeName = options.NodeName, PlayersPerGame = 8 }, cluster));
        }

        public async ValueTask DisposeAsync()
        {
            await Server.DisposeAsync();
            await Cluster.DisposeAsync();
        }

        private static int FreePort(SocketType type, ProtocolType protocol)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return ((IPEndPoint)socket.LocalEndPoint!).Port;
        }
    }
}
