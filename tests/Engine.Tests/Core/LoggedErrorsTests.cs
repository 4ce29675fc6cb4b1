/*
 * Drives the error watch by hand: a test logs an error or announces one with LoggedErrors.Expect,
 * then reads the verdict, which is null once logged and expected errors match.
 */
using CityDrive.Engine;
using CityDrive.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The test hosts' error watch: what makes a test fail when a behaviour's error is only logged.</summary>
public class LoggedErrorsTests
{
    sealed class Broken : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void AnErrorNobodyExpected_FailsTheTest_UntilTheTestExpectsIt()
    {
        using var host = TestHosts.Headless();
        new SceneObject(host, "Wreck").AddComponent<Broken>();
        host.Step(0.02f);

        Assert.StartsWith("unexpected error logged: OnFrame of Broken on 'Wreck' threw InvalidOperationException: broken on purpose",
            LoggedErrors.current.Verdict());
        // An expectation also covers an error logged before it, so the order of the two does not
        // matter.
        LoggedErrors.Expect("broken on purpose");
        Assert.Null(LoggedErrors.current.Verdict());
    }

    [Fact]
    public void AnExpectedErrorThatNeverCame_FailsTheTest()
    {
        using var host = TestHosts.Headless();
        host.Step(0.02f);
        LoggedErrors.Expect("never logged");

        Assert.Equal("expected an error containing \"never logged\"; none was logged", LoggedErrors.current.Verdict());
        // Expected text matches as a part of the message, so the words in front of "never logged"
        // do no harm.
        host.log.Error("now it is: never logged");
        Assert.Null(LoggedErrors.current.Verdict());
    }
}
