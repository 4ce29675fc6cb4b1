namespace CityDrive.Server.Bench;

/// <summary>Latencies in whole microseconds: exact buckets up to 20 ms, the rare longer ones kept as they are. One writer per instance.</summary>
public sealed class LatencyHistogram
{
    private const int Buckets = 20_000;
    private readonly long[] _counts = new long[Buckets];
    private readonly List<long> _longer = [];

    public long Count { get; private set; }

    public long Max { get; private set; }

    public void Add(long micros)
    {
        micros = Math.Max(0, micros);
        if (micros < Buckets) _counts[micros]++;
        else _longer.Add(micros);
        Count++;
        Max = Math.Max(Max, micros);
    }

    public void Merge(LatencyHistogram other)
    {
        for (int i = 0; i < Buckets; i++) _counts[i] += other._counts[i];
        _longer.AddRange(other._longer);
        Count += other.Count;
        Max = Math.Max(Max, other.Max);
    }

    /// <summary>The latency below which the given fraction of samples lie.</summary>
    public long Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return i;
        }

        _longer.Sort();
        return _longer[(int)Math.Min(_longer.Count - 1, rank - seen - 1)];
    }

    public override string ToString() => $"median {Percentile(0.5)} µs, p99 {Percentile(0.99)} µs, max {Max} µs";
}
