using System.Numerics;
using Quillmoor.BrivetPackets;

namespace CityDrive.Game;

/// <summary>
/// Counts the car-state datagrams a client sends and receives, each remote player's on its own, so that a run can
/// tell what one player saw: how many states came from whom, how far apart, and how many went out. Receiving runs on
/// the UDP socket's thread; readers take a <see cref="Snapshot"/>. Times come from the clock it is given.
/// </summary>
public sealed class StateTraffic(TimeProvider clock)
{
    /// <summary>Gaps between two positions from one player are counted in 1 ms steps up to this; longer ones in the last.</summary>
    public const int gapRangeMillis = 1000;

    readonly Lock gate = new();
    readonly Dictionary<int, Remote> remotes = new();
    long sent;

    /// <summary>Sees every state datagram sent or received, on the thread that moved it; for a trace of the run.</summary>
    public Action<StateDatagram>? tap { get; set; }

    internal void Sent(BrivetPacketVector3 state)
    {
        Interlocked.Increment(ref sent);
        tap?.Invoke(Datagram(state, sent: true));
    }

    internal void Received(BrivetPacketVector3 state)
    {
        if (state.NetId is not int id) return;
        long now = clock.GetTimestamp();
        lock (gate)
        {
            if (!remotes.TryGetValue(id, out Remote? remote)) remotes[id] = remote = new Remote(clock, now);
            remote.Count(state.Tag, now);
        }
        tap?.Invoke(Datagram(state, sent: false));
    }

    StateDatagram Datagram(BrivetPacketVector3 state, bool sent) =>
        new(sent, state.Tag, state.NetId ?? -1, new(state.X, state.Y, state.Z), (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10);

    /// <summary>The counts so far.</summary>
    public StateTrafficSnapshot Snapshot()
    {
        long now = clock.GetTimestamp();
        lock (gate)
            return new(Interlocked.Read(ref sent), remotes.Select(r => r.Value.Snapshot(r.Key, now)).OrderBy(r => r.netId).ToArray());
    }

    sealed class Remote(TimeProvider clock, long first)
    {
        readonly int[] gaps = new int[gapRangeMillis + 1];
        long received, lastPosition = -1, last = -1;

        public void Count(PacketTag tag, long now)
        {
            received++;
            last = now;
            if (tag != PacketTag.PlayerMove) return;
            if (lastPosition >= 0) gaps[Math.Min((int)clock.GetElapsedTime(lastPosition, now).TotalMilliseconds, gapRangeMillis)]++;
            lastPosition = now;
        }

        public RemoteTraffic Snapshot(int netId, long now) => new(netId, received,
            clock.GetElapsedTime(first, last).TotalSeconds, clock.GetElapsedTime(last, now).TotalSeconds, [.. gaps]);
    }
}

/// <summary>One state datagram as it went out or came in, with the clock's time in microseconds since 1970.</summary>
public readonly record struct StateDatagram(bool sent, PacketTag tag, int netId, Vector3 value, long unixMicros);

/// <summary>What a client sent and received up to a moment.</summary>
public sealed record StateTrafficSnapshot(long sent, RemoteTraffic[] remotes);

/// <summary>
/// The states from one remote player: how many, over how many seconds from the first to the last, how long ago the
/// last came, and how often each gap in milliseconds between two positions occurred.
/// </summary>
public sealed record RemoteTraffic(int netId, long received, double seconds, double silentFor, int[] positionGaps)
{
    /// <summary>The share of the states the player sent over those seconds that did not arrive, if it sent three every period.</summary>
    public double LossAgainst(double periodSeconds) =>
        seconds <= 0 ? 0 : Math.Max(0, 1 - received / (3 * (seconds / periodSeconds + 1)));

    /// <summary>The gap between positions that <paramref name="share"/> of the gaps do not exceed, in milliseconds.</summary>
    public int GapPercentile(double share)
    {
        long total = positionGaps.Sum(g => (long)g), seen = 0;
        if (total == 0) return 0;
        for (int ms = 0; ms < positionGaps.Length; ms++)
            if ((seen += positionGaps[ms]) >= share * total) return ms;
        return positionGaps.Length - 1;
    }
}
