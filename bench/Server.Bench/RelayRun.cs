using System.Net;
using System.Net.Sockets;
using Quillmoor.BrivetPackets;

namespace CityDrive.Server.Bench;

/// <summary>
/// Simulated players on loopback, each sending the game's three state datagrams every 50 ms through the server (or
/// the node it is connected to, player i to node i mod N); counts what the others receive of the datagrams sent
/// inside the measuring window, and how late, apart for receivers on the sender's node and on another node.
/// </summary>
public static class RelayRun
{
    private static readonly PacketTag[] StateTags = [PacketTag.PlayerVelocity, PacketTag.PlayerMove, PacketTag.PlayerRotation];
    /// <summary>
    /// Three datagrams per 50 ms make 60 per second for each player. With 500 players that is
    /// 30,000 sent per second, and in full games of 8, each reaching 7 others, 210,000 deliveries.
    /// </summary>
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(50);

    /// <summary>Deliveries of one kind: how many were due, how many came, how late.</summary>
    public sealed record Deliveries(long Expected, long Received, LatencyHistogram Latency)
    {
        public double Loss => Expected == 0 ? 0 : 1 - (double)Received / Expected;
    }

    public sealed record Result(
        int Players, int Games, long Sent, Deliveries InNode, Deliveries CrossNode, long ToSelf, long Undecodable, TimeSpan Measured,
        TimeSpan ServerCpu)
    {
        public long Expected => InNode.Expected + CrossNode.Expected;

        public long Received => InNode.Received + CrossNode.Received;

        public double Loss => Expected == 0 ? 0 : 1 - (double)Received / Expected;

        public double DeliveredPerSecond => Received / Measured.TotalSeconds;

        public double SentPerSecond => Sent / Measured.TotalSeconds;
    }

    private sealed class State
    {
        public readonly LatencyHistogram InNode = new();
        public readonly LatencyHistogram CrossNode = new();
        public long ToSelf;
        public long Undecodable;
    }

    /// <param name="serverCpu">The CPU time the servers have used so far, read at the start and the end of the window.</param>
    public static async Task<Result> RunAsync(IPEndPoint[] nodes, int playerCount, int receiverThreads, int senderThreads, TimeSpan warmUp, TimeSpan measure,
        Func<TimeSpan> serverCpu)
    {
        var players = new SimulatedPlayer[playerCount];
        using var connecting = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, playerCount).Select(async i =>
        {
            await connecting.WaitAsync();
            try
            {
                players[i] = await SimulatedPlayer.ConnectAsync(i, nodes[i % nodes.Length]);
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
                (stamp.Sender % nodes.Length == index % nodes.Length ? state.InNode : state.CrossNode).Add(now - stamp.SentMicros);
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
        // One after another, so that the games fill in the order of the players and, on N nodes, each game has players
        // of every node, whichever node's grain calls are quicker.
        await WaitForAsync(JoinInTurnAsync(players), "GameInfo for every player");

        // Per game, how many of its players sit on each node: a sender's datagram is due once to each other player.
        Dictionary<int, int[]> onNode = players.GroupBy(p => p.GameId).ToDictionary(g => g.Key, g =>
            Enumerable.Range(0, nodes.Length).Select(n => g.Count(p => p.Index % nodes.Length == n)).ToArray());
        Volatile.Write(ref windowStart, Stamp.NowMicros + (long)warmUp.TotalMicroseconds);
        Volatile.Write(ref windowEnd, windowStart + (long)measure.TotalMicroseconds);
        long stopAt = windowEnd + 200_000;
        Task<TimeSpan> cpuInWindow = CpuBetweenAsync(serverCpu, windowStart, windowEnd);

        var sent = new long[senderThreads];
        var dueIn = new long[senderThreads];
        var dueCross = new long[senderThreads];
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
                        SimulatedPlayer player = mine[i];
                        int[] counts = onNode[player.GameId];
                        int sameNode = counts[player.Index % nodes.Length] - 1;
                        int burst = SendBurst(player, windowStart, windowEnd);
                        sent[s] += burst;
                        dueIn[s] += burst * sameNode;
                        dueCross[s] += burst * (counts.Sum() - 1 - sameNode);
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

        var inNode = new LatencyHistogram();
        var crossNode = new LatencyHistogram();
        foreach (State state in receivers.States)
        {
            inNode.Merge(state.InNode);
            crossNode.Merge(state.CrossNode);
        }

        var result = new Result(
            playerCount, onNode.Count, sent.Sum(),
            new Deliveries(dueIn.Sum(), inNode.Count, inNode), new Deliveries(dueCross.Sum(), crossNode.Count, crossNode),
            receivers.States.Sum(s => s.ToSelf), receivers.States.Sum(s => s.Undecodable), measure, await cpuInWindow);
        receivers.Dispose();
        foreach (SimulatedPlayer player in players) player.Dispose();
        return result;
    }

    // The burst's datagrams sent inside the window.
    private static int SendBurst(SimulatedPlayer player, long windowStart, long windowEnd)
    {
        int counted = 0;
        foreach (PacketTag tag in StateTags)
        {
            long at = Stamp.NowMicros;
            player.Udp.Send(Stamp.Packet(tag, player.UserId, player.GameId, player.Index, at), SocketFlags.None, out SocketError error);
            if (error == SocketError.Success && at >= windowStart && at < windowEnd) counted++;
        }

        return counted;
    }

    private static async Task JoinInTurnAsync(SimulatedPlayer[] players)
    {
        foreach (SimulatedPlayer player in players) await player.JoinAsync();
    }

    private static async Task<TimeSpan> CpuBetweenAsync(Func<TimeSpan> cpu, long startMicros, long endMicros)
    {
        await Task.Delay(TimeSpan.FromMicroseconds(Math.Max(0, startMicros - Stamp.NowMicros)));
        TimeSpan atStart = cpu();
        await Task.Delay(TimeSpan.FromMicroseconds(Math.Max(0, endMicros - Stamp.NowMicros)));
        return cpu() - atStart;
    }

    private static async Task WaitForAsync(Task task, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(120))) != task) throw new TimeoutException($"no {what} within 120 s");
        await task;
    }
}
