/*
 * Gathers the soak run's measurements and decides its exit code. Program calls Frame after a timed
 * host step and Minute when a game minute's worth of loop frames is done, then Finish once at the
 * end; SoakPlayer calls Note in between. Frame fills a buffer of frame times that Minute turns
 * into a mean and a p99 and then empties, while the memory and allocation samples stay until
 * Finish summarises them. Errors and warnings arrive separately, through the host log's event, and
 * are running totals over the whole run.
 */
using System.Diagnostics;
using System.Globalization;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Soak;

/// <summary>
/// The soak's figures: a line a game minute (printed and in soak.csv), the error and warning lines the game logged,
/// and at the end the memory trend after warm-up. Memory is measured after a full collection, so it is what the game
/// keeps, not what it has yet to collect.
/// </summary>
sealed class SoakReport
{
    const int WarmUpMinutes = 5;

    readonly GameHost host;
    readonly StreamWriter csv;
    readonly List<double> frameMs = [];
    readonly List<(int minute, double managedMb, double workingSetMb)> memory = [];
    readonly List<(int minute, double mb)> allocation = [];
    readonly Dictionary<string, int> errors = [], warnings = [];
    /// <summary>
    /// Read at construction, before Program loads the first scene, so minute 1's allocation also
    /// contains loading the garage and the city.
    /// </summary>
    long allocatedBefore = GC.GetTotalAllocatedBytes();
    int policeEpisodes, inAlarmBefore;

    public SoakReport(GameHost host, string csvPath)
    {
        this.host = host;
        // AutoFlush puts a row in the file as soon as it is written, so a run that is cut short
        // still leaves its finished minutes.
        csv = new StreamWriter(csvPath) { AutoFlush = true };
        // The column order here must match the row array in Minute; a new figure has to be added
        // at the same place in both.
        csv.WriteLine("minute,managed_mb,working_set_mb,frame_ms_mean,frame_ms_p99,traffic_cars,police_in_alarm,police_episodes,missions_started,missions_completed,missions_abandoned,garage_trips,bot_destinations,bot_recoveries,errors,warnings,allocated_mb,blow_ups");
        host.log.lineWritten += (level, line) =>
        {
            // The first line of a message names it; stack traces and numbers after it vary.
            string key = line.Split('\n')[0];
            if (level == LogLevel.Error) errors[key] = errors.GetValueOrDefault(key) + 1;
            else if (level == LogLevel.Warning) warnings[key] = warnings.GetValueOrDefault(key) + 1;
        };
    }

    /// <summary>
    /// Frames that SoakPlayer steps itself (button presses, loading, garage trips) don't pass
    /// through here, so the frame times leave them out.
    /// </summary>
    public void Frame(double milliseconds)
    {
        frameMs.Add(milliseconds);
        int inAlarm = PoliceVazScript.poludelaKola?.Count ?? 0;
        // Only a rise counts: samples of 0, 2, 1, 3 cars in alarm add 2, 0 and 2, making 4
        // episodes.
        if (inAlarm > inAlarmBefore) policeEpisodes += inAlarm - inAlarmBefore;
        inAlarmBefore = inAlarm;
    }

    public void Note(string line) => Console.WriteLine($"  {host.time.time / 60f,5:0.0} min  {line}");

