/*
 * Checks how several inputs merge into one axis reading per frame. Each test installs the axes on
 * a headless host, steps it, then calls GetAxis, because a changed input shows up only after
 * host.Step. One test sets source values by hand; the others script keys or gamepad axes by frame
 * number and read them through DesktopAxes.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Game.Platform;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Packages.Tests.VirtualAxes;

public class VirtualAxisTests
{
    [Fact]
    public void StrongestTrackedSourceWins_AndTheValueHoldsWithinAFrame()
    {
        using var host = TestHosts.Headless();
        var axes = VirtualAxisInput.Install(host);
        var pedal = axes.CreateSource(VirtualAxisNames.Vertical);
        var tilt = axes.CreateSource(VirtualAxisNames.Vertical);
        axes.Track(pedal);
        axes.Track(tilt);
        pedal.value = 0.4f;
        tilt.value = -0.7f;
        host.Step(0.02f);
        // The source with the largest magnitude wins and keeps its sign: 0.7 beats 0.4, so the
        // result is not the sum, -0.3.
        Assert.Equal(-0.7f, axes.GetAxis(VirtualAxisNames.Vertical));

        tilt.value = 0f; // a resting source does not cancel a pressed one
        Assert.Equal(-0.7f, axes.GetAxis(VirtualAxisNames.Vertical));
        host.Step(0.02f);
        Assert.Equal(0.4f, axes.GetAxis(VirtualAxisNames.Vertical));

        axes.Untrack(pedal);
        host.Step(0.02f);
        Assert.Equal(0f, axes.GetAxis(VirtualAxisNames.Vertical));
        pedal.value = 5f;
        Assert.Equal(1f, pedal.value);
        Assert.Equal(0f, axes.GetAxis("Unfed"));
    }

    [Fact]
    public void Keyboard_EasesTowardsFullLock_SnapsThroughZeroOnReversal_AndFallsBack()
    {
        // Frames count from 1 and the end frame is exclusive: Right is down in frames 1 to 10, A
        // in 11 and 12. seen[i] therefore belongs to frame i + 1.
        var script = new InputScript().HoldKey(1, 11, Key.Right).HoldKey(11, 13, Key.A);
        using var host = TestHosts.Headless(script);
        var axes = DesktopAxes.Install(host);
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step(0.05f);
            seen.Add(axes.GetAxis(VirtualAxisNames.Horizontal));
        }
        Assert.Equal(0.15f, seen[0], 3);
        Assert.Equal(1f, seen[9], 3);        // 10 frames at 3/s reach full lock after 0.33 s
        Assert.Equal(-0.15f, seen[10], 3);   // opposite key: through zero at once
        Assert.Equal(-0.3f, seen[11], 3);
        Assert.Equal(-0.15f, seen[12], 3);   // released: back towards zero
        // Compared without tolerance: the value must come to rest on exactly 0 and not swing past
        // it.
        Assert.Equal(0f, seen[19]);
    }

    [Fact]
    public void Gamepad_StickSteers_TriggersAreThrottleAndBrake()
    {
        var script = new InputScript()
            .Axis(1, GamepadAxis.LeftX, -1f)
            .Axis(1, GamepadAxis.RightTrigger, 1f)
            .Axis(2, GamepadAxis.LeftX, 0.1f)
            .Axis(2, GamepadAxis.RightTrigger, 0f)
            .Axis(2, GamepadAxis.LeftTrigger, 0.575f);
        using var host = TestHosts.Headless(script);
        var axes = DesktopAxes.Install(host);
        host.Step(0.02f);
        Assert.Equal(-1f, axes.GetAxis(VirtualAxisNames.Horizontal), 3);
        Assert.Equal(1f, axes.GetAxis(VirtualAxisNames.Vertical), 3);
        host.Step(0.02f);
        Assert.Equal(0f, axes.GetAxis(VirtualAxisNames.Horizontal), 3); // inside the dead zone
        // Equals -(0.575 - 0.15) / (1 - 0.15), which fits a dead zone of 0.15 with the remaining
        // travel rescaled to reach 1.
        Assert.Equal(-0.5f, axes.GetAxis(VirtualAxisNames.Vertical), 3);
    }
}
