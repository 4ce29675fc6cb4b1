namespace CityDrive.Server.Relay;

/// <summary>Token bucket: a steady rate with a short burst allowance, so that a flood is cut while the game's bursts of three pass.</summary>
public sealed class RateLimiter
{
    private readonly Lock _gate = new();
    private readonly double _perTick;
    private readonly double _capacity;
    private double _tokens;
    private long _last;

    /// <param name="perSecond">Steady rate allowed.</param>
    /// <param name="burst">Tokens that may be spent at once after a quiet spell.</param>
    /// <param name="clock">The clock whose timestamps <see cref="TryTake"/> is given.</param>
    public RateLimiter(int perSecond, int burst, TimeProvider clock)
    {
        _perTick = perSecond / (double)clock.TimestampFrequency;
        _capacity = burst;
        _tokens = burst;
        _last = clock.GetTimestamp();
    }

    /// <summary>Spends one token if there is one, at a timestamp of the limiter's clock; called from several relay threads.</summary>
    public bool TryTake(long now)
    {
        lock (_gate)
        {
            if (now > _last)
            {
                _tokens = Math.Min(_capacity, _tokens + (now - _last) * _perTick);
                _last = now;
            }

            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}
