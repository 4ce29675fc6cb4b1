using System.Diagnostics;

namespace CityDrive.Server.Tests.Support;

/// <summary>
/// The system's clock, which a test can move forward at once: timers that fall due within the jump fire then, the
/// others keep what is left of their time. The server's threads run at their own speed, and a 15 s timeout takes no
/// 15 s of the test's time.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private readonly Lock _gate = new();
    private readonly List<SteppedTimer> _timers = [];
    private long _offset;

    public override long TimestampFrequency => Stopwatch.Frequency;

    public override long GetTimestamp() => Stopwatch.GetTimestamp() + Interlocked.Read(ref _offset);

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromSeconds(Interlocked.Read(ref _offset) / (double)Stopwatch.Frequency);

    /// <summary>Moves the clock forward; timers due by then fire on the thread pool.</summary>
    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref _offset, (long)(by.TotalSeconds * Stopwatch.Frequency));
        SteppedTimer[] timers;
        lock (_gate) timers = [.. _timers];
        foreach (SteppedTimer timer in timers) timer.Schedule();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SteppedTimer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>A timer due at a time of the stepped clock, woken by a real timer set to what is left of it.</summary>
    private sealed class SteppedTimer : ITimer
    {
        private readonly SteppedClock _clock;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private readonly Timer _real;
        private readonly Lock _gate = new();
        private long _dueAt = long.MaxValue;
        private TimeSpan _period = Timeout.InfiniteTimeSpan;

        public SteppedTimer(SteppedClock clock, TimerCallback callback, object? state)
        {
            _clock = clock;
            _callback = callback;
            _state = state;
            _real = new Timer(_ => Fire(), null, Timeout.Infinite, Timeout.Infinite);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_gate)
            {
                _period = period;
                _dueAt = dueTime == Timeout.InfiniteTimeSpan ? long.MaxValue : _clock.GetTimestamp() + _clock.Ticks(dueTime);
            }

            Schedule();
            return true;
        }

        public void Schedule()
        {
            lock (_gate)
            {
                if (_dueAt == long.MaxValue)
                {
                    _real.Change(Timeout.Infinite, Timeout.Infinite);
                    return;
                }

                long left = Math.Max(0, _dueAt - _clock.GetTimestamp());
                _real.Change(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency), Timeout.InfiniteTimeSpan);
            }
        }

        private void Fire()
        {
            bool due;
            lock (_gate)
            {
                due = _dueAt != long.MaxValue && _clock.GetTimestamp() >= _dueAt;
                if (due) _dueAt = _period == Timeout.InfiniteTimeSpan ? long.MaxValue : _dueAt + _clock.Ticks(_period);
            }

            // Woken early (the real timer was set before a jump) or periodic: set the real timer for what is left.
            Schedule();
            if (due) _callback(_state);
        }

        public void Dispose()
        {
            lock (_clock._gate) _clock._timers.Remove(this);
            _real.Dispose();
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
