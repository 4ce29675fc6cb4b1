namespace CityDrive.Engine.Physics;

/// <summary>
/// Suspension spring of a wheel: <see cref="spring"/> in N/m, <see cref="damper"/> in N·s/m, and
/// <see cref="targetPosition"/>, the share of the travel (0 = fully extended, 1 = fully compressed)
/// where the wheel rests under its share of the car's weight.
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
