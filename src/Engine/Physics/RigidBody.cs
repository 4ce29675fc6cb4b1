using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of their own. The
/// transform follows the body after every physics step, and a transform moved by code moves the body. The
/// settings below are fields so that scenes can save them; changes take effect at the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float mass = 1f;

    /// <summary>Linear drag: every physics step scales the velocity by 1 / (1 + drag × dt).</summary>
    public float drag;

    /// <summary>Angular drag, applied like <see cref="drag"/> to the angular velocity.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>A kinematic body is moved by code only: it pushes dynamic bodies and is never pushed.</summary>
    public bool isKinematic;

    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;

    internal JRigidBody? jitter;
    /// <summary>The object's transform, kept while the body is in the world.</summary>
    internal Transform? bodyTransform;
    internal WheelSet? wheelSet;
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<Collider> colliders = new();
    bool dirtyShapes;

    /// <summary>Its shapes need rebuilding. The world hears of it, so it need not look at every body before each ray.</summary>
    internal bool shapesDirty
    {
        get => dirtyShapes;
        set
        {
            dirtyShapes = value;
            if (value && host.physicsIfMade is { } world) world.anyShapesDirty = true;
        }
    }
    internal int transformVersion;
    internal Vector3 force, torque;
    internal Vector3 velocityBeforeStep, angularVelocityBeforeStep, positionBeforeStep;
    /// <summary>The velocity at the start of each of the last physics steps, newest at <see cref="recentNext"/> − 1.</summary>
    internal readonly Vector3[] recentVelocities = new Vector3[PhysicsWorld.ImpactSteps];
    internal int recentNext;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal bool moving;

    Vector3 com;
    bool customCom;
    Vector3 pendingVelocity, pendingAngularVelocity;
    internal (float mass, float drag, float angularDrag, bool gravity, bool kinematic, CollisionDetectionMode mode, float dt) applied;

    /// <summary>Centre of mass in the object's local frame; computed from the colliders until set. Takes effect at the next physics step.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            com = value;
            customCom = true;
            shapesDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCom = false;
        shapesDirty = true;
    }

    internal bool hasCustomCenterOfMass => customCom;

    internal void SetComputedCenterOfMass(Vector3 value) => com = value;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => jitter?.Position.ToNumerics() ?? transform.TransformPoint(com);

    public Vector3 velocity
    {
        get => jitter?.Velocity.ToNumerics() ?? pendingVelocity;
        set
        {
            RequireFinite(value, nameof(velocity));
            if (jitter == null) pendingVelocity = value;
            else SetVelocity(value, angular: false);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => jitter?.AngularVelocity.ToNumerics() ?? pendingAngularVelocity;
        set
        {
            RequireFinite(value, nameof(angularVelocity));
            if (jitter == null) pendingAngularVelocity = value;
            else SetVelocity(value, angular: true);
        }
    }

    /// <summary>A NaN or infinity would spread through the whole world, so it is refused where it comes in.</summary>
    void RequireFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} on '{ownerOrNull?.name ?? "?"}' needs finite values; got {v}.");
    }

    void SetVelocity(Vector3 value, bool angular)
    {
        if (jitter is not { MotionType: not MotionType.Static } j) return;
        if (angular) j.AngularVelocity = value.ToJ();
        else j.Velocity = value.ToJ();
        if (value != Vector3.Zero) j.SetActivationState(true);
    }

    /// <summary>The object's position; setting it moves the transform and the body at once (a teleport).</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            RequireFinite(value, nameof(position));
            transform.position = value;
            if (jitter != null) host.physics.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            if (jitter != null) host.physics.Teleport(this);
        }
    }

    /// <summary>
    /// Moves a kinematic body to a world position over the next physics step, at the speed that takes it there, so
    /// that it pushes what it meets; a dynamic body is simply placed there.
    /// </summary>
    public void MovePosition(Vector3 worldPosition)
    {
        RequireFinite(worldPosition, nameof(MovePosition));
        if (isKinematic) movePosition = worldPosition;
        else position = worldPosition;
    }

    /// <summary>Turns a kinematic body to a world rotation over the next physics step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion worldRotation)
    {
        if (!float.IsFinite(worldRotation.X + worldRotation.Y + worldRotation.Z + worldRotation.W) || worldRotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"MoveRotation on '{name}' needs a finite, non-zero rotation; got {worldRotation}.", nameof(worldRotation));
        if (isKinematic) moveRotation = Quaternion.Normalize(worldRotation);
        else rotation = worldRotation;
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool isSleeping => jitter is { IsActive: false };

    /// <summary>
    /// Raised after a physics step in which the body left the finite numbers (a solver blow-up) and was put back:
    /// upright, at rest, on the static ground under its last place. Game code may move it on from there.
    /// </summary>
    public event Action? putBack;

    internal void RaisePutBack()
    {
        try { putBack?.Invoke(); }
        catch (Exception e) { Guard.Report(this, "putBack", e); }
    }

    public void Sleep()
    {
        if (jitter is { MotionType: not MotionType.Static } j && j.IsActive) host.physics.world.ForceSleepIsland(j.Island);
    }

    public void WakeUp() => jitter?.SetActivationState(true);

    /// <summary>Adds a force in newtons at the centre of mass, acting over the next physics step.</summary>
    public void AddForce(Vector3 worldForce)
    {
        RequireFinite(worldForce, nameof(AddForce));
        force += worldForce;
        if (worldForce != Vector3.Zero) WakeUp();
    }

    /// <summary>Adds a force at a world point, acting over the next physics step.</summary>
    public void AddForceAtPosition(Vector3 worldForce, Vector3 worldPoint)
    {
        RequireFinite(worldForce, nameof(AddForceAtPosition));
        RequireFinite(worldPoint, nameof(AddForceAtPosition));
        force += worldForce;
        torque += Vector3.Cross(worldPoint - worldCenterOfMass, worldForce);
        if (worldForce != Vector3.Zero) WakeUp();
    }

    /// <summary>Adds a torque in N·m about world axes, acting over the next physics step.</summary>
    public void AddTorque(Vector3 worldTorque)
    {
        RequireFinite(worldTorque, nameof(AddTorque));
        torque += worldTorque;
        if (worldTorque != Vector3.Zero) WakeUp();
    }

    /// <summary>Adds a torque about the object's own axes, acting over the next physics step.</summary>
    public void AddRelativeTorque(Vector3 localTorque) => AddTorque(Vector3.Transform(localTorque, transform.rotation));

    protected internal override void OnCreate() => host.physics.AddBody(this);

    protected internal override void OnActivationChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) host.physics.AddBody(this);
        else host.physics.RemoveBody(this);
    }

    protected internal override void OnDestroy()
    {
        host.physics.RemoveBody(this);
        host.physics.RaiseExitsNow();
    }

    /// <summary>Hands a velocity set before the body existed to the new body; a re-activated body starts at rest.</summary>
    internal void TakePendingVelocity(JRigidBody body)
    {
        body.Velocity = pendingVelocity.ToJ();
        body.AngularVelocity = pendingAngularVelocity.ToJ();
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }
}
