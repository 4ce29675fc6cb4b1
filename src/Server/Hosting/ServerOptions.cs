using System.Net;
using CityDrive.Server.Cluster;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;
using CityDrive.Server.Relay.Io;

namespace CityDrive.Server.Hosting;

/// <summary>Settings of one server run; every value has a default that serves the game's client as shipped.</summary>
public sealed record ServerOptions
{
    public const int DefaultSiloPort = 11111;

    /// <summary>Address both sockets bind to.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Any;

    /// <summary>TCP and UDP port; 0 lets the system choose one free for both.</summary>
    public int Port { get; init; } = 7777;

    /// <summary>Places in one game.</summary>
    public int PlayersPerGame { get; init; } = 8;

    /// <summary>How many car models the clients know; model indices lie in 0..CarModels-1.</summary>
    public int CarModels { get; init; } = 4;

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>A connection that has not sent FindGame by then is put into a game anyway (the join control is optional).</summary>
    public TimeSpan AutoJoinDelay { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>A connection whose UDP side has not paired by then is closed.</summary>
    public TimeSpan PairTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>A player in a game that has sent no datagram for this long is taken out, as if it had disconnected.</summary>
    public TimeSpan SilenceTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>State datagrams one player may send per second; the game sends 60.</summary>
    public int RateLimit { get; init; } = 200;

    /// <summary>States outside these bounds are dropped, not relayed.</summary>
    public StateBounds StateBounds { get; init; } = StateBounds.City;

    /// <summary>Period of the summary log line; zero turns it off.</summary>
    public TimeSpan SummaryInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How the relay threads move datagrams: batched system calls where the system has them.</summary>
    public RelayIo RelayIo { get; init; } = RelayIo.Auto;

    /// <summary>
    /// Threads that receive and relay datagrams. On 15 cores three threads fill three cores at 2,000 players and lose
    /// 13-18 %; seven (half the cores) held 2,000 players under 1 % loss (bench/Server.Bench).
    /// </summary>
    public int RelayThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Least time between two TCP packets to one client, so that each arrives in a read of its own.</summary>
    public TimeSpan TcpSpacing { get; init; } = TimeSpan.FromMilliseconds(25);

    /// <summary>This server's name as a node of a cluster, unique in it; none runs the server on its own.</summary>
    public string? NodeName { get; init; }

    /// <summary>Address the other nodes reach this one at, for Orleans and the node-to-node link.</summary>
    public IPAddress NodeAddress { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port of the node-to-node link.</summary>
    public int NodePort { get; init; } = 7780;

    /// <summary>Port of the node's Orleans silo.</summary>
    public int SiloPort { get; init; } = DefaultSiloPort;

    public Membership Membership { get; init; } = Membership.Localhost;

    /// <summary>The membership store's address: Redis' connection string, or the primary node's silo end point for localhost clustering.</summary>
    public string? MembershipConnection { get; init; }
}
