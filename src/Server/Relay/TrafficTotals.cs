/*
 * Adds up the per-thread TrafficCounters into one immutable record that can print itself as a log
 * line.
 */
namespace CityDrive.Server.Relay;

/// <summary>Traffic summed over every thread at one moment.</summary>
public sealed record TrafficTotals(long Relayed, long Sent, IReadOnlyDictionary<DropReason, long> DroppedBy)
{
    public long Dropped => DroppedBy.Values.Sum();

    public static TrafficTotals Sum(IEnumerable<TrafficCounters> counters)
    {
        // Copied first because the sequence is walked once for each figure; relay threads may go
        // on counting between those walks.
        TrafficCounters[] all = [.. counters];
        return new TrafficTotals(
            all.Sum(c => c.Relayed),
            all.Sum(c => c.Sent),
            Enum.GetValues<DropReason>().ToDictionary(r => r, r => all.Sum(c => c.Dropped(r))));
    }

    /// <summary>"relayed 10 (sent 70), dropped 3 (malformed 2, spoofed 1)".</summary>
    public override string ToString()
    {
        // Reasons with a zero count are left out, and without drops the brackets vanish too.
        string reasons = string.Join(", ", DroppedBy.Where(d => d.Value > 0).Select(d => $"{d.Key.ToString().ToLowerInvariant()} {d.Value}"));
        return $"relayed {Relayed} (sent {Sent}), dropped {Dropped}" + (reasons.Length > 0 ? $" ({reasons})" : "");
    }
}
