using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CityDrive.Server.Logging;
using CityDrive.Server.Net;

namespace CityDrive.FrontDoor;

/// <summary>
/// Hands each client to a node, round the nodes in turn, and carries both its protocols. The client binds its UDP
/// socket to its TCP connection's port; the door does the same towards the node, so the node pairs the two as it
/// would the client's own, and a client's TCP and UDP stay on one node. A node that refuses the connection is
/// passed over. Test and demo infrastructure: production puts a layer-4 load balancer with source affinity here.
/// </summary>
public sealed class Door : IAsyncDisposable
{
    // A ConnectClient that arrives before its TCP connection is kept this long, as a node keeps one.
    private static readonly TimeSpan EarlyWait = TimeSpan.FromSeconds(5);
    private const int EarlyLimit = 1024;

    private readonly Socket _listener;
    private readonly Socket _udp;
    private readonly DoorOptions _options;
    private readonly Log _log;
    private readonly ConcurrentDictionary<IPEndPoint, Passage> _passages = new();
    private readonly ConcurrentDictionary<IPEndPoint, (byte[] Datagram, long At)> _early = new();
    private readonly ConcurrentDictionary<Task, byte> _running = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _accepting;
    private readonly Task _receiving;
    private int _turn;

    private Door(DoorOptions options, Log log, Socket listener, Socket udp)
    {
        _options = options;
        _log = log;
        _listener = listener;
        _udp = udp;
        LocalEndPoint = (IPEndPoint)listener.LocalEndPoint!;
        _accepting = AcceptAsync(_stopping.Token);
        _receiving = ReceiveAsync(_stopping.Token);
        log.Info($"front door listening on {LocalEndPoint} for nodes {string.Join(", ", options.Nodes.Select(n => n.ToString()))}");
    }

    public IPEndPoint LocalEndPoint { get; }

    /// <exception cref="SocketException">The address or port cannot be bound.</exception>
    public static Door Start(DoorOptions options, Log log)
    {
        (Socket tcp, Socket udp) = SocketBinder.Bind(options.Bind, options.Port);
        return new Door(options, log, tcp, udp);
    }

    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        _stopping.Cancel();
        _listener.Dispose();
        _udp.Dispose();
        foreach (Passage passage in _passages.Values) passage.Dispose();
        await _accepting;
        await _receiving;
        await Task.WhenAll(_running.Keys);
        _log.Info("front door stopped");
    }

    private async Task AcceptAsync(CancellationToken token)
    {
        while (await Accepting.NextAsync(_listener, _log, TimeProvider.System, token) is { } client)
        {
            Task pass = PassAsync(client, token);
            _running.TryAdd(pass, 0);
            _ = pass.ContinueWith(t => _running.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    private async Task PassAsync(Socket client, CancellationToken token)
    {
        var from = (IPEndPoint)client.RemoteEndPoint!;
        Passage? passage = await OpenAsync(from, client, token);
        if (passage is null)
        {
            _log.Warn($"{from}: no node took the connection; closed");
            client.Dispose();
            return;
        }

        _passages[from] = passage;
        if (_early.TryRemove(from, out var early) && Stopwatch.GetElapsedTime(early.At) < EarlyWait) passage.Upstream.SendUdp(early.Datagram);
        _log.Info($"{from} to node {passage.Node}");

        string why = await passage.RunAsync(_udp, token);
        _passages.TryRemove(from, out _);
        passage.Dispose();
        _log.Info($"{from} closed: {why}");
    }

    // The nodes in turn from the next one, passing over any that refuses.
    private async Task<Passage?> OpenAsync(IPEndPoint from, Socket client, CancellationToken token)
    {
        IPEndPoint[] nodes = _options.Nodes;
        int first = Interlocked.Increment(ref _turn) - 1;
        for (int i = 0; i < nodes.Length; i++)
        {
            IPEndPoint node = nodes[(int)((uint)(first + i) % nodes.Length)];
            try
            {
                Upstream upstream = await Upstream.ConnectAsync(LocalEndPoint.Address, node, token);
                return new Passage(from, client, node, upstream);
            }
            catch (SocketException e)
            {
                _log.Warn($"{from}: node {node} refused ({e.SocketErrorCode}), trying the next");
            }
        }

        return null;
    }

    private async Task ReceiveAsync(CancellationToken token)
    {
        var buffer = new byte[4096];
        EndPoint any = new IPEndPoint(_udp.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        while (!token.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await _udp.ReceiveFromAsync(buffer, SocketFlags.None, any, token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException || token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }

            var from = (IPEndPoint)received.RemoteEndPoint;
            byte[] datagram = buffer[..received.ReceivedBytes];
            if (_passages.TryGetValue(from, out Passage? passage))
            {
                passage.Upstream.SendUdp(datagram);
                continue;
            }

            if (_early.Count >= EarlyLimit) continue;
            _early[from] = (datagram, Stopwatch.GetTimestamp());
            // The passage may have opened since the look-up, after it looked for early datagrams.
            if (_passages.TryGetValue(from, out passage) && _early.TryRemove(from, out var early)) passage.Upstream.SendUdp(early.Datagram);
        }
    }
}
