/*
 * Checks that an exception in one fixed-step system is logged and stops neither the system
 * registered after it nor the following frames.
 */
using CityDrive.Engine;
using CityDrive.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class FixedStepGuardTests
{
    sealed class Counting : IFixedStepSystem
    {
        public int steps;
        public void Step(float dt) => steps++;
    }

    sealed class Throwing : IFixedStepSystem
    {
        public void Step(float dt) => throw new InvalidOperationException("system broke");
    }

    [Fact]
    public void AThrowingFixedStepSystem_IsLogged_AndTheOthersAndTheFrameGoOn()
    {
        using var host = TestHosts.Headless(out var log);
        LoggedErrors.Expect("The fixed step of Throwing threw InvalidOperationException: system broke");
        var after = new Counting();
        host.AddFixedStepSystem(new Throwing());
        host.AddFixedStepSystem(after);
        // Each 0.02 s frame holds one fixed step, so three frames must give three counts and three
        // logged errors, not just the first.
        host.RunFrames(3, 0.02f);
        Assert.Equal(3, after.steps);
        Assert.Equal(3, log.Count(l => l.Contains("system broke")));
    }
}
