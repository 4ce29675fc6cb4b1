using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child of a car's <see cref="RigidBody"/>. The suspension hangs from <see cref="center"/>
/// along the object's down axis, and the spring holds the wheel at <see cref="JointSpring.targetPosition"/> of its
/// travel under its share of the car's weight. Tyre forces come from the two friction curves times the wheel's load;
/// motor and brake torque act on the wheel's spin. Fields take effect at the next physics step.
/// </summary>
public sealed class WheelCollider : Component
{
    public float radius = 0.5f;

    /// <summary>The wheel's centre at full compression, in the object's local frame.</summary>
    public Vector3 center;

    /// <summary>Travel from full compression down to full extension, in metres.</summary>
    public float suspensionDistance = 0.3f;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>Mass of the wheel in kilograms; with the radius it gives the wheel's inertia.</summary>
    public float mass = 20f;

    /// <summary>
    /// Height above the contact, along the car's up axis, at which the tyre forces act. Raising it towards the height
    /// of the centre of mass takes the roll out of hard cornering; 0 acts at the contact.
    /// </summary>
    public float forceAppPointDistance;

    /// <summary>Damping of the wheel's spin, in N·m·s.</summary>
    public float wheelDampingRate = 0.25f;

    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque on the wheel in N·m; positive drives forwards.</summary>
    public float motorTorque;

    /// <summary>Brake torque in N·m (not negative).</summary>
    public float brakeTorque;

    /// <summary>Steering angle in degrees about the object's up axis; positive turns right.</summary>
    public float steerAngle;

    internal RigidBody? body;
    internal int index = -1;
    internal WheelState lastState;
    (float motor, float brake, float steer) lastInputs;
    (Vector3, Quaternion, Vector3, Vector3, float) lastGeometry;
    int geometryIndex = -1;

    /// <summary>The body this wheel pushes, once the physics world has attached it.</summary>
    public RigidBody? attachedRigidbody => body;

    public bool isGrounded => state.grounded;

    /// <summary>Revolutions per minute of the wheel's spin; negative while it rolls backwards.</summary>
    public float rpm => state.spin * (60f / (2f * MathF.PI));

    /// <summary>The car's weight this wheel's spring carries at rest, in kilograms.</summary>
    public float sprungMass => body is { } b && b.wheels.Count > 0 ? b.mass / b.wheels.Count : 0f;

    WheelState state => body?.wheelSet is { } set && index >= 0 && index < set.count ? set.states[index] : lastState;

    /// <summary>The wheel's centre (with suspension travel) and its rotation (with steering and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        WheelState s = state;
        Transform t = transform;
        Quaternion q = t.rotation;
        float drop = s.grounded ? suspensionDistance - Math.Clamp(s.compression, 0f, suspensionDistance) : suspensionDistance;
        position = t.TransformPoint(center) - Vector3.Transform(Vector3.UnitY, q) * drop;
        rotation = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, s.spinAngle);
    }

    /// <summary>The current ground contact; false (and an empty hit) while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelContact hit)
    {
        WheelState s = state;
        if (!s.grounded)
        {
            hit = default;
            return false;
        }

        Collider? ground = s.ground != null && created ? host.physics.ColliderOf(s.ground) : null;
        hit = new WheelContact(s.point, s.normal, s.forwardDir, s.sidewaysDir, s.force, s.forwardSlip, s.sidewaysSlip, ground);
        return true;
    }

    /// <summary>Copies tuning and inputs for the solver; returns true when the inputs changed since the last step.</summary>
    internal bool FillSetup(ref WheelSetup setup, RigidBody rb)
    {
        float steer = float.IsFinite(steerAngle) ? steerAngle : 0f;
        Transform t = transform, bt = rb.bodyTransform!;
        var geometry = (t.localPosition, t.localRotation, center, rb.centerOfMass, steer);
        // A move of the car gives the wheel the car's version: only a change below the car calls for new geometry.
        if (t.version != bt.version || geometry != lastGeometry || index != geometryIndex)
        {
            PlaceInBody(ref setup, rb, steer);
            lastGeometry = geometry;
            geometryIndex = index;
        }

        // Tuning set to no number keeps the wheel's last: one NaN would blow the car up again in every step.
        if (float.IsFinite(radius)) setup.radius = MathF.Max(radius, 1e-3f);
        setup.forceAppPointDistance = float.IsFinite(forceAppPointDistance) ? forceAppPointDistance : 0f;
        if (float.IsFinite(suspensionDistance)) setup.suspensionDistance = MathF.Max(suspensionDistance, 0f);
        if (float.IsFinite(suspensionSpring.spring + suspensionSpring.damper + suspensionSpring.targetPosition)) setup.spring = suspensionSpring;
        if (float.IsFinite(mass)) setup.mass = MathF.Max(mass, 1e-3f);
        if (float.IsFinite(wheelDampingRate)) setup.dampingRate = MathF.Max(wheelDampingRate, 0f);
        setup.forwardFriction = forwardFriction;
        setup.sidewaysFriction = sidewaysFriction;
        setup.motorTorque = float.IsFinite(motorTorque) ? motorTorque : 0f;
        setup.brakeTorque = float.IsFinite(brakeTorque) ? MathF.Max(brakeTorque, 0f) : 0f;

        var inputs = (setup.motorTorque, setup.brakeTorque, steer);
        bool changed = inputs != lastInputs;
        lastInputs = inputs;
        return changed;
    }

    /// <summary>
    /// A wheel detached from its body (the car switched off, its colliders rebuilt) comes back to an empty setup slot:
    /// the next step must place it again, or its suspension hangs from the centre of mass along no axis at all.
    /// </summary>
    internal void ForgetPlacement() => geometryIndex = -1;

    /// <summary>The wheel's pose in the body's frame, walked up the local poses rather than through world matrices.</summary>
    void PlaceInBody(ref WheelSetup setup, RigidBody rb, float steer)
    {
        Vector3 point = center;
        Quaternion turn = Quaternion.Identity;
        Transform bt = rb.bodyTransform!;
        for (Transform? t = transform; t != null && t != bt; t = t.parent)
        {
            point = t.localPosition + Vector3.Transform(point * t.localScale, t.localRotation);
            turn = t.localRotation * turn;
        }

        Quaternion heading = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * (MathF.PI / 180f));
        setup.mount = point - rb.centerOfMass;
        setup.up = Vector3.Transform(Vector3.UnitY, turn);
        setup.forward = Vector3.Transform(Vector3.UnitZ, heading);
    }

    protected internal override void OnCreate() => host.physics.AddWheel(this);

    protected internal override void OnActivationChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) host.physics.AddWheel(this);
        else host.physics.RemoveWheel(this);
    }

    protected internal override void OnDestroy() => host.physics.RemoveWheel(this);
}
