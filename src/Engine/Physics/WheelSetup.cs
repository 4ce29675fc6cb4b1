using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// One wheel's tuning and inputs, copied from its <see cref="WheelCollider"/> once per physics step so that the
/// solver works on plain data. Positions and axes are in the body's frame, relative to its centre of mass.
/// </summary>
internal struct WheelSetup
{
    public Vector3 mount;
    public Vector3 up;
    /// <summary>The tyre's heading, steering included.</summary>
    public Vector3 forward;
    public float radius;
    public float forceAppPointDistance;
    public float suspensionDistance;
    public JointSpring spring;
    public float mass;
    public float dampingRate;
    public WheelFrictionCurve forwardFriction;
    public WheelFrictionCurve sidewaysFriction;
    public float motorTorque;
    public float brakeTorque;
}
