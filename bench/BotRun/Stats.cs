namespace BotRun;

static class Stats
{
    /// <summary>The value <paramref name="share"/> of the sorted values do not exceed; NaN for none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    public static List<double> Sorted(this IEnumerable<double> values)
    {
        var list = values.ToList();
        list.Sort();
        return list;
    }
}
