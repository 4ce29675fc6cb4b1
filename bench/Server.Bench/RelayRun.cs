using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Bench;

/// <summary>
/// Simulated players on loopback, each sending the game's three state datagrams every 50 ms through the server;
/// counts what the others receive of the datagrams sent inside the measuring window, and how late.
/// </summary>
public static class RelayRun
{
    private static readonly PacketTag[] StateTags = [PacketTag.PlayerVelocity, PacketTag.PlayerMove, PacketTag.PlayerRotation];
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(50);

    public sealed record Result(
        int Players, int Games, long Sent, long Expected, long Received, long ToSelf, long Undecodable,
        LatencyHistogram Latency, TimeSpan Measured)
    {
        public double Loss => Expected == 0 ? 0 : 1 - (double)Received / Expected;

        public double DeliveredPerSecond => Received / Measured.TotalSeconds;

        public double SentPerSecond => Sent / Measured.TotalSeconds;
    }

    private sealed class State
    {
        public readonly LatencyHistogram Latency = new();
        public long Received;
        public long ToSelf;
        public long Undecodable;
    }

    public static async Task<Result> RunAsync(IPEndPoint server, int playerCount, int receiverThreads, int senderThreads, TimeSpan warmUp, TimeSpan measure)
    {
        var players = new SimulatedPlayer[playerCount];
        using var connecting = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, playerCount).Select(async i =>
        {
            await connecting.WaitAsync();
            try
            {
                players[i] = await SimulatedPlayer.ConnectAsync(i, server);
            }
            finally
            {
                connecting.Release();
            }
        }));

        long windowStart = long.MaxValue, windowEnd = long.MaxValue;
        using var receivers = new ReceiverPool<State>([.. players.Select(p => p.Udp)], receiverThreads, () => new State(), (index, datagram, state) =>
        {
            BrivetPacket? packet = BrivetPacket.DeserializeNext(datagram).Packet;
            if (packet is BrivetPacketVector3 vector)
            {
                long now = Stamp.NowMicros;
                Stamp stamp = Stamp.Read(vector);
                if (stamp.Sender == index) state.ToSelf++;
                if (stamp.SentMicros < Volatile.Read(ref windowStart) || stamp.SentMicros >= Volatile.Read(ref windowEnd)) return;
                state.Received++;
                state.Latency.Add(now - stamp.SentMicros);
            }
            else if (packet?.Tag == PacketTag.Welcome)
            {
                players[index].MarkUdpGreeted();
            }
            else
            {
                state.Undecodable++;
            }
        });

        // A hello that came before the server accepted its connection may have found no room, or been lost: the server
        // seats a player only once paired, so say it again until answered, as a client should.
        for (int i = 0; i < 240 && !players.All(p => p.UdpGreeted); i++)
        {
            await Task.Delay(250);
            foreach (SimulatedPlayer player in players.Where(p => !p.UdpGreeted)) player.SayHello();
        }

        if (!players.All(p => p.UdpGreeted)) throw new InvalidOperationException($"{players.Count(p => !p.UdpGreeted)} players got no UDP Welcome");
        await WaitForAsync(Task.WhenAll(players.Select(p => p.Joined)), "GameInfo for every player");

        Dictionary<int, int> gameSizes = players.GroupBy(p => p.GameId).ToDictionary(g => g.Key, g => g.Count());
        Volatile.Write(ref windowStart, Stamp.NowMicros + (long)warmUp.TotalMicroseconds);
        Volatile.Write(ref windowEnd, windowStart + (long)measure.TotalMicroseconds);
        long stopAt = windowEnd + 200_000;

        var expected = new long[senderThreads];
        var sent = new long[senderThreads];
        Thread[] senders = [.. Enumerable.Range(0, senderThreads).Select(s => new Thread(() =>
        {
            SimulatedPlayer[] mine = [.. players.Where(p => p.Index % senderThreads == s)];
            long periodMicros = (long)Period.TotalMicroseconds;
            // Spread the players over the period, as real phones would be.
            long[] due = [.. mine.Select(p => Stamp.NowMicros + p.Index * periodMicros / playerCount)];
            while (Stamp.NowMicros < stopAt)
            {
                long soonest = long.MaxValue;
                for (int i = 0; i < mine.Length; i++)
                {
                    if (Stamp.NowMicros >= due[i])
                    {
                        SendBurst(mine[i], gameSizes[mine[i].GameId] - 1, windowStart, windowEnd, ref sent[s], ref expected[s]);
                        due[i] += periodMicros;
                    }

                    soonest = Math.Min(soonest, due[i]);
                }

                long wait = soonest - Stamp.NowMicros;
                if (wait > 1500) Thread.Sleep(1);
                else if (wait > 0) Thread.Yield();
            }
        }) { IsBackground = true, Name = $"bench sender {s}" })];
        foreach (Thread thread in senders) thread.Start();
        foreach (Thread thread in senders) thread.Join();
        await Task.Delay(500);

        var latency = new LatencyHistogram();
        foreach (State state in receivers.States) latency.Merge(state.Latency);
        var result = new Result(
            playerCount, gameSizes.Count, sent.Sum(), expected.Sum(),
            receivers.States.Sum(s => s.Received), receivers.States.Sum(s => s.ToSelf), receivers.States.Sum(s => s.Undecodable),
            latency, measure);
        receivers.Dispose();
        foreach (SimulatedPlayer player in players) player.Dispose();
        return result;
    }

    private static void SendBurst(SimulatedPlayer player, int others, long windowStart, long windowEnd, ref long sent, ref long expected)
    {
        foreach (PacketTag tag in StateTags)
        {
            long at = Stamp.NowMicros;
            player.Udp.Send(Stamp.Packet(tag, player.UserId, player.GameId, player.Index, at), SocketFlags.None, out SocketError error);
            if (error == SocketError.Success && at >= windowStart && at < windowEnd)
            {
                sent++;
                expected += others;
            }
        }
    }

    private static async Task WaitForAsync(Task task, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(60))) != task) throw new TimeoutException($"no {what} within 60 s");
        await task;
    }
}
