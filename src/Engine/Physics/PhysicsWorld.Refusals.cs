using System.Numerics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Values only the physics can judge (a NaN size or mass, a centre at 1e30, a wheel at -Infinity) would make
/// Jitter2 throw in every step. Such an object is refused before anything of it reaches Jitter2: one logged
/// error names it, and it takes no part in the simulation while the rest of the world goes on.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The largest coordinate, size or offset the world takes; beyond it the solver has no precision left.</summary>
    public const float reach = 1e6f;

    readonly HashSet<SceneObject> refused = new();
    readonly List<LocalShape> checkScratch = new();

    bool Accepts(RigidBody rb) =>
        Judge(rb, float.IsFinite(rb.mass) ? PoseProblem(rb.transform) : $"its mass {rb.mass} is not a finite number");

    bool Accepts(Collider c) => Judge(c, PoseProblem(c.transform) ?? ShapeProblem(c));

    bool Accepts(WheelCollider w) =>
        Judge(w, !Within(w.center) ? $"its wheel centre {w.center} is not finite and within ±{reach:0} m"
            : !(w.radius > 0f && w.radius <= reach) ? $"its wheel radius {w.radius} is not a size up to {reach:0} m"
            : !(float.IsFinite(w.suspensionDistance) && MathF.Abs(w.suspensionDistance) <= reach) ? $"its suspension distance {w.suspensionDistance} is not finite"
            : !float.IsFinite(w.mass) ? $"its wheel mass {w.mass} is not a finite number"
            : null);

    bool Judge(Component c, string? problem)
    {
        SceneObject o = c.sceneObject;
        if (refused.Contains(o)) return false;
        if (problem == null) return true;
        refused.Add(o);
        c.host.log.Error($"Physics refuses '{o.name}' ({c.GetType().Name}): {problem}; the object takes no part in the simulation.");
        return false;
    }

    static string? PoseProblem(Transform t)
    {
        if (!Within(t.position)) return $"its position {t.position} is not finite and within ±{reach:0} m";
        Quaternion q = t.rotation;
        return float.IsFinite(q.X + q.Y + q.Z + q.W) ? null : $"its rotation {q} is not finite";
    }

    string? ShapeProblem(Collider c)
    {
        if (!Within(c.center)) return $"its collider centre {c.center} is not finite and within ±{reach:0} m";
        checkScratch.Clear();
        try { c.BuildShapes(c.transform.worldScale, checkScratch); }
        catch (ArgumentException e) { return $"its {c.GetType().Name} makes no shape: {e.Message}"; }
        foreach (LocalShape s in checkScratch)
        {
            s.shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            Vector3 extent = (box.Max - box.Min).ToNumerics();
            if (!Within(extent) || !Within(s.position)) return $"its {c.GetType().Name} is not finite and within {reach:0} m";
        }
        return null;
    }

    static bool Within(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z) && MathF.Abs(v.X) <= reach && MathF.Abs(v.Y) <= reach && MathF.Abs(v.Z) <= reach;
}
