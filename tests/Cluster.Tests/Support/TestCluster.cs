using System.Net;
using CityDrive.Server.Tests.Support;

namespace Cluster.Tests.Support;

/// <summary>
/// A cluster on loopback as an operator would run it on one machine: a throwaway Redis, nodes as server processes
/// with Redis membership, and the front door before them. Disposing ends every process and the Redis.
/// </summary>
public sealed class TestCluster : IDisposable
{
    private TestCluster(RedisServer redis, Node[] nodes, ServerProcess door, IPEndPoint doorEndPoint)
    {
        Redis = redis;
        Nodes = nodes;
        Door = door;
        DoorEndPoint = doorEndPoint;
    }

    public RedisServer Redis { get; }

    public Node[] Nodes { get; }

    public ServerProcess Door { get; }

    /// <summary>Where clients connect, as they would to a single server.</summary>
    public IPEndPoint DoorEndPoint { get; }

    public static async Task<TestCluster> StartAsync(int nodes, params string[] nodeArgs)
    {
        RedisServer redis = await RedisServer.StartAsync();
        var started = new List<Node>();
        ServerProcess? door = null;
        try
        {
            started.AddRange(await Task.WhenAll(Enumerable.Range(0, nodes).Select(i => Node.StartAsync(((char)('a' + i)).ToString(), redis, nodeArgs))));
            door = new ServerProcess("frontdoor.dll", ["--bind", "127.0.0.1", "--port", "0", "--nodes", string.Join(',', started.Select(n => n.EndPoint))]);
            string listening = await door.Output.WaitForAsync("front door listening on ");
            string after = listening[(listening.IndexOf("listening on ", StringComparison.Ordinal) + "listening on ".Length)..];
            IPEndPoint endPoint = IPEndPoint.Parse(after[..after.IndexOf(' ')]);
            return new TestCluster(redis, [.. started], door, endPoint);
        }
        catch
        {
            door?.Dispose();
            foreach (Node node in started) node.Process.Dispose();
            redis.Dispose();
            throw;
        }
    }

    /// <summary>Every process's output, for a failure's message.</summary>
    public string Logs() => string.Join('\n', Nodes.SelectMany(n => n.Output.Lines.Select(l => $"node {n.Name}: {l}"))
        .Concat(Door.Output.Lines.Select(l => $"door: {l}")));

    public void Dispose()
    {
        Door.Dispose();
        foreach (Node node in Nodes) node.Process.Dispose();
        Redis.Dispose();
    }

    /// <summary>One node: its process, its name and the end point its clients reach it at.</summary>
    public sealed record Node(string Name, ServerProcess Process, IPEndPoint EndPoint, int LinkPort)
    {
        public LogLines Output => Process.Output;

        public static async Task<Node> StartAsync(string name, RedisServer redis, string[] args)
        {
            int link = FreePorts.Udp();
            var process = new ServerProcess("Server.dll",
            [
                "--bind", "127.0.0.1", "--port", "0", "--node-name", name, "--node-port", $"{link}", "--silo-port", $"{FreePorts.Tcp()}",
                "--membership", "redis", "--membership-connection", redis.ConnectionString, "--summary-seconds", "0", .. args,
            ]);
            try
            {
                string listening = await process.Output.WaitForAsync("listening on 127.0.0.1:", TimeSpan.FromSeconds(60));
                return new Node(name, process, IPEndPoint.Parse(listening[(listening.LastIndexOf(' ') + 1)..]), link);
            }
            catch
            {
                process.Dispose();
                throw;
            }
        }
    }
}
