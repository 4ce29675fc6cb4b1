using System.Globalization;

namespace BotRun;

/// <summary>One line of a bot's --trace file: when (Unix ms), what ("local", "remote", "sent", "recv"), whose car, where.</summary>
public readonly record struct TraceRow(double ms, string kind, int netId, double x, double y, double z, string key);

/// <summary>A bot's trace and log, read whole.</summary>
public sealed class BotFiles
{
    public required string name { get; init; }
    public required TraceRow[] rows { get; init; }
    public required string[] log { get; init; }
    public long logBytes { get; init; }

    public static BotFiles Read(string csv)
    {
        string logFile = Path.ChangeExtension(csv, ".log");
        var rows = new List<TraceRow>();
        foreach (string line in File.ReadLines(csv).Skip(1))
        {
            string[] f = line.Split(',');
            if (f.Length != 6 || !double.TryParse(f[0], CultureInfo.InvariantCulture, out double ms)) continue;
            rows.Add(new(ms, f[1], int.Parse(f[2], CultureInfo.InvariantCulture),
                double.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture),
                // Datagram rows are written exact to the bit, so the same position reads the same on both sides.
                $"{f[2]}|{f[3]}|{f[4]}|{f[5]}"));
        }
        return new BotFiles
        {
            name = Path.GetFileNameWithoutExtension(csv),
            rows = [.. rows.OrderBy(r => r.ms)],
            log = File.Exists(logFile) ? File.ReadAllLines(logFile) : [],
            logBytes = File.Exists(logFile) ? new FileInfo(logFile).Length : 0,
        };
    }

    public IEnumerable<TraceRow> Kind(string kind) => rows.Where(r => r.kind == kind);
}
