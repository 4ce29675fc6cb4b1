/*
 * Converts colours to Hsv and back, comparing channels within a small tolerance. Hue is a share of
 * the full circle, so magenta at 300 degrees is 5/6. A grey has no hue of its own, so the caller
 * supplies one.
 */
using CityDrive.Engine;
using CityDrive.Packages.ColorPicker;
using Xunit;

namespace Packages.Tests.ColorPicker;

public class HsvTests
{
    /// <summary>
    /// Last row: v is the largest channel, 0.5, and s is (0.5 - 0.25) / 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    public void Colours_GoToHsvAndBack_KeepingTheAlphaGiven(float r, float g, float b, float h, float s, float v)
    {
        Hsv hsv = Hsv.From(new Color(r, g, b));
        Assert.Equal([h, s, v], [hsv.h, hsv.s, hsv.v], Close);
        Color back = hsv.ToColor(0.25f);
        Assert.Equal([r, g, b, 0.25f], [back.r, back.g, back.b, back.a], Close);
    }

    [Fact]
    public void Greys_KeepTheHueTheyAreGiven() =>
        Assert.Equal(new Hsv(0.6f, 0f, 0.5f), Hsv.From(new Color(0.5f, 0.5f, 0.5f), hueOfGrey: 0.6f));

    static bool Close(float a, float b) => MathF.Abs(a - b) < 1e-4f;
}
