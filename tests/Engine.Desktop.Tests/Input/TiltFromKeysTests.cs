/*
 * Steps TiltFromKeys through short time slices and checks the tilt vector it returns, which eases
 * towards its target and stays of length 1 at full tilt.
 */
using CityDrive.Engine.Desktop.Input;
using Xunit;

namespace Engine.Desktop.Tests.Input;

public class TiltFromKeysTests
{
    [Fact]
    public void HoldingAKey_TiltsTowardsItsSide_AndLettingGo_LevelsAgain()
    {
        var tilt = new TiltFromKeys();
        var level = tilt.Update(0, 0, 0.1f);
        Assert.Equal((0f, -1f), (level.X, level.Z));

        float x = 0;
        // Ten steps make 0.2 s, when x must still be partway; the next 50 add a full second and
        // must reach fullTilt.
        for (int i = 0; i < 10; i++) x = tilt.Update(1, 0, 0.02f).X;
        Assert.InRange(x, 0.3f, 0.4f);
        for (int i = 0; i < 50; i++) x = tilt.Update(1, 0, 0.02f).X;
        Assert.Equal(TiltFromKeys.fullTilt, x, 5);
        var full = tilt.Update(1, 0, 0.02f);
        Assert.Equal(1f, full.Length(), 4);

        for (int i = 0; i < 60; i++) x = tilt.Update(0, 0, 0.02f).X;
        Assert.Equal(0f, x, 5);
    }

    [Fact]
    public void AStick_OverridesTheKeys()
    {
        var tilt = new TiltFromKeys();
        float x = 0;
        for (int i = 0; i < 60; i++) x = tilt.Update(1, -0.5f, 0.02f).X;
        Assert.Equal(-0.5f * TiltFromKeys.fullTilt, x, 5);
    }
}
