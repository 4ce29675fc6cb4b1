using System.Diagnostics;
using System.Globalization;
using System.Text;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive.Automation;

/// <summary>
/// A bot player's own account of its run, a log line at the start, every half minute and at the end: its game and
/// the players it knows in it, the remote cars it sees move (a state in the last two seconds), the states it sent,
/// the states dropped as no car's and the UDP receive errors, per remote player the states received, their loss against
/// the send rate and the gaps between positions, and the process's memory and threads. Latency needs the senders' clocks: the trace (--trace) has what it takes.
/// </summary>
sealed class BotStats : IDisposable
{
    const double every = 30, seenWithin = 2;

    readonly GameHost host;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double next = every;

    BotStats(GameHost host)
    {
        this.host = host;
        host.log.Info("bot stats: start; " + Process());
        host.frameStarted += Tick;
    }

    public static BotStats Start(GameHost host) => new(host);

    void Tick()
    {
        if (clock.Elapsed.TotalSeconds < next) return;
        next += every;
        Report("at");
    }

    void Report(string when)
    {
        var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"bot stats: {when} {clock.Elapsed.TotalSeconds:0} s; "));
        if (NetworkManager.instance is { } manager && NetworkManager.client is { } client)
        {
            StateTrafficSnapshot traffic = client.traffic.Snapshot();
            NetPlayer[] players = manager.PlayersNow();
            int own = manager.selectedCar?.id ?? -1;
            int seen = traffic.remotes.Count(r => r.netId != own && r.silentFor < seenWithin && players.Any(p => p.id == r.netId));
            line.Append(CultureInfo.InvariantCulture, $"user {NetworkManager.userId}, game {NetworkManager.gameId}, players {players.Length}, remote cars seen {seen}; sent {traffic.sent}; dropped as no car's {manager.droppedStates}, UDP receive errors {client.udp.receiveErrors}");
            float period = manager.selectedCar?.serverSendUpdateInMils / 1000f ?? 0.05f;
            foreach (RemoteTraffic r in traffic.remotes)
                line.Append(CultureInfo.InvariantCulture,
                    $"; from {r.netId}: {r.received} in {r.seconds:0} s, loss {r.LossAgainst(period):0.0%}, gap median {r.GapPercentile(0.5)} ms p95 {r.GapPercentile(0.95)} ms");
            line.Append("; ");
        }
        line.Append(Process());
        host.log.Info(line.ToString());
    }

    static string Process()
    {
        using Process self = System.Diagnostics.Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory {self.WorkingSet64 / 1048576.0:0} MB, managed {GC.GetTotalMemory(false) / 1048576.0:0} MB, threads {self.Threads.Count}");
    }

    public void Dispose()
    {
        host.frameStarted -= Tick;
        Report("end");
    }
}
