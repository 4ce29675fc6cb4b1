namespace CityDrive.Engine.Physics;

/// <summary>
/// Tyre force coefficient as a function of slip: rises from (0, 0) with a smooth shoulder to
/// (<see cref="extremumSlip"/>, <see cref="extremumValue"/>), blends to
/// (<see cref="asymptoteSlip"/>, <see cref="asymptoteValue"/>) and stays flat beyond; the result is
/// scaled by <see cref="stiffness"/>. The force is the coefficient times the wheel's load.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The coefficient for a slip of either sign; its sign follows the slip.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= 0f) return 0f;
        if (extremumSlip <= 0f || s >= extremumSlip)
        {
            float span = asymptoteSlip - extremumSlip;
            if (span <= 0f || s >= asymptoteSlip) value = asymptoteValue;
            else
            {
                float u = (s - extremumSlip) / span;
                value = extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
            }
        }
        else
        {
            float t = s / extremumSlip;
            value = extremumValue * t * (2f - t);
        }

        return MathF.CopySign(value * stiffness, slip);
    }

    /// <summary>The largest coefficient the curve reaches, times stiffness.</summary>
    public readonly float peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}
