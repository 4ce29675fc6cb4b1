using System.Globalization;
using System.Net;
using Cluster.Tests.Support;

namespace CityDrive.Server.Bench;

/// <summary>The server on its own, or a cluster of nodes on a throwaway Redis, each node a process of its own.</summary>
public sealed class ServersUnderTest : IAsyncDisposable
{
    private readonly ServerUnderTest[] _servers;
    private readonly RedisServer? _redis;

    private ServersUnderTest(ServerUnderTest[] servers, RedisServer? redis, IPEndPoint[] endPoints)
    {
        _servers = servers;
        _redis = redis;
        EndPoints = endPoints;
    }

    /// <summary>Where the players connect: player i to the node i mod N.</summary>
    public IPEndPoint[] EndPoints { get; }

    /// <summary>The CPU time every server process has used so far.</summary>
    public TimeSpan CpuTime => _servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime);

    /// <summary>Each server's last words ("stopped; relayed ...").</summary>
    public IEnumerable<string> FinalLines => _servers.Select(s => s.Lines.LastOrDefault(l => l.Contains("stopped;")) ?? "(no final line)");

    public static async Task<ServersUnderTest> StartAsync(int nodes, IReadOnlyList<string> serverArgs)
    {
        if (nodes == 1)
        {
            var alone = new ServerUnderTest(serverArgs);
            return new ServersUnderTest([alone], null, [await alone.ListeningAsync()]);
        }

        RedisServer redis = await RedisServer.StartAsync();
        ServerUnderTest[] started = [.. Enumerable.Range(0, nodes).Select(i => new ServerUnderTest(
        [
            .. serverArgs, "--node-name", $"n{i}", "--node-port", Port(FreePorts.Udp()), "--silo-port", Port(FreePorts.Tcp()),
            "--membership", "redis", "--membership-connection", redis.ConnectionString,
        ]))];
        return new ServersUnderTest(started, redis, await Task.WhenAll(started.Select(s => s.ListeningAsync())));
    }

    public async Task StopAsync()
    {
        foreach (ServerUnderTest server in _servers) await server.StopAsync();
    }

    public ValueTask DisposeAsync()
    {
        foreach (ServerUnderTest server in _servers) server.Dispose();
        _redis?.Dispose();
        return ValueTask.CompletedTask;
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);
}
