using System.Net;
using CityDrive.Server.Grains;
using CityDrive.Server.Grains.Games;
using CityDrive.Server.Grains.Players;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using StackExchange.Redis;

namespace CityDrive.Server.Cluster;

/// <summary>
/// This server as a node of a cluster: an Orleans silo hosting the cluster's grains, the node's lobby over them, its
/// user ids, the node-to-node link, and a watch on Orleans' membership that tells the lobby when a node dies.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    /// <summary>Where the membership connection string is read from when --membership-connection is not given.</summary>
    public const string MembershipConnectionVariable = "CITYDRIVE_MEMBERSHIP_CONNECTION";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly IHost _host;
    private readonly Log _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _watching;

    private ClusterNode(IHost host, NodeLink link, ServerOptions options, Log log)
    {
        _host = host;
        _log = log;
        Link = link;
        IGrainFactory grains = Grains = host.Services.GetRequiredService<IGrainFactory>();
        Lobby = new ClusterLobby(grains, options.NodeName!, link.EndPoint, options.PlayersPerGame, CallTimeout, log);
        Lobby.Listen(grains.CreateObjectReference<INodeObserver>(Lobby));
        link.Attach(Lobby);
        UserIds = new IdBlocks(grains.GetGrain<IPlayerIdsGrain>(0), CallTimeout);
        _watching = WatchAsync(host.Services.GetRequiredService<IClusterMembershipService>(), _stopping.Token);
    }

    /// <summary>The cluster's grains, as this node's silo reaches them.</summary>
    public IGrainFactory Grains { get; }

    public ClusterLobby Lobby { get; }

    public IdBlocks UserIds { get; }

    public NodeLink Link { get; }

    /// <summary>Binds the node link, starts the silo and joins the cluster.</summary>
    /// <exception cref="Exception">The link cannot be bound, or the silo cannot start or join (the membership store unreachable, a port taken).</exception>
    public static async Task<ClusterNode> StartAsync(ServerOptions options, Log log)
    {
        string name = options.NodeName ?? throw new ArgumentException("a cluster node needs a name", nameof(options));
        var link = new NodeLink(new IPEndPoint(options.NodeAddress, options.NodePort), log);
        IHost? host = null;
        try
        {
            host = new HostBuilder()
                .UseOrleans(silo => Configure(silo, options, name))
                // The silo's start-up notes (its advice on the garbage collector's mode) are not faults.
                .ConfigureLogging(logging => logging.ClearProviders().AddProvider(new OrleansLog(log))
                    .AddFilter("Orleans.Runtime.Silo", Microsoft.Extensions.Logging.LogLevel.Error))
                .Build();
            using var timeout = new CancellationTokenSource(StartTimeout);
            await host.StartAsync(timeout.Token);
            log.Info($"node {name} joined the cluster ({options.Membership} membership); silo port {options.SiloPort}, node link {link.EndPoint}");
            return new ClusterNode(host, link, options, log);
        }
        catch
        {
            link.Dispose();
            host?.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the leaves of the node's last players to reach their games, then leaves the cluster.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        await Lobby.DrainAsync();
        _stopping.Cancel();
        await _watching;
        try
        {
            using var timeout = new CancellationTokenSource(CallTimeout);
            await _host.StopAsync(timeout.Token);
        }
        catch (Exception e)
        {
            _log.Warn($"the silo did not stop cleanly: {e.Message}");
        }

        _host.Dispose();
        Link.Dispose();
    }

    private static void Configure(ISiloBuilder silo, ServerOptions options, string name)
    {
        silo.Configure<ClusterOptions>(o => (o.ClusterId, o.ServiceId) = ("citydrive", "citydrive"));
        silo.Configure<SiloOptions>(o => o.SiloName = name);
        // A game is better off without a dead node's players within seconds than with Orleans' patient defaults.
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(1);
            o.NumMissedProbesLimit = 3;
        });

        // The connection string may hold Redis' password: it can come from the environment instead of the command line.
        string? connection = options.MembershipConnection ?? Environment.GetEnvironmentVariable(MembershipConnectionVariable);
        switch (options.Membership)
        {
            case Membership.Localhost:
                var primary = IPEndPoint.Parse(connection ?? $"127.0.0.1:{ServerOptions.DefaultSiloPort}");
                silo.UseLocalhostClustering(options.SiloPort, 0, primary);
                silo.AddMemoryGrainStorage(ClusterStorage.Name);
                break;
            case Membership.Redis:
                connection ??= "127.0.0.1:6379";
                silo.ConfigureEndpoints(options.NodeAddress, options.SiloPort, 0);
                silo.UseRedisClustering(connection);
                silo.AddRedisGrainStorage(ClusterStorage.Name, o => o.ConfigurationOptions = ConfigurationOptions.Parse(connection));
                break;
        }
    }

    private async Task WatchAsync(IClusterMembershipService membership, CancellationToken token)
    {
        try
        {
            await foreach (ClusterMembershipSnapshot snapshot in membership.MembershipUpdates.WithCancellation(token))
            {
                HashSet<string> active = [.. snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.Name)];
                foreach (string node in active) Lobby.NodeAlive(node);
                foreach (ClusterMember member in snapshot.Members.Values)
                {
                    if (member.Status == SiloStatus.Dead && !active.Contains(member.Name)) Lobby.NodeGone(member.Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