    public void Minute(int minute, SoakPlayer player, BotDriver bot)
    {
        // The second collection frees what the finalizers run after the first one have let go.
        // Program times only host.Step, so this pause is not in the frame times.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double managed = GC.GetTotalMemory(true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        double workingSet = self.WorkingSet64 / 1048576.0;
        memory.Add((minute, managed, workingSet));
        frameMs.Sort();
        // The list is sorted ascending, so with 3600 frames p99 is the element at index 3564, with
        // 35 frames after it. The index stays below Count, and a minute without frames gives 0.
        double mean = frameMs.Count > 0 ? frameMs.Average() : 0, p99 = frameMs.Count > 0 ? frameMs[(int)(frameMs.Count * 0.99)] : 0;
        frameMs.Clear();
        int traffic = host.FindComponents<ITrafficCar>().Length, inAlarm = PoliceVazScript.poludelaKola?.Count ?? 0;
        int errorCount = errors.Values.Sum(), warningCount = warnings.Values.Sum();
        long allocatedNow = GC.GetTotalAllocatedBytes();
        double allocated = (allocatedNow - allocatedBefore) / 1048576.0;
        allocatedBefore = allocatedNow;
        allocation.Add((minute, allocated));
        string[] row =
        [
            minute.ToString(), F(managed), F(workingSet), F(mean), F(p99), traffic.ToString(), inAlarm.ToString(), policeEpisodes.ToString(),
            player.missionsStarted.ToString(), player.missionsCompleted.ToString(), player.missionsAbandoned.ToString(), player.garageTrips.ToString(),
            bot.destinationsReached.ToString(), bot.recoveries.ToString(), errorCount.ToString(), warningCount.ToString(),
            F(allocated), host.physics.blowUps.ToString(),
        ];
        csv.WriteLine(string.Join(',', row));
        Console.WriteLine($"{minute,3} min  managed {managed,6:0.0} MB  working set {workingSet,6:0} MB  frame {mean,5:0.00} ms (p99 {p99,5:0.00})  " +
            $"traffic {traffic,3}  police in alarm {inAlarm} ({policeEpisodes} episodes)  missions {player.missionsCompleted}/{player.missionsStarted} " +
            $"(abandoned {player.missionsAbandoned})  garage trips {player.garageTrips}  bot {bot.destinationsReached} places, {bot.recoveries} recoveries  " +
            $"errors {errorCount}  warnings {warningCount}  allocated {allocated,6:0.0} MB  blow-ups {host.physics.blowUps}");
    }

    /// <summary>
    /// Least-squares slope in y per unit of x: (5, 100), (6, 102), (7, 104) give 4 / 2 = 2 MB a
    /// minute, which Finish prints as 20 per 10 min. Points sharing one x give 0; an empty sequence
    /// would throw in Average, so Finish asks for at least two samples.
    /// </summary>
    static double Slope(IEnumerable<(int x, double y)> points)
    {
        var p = points.ToList();
        double mx = p.Average(q => q.x), my = p.Average(q => q.y);
        double den = p.Sum(q => (q.x - mx) * (q.x - mx));
        return den == 0 ? 0 : p.Sum(q => (q.x - mx) * (q.y - my)) / den;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would split the value
    /// into two csv columns.
    /// </summary>
    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Prints the errors, the warnings and the memory trend after warm-up; 1 when an error was logged.</summary>
    public int Finish(SoakPlayer player)
    {
        csv.Dispose();
        Console.WriteLine($"missions: {player.missionsStarted} started, {player.missionsCompleted} delivered, {player.missionsAbandoned} abandoned; " +
            $"garage trips {player.garageTrips} (longest Play to city {player.longestLoadSeconds:0.0} s of wall time); police episodes {policeEpisodes}");
        Console.WriteLine($"physics blow-ups: {host.physics.blowUps}");
        if (allocation.Count > 0)
            Console.WriteLine($"allocated a game minute: {allocation.Average(a => a.mb):0.0} MB on average, {allocation.Max(a => a.mb):0.0} MB at most (minute {allocation.MaxBy(a => a.mb).minute})");
        Console.WriteLine($"errors: {errors.Values.Sum()}");
        foreach (var (line, count) in errors.OrderByDescending(e => e.Value)) Console.WriteLine($"  {count} x {line}");
        Console.WriteLine($"warnings: {warnings.Values.Sum()}");
        foreach (var (line, count) in warnings.OrderByDescending(e => e.Value).Take(15)) Console.WriteLine($"  {count} x {line}");
        // Minute 5 itself is included, so a trend needs a run of at least 6 minutes; a shorter one
        // prints none.
        var after = memory.Where(m => m.minute >= WarmUpMinutes).ToList();
        if (after.Count >= 2)
        {
            // The least-squares trend: a garage trip or a collection moves single samples by several MB either way.
            Console.WriteLine($"memory after warm-up (minutes {after[0].minute} to {after[^1].minute}): managed {after.Min(m => m.managedMb):0.0} to " +
                $"{after.Max(m => m.managedMb):0.0} MB, trend {Slope(after.Select(m => (m.minute, m.managedMb))) * 10:+0.00;-0.00} MB per 10 min; " +
                $"working set {after.Min(m => m.workingSetMb):0} to {after.Max(m => m.workingSetMb):0} MB, trend " +
                $"{Slope(after.Select(m => (m.minute, m.workingSetMb))) * 10:+0.0;-0.0} MB per 10 min");
        }
        // Program returns this as the process exit code. Warnings, abandoned missions and a rising
        // memory trend are printed but leave it at 0.
        return errors.Count > 0 ? 1 : 0;
    }
}
