using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Cluster;
using CityDrive.Server.Games;
using CityDrive.Server.Logging;
using CityDrive.Server.Net;
using CityDrive.Server.Relay;

namespace CityDrive.Server.Hosting;

/// <summary>
/// The running server: the TCP listener with its sessions, the UDP relay, the lobby and the summary line. As a node of a
/// cluster it takes its lobby, its user ids and its forwarding to the other nodes from the cluster.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly Socket _listener;
    private readonly Socket _udp;
    private readonly ServerOptions _options;
    private readonly Log _log;
    private readonly ILobby _lobby;
    private readonly IUserIds _userIds;
    private readonly ClusterNode? _cluster;
    private readonly UdpRelay _relay;
    private readonly SessionServices _services;
    private readonly TrafficCounters _tcpCounters = new();
    private readonly ConcurrentDictionary<int, (ClientSession Session, Task Run)> _sessions = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _accepting;
    private readonly Task _summarising;

    private readonly TimeProvider _clock;

    private GameServer(ServerOptions options, Log log, TimeProvider clock, Socket listener, Socket udp, ClusterNode? cluster)
    {
        _cluster = cluster;
        _options = options;
        _clock = clock;
        _log = log;
        _listener = listener;
        _udp = udp;
        _lobby = (ILobby?)cluster?.Lobby ?? new Lobby(options.PlayersPerGame, log);
        _userIds = (IUserIds?)cluster?.UserIds ?? new CountedUserIds();
        var pairings = new Pairings(clock);
        _relay = new UdpRelay(udp, pairings, log, options.RelayThreads, options.RelayIo, options.StateBounds, clock, cluster?.Link);
        _services = new SessionServices(clock, options, log, _lobby, pairings, _relay, _tcpCounters);
        LocalEndPoint = (IPEndPoint)listener.LocalEndPoint!;

        _relay.Start();
        cluster?.Link.Start(_relay, udp, options.RelayThreads);
        _accepting = AcceptAsync(_stopping.Token);
        _summarising = SummariseAsync(_stopping.Token);
        log.Info($"relay: {options.RelayThreads} threads, {_relay.Io.ToString().ToLowerInvariant()} I/O");
        log.Info($"listening on {LocalEndPoint}");
    }

    /// <summary>Address and port both sockets are bound to.</summary>
    public IPEndPoint LocalEndPoint { get; }

    public int ConnectionCount => _sessions.Count;

    public int PlayerCount => _lobby.PlayerCount;

    public int GameCount => _lobby.GameCount;

    /// <summary>Datagrams relayed and what was dropped, TCP reads included.</summary>
    public TrafficTotals Traffic => TrafficTotals.Sum(_relay.Counters.Append(_tcpCounters).Concat(_cluster?.Link.Counters ?? []));

    /// <summary>Binds both sockets and starts serving.</summary>
    /// <param name="clock">Where every timer and timestamp of the server comes from; the system's clock unless given (tests step one).</param>
    /// <param name="cluster">The node of a cluster this server is, already started; none for a server on its own.</param>
    /// <exception cref="SocketException">The address or port cannot be bound.</exception>
    public static GameServer Start(ServerOptions options, Log log, TimeProvider? clock = null, ClusterNode? cluster = null)
    {
        (Socket tcp, Socket udp) = SocketBinder.Bind(options.Bind, options.Port);
        return new GameServer(options, log, clock ?? TimeProvider.System, tcp, udp, cluster);
    }

    /// <summary>Stops accepting, closes every connection and the UDP socket, and waits for the server's threads.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        _stopping.Cancel();
        _listener.Dispose();
        await _accepting;
        await _summarising;

        foreach ((ClientSession session, _) in _sessions.Values) session.Close("server stopping");
        await Task.WhenAll(_sessions.Values.Select(s => s.Run));

        _cluster?.Link.Dispose();
        _relay.Dispose();
        _udp.Dispose();
        _log.Info($"stopped; {Traffic}");
    }

    private async Task AcceptAsync(CancellationToken token)
    {
        while (await Accepting.NextAsync(_listener, _log, _clock, token) is { } socket)
        {
            int userId;
            try
            {
                userId = await _userIds.NextAsync(token);
            }
            catch (Exception e) when (!token.IsCancellationRequested)
            {
                _log.Warn($"no user id for the connection from {socket.RemoteEndPoint}, closed: {e.Message}");
                socket.Dispose();
                continue;
            }
            catch (OperationCanceledException)
            {
                socket.Dispose();
                return;
            }

            var session = new ClientSession(socket, userId, _services);
            int id = session.Player.UserId;
            var ready = new TaskCompletionSource();
            Task run = RunSessionAsync(session, ready.Task);
            _sessions[id] = (session, run);
            ready.SetResult();
        }
    }

    private async Task RunSessionAsync(ClientSession session, Task registered)
    {
        await registered;
        // SetResult may run this continuation inline on the accept loop; yielding lets that loop
        // go on to the next connection.
        await Task.Yield();
        try
        {
            await session.RunAsync();
        }
        catch (Exception e)
        {
            _log.Error($"connection {session.Player.UserId} failed: {e}");
            session.Close("server error");
        }

        _sessions.TryRemove(session.Player.UserId, out _);
    }

    private async Task SummariseAsync(CancellationToken token)
    {
        // A PeriodicTimer rejects a zero period; returning here leaves a completed task that
        // DisposeAsync can still await.
        if (_options.SummaryInterval <= TimeSpan.Zero) return;

        using var timer = new PeriodicTimer(_options.SummaryInterval, _clock);
        try
        {
            while (await timer.WaitForNextTickAsync(token))
                _log.Info($"summary: players {PlayerCount}, games {GameCount}, connections {ConnectionCount}; {Traffic}");
        }
        catch (OperationCanceledException)
        {
        }
    }
}
