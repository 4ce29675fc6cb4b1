using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// One body whose state stops being finite (a solver blow-up, or a transform code set to NaN) would spread NaN
/// through every body it touches and make Jitter2 throw in every step after. Such a body is put back where it can
/// rest: upright at the place its transform last held, standing on the static ground under it, at rest, with its
/// contacts and its wheels' state cleared, so that nothing of the blown-up state is left to blow it up again. Each
/// put-back counts in <see cref="blowUps"/>, the first of each body logs a warning, and after the step the body's
/// <see cref="RigidBody.putBack"/> tells game code, which may move it on (a traffic car to its lane).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far above its last place the ground under a blown-up body is looked for, and how far below.</summary>
    const float GroundProbeAbove = 2f, GroundProbeBelow = 50f;

    /// <summary>The gap left under a body put back, so that it starts clear of the ground and settles onto it.</summary>
    const float PutBackClearance = 0.05f;

    readonly HashSet<RigidBody> warnedBlowups = new();
    readonly List<RigidBody> putBackThisStep = new(), blownUp = new();
    readonly List<IDynamicTreeProxy> overlapScratch = new();
    DynamicTree.RayCastFilterPre? staticGroundFilter;

    /// <summary>How many times a body left the finite numbers and was put back, since the world was made.</summary>
    public int blowUps { get; private set; }

    /// <summary>A transform moved to a non-finite pose by code keeps the body's own pose instead.</summary>
    static bool FinitePose(Transform t) => Finite(t.position) && float.IsFinite(t.rotation.X + t.rotation.Y + t.rotation.Z + t.rotation.W);

    static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    static bool Finite(JRigidBody j) =>
        Finite(j.Position.ToNumerics()) && Finite(j.Velocity.ToNumerics()) && Finite(j.AngularVelocity.ToNumerics())
        && float.IsFinite(j.Orientation.X + j.Orientation.Y + j.Orientation.Z + j.Orientation.W);

    /// <summary>After the wheels and after each substep: bodies that are no longer finite are put back.</summary>
    void CatchBlowups()
    {
        blownUp.Clear();
        foreach (RigidBody rb in bodies)
            if (rb.jitter is { MotionType: not MotionType.Static } j && !Finite(j)) blownUp.Add(rb);
        if (blownUp.Count == 0) return;

        // All of them first: until then a blown-up body's box is no number and cannot be kept clear of.
        foreach (RigidBody rb in blownUp) PutBack(rb, rb.jitter!);
        foreach (RigidBody rb in blownUp)
        {
            JRigidBody j = rb.jitter!;
            LiftClearOfBodies(j);
            Transform t = rb.bodyTransform!;
            Quaternion q = j.Orientation.ToNumerics();
            t.SetPositionAndRotation(j.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, q), q);
            rb.transformVersion = t.version;
            blowUps++;
            if (!putBackThisStep.Contains(rb)) putBackThisStep.Add(rb);
            if (warnedBlowups.Add(rb))
                rb.host.log.Warning($"Physics: '{rb.name}' left the finite numbers (a solver blow-up or a NaN set by code); it is put back at {t.position}, standing.");
        }
    }

    /// <summary>Upright at its transform's place, on the static ground under it, at rest, with nothing of the blown-up state left.</summary>
    void PutBack(RigidBody rb, JRigidBody j)
    {
        Transform t = rb.bodyTransform!;
        Quaternion q = Upright(t.rotation);
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        // The velocity change the forces and gravity make in the next step was worked out from the blown-up
        // orientation at the end of this one: left as it is, it blows the body up again in every step.
        ref RigidBodyData data = ref j.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        // Setting the pose also drops the body's cached contacts, whose impulses hold the blown-up numbers.
        j.Orientation = q.ToJ();
        j.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).ToJ();
        rb.wheelSet?.Clear();
        ForgetContacts(j);

        if (GroundUnder(t.position, out float groundY))
        {
            Vector3 centre = j.Position.ToNumerics();
            centre.Y = groundY + PutBackClearance - LowestPoint(rb, j, q);
            j.Position = centre.ToJ();
        }
    }

    /// <summary>
    /// Lifts a body put back over the bodies its box overlaps, so that it starts on top of them instead of inside:
    /// two cars that blew up in a pile would otherwise both be put on the ground, one in the other.
    /// </summary>
    void LiftClearOfBodies(JRigidBody j)
    {
        for (int attempt = 0; attempt < MaxLifts; attempt++)
        {
            JBoundingBox box = BoxOf(j);
            overlapScratch.Clear();
            world.DynamicTree.Query(overlapScratch, box);
            float top = float.NegativeInfinity;
            foreach (IDynamicTreeProxy proxy in overlapScratch)
            {
                if (proxy is not RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } other } shape || other == j) continue;
                JBoundingBox b = shape.WorldBoundingBox;
                if (b.Min.Y < box.Max.Y && b.Max.Y > box.Min.Y + PutBackClearance) top = MathF.Max(top, b.Max.Y);
            }

            if (float.IsNegativeInfinity(top)) return;
            JVector p = j.Position;
            p.Y += top + PutBackClearance - box.Min.Y;
            j.Position = p;
        }
    }

    const int MaxLifts = 4;

    static JBoundingBox BoxOf(JRigidBody j)
    {
        JVector min = j.Position, max = j.Position;
        foreach (RigidBodyShape s in j.Shapes)
        {
            JBoundingBox b = s.WorldBoundingBox;
            min = JVector.Min(min, b.Min);
            max = JVector.Max(max, b.Max);
        }

        return new JBoundingBox(min, max);
    }

    /// <summary>The rotation turned about the vertical only: a body put back stands on its wheels, facing its way.</summary>
    static Quaternion Upright(Quaternion q)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 flat = new(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Nose straight up or down: the roof shows the way it faced.
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            flat = new Vector3(-up.X * MathF.Sign(forward.Y), 0f, -up.Z * MathF.Sign(forward.Y));
        }

        return flat.LengthSquared() < 1e-6f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(flat));
    }

    /// <summary>The height of the static ground under a point: the nearest static surface below a little above it.</summary>
    bool GroundUnder(Vector3 at, out float groundY)
    {
        staticGroundFilter ??= proxy => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
        Vector3 from = at + Vector3.UnitY * GroundProbeAbove;
        bool hit = world.DynamicTree.RayCast(from.ToJ(), -JVector.UnitY, GroundProbeAbove + GroundProbeBelow, staticGroundFilter,
            outsideRay, out _, out _, out float lambda);
        groundY = from.Y - lambda;
        return hit;
    }

    /// <summary>How far below its centre of mass the body reaches: its shapes, or its wheels hanging at full travel.</summary>
    static float LowestPoint(RigidBody rb, JRigidBody j, Quaternion q)
    {
        float centre = j.Position.Y, lowest = 0f;
        foreach (RigidBodyShape s in j.Shapes) lowest = MathF.Min(lowest, s.WorldBoundingBox.Min.Y - centre);
        if (rb.wheelSet is { } set)
        {
            for (int i = 0; i < set.count; i++)
            {
                ref WheelSetup w = ref set.setups[i];
                Vector3 foot = w.mount - w.up * (w.suspensionDistance + w.radius);
                lowest = MathF.Min(lowest, Vector3.Transform(foot, q).Y);
            }
        }

        return lowest;
    }

    /// <summary>After the step, outside the solver: tells each body put back during it.</summary>
    void RaisePutBacks()
    {
        if (putBackThisStep.Count == 0) return;
        RigidBody[] put = putBackThisStep.ToArray();
        putBackThisStep.Clear();
        foreach (RigidBody rb in put)
            if (rb.jitter != null) rb.RaisePutBack();
    }

    /// <summary>Before a teleport: a transform set to NaN takes the body's pose back instead of passing NaN to the solver.</summary>
    bool RefuseNonFiniteTransform(RigidBody rb)
    {
        Transform t = rb.bodyTransform!;
        if (FinitePose(t)) return false;
        JRigidBody j = rb.jitter!;
        Quaternion q = j.Orientation.ToNumerics();
        t.SetPositionAndRotation(j.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, q), q);
        rb.transformVersion = t.version;
        if (warnedBlowups.Add(rb))
            rb.host.log.Warning($"Physics: code moved '{rb.name}' to a non-finite pose; it stays at {t.position}.");
        return true;
    }
}
