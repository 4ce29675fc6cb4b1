using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using CityDrive.Server.Games;
using CityDrive.Server.Relay;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Net;

/// <summary>
/// One client's TCP connection: greets it, reads its requests, writes its packets one at a time with a pause
/// between them (the client takes each read as exactly one packet), joins it to a game when it has not asked,
/// and closes it when it leaves, breaks or never pairs its UDP side.
/// </summary>
public sealed class ClientSession : ITcpOutbox
{
    // A client gets a handful of packets per player who joins its game; this many unsent means it stopped reading.
    private const int OutboxLimit = 256;
    // The client sends only FindGame and DisconnectClient, about 540 bytes each; a longer unfinished stream is not one of them.
    private const int TcpReadLimit = 2048;
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);
    private static readonly byte[] WelcomePacket = GamePackets.Welcome();

    private readonly Socket _socket;
    private readonly SessionServices _services;
    private readonly Channel<byte[]> _outbox = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(OutboxLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly CancellationTokenSource _closing = new();
    private readonly Lock _seating = new();
    private string? _joinReason;
    private int _closed;

    public ClientSession(Socket socket, int userId, SessionServices services)
    {
        _socket = socket;
        _services = services;
        var remote = (IPEndPoint)socket.RemoteEndPoint!;
        int carModel = (userId - 1) % services.Options.CarModels;
        // The game bursts three datagrams every 50 ms; a quarter second of burst covers a hitch without letting a flood through.
        var limiter = new RateLimiter(services.Options.RateLimit, Math.Max(3, services.Options.RateLimit / 4), services.Clock);
        Player = new Player(userId, carModel, remote, this, limiter);
    }

    public Player Player { get; }

    /// <summary>Serves the connection until it ends; never throws.</summary>
    public async Task RunAsync()
    {
        _services.Log.Info($"connection {Player.UserId} from {Player.TcpRemote}");
        Enqueue(WelcomePacket);
        if (_services.Pairings.AddConnection(Player) is not null) _services.Relay.Welcome(Player);

        Task writing = WriteAsync(_closing.Token);
        Task watching = WatchAsync(_closing.Token);
        string reason = await ReadAsync(_closing.Token);
        Close(reason);
        await Task.WhenAll(writing, watching);
    }

    public void Enqueue(byte[] packet)
    {
        // Runs under the lobby lock: never wait here, hand the close to the pool instead.
        if (!_outbox.Writer.TryWrite(packet) && Volatile.Read(ref _closed) == 0)
            ThreadPool.QueueUserWorkItem(_ => Close("it reads nothing, send queue full"));
    }

    /// <summary>Ends the session once: leaves the game, ends the UDP pairing and closes the socket.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;

        _services.Lobby.Leave(Player, reason);
        _services.Pairings.RemoveConnection(Player);
        _outbox.Writer.TryComplete();
        _closing.Cancel();
        _socket.Dispose();
        _services.Log.Info($"connection {Player.UserId} closed: {reason}");
    }

    private async Task<string> ReadAsync(CancellationToken token)
    {
        var reader = new PacketStreamReader(TcpReadLimit);
        var packets = new List<BrivetPacket>();
        try
        {
            while (true)
            {
                int received = await _socket.ReceiveAsync(reader.Free, SocketFlags.None, token);
                if (received == 0) return "closed by the client";

                for (int dropped = reader.Accept(received, packets); dropped > 0; dropped--)
                    _services.TcpCounters.CountDropped(DropReason.Malformed);

                foreach (BrivetPacket packet in packets)
                {
                    if (packet.Tag == PacketTag.DisconnectClient) return "DisconnectClient";
                    Handle(packet);
                }

                packets.Clear();
            }
        }
        catch (OperationCanceledException)
        {
            return "server closing";
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return $"receive failed: {e.Message}";
        }
    }

    private void Handle(BrivetPacket packet)
    {
        if (packet.Tag != PacketTag.FindGame)
        {
            _services.TcpCounters.CountDropped(DropReason.Unexpected);
            _services.Log.Debug($"{Player} sent {packet.Tag} over TCP; ignored");
            return;
        }

        if (RequestJoin("FindGame")) return;
        _services.Log.Debug(Player.Paired.IsCompleted
            ? $"{Player} sent FindGame while in game {Player.Game?.Id}; ignored"
            : $"{Player} sent FindGame before its UDP side paired; joins once it pairs");
    }

    private async Task WriteAsync(CancellationToken token)
    {
        TimeProvider clock = _services.Clock;
        long spacing = (long)(_services.Options.TcpSpacing.TotalSeconds * clock.TimestampFrequency);
        long lastWrite = 0;
        try
        {
            await foreach (byte[] packet in _outbox.Reader.ReadAllAsync(token))
            {
                if (lastWrite != 0) await WaitUntil(lastWrite + spacing, token);

                using var sendTime = new CancellationTokenSource(SendTimeout, clock);
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token, sendTime.Token);
                try
                {
                    await _socket.SendAsync(packet, SocketFlags.None, timeout.Token);
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    Close("it reads nothing, send timed out");
                    return;
                }

                lastWrite = clock.GetTimestamp();
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close($"send failed: {e.Message}");
        }
    }

    private async Task WatchAsync(CancellationToken token)
    {
        Task autoJoin = AutoJoinAsync(token);
        TimeSpan pairBy = _services.Options.PairTimeout;
        try
        {
            try
            {
                await Player.Paired.WaitAsync(pairBy, _services.Clock, token);
            }
            catch (TimeoutException) when (Player.Paired.IsCompleted)
            {
                // Paired in time, but the pairing's continuation waited in the thread pool's queue behind the timer.
            }

            Player.Heard(_services.Clock.GetTimestamp());
            TrySeat();
            await WatchSilenceAsync(token);
        }
        catch (TimeoutException)
        {
            Close($"UDP not paired within {pairBy.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
        }

        await autoJoin;
    }

    // A game process that stopped (killed, frozen, its machine off the network) closes nothing: without this its car
    // would stand in its game for good.
    private async Task WatchSilenceAsync(CancellationToken token)
    {
        TimeSpan limit = _services.Options.SilenceTimeout;
        TimeProvider clock = _services.Clock;
        while (true)
        {
            // The seat is read first: a seat's mark is written before the seat.
            bool seated = Player.Game is not null;
            TimeSpan quiet = clock.GetElapsedTime(Player.LastHeard);
            if (seated && quiet >= limit)
            {
                Close($"no datagram for {limit.TotalSeconds:0.#} s");
                return;
            }

            await Task.Delay(quiet < limit ? limit - quiet : limit, clock, token);
        }
    }

    private async Task AutoJoinAsync(CancellationToken token)
    {
        TimeSpan joinAt = _services.Options.AutoJoinDelay;
        try
        {
            await Task.Delay(joinAt, _services.Clock, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (Volatile.Read(ref _closed) == 0 && !RequestJoin($"not asked within {joinAt.TotalSeconds:0.#} s") && !Player.Paired.IsCompleted)
            _services.Log.Debug($"{Player} not asked within {joinAt.TotalSeconds:0.#} s; joins once its UDP side pairs");
    }

    /// <summary>Asks for a seat in a game, which the player gets once its UDP side has paired too; true if it got one now.</summary>
    private bool RequestJoin(string why)
    {
        lock (_seating) _joinReason ??= why;
        return TrySeat();
    }

    // A player seated before its UDP side pairs may never pair and be closed: the others would keep its car for good,
    // since nothing on the wire tells them a car left. So a seat waits for both channels. Both the request and the
    // pairing read the other's mark under one lock, so whichever comes second seats the player.
    private bool TrySeat()
    {
        string? why;
        lock (_seating) why = Player.Paired.IsCompleted ? _joinReason : null;
        if (why is null) return false;
        // The silence is counted from the seat, as a player waits for one without sending anything; marked before the
        // seat, so that the silence watch never sees the seat with the older mark.
        Player.Heard(_services.Clock.GetTimestamp());
        return _services.Lobby.Join(Player, why);
    }

    private async Task WaitUntil(long timestamp, CancellationToken token)
    {
        // Task.Delay may wake a little early; loop until the clock has passed the mark.
        TimeProvider clock = _services.Clock;
        for (long left = timestamp - clock.GetTimestamp(); left > 0; left = timestamp - clock.GetTimestamp())
            await Task.Delay(TimeSpan.FromSeconds((double)left / clock.TimestampFrequency + 0.001), clock, token);
    }
}
