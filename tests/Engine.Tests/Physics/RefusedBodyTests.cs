/*
 * Feeds NaN, infinite and huge values into the physics and checks that the damage stays with the
 * body that carries them. One test hands over bodies that are broken before they enter the world,
 * the other breaks a body that is already running. Both take their cases as named actions from a
 * TheoryData property, keep a healthy ball in the same scene, and count the log lines that name
 * 'Broken'.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Testing;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Values only the physics can judge: the body is refused with one error naming it, the world goes on.</summary>
public class RefusedBodyTests
{
    /// <summary>
    /// Each action receives a switched-off object and adds its own components, so a case must
    /// include a collider or body for the physics to judge.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Broken => new()
    {
        { "box of NaN size", o => o.AddComponent<BoxCollider>().size = new Vector3(float.NaN, 1, 1) },
        { "box of 1e30 size", o => o.AddComponent<BoxCollider>().size = new Vector3(1e30f, 1, 1) },
        { "NaN mass", o => { o.AddComponent<BoxCollider>(); o.AddComponent<RigidBody>().mass = float.NaN; } },
        { "collider centre at 1e30", o => o.AddComponent<BoxCollider>().center = new Vector3(0, 1e30f, 0) },
        { "wheel at -Infinity", o => { o.AddComponent<BoxCollider>(); o.AddComponent<RigidBody>(); o.AddComponent<WheelCollider>().center = new Vector3(float.NegativeInfinity, 0, 0); } },
        { "NaN position", o => { o.AddComponent<BoxCollider>(); o.AddComponent<RigidBody>(); o.transform.position = new Vector3(float.NaN, 0, 0); } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABodyThePhysicsCannotTake_IsRefusedOnce_AndTheRestSimulates(string what, Action<SceneObject> breakIt)
    {
        using var host = TestHosts.Headless(out var log);
        // Announces the error that this test provokes on purpose, before anything can log it.
        LoggedErrors.Expect("'Broken'");
        PhysicsScene.Ground(host);
        var broken = new SceneObject(host, "Broken");
        broken.SetActive(false);
        // The position is set before breakIt runs. The other way round it would overwrite the NaN
        // position of the last case.
        broken.transform.position = new Vector3(5, 2, 0);
        breakIt(broken);
        // Switching the object on hands over its collider, body and bad value together.
        broken.SetActive(true);
        RigidBody ball = PhysicsScene.Ball(host, "Ball", new Vector3(0, 3, 0));

        PhysicsScene.Run(host, 1f);

        // From 3 m the ball needs about 0.7 s to reach its resting height of 0.5, so it is below 1
        // m only if the world kept stepping.
        Assert.True(ball.position.Y < 1f, $"{what}: the ball did not fall ({ball.position.Y})");
        // The run takes 50 steps, so a body that was tried again and refused in each of them would
        // fill the log.
        Assert.Single(log, l => l.Contains("'Broken'"));
    }

    /// <summary>
    /// The two ways in are the transform, which the engine copies to the solver, and the solver's
    /// own velocity. The second needs a body that already exists in the solver, so the action runs
    /// only after the scene has been stepped.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>> GoneNonFinite => new()
    {
        { "transform set to NaN by code", rb => rb.transform.position = new Vector3(float.NaN, 1, 0) },
        { "solver state NaN (a blow-up)", rb => rb.jitter!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0) },
    };

    /// <summary>A running body that stops being finite is put back standing with one warning; it does not poison the bodies it touches.</summary>
    [Theory]
    [MemberData(nameof(GoneNonFinite))]
    public void ARunningBodyThatGoesNonFinite_IsPutBack_AndTheBodiesItTouchesGoOn(string what, Action<RigidBody> breakIt)
    {
        using var host = TestHosts.Headless(out var log);
        PhysicsScene.Ground(host);
        RigidBody broken = PhysicsScene.Ball(host, "Broken", new Vector3(0, 0.5f, 0));
        // Two balls of radius 0.5 rest with their centres 1 m apart, so this one drops 0.1 m and
        // then lies on the broken one, where bad values could spread through the contact.
        RigidBody onTop = PhysicsScene.Ball(host, "On Top", new Vector3(0, 1.6f, 0));
        PhysicsScene.Run(host, 0.5f);
        Vector3 before = broken.position;

        breakIt(broken);
        PhysicsScene.Run(host, 1f);

        // One sum covers four numbers, since a NaN or infinite term makes the whole sum
        // non-finite.
        foreach (RigidBody rb in new[] { broken, onTop })
            Assert.True(float.IsFinite(rb.position.X + rb.position.Y + rb.position.Z + rb.velocity.X), $"{what}: '{rb.name}' is at {rb.position}");
        // A finite position alone would also allow a reset to some far place, so the ball must be
        // back near where it was.
        Assert.True(Vector3.Distance(broken.position, before) < 1f, $"{what}: the ball was put at {broken.position}, not back near {before}");
        Assert.Single(log, l => l.Contains("'Broken'"));
    }
}
