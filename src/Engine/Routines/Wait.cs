namespace CityDrive.Engine;

/// <summary>What a routine may yield: a wait in game time or a condition. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Resumes on the first frame at which the given seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resumes on the first frame at which the condition holds; tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition ?? throw new ArgumentNullException(nameof(condition)));

    internal sealed class WaitSeconds(float seconds) : Wait
    {
        public readonly float seconds = seconds;
    }

    internal sealed class WaitUntil(Func<bool> condition) : Wait
    {
        public readonly Func<bool> condition = condition;
    }
}
