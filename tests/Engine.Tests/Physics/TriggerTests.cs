/*
 * Trigger volumes are tested through the lines that ContactJournal components write into one
 * shared list, in the form owner:event:other, such as Gate:Enter:Ball. A test builds a headless
 * host, puts a journal on the trigger, advances physics in steps of 0.02 s and then reads the
 * list. Order and counts carry the meaning, so changing a speed, a box size or the step length
 * shifts the expected numbers.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The ball starts at x = -4 and first touches the gate at x = -1.25, so at 5 m/s it enters
    /// after 2.75 / 5 = 0.55 s. Gravity is off to keep it on a straight line through the centre.
    /// The caller takes over the host and has to dispose it.
    /// </summary>
    static (GameHost host, List<string> journal, RigidBody ball) BallThroughGate(float speed)
    {
        GameHost host = TestHosts.Headless();
        var journal = new List<string>();
        SceneObject gate = PhysicsScene.Box(host, "Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        gate.AddComponent<ContactJournal>().journal = journal;
        RigidBody ball = PhysicsScene.Ball(host, "Ball", new Vector3(-4, 0, 0), 0.25f, gravity: false);
        ball.sceneObject.AddComponent<ContactJournal>().journal = journal;
        ball.velocity = new Vector3(speed, 0, 0);
        return (host, journal, ball);
    }

    [Fact]
    public void Body_passing_through_raises_enter_then_a_stay_per_step_then_exit_on_both_sides()
    {
        (GameHost host, List<string> journal, RigidBody ball) = BallThroughGate(5f);
        using var _ = host;
        PhysicsScene.Run(host, 2f);

        List<string> gate = journal.Where(l => l.StartsWith("Gate:")).ToList();
        Assert.Equal("Gate:Enter:Ball", gate[0]);
        Assert.Equal("Gate:Exit:Ball", gate[^1]);
        Assert.All(gate.Skip(1).SkipLast(1), l => Assert.Equal("Gate:Stay:Ball", l));
        // Inside from x = -1.25 to 1.25 at 5 m/s: 0.5 s, 25 steps of 0.02 s; entry takes the first.
        Assert.InRange(gate.Count(l => l.EndsWith("Stay:Ball")), 22, 26);
        // Swapping the names turns Gate:Enter:Ball into Enter:Gate, the same text the ball's own
        // line leaves, so both sides must report the same events in the same order.
        Assert.Equal(gate.Select(l => l.Replace("Gate:", "")).Select(l => l.Replace(":Ball", ":Gate")),
            journal.Where(l => l.StartsWith("Ball:")).Select(l => l.Replace("Ball:", "")));
        Assert.DoesNotContain(journal, l => l.Contains("Collision"));
        // An unchanged speed shows that the gate reported the ball without pushing it.
        Assert.InRange(ball.velocity.X, 4.99f, 5.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_or_destroying_a_body_inside_raises_the_exit(bool destroy)
    {
        (GameHost host, List<string> journal, RigidBody ball) = BallThroughGate(5f);
        using var _ = host;
        PhysicsScene.RunUntil(host, () => journal.Contains("Gate:Enter:Ball"), 2f);
        // Stopped inside the gate, the ball cannot leave by moving, so an exit can come only from
        // the switch-off or the destroy below.
        ball.velocity = Vector3.Zero;
        PhysicsScene.Run(host, 0.1f);

        if (destroy) ball.sceneObject.Destroy();
        else ball.sceneObject.SetActive(false);
        host.Step(PhysicsScene.Step);
        PhysicsScene.Run(host, 0.2f);

        Assert.Single(journal, "Gate:Exit:Ball");
        // The exit must also be the gate's last line, which rules out a stay reported for a body
        // that is gone.
        Assert.Equal("Gate:Exit:Ball", journal.Last(l => l.StartsWith("Gate:")));
    }

    [Fact]
    public void Every_collider_of_a_body_raises_its_own_entry()
    {
        using GameHost host = TestHosts.Headless();
        var journal = new List<string>();
        SceneObject gate = PhysicsScene.Box(host, "Gate", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        gate.AddComponent<ContactJournal>().journal = journal;

        var car = new SceneObject(host, "Car");
        // The car stays inactive until its colliders and body are in place, so physics meets it as
        // one finished object.
        car.SetActive(false);
        car.transform.position = new Vector3(-6, 0, 0);
        car.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 2);
        foreach (string part in new[] { "Bumper", "Roof" })
        {
            var child = new SceneObject(host, part);
            child.transform.SetParent(car.transform, false);
            child.transform.localPosition = part == "Roof" ? new Vector3(0, 0.5f, 0) : new Vector3(0, 0, 1.1f);
            child.AddComponent<SphereCollider>().radius = 0.2f;
        }

        var rb = car.AddComponent<RigidBody>();
        rb.useGravity = false;
        car.SetActive(true);
        // At 6 m/s for 1 s the car ends at x = 0, inside the gate that spans -2 to 2. The box
        // front arrives at x = -2.5 after 0.58 s and the two spheres at x = -2.2 after 0.63 s.
        rb.velocity = new Vector3(6, 0, 0);
        PhysicsScene.Run(host, 1f);

        // The sort puts Car first and the parts by name, so arrival order does not matter, but a
        // missing or doubled entry fails.
        Assert.Equal(["Gate:Enter:Car", "Gate:Enter:Bumper", "Gate:Enter:Roof"],
            journal.Where(l => l.Contains("Enter")).Order().ToArray().OrderBy(l => l == "Gate:Enter:Car" ? 0 : 1).ThenBy(l => l));
    }

    [Fact]
    public void Kinematic_and_sleeping_bodies_are_seen_and_a_sleeper_stays_inside()
    {
        using GameHost host = TestHosts.Headless();
        var journal = new List<string>();
        PhysicsScene.Ground(host);
        SceneObject zone = PhysicsScene.Box(host, "Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        zone.AddComponent<ContactJournal>().journal = journal;

        RigidBody sleeper = PhysicsScene.Ball(host, "Sleeper", new Vector3(0, 0.5f, 0));
        RigidBody mover = PhysicsScene.Ball(host, "Mover", new Vector3(10, 0.5f, 0), gravity: false);
        mover.isKinematic = true;
        PhysicsScene.Run(host, 3f);
        Assert.True(sleeper.isSleeping);
        Assert.Single(journal, "Zone:Enter:Sleeper");

        // Moved by code step by step, as traffic moves its far-away cars.
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.2 m bring the mover from x = 10 to x = 0, well inside the zone,
            // whose edge is at x = 1.5.
            mover.transform.position -= new Vector3(0.2f, 0, 0);
            host.Step(PhysicsScene.Step);
        }

        Assert.Single(journal, "Zone:Enter:Mover");
        Assert.DoesNotContain("Zone:Exit:Sleeper", journal);
        // The 3 s run gives 150 steps and the loop 50 more. The sleeper's entry takes one of them,
        // which leaves 199 stays, so falling asleep must not interrupt them.
        Assert.Equal(150 + 50 - 1, journal.Count(l => l == "Zone:Stay:Sleeper"));
    }

    [Fact]
    public void Trigger_switched_on_around_a_sleeping_body_sees_it_enter()
    {
        using GameHost host = TestHosts.Headless();
        var journal = new List<string>();
        PhysicsScene.Ground(host);
        RigidBody parked = PhysicsScene.Ball(host, "Parked", new Vector3(0, 0.5f, 0));
        SceneObject point = PhysicsScene.Box(host, "Point", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        point.AddComponent<ContactJournal>().journal = journal;
        // Switched off before the first step, the trigger has no chance to see the ball until it
        // is switched on again.
        point.SetActive(false);
        PhysicsScene.Run(host, 3f);
        Assert.True(parked.isSleeping);

        point.SetActive(true);
        PhysicsScene.Run(host, 1f);
        Assert.Equal("Point:Enter:Parked", journal[0]);
        // One second is 50 steps: the first raises the entry and the other 49 a stay.
        Assert.Equal(49, journal.Count(l => l == "Point:Stay:Parked"));
        Assert.True(parked.isSleeping);
    }
}
