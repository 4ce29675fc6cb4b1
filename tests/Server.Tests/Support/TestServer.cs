using System.Net;
using CityDrive.Server.Cluster;
using CityDrive.Server.Hosting;
using CityDrive.Server.Logging;
using CityDrive.Server.Relay;

namespace CityDrive.Server.Tests.Support;

/// <summary>
/// A server on a loopback ephemeral port with its log kept and its clock in the test's hands (<see cref="Clock"/>);
/// timers long unless a test shortens them or steps the clock past them.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly List<GameClient> _clients = [];

    private TestServer(GameServer server, LogLines log, SteppedClock clock)
    {
        Server = server;
        Log = log;
        Clock = clock;
    }

    /// <summary>The server's clock: <see cref="SteppedClock.Advance"/> moves it on.</summary>
    public SteppedClock Clock { get; }

    public GameServer Server { get; }

    public LogLines Log { get; }

    public IPEndPoint EndPoint => Server.LocalEndPoint;

    /// <param name="cluster">The cluster node the server is, already started; none for a server on its own.</param>
    public static TestServer Start(Func<ServerOptions, ServerOptions>? configure = null, ClusterNode? cluster = null)
    {
        var options = new ServerOptions
        {
            Bind = IPAddress.Loopback,
            Port = 0,
            PlayersPerGame = 3,
            AutoJoinDelay = TimeSpan.FromMinutes(5),
            PairTimeout = TimeSpan.FromMinutes(5),
            SilenceTimeout = TimeSpan.FromMinutes(5),
            SummaryInterval = TimeSpan.Zero,
            LogLevel = LogLevel.Debug,
            RelayThreads = 2,
        };
        var log = new LogLines();
        var clock = new SteppedClock();
        return new TestServer(GameServer.Start(configure?.Invoke(options) ?? options, new Log(log, LogLevel.Debug, clock), clock, cluster), log, clock);
    }

    /// <summary>Waits up to ten seconds for the server to have dropped at least <paramref name="count"/> datagrams for the reason.</summary>
    public async Task WaitForDropsAsync(DropReason reason, long count)
    {
        for (int i = 0; i < 200 && Server.Traffic.DroppedBy[reason] < count; i++) await Task.Delay(50);
        Assert.True(Server.Traffic.DroppedBy[reason] >= count, $"expected {count} dropped as {reason}; {Server.Traffic}");
    }

    /// <summary>
    /// Moves the clock on by <paramref name="step"/> until the log has a line with <paramref name="text"/>; a timer the
    /// server sets a moment after a step (its threads run on their own) is caught by the next one.
    /// </summary>
    public async Task<string> StepUntilLoggedAsync(TimeSpan step, string text)
    {
        for (int i = 0; i < 20; i++)
        {
            Clock.Advance(step);
            await Task.Delay(50);
            if (Log.Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line) return line;
        }

        return await Log.WaitForAsync(text);
    }

    /// <summary>A client like the game's, connected and (unless told otherwise) with its ConnectClient sent; see <see cref="GameClient.ConnectAsync"/>.</summary>
    public async Task<GameClient> ConnectAsync(bool sayHelloOverUdp = true, Func<Task>? afterEarlyHello = null)
    {
        GameClient client = await GameClient.ConnectAsync(EndPoint, sayHelloOverUdp, afterEarlyHello);
        lock (_clients) _clients.Add(client);
        return client;
    }

    /// <summary>A client that has been greeted on both channels and has joined a game.</summary>
    public async Task<GameClient> JoinAsync()
    {
        GameClient client = await ConnectAsync();
        await client.ExpectGreetingsAsync();
        await client.FindGameAsync();
        return client;
    }

    /// <summary>Closes every client this server's tests made, then the server.</summary>
    public ValueTask DisposeAsync()
    {
        lock (_clients)
        {
            foreach (GameClient client in _clients) client.Dispose();
        }

        return Server.DisposeAsync();
    }
}
