using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>
/// The host's real seconds (its unscaled time) as a clock the client's socket threads can read: the online code keeps
/// off the system clock unless the executable hands it one as a <see cref="TimeProvider"/> service. Its resolution is
/// one frame, and its "now" counts from 1970 as if the host had started then.
/// </summary>
sealed class HostClock(GameTime time) : TimeProvider
{
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(time.unscaledTime * (double)TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks(GetTimestamp());
}
