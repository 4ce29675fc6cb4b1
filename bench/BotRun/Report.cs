/*
 * Turns a run's folder into a Markdown report, printed and saved as report.md. `Write` loads every
 * bot's trace and log, then `Server` and `Bots` append their sections to one shared text. `Bots`
 * first indexes all bots by user id, since a car's `netId` in one trace has to lead to the trace
 * of the bot that drove it; so no row can be written until every file is read. Times from
 * different processes are compared directly, which holds because they come from one machine's
 * clock. Percentiles expect sorted lists, so each list is sorted before use.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace BotRun;

/// <summary>
/// What a run's folder tells: the server's relayed rate and drops; per bot its game, the players in it, the remote
/// cars it sees, the loss and latency of the positions it received (each received datagram matched to the one its
/// sender sent, by the exact position and the shared clock), how far the cars it shows are from where their bots
/// traced themselves, its memory and threads at the start and the end, and its log.
/// </summary>
public static partial class Report
{
    /// <summary>The first seconds after a bot first shows another's car (spawned at the spawn point) are left out.</summary>
    const double settleMs = 5000;
    /// <summary>
    /// Length in ms of the window at the end of a trace in which a car must appear to count as
    /// seen.
    /// </summary>
    const double lastSecondsForSeen = 30_000;

    public static void Write(string folder)
    {
        // Sorts by number, so bot2 comes before bot10; a matching file name without digits would
        // make the parse throw.
        BotFiles[] bots = [.. Directory.GetFiles(folder, "bot*.csv").OrderBy(f => int.Parse(Digits().Match(Path.GetFileName(f)).Value, CultureInfo.InvariantCulture)).Select(BotFiles.Read)];
        var text = new StringBuilder();
        Server(Path.Combine(folder, "server.log"), text);
        Bots(bots, Processes(Path.Combine(folder, "processes.csv")), text);
        Console.Write(text);
        File.WriteAllText(Path.Combine(folder, "report.md"), text.ToString());
    }

    static void Server(string file, StringBuilder text)
    {
        // Without a server log the section is left out and the bots are still reported.
        if (!File.Exists(file)) return;
        string[] lines = File.ReadAllLines(file);
        // The relayed, sent and dropped figures are treated as running totals, so rates come from
        // the difference of two lines.
        var summaries = lines.Select(l => Summary().Match(l)).Where(m => m.Success).Select(m => (
            at: TimeSpan.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture).TotalSeconds,
            players: int.Parse(m.Groups["p"].Value, CultureInfo.InvariantCulture), games: int.Parse(m.Groups["g"].Value, CultureInfo.InvariantCulture),
            relayed: long.Parse(m.Groups["r"].Value, CultureInfo.InvariantCulture), sent: long.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture),
            dropped: long.Parse(m.Groups["d"].Value, CultureInfo.InvariantCulture), line: m.Value)).ToList();
        text.AppendLine("## Server");
        if (summaries.Count == 0) { text.AppendLine("no summary lines"); return; }
        int most = summaries.Max(s => s.players);
        // Only summaries with the highest player count are compared, which keeps the joining and
        // leaving phases out. If relayed goes from 10,000 at 20 s to 40,000 at 320 s, the rate is
        // 30,000 / 300 = 100/s.
        var full = summaries.Where(s => s.players == most).ToList();
        var (a, b) = (full[0], full[^1]);
        double seconds = b.at - a.at;
        text.AppendLine(Inv($"- {most} players in {a.games} games; with all of them in ({seconds:0} s between summaries): {(b.relayed - a.relayed) / seconds:0} state datagrams/s received and relayed, {(b.sent - a.sent) / seconds:0}/s sent on; dropped {b.dropped - a.dropped} in that time"));
        text.AppendLine($"- last summary: `{summaries[^1].line}`");
        // Counts the closed connections by the reason word in the log line.
        var closes = lines.Select(l => Closed().Match(l)).Where(m => m.Success).GroupBy(m => m.Groups[1].Value).Select(g => $"{g.Key} × {g.Count()}");
        text.AppendLine($"- connections closed: {string.Join(", ", closes)}");
        text.AppendLine($"- warnings or errors in the server log: {lines.Count(l => l.Contains(" warn ") || l.Contains(" error "))}; log {new FileInfo(file).Length} bytes");
        if (lines.LastOrDefault(l => l.Contains("stopped")) is { } stop) text.AppendLine($"- `{stop.Trim()}`");
        text.AppendLine();
    }

    /// <summary>
    /// Samples by bot number, in file order and so in time order, which lets the first and last
    /// entries stand for start and end. A missing file gives an empty result, and the cells show a
    /// dash.
    /// </summary>
    static Dictionary<int, List<(double ms, double rss, int threads)>> Processes(string file)
    {
        var samples = new Dictionary<int, List<(double, double, int)>>();
        if (!File.Exists(file)) return samples;
        foreach (string line in File.ReadLines(file).Skip(1))
        {
            string[] f = line.Split(',');
            int bot = int.Parse(f[1], CultureInfo.InvariantCulture);
            if (!samples.TryGetValue(bot, out var list)) samples[bot] = list = [];
            list.Add((double.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture)));
        }
        return samples;
    }

    /// <summary>
    /// `id` and `game` are -1 if the log has no join line; `sentAt` gives the send times of each
    /// exact position, in ascending order.
    /// </summary>
    sealed record Bot(BotFiles files, int id, int game, TraceRow[] local, Dictionary<string, List<double>> sentAt, TraceRow[] sent);

    static void Bots(BotFiles[] files, Dictionary<int, List<(double ms, double rss, int threads)>> processes, StringBuilder text)
    {
        Bot[] bots = [.. files.Select(f =>
        {
            // The last join counts, so a bot that joined more than once goes by its latest id and
            // game.
            var joined = f.log.Select(l => Joined().Match(l)).LastOrDefault(m => m.Success);
            TraceRow[] sent = [.. f.Kind("sent")];
            // A car standing still sends the same position again and again, so a key can have many
            // times. They are ascending because the rows were sorted on reading, and the binary
            // search below depends on it.
            var sentAt = sent.GroupBy(r => r.key).ToDictionary(g => g.Key, g => g.Select(r => r.ms).ToList());
            int id = joined is { } j ? int.Parse(j.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
            return new Bot(f, id, joined is { } k ? int.Parse(k.Groups[2].Value, CultureInfo.InvariantCulture) : -1, [.. f.Kind("local")], sentAt, sent);
        })];
        // Leaves out bots that never joined; two bots with the same id would make this throw.
        var byId = bots.Where(b => b.id > 0).ToDictionary(b => b.id);

        text.AppendLine("## Bots");
        text.AppendLine("| bot | user | game | players in game | remote cars seen (datagrams / shown, last 30 s) | loss | latency median / p95 / max | shown vs real median / p95 | memory start → end (RSS, MB) | threads start → end | drove | log lines (warn) |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        var allLatency = new List<double>();
        var allDistance = new List<double>();
        long allSent = 0, allReceived = 0;
        foreach (Bot bot in bots)
        {
            // The check for a positive game keeps bots that never joined from counting as one game
            // of their own.
            int players = bots.Count(b => b.game == bot.game && b.game > 0);
            TraceRow[] recv = [.. bot.files.Kind("recv")];
            TraceRow[] shown = [.. bot.files.Kind("remote")];
            double end = bot.files.rows.Length > 0 ? bot.files.rows[^1].ms : 0;
            int seenDatagrams = recv.Where(r => r.ms > end - lastSecondsForSeen).Select(r => r.netId).Distinct().Count();
            int seenShown = shown.Where(r => r.ms > end - lastSecondsForSeen).Select(r => r.netId).Distinct().Count();

            // Latency: each received position against the latest send of the same bits by its sender (one clock).
            var latency = new List<double>();
            long expected = 0, arrived = 0;
            // One group per sender, as each sender has its own measuring window.
            foreach (var from in recv.GroupBy(r => r.netId))
            {
                // A car that belongs to none of the bots has no sent rows to compare with.
                if (!byId.TryGetValue(from.Key, out Bot? sender) || sender.sent.Length == 0 || recv.Length == 0) continue;
                // The window is where both traces overlap, less 5 s at the start and 1 s at the
                // end, so datagrams still under way at the end don't count as lost. Sends from
                // 10,000 to 310,000 and receipts from 12,000 to 309,000 give 17,000 to 308,000.
                double start = Math.Max(sender.sent[0].ms, recv[0].ms) + settleMs, stop = Math.Min(sender.sent[^1].ms, recv[^1].ms) - 1000;
                expected += sender.sent.Count(s => s.ms >= start && s.ms <= stop);
                foreach (TraceRow r in from)
                {
                    if (!sender.sentAt.TryGetValue(r.key, out var times)) continue;
                    int i = times.BinarySearch(r.ms);
                    // Picks the latest send not after the receipt. With sends at 100, 200 and 300
                    // and a receipt at 250, the search returns ~2, so index 1 is used and the
                    // latency is 50 ms. A receipt before the first send falls back to index 0 and
                    // is dropped by the next check.
                    double sentMs = times[i >= 0 ? i : Math.Max(~i - 1, 0)];
                    if (sentMs > r.ms) continue;
                    // Judged by the send time, as `expected` is, so that both counts cover the
                    // same sends. The latency below is kept outside the window too.
                    if (sentMs >= start && sentMs <= stop) arrived++;
                    latency.Add(r.ms - sentMs);
                }
            }
            latency.Sort();
            allLatency.AddRange(latency);
            allSent += expected;
            allReceived += arrived;

            // Sorted here because the percentiles in this bot's row need it.
            var distance = Distances(shown, byId).Sorted();
            allDistance.AddRange(distance);

            // The number in the file name is the key to the process samples.
            string memory = Memory(bot.files.log, processes.GetValueOrDefault(int.Parse(Digits().Match(bot.files.name).Value, CultureInfo.InvariantCulture)), out string threads);
            // Adds up the horizontal steps between the bot's own positions; a step of 20 m or more
            // is taken as a jump and not as driving.
            double drove = bot.local.Zip(bot.local.Skip(1), (p, q) => Math.Sqrt(Sq(q.x - p.x) + Sq(q.z - p.z))).Where(d => d < 20).Sum();
            int warnings = bot.files.log.Count(l => l.Contains("[warn]") || l.Contains("[error]"));
            text.AppendLine(Inv($"| {bot.files.name} | {bot.id} | {bot.game} | {players} | {seenDatagrams} / {seenShown} of {players - 1} | {Share(expected, arrived)} | {Stats.Percentile(latency, 0.5):0.00} / {Stats.Percentile(latency, 0.95):0.00} / {(latency.Count > 0 ? latency[^1] : double.NaN):0.0} ms | {Stats.Percentile(distance, 0.5):0.00} / {Stats.Percentile(distance, 0.95):0.00} m | {memory} | {threads} | {drove:0} m | {bot.files.log.Length} ({warnings}), {bot.files.logBytes} B |"));
        }
        // Each bot's part is sorted, but the joined lists are not.
        allLatency.Sort();
        allDistance.Sort();
        text.AppendLine();
        text.AppendLine(Inv($"All bots: position datagrams sent in the measured windows {allSent}, received {allReceived}, loss {Share(allSent, allReceived)}; latency median {Stats.Percentile(allLatency, 0.5):0.000} ms, p95 {Stats.Percentile(allLatency, 0.95):0.000} ms, p99 {Stats.Percentile(allLatency, 0.99):0.000} ms ({allLatency.Count} datagrams); shown vs real position median {Stats.Percentile(allDistance, 0.5):0.00} m, p95 {Stats.Percentile(allDistance, 0.95):0.00} m ({allDistance.Count} pairs)."));
    }

    /// <summary>For every shown remote car, the distance to where its own bot traced itself at that moment (interpolated).</summary>
    static IEnumerable<double> Distances(TraceRow[] shown, Dictionary<int, Bot> byId)
    {
        foreach (var car in shown.GroupBy(r => r.netId))
        {
            // Interpolation needs the owner's trace and at least two points in it.
            if (!byId.TryGetValue(car.Key, out Bot? owner) || owner.local.Length < 2) continue;
            double[] times = [.. owner.local.Select(r => r.ms)];
            double first = car.First().ms;
            foreach (TraceRow r in car)
            {
                // The settling time runs from this car's first shown row, separately for each car.
                if (r.ms < first + settleMs) continue;
                int i = Array.BinarySearch(times, r.ms);
                int hi = i >= 0 ? i : ~i;
                // `hi` is the first traced point at or after the shown moment; without a point on
                // either side there is nothing to interpolate between.
                if (hi <= 0 || hi >= times.Length) continue;
                TraceRow p = owner.local[hi - 1], q = owner.local[hi];
                // Over a gap of more than 500 ms a straight line would say little about where the
                // car was.
                if (q.ms - p.ms > 500) continue;
                // Points at 1000 and 1100 ms and a shown row at 1025 give 0.25, a quarter of the
                // way. The lower bound avoids dividing by zero when two points share a time.
                double f = (r.ms - p.ms) / Math.Max(q.ms - p.ms, 1e-6);
                yield return Math.Sqrt(Sq(p.x + (q.x - p.x) * f - r.x) + Sq(p.y + (q.y - p.y) * f - r.y) + Sq(p.z + (q.z - p.z) * f - r.z));
            }
        }
    }

    /// <summary>Memory as the bot's own stats lines say it and as /proc sampled it; threads from the samples.</summary>
    static string Memory(string[] log, List<(double ms, double rss, int threads)>? samples, out string threads)
    {
        var said = log.Select(l => StatsMemory().Match(l)).Where(m => m.Success).ToList();
        string own = said.Count > 0 ? $"{said[0].Groups[1].Value} → {said[^1].Groups[1].Value}" : "–";
        threads = samples is { Count: > 0 } s ? $"{s[0].threads} → {s[^1].threads}" : "–";
        // The first sample can fall while the bot still loads the city: the one 20 s in is the working size.
        string sampled = samples is { Count: > 0 } t ? Inv($"{t[Math.Min(2, t.Count - 1)].rss:0} → {t[^1].rss:0}") : "–";
        return $"{own} (sampled from 20 s: {sampled})";
    }

    /// <summary>
    /// With 1000 expected and 990 arrived this gives 1.00%. Nothing expected gives a dash, and more
    /// arrivals than sends count as no loss.
    /// </summary>
    static string Share(long expected, long arrived) => expected == 0 ? "–" : Inv($"{Math.Max(0, 1 - (double)arrived / expected):0.00%}");

    static double Sq(double v) => v * v;

    /// <summary>
    /// Takes the string before it is formatted, so numbers get a decimal point whatever the
    /// machine's culture.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\d+")] private static partial Regex Digits();
    /// <summary>
    /// The named groups are read in `Server`; a log line worded differently is skipped without an
    /// error.
    /// </summary>
    [GeneratedRegex(@"^(?<t>\d\d:\d\d:\d\d\.\d+)\s+\w+\s+summary: players (?<p>\d+), games (?<g>\d+), connections \d+; relayed (?<r>\d+) \(sent (?<s>\d+)\), dropped (?<d>\d+).*$")] private static partial Regex Summary();
    [GeneratedRegex(@"connection \d+ closed: (\w+)")] private static partial Regex Closed();
    /// <summary>
    /// Must match the log letter for letter, spelling included; otherwise the bot keeps id -1 and
    /// drops out of the loss, latency and distance figures.
    /// </summary>
    [GeneratedRegex(@"Recieved UserID: (\d+) and GameID: (\d+)")] private static partial Regex Joined();
    [GeneratedRegex(@"bot stats: .*memory (\d+) MB")] private static partial Regex StatsMemory();
}
