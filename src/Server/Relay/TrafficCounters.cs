namespace CityDrive.Server.Relay;

/// <summary>Counts of traffic. Each relay thread has its own set, so the atomic adds stay uncontended.</summary>
public sealed class TrafficCounters
{
    private readonly long[] _dropped = new long[Enum.GetValues<DropReason>().Length];
    private long _relayed;
    private long _sent;

    /// <summary>State datagrams accepted and passed on.</summary>
    public long Relayed => Interlocked.Read(ref _relayed);

    /// <summary>Datagrams written to other players (each relayed datagram goes to every other player of the game).</summary>
    public long Sent => Interlocked.Read(ref _sent);

    public long Dropped(DropReason reason) => Interlocked.Read(ref _dropped[(int)reason]);

    public void CountRelayed(int copies)
    {
        Interlocked.Increment(ref _relayed);
        Interlocked.Add(ref _sent, copies);
    }

    public void CountDropped(DropReason reason) => Interlocked.Increment(ref _dropped[(int)reason]);
}
