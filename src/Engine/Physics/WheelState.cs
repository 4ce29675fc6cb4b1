using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>What the solver knows of one wheel after its last step: contact, suspension travel and spin.</summary>
internal struct WheelState
{
    public bool grounded;
    /// <summary>Suspension travel in metres: 0 fully extended, the suspension distance fully compressed.</summary>
    public float compression;
    /// <summary>Spin in rad/s; positive rolls the car forwards.</summary>
    public float spin;
    public float spinAngle;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public RigidBodyShape? ground;
    /// <summary>Where the wheel's ray last met the ground, and the substeps since: a reused plane is measured from there.</summary>
    public Vector3 castPoint;
    public int castAge;
    /// <summary>The world's static version when that ray was cast.</summary>
    public int castStatics;
}
