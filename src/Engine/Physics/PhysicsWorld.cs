using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// One host's physics over a Jitter2 world. Each physics step: transforms moved by code move their bodies, the
/// world steps in equal substeps of at most 1/60 s (wheels and game forces act in every substep), transforms
/// follow the bodies, then trigger and collision callbacks run. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>The longest step Jitter2 is made for.</summary>
    private const float MaxSubstep = 1f / 60f;

    /// <summary>Fewer cars than this are solved on the stepping thread: handing out the work costs more.</summary>
    private const int ParallelWheelSets = 16;

    internal readonly World world = new();
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<WheelSet> wheeled = new();
    float stepDt = 0.02f, substepDt = 0.01f;
    int substepIndex;

    public PhysicsWorld()
    {
        world.BroadPhaseFilter = new TriggerFilter(this);
        world.PreStep += OnPreStep;
        world.PostStep += OnPostStep;
    }

    public Vector3 gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>
    /// Steps the world on Jitter2's worker threads and solves cars' wheels side by side: faster for busy scenes.
    /// Off by default; worlds that step multithreaded wait for each other, which side-by-side tests would feel.
    /// </summary>
    public bool multithreaded { get; set; }

    /// <summary>How many world substeps the last physics step took.</summary>
    public int substeps { get; private set; }

    /// <summary>The collider a Jitter2 shape stands for, or null for shapes this world did not make.</summary>
    internal Collider? ColliderOf(Jitter2.Collision.Shapes.Shape shape) =>
        shapeOwners.TryGetValue(shape.ShapeId, out Collider? c) ? c : null;

    public void Step(float dt)
    {
        if (!(dt > 0f) || world.IsDisposed) return;
        int n = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-4f));
        stepDt = dt;
        substepDt = dt / n;
        substeps = n;

        FlushPending();
        SyncFromTransforms();
        RememberVelocities();
        PrepareWheels();
        for (substepIndex = 0; substepIndex < n; substepIndex++) world.Step(substepDt, multithreaded);
        SyncToTransforms();
        RaiseTriggerEvents();
        RaiseCollisionEvents();
        RaisePutBacks();
    }

    /// <summary>Frees the Jitter2 world's native buffers; the host's disposal should call it.</summary>
    public void Dispose() => world.Dispose();

    void OnPreStep(TimeStep step)
    {
        float h = step.StepDt;
        wheeled.Clear();
        foreach (RigidBody rb in bodies)
        {
            JRigidBody j = rb.jitter!;
            rb.velocityBeforeStep = j.Velocity.ToNumerics();
            rb.angularVelocityBeforeStep = j.AngularVelocity.ToNumerics();
            rb.positionBeforeStep = j.Position.ToNumerics();
            if (j.MotionType == MotionType.Dynamic && j.IsActive)
            {
                if (rb.force != Vector3.Zero) j.ApplyImpulse((rb.force * h).ToJ(), false);
                if (rb.torque != Vector3.Zero)
                    j.AngularVelocity += JitterMath.Transform(j.Data.InverseInertiaWorld, rb.torque * h).ToJ();
            }

            if (rb.wheelSet != null) wheeled.Add(rb.wheelSet);
        }

        // Solving reads the world and writes only the car's own wheels, so cars may be solved side by side; the
        // impulses then go in one after another.
        if (multithreaded && wheeled.Count >= ParallelWheelSets) SolveSideBySide(h);
        else
        {
            foreach (WheelSet set in wheeled) set.Step(world, h, staticVersion);
        }

        // Before the broad phase: a velocity gone non-finite here would stretch the body's box in the tree over
        // every other proxy, and the pair set would grow and shrink again for many steps.
        CatchBlowups();
    }

    // Apart from the step, so that the closure the workers share is made only when they run, not every substep.
    void SolveSideBySide(float h)
    {
        int statics = staticVersion;
        Parallel.For(0, wheeled.Count, i => wheeled[i].Solve(world, h, statics));
        foreach (WheelSet set in wheeled) set.Apply();
    }

    void OnPostStep(TimeStep step)
    {
        CatchBlowups();
        CheckNewContacts();
        foreach (RigidBody rb in bodies)
        {
            if (rb.wheelSet is { wantsSleep: true } && rb.jitter is { IsActive: true } j && IslandAtRest(j))
                world.ForceSleepIsland(j.Island);
        }
    }

    static bool IslandAtRest(JRigidBody body)
    {
        foreach (JRigidBody other in body.Island.Bodies)
        {
            if (other == body || other.MotionType == MotionType.Static) continue;
            if (other.Velocity.LengthSquared() > 0.0025f || other.AngularVelocity.LengthSquared() > 0.0025f) return false;
        }

        return true;
    }

    /// <summary>Moves bodies, static colliders and triggers whose transforms code has moved since the last step.</summary>
    void SyncFromTransforms()
    {
        foreach (RigidBody rb in bodies)
        {
            ApplySettings(rb);
            if (rb.bodyTransform!.version != rb.transformVersion) Teleport(rb);
            if (rb.movePosition != null || rb.moveRotation != null) StartMove(rb);
        }

        foreach (Collider c in staticColliders)
        {
            Transform t = c.binding.transform!;
            if (t.version == c.binding.transformVersion) continue;
            c.binding.staticBody!.Position = t.position.ToJ();
            c.binding.staticBody.Orientation = t.rotation.ToJ();
            c.binding.transformVersion = t.version;
            staticVersion++;
        }

        SyncTriggers();
    }

    /// <summary>Puts the body where its transform is, keeping its velocity.</summary>
    internal void Teleport(RigidBody rb)
    {
        if (RefuseNonFiniteTransform(rb)) return;
        Transform t = rb.bodyTransform!;
        JRigidBody j = rb.jitter!;
        Quaternion q = t.rotation;
        j.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).ToJ();
        j.Orientation = q.ToJ();
        if (j.MotionType != MotionType.Static) j.SetActivationState(true);
        rb.transformVersion = t.version;
    }

    /// <summary>Gives a kinematic body the velocities that carry it to its move target over this step.</summary>
    void StartMove(RigidBody rb)
    {
        JRigidBody j = rb.jitter!;
        Transform t = rb.bodyTransform!;
        if (rb.movePosition is { } target)
            j.Velocity = ((target - t.position) / stepDt).ToJ();
        if (rb.moveRotation is { } turn)
        {
            Quaternion delta = turn * Quaternion.Inverse(t.rotation);
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float sin = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
            Vector3 axis = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.Zero;
            j.AngularVelocity = (axis * (angle / stepDt)).ToJ();
        }

        j.SetActivationState(true);
        rb.moving = true;
        rb.movePosition = null;
        rb.moveRotation = null;
    }

    void SyncToTransforms()
    {
        foreach (RigidBody rb in bodies)
        {
            rb.force = Vector3.Zero;
            rb.torque = Vector3.Zero;
            JRigidBody j = rb.jitter!;
            bool moved = rb.moving;
            if (rb.moving)
            {
                // A move lasts one step: the body stops where it was sent.
                rb.moving = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }

            if (!j.IsActive || j.MotionType == MotionType.Static) continue;
            // A kinematic body at rest is where its transform put it: writing the pose back would only mark the
            // transform moved, and a static renderer on it would merge its scenery again.
            if (j.MotionType == MotionType.Kinematic && !moved && j.Velocity.LengthSquared() == 0f && j.AngularVelocity.LengthSquared() == 0f) continue;
            Quaternion q = j.Orientation.ToNumerics();
            Transform t = rb.bodyTransform!;
            t.SetPositionAndRotation(j.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, q), q);
            rb.transformVersion = t.version;
        }
    }

    /// <summary>Hands the body's field values to Jitter2 when they or the step length changed.</summary>
    void ApplySettings(RigidBody rb)
    {
        var wanted = (rb.mass, rb.drag, rb.angularDrag, rb.useGravity, rb.isKinematic, rb.collisionDetectionMode, stepDt);
        if (wanted == rb.applied) return;
        JRigidBody j = rb.jitter!;
        // A mass set to no number after the body was accepted keeps the last one the body had.
        if (wanted.mass != rb.applied.mass && float.IsFinite(rb.mass)) j.SetMassInertia(MathF.Max(rb.mass, 1e-4f));
        j.AffectedByGravity = rb.useGravity;
        j.EnableCcd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        MotionType motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != motion)
        {
            j.MotionType = motion;
            j.SetActivationState(true);
        }

        j.Damping = (DampingPerSubstep(rb.drag), DampingPerSubstep(rb.angularDrag));
        rb.applied = wanted;
    }

    /// <summary>The per-substep factor that scales velocity by 1 / (1 + drag × dt) over one physics step.</summary>
    float DampingPerSubstep(float drag)
    {
        if (drag <= 0f) return 0f;
        float perStep = 1f / (1f + drag * stepDt);
        return Math.Clamp(1f - MathF.Pow(perStep, substepDt / stepDt), 0f, 1f);
    }
}
