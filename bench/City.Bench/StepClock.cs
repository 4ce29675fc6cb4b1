using System.Diagnostics;
using CityDrive.Engine;

namespace City.Bench;

/// <summary>
/// Splits the physics steps of a frame: a fixed-step system registered before the physics world marks where the
/// behaviours' physics steps end, one after it where the world's step ends.
/// </summary>
sealed class StepClock : IFixedStepSystem
{
    public long behaviours, world;
    long mark;
    readonly bool beforeWorld;
    readonly StepClock? first;

    StepClock(bool beforeWorld, StepClock? first) => (this.beforeWorld, this.first) = (beforeWorld, first);

    /// <summary>Registers the two marks around the host's physics world; call before anything makes the world.</summary>
    public static StepClock Around(GameHost host)
    {
        var before = new StepClock(true, null);
        host.AddFixedStepSystem(before);
        _ = host.physics;
        host.AddFixedStepSystem(new StepClock(false, before));
        host.frameStarted += () => before.mark = Stopwatch.GetTimestamp();
        return before;
    }

    public void Step(float dt)
    {
        long now = Stopwatch.GetTimestamp();
        StepClock clock = first ?? this;
        if (beforeWorld) behaviours += now - mark;
        else clock.world += now - clock.mark;
        clock.mark = now;
    }

    public void Reset() => (behaviours, world) = (0, 0);
}
