using CityDrive.Packages.Synthesis;
using Xunit;

namespace Packages.Tests.Synthesis;

public class StateVariableFilterTests
{
    [Theory]
    [InlineData(100f, 1f, 0.02f)]    // an octave and more below a 1 kHz corner
    [InlineData(1000f, 0.7f, 0.7f)]  // at the corner, with Q 0.7: about -3 dB each
    [InlineData(8000f, 0.02f, 1f)]   // three octaves above
    public void LowAndHighPass_SplitATone_AtTheCorner(float hertz, float low, float high)
    {
        Assert.Equal(low, Gain(hertz, (ref StateVariableFilter f, float x) => f.LowPass(x)), 1);
        Assert.Equal(high, Gain(hertz, (ref StateVariableFilter f, float x) => f.HighPass(x)), 1);
    }

    delegate float Mode(ref StateVariableFilter filter, float input);

    /// <summary>Gain (RMS out over RMS in) of a 1 kHz, Q 0.7 filter on a steady sine, after it has settled.</summary>
    static float Gain(float hertz, Mode mode)
    {
        var filter = new StateVariableFilter();
        filter.Set(1000f, 0.7f, 48000f);
        double input = 0, output = 0;
        for (int i = 0; i < 48000; i++)
        {
            float x = MathF.Sin(2 * MathF.PI * hertz * i / 48000f), y = mode(ref filter, x);
            if (i < 24000) continue;
            input += x * x;
            output += y * y;
        }
        return (float)Math.Sqrt(output / input);
    }
}
