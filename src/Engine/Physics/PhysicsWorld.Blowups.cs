using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityDrive.Engine.Physics;

/// <summary>
/// One body whose state stops being finite (a solver blow-up, or a transform code set to NaN) would spread NaN
/// through every body it touches and make Jitter2 throw in every step after. Such a body is put back where its
/// transform last held a finite pose, standing, with one logged warning per body, and the world goes on.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly HashSet<RigidBody> warnedBlowups = new();

    /// <summary>A transform moved to a non-finite pose by code keeps the body's own pose instead.</summary>
    static bool FinitePose(Transform t) => Finite(t.position) && float.IsFinite(t.rotation.X + t.rotation.Y + t.rotation.Z + t.rotation.W);

    static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    static bool Finite(JRigidBody j) =>
        Finite(j.Position.ToNumerics()) && Finite(j.Velocity.ToNumerics()) && Finite(j.AngularVelocity.ToNumerics())
        && float.IsFinite(j.Orientation.X + j.Orientation.Y + j.Orientation.Z + j.Orientation.W);

    /// <summary>After each substep: bodies that are no longer finite go back to their transform's pose.</summary>
    void CatchBlowups()
    {
        foreach (RigidBody rb in bodies)
        {
            if (rb.jitter is not { MotionType: not MotionType.Static } j || Finite(j)) continue;
            Transform t = rb.bodyTransform!;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            Quaternion q = t.rotation;
            j.Orientation = q.ToJ();
            j.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).ToJ();
            if (warnedBlowups.Add(rb))
                rb.host.log.Warning($"Physics: '{rb.name}' left the finite numbers (a solver blow-up or a NaN set by code); it is put back at {t.position}, standing.");
        }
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
