/*
 * Pins the tyre friction curve at hand-picked slips, including its sign, its flat end and its
 * stiffness factor.
 */
using CityDrive.Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class WheelFrictionCurveTests
{
    /// <summary>
    /// The rise is not linear: half the extremum slip gives 3, not 2. Midway to the asymptote gives
    /// 7, halfway between 4 and 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 3f)]
    [InlineData(0.1f, 4f)]
    [InlineData(0.15f, 7f)]
    [InlineData(0.2f, 10f)]
    [InlineData(3f, 10f)]
    [InlineData(-0.1f, -4f)]
    public void Sideways_curve_rises_to_the_extremum_then_blends_to_a_flat_asymptote(float slip, float expected)
    {
        var curve = new WheelFrictionCurve(0.1f, 4f, 0.2f, 10f, 1f);
        Assert.Equal(expected, curve.Evaluate(slip), 3);
    }

    [Fact]
    public void Stiffness_scales_the_whole_curve()
    {
        var soft = new WheelFrictionCurve(0.9f, 1f, 1.5f, 1f, 0.5f);
        Assert.Equal(0.5f, soft.Evaluate(2f), 4);
        Assert.Equal(0.5f, soft.peak, 4);
    }
}
