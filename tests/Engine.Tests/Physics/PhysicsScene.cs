/*
 * Builds ground, boxes and dynamic balls on a host and advances that host in fixed steps. Tests
 * place objects with the builders, then call Run for a set time or RunUntil for an event. Nothing
 * is kept between calls; the host owns the scene.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builders for small physics scenes on a headless host.</summary>
public static class PhysicsScene
{
    public const float Step = 0.02f;

    public static SceneObject Ground(GameHost host, float slopeDegrees = 0f)
    {
        var o = new SceneObject(host, "Ground");
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        // The centre is rotated along with the slab, so its top face passes through the origin at
        // any slope. The negative angle makes +Z point uphill.
        o.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), tilt);
        o.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        return o;
    }

    public static SceneObject Box(GameHost host, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(host, name);
        o.transform.position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    /// <summary>A dynamic sphere, set up before it becomes active so that the body is built once.</summary>
    public static RigidBody Ball(GameHost host, string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        var o = new SceneObject(host, name);
        o.SetActive(false);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.angularDrag = 0f;
        o.SetActive(true);
        return rb;
    }

    /// <summary>Steps until the condition holds or the time runs out; returns the time taken.</summary>
    public static float RunUntil(GameHost host, Func<bool> done, float maxSeconds)
    {
        // The condition is tested before a step, so 0 comes back if it already holds. Running out
        // of time does not throw; callers must check for themselves.
        float t = 0f;
        while (!done() && t < maxSeconds)
        {
            host.Step(Step);
            t += Step;
        }

        return t;
    }

    public static void Run(GameHost host, float seconds)
    {
        // Rounding keeps float error from losing a step: 0.2 s gives 10 steps even if the quotient
        // lands just under 10.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) host.Step(Step);
    }
}
