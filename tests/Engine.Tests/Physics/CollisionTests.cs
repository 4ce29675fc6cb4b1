/*
 * Checks what the physics reports and does when bodies collide: impact events on both sides,
 * closing speed, continuous detection against a thin wall, and a kinematic prop that a hit sets
 * free. A ContactJournal on an object gathers the collisions it is told of, and the tests read
 * them after the run. BreakOnHit instead reacts inside the collision callback, which changes its
 * body while the simulation goes on.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Impact_reports_the_relative_speed_contacts_and_other_collider_once_on_both_sides()
    {
        using GameHost host = TestHosts.Headless();
        SceneObject ground = PhysicsScene.Ground(host);
        var groundJournal = ground.AddComponent<ContactJournal>();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", new Vector3(0, 5.5f, 0));
        var ballJournal = ball.sceneObject.AddComponent<ContactJournal>();
        // The fall takes about 1 s, and the ball then lies on the ground for the rest of the run.
        // That resting contact must not be reported as further collisions.
        PhysicsScene.Run(host, 3f);

        // Dropped from 5 m above the ground: it lands at sqrt(2 g h).
        float expected = MathF.Sqrt(2f * 9.81f * 5f);
        Collision hit = Assert.Single(ballJournal.collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        // The landing speed is sqrt(98.1), about 9.9 m/s. The 5 % margin covers the error of
        // stepping in time.
        Assert.InRange(hit.relativeVelocity.Length(), expected * 0.95f, expected * 1.05f);
        Assert.True(hit.relativeVelocity.Y < 0f, "the ball moved down relative to the ground");
        ContactPoint contact = Assert.Single(hit.contacts);
        Assert.InRange(contact.point.Y, -0.1f, 0.1f);
        Assert.True(contact.normal.Y > 0.99f, "the normal pushes the ball out of the ground");

        Collision seen = Assert.Single(groundJournal.collisions);
        Assert.Same(ball.GetComponent<SphereCollider>(), seen.collider);
        // Each side gets its own velocity relative to the other, so the two vectors are exact
        // opposites, as are the contact normals.
        Assert.Equal(-hit.relativeVelocity, seen.relativeVelocity);
        Assert.True(seen.contacts[0].normal.Y < -0.99f);
    }

    [Fact]
    public void Sliding_impact_into_a_wall_reports_the_closing_speed()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Box(host, "Wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, gravity: false);
        var journal = ball.sceneObject.AddComponent<ContactJournal>();
        // The wall's near face is at x = 4.5, so a ball of radius 0.5 touches it after 4 m, half a
        // second into the run.
        ball.velocity = new Vector3(8, 0, 0);
        PhysicsScene.Run(host, 1f);

        Collision hit = Assert.Single(journal.collisions);
        // The reported velocity must be the one before the impact was resolved; afterwards the
        // wall has taken away the ball's approach speed.
        Assert.InRange(hit.relativeVelocity.X, 8f * 0.95f, 8f * 1.05f);
        Assert.Equal("Wall", hit.sceneObject.name);
    }

    [Fact]
    public void Fast_continuous_body_does_not_pass_through_a_thin_wall()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Box(host, "Wall", new Vector3(3, 0, 0), new Vector3(0.3f, 4, 4));
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, 0.1f, gravity: false);
        // At 60 m/s the ball covers 1.2 m in a step, four times the wall's thickness of 0.3 m, so
        // checking only the positions at the ends of steps could miss the wall.
        ball.collisionDetectionMode = CollisionDetectionMode.Continuous;
        host.Step(PhysicsScene.Step);
        ball.velocity = new Vector3(60, 0, 0);
        PhysicsScene.Run(host, 0.5f);

        // Unhindered, the ball would be near x = 30 by now.
        Assert.True(ball.transform.position.X < 3f, $"the ball is at x = {ball.transform.position.X}");
    }

    [Fact]
    public void Kinematic_prop_freed_by_a_hit_becomes_dynamic_and_is_pushed()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Ground(host);
        var post = new SceneObject(host, "Post");
        // The post is switched off while it is put together, so it enters the scene complete and
        // already kinematic.
        post.SetActive(false);
        post.transform.position = new Vector3(0, 1, 0);
        post.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2, 0.2f);
        var postBody = post.AddComponent<RigidBody>();
        postBody.mass = 20f;
        postBody.isKinematic = true;
        var breaker = post.AddComponent<BreakOnHit>();
        post.SetActive(true);

        RigidBody ball = PhysicsScene.Ball(host, "Ball", new Vector3(-3, 1, 0), 0.3f, 50f, gravity: false);
        PhysicsScene.Run(host, 0.5f);
        // The ball has no gravity and hangs 3 m away, so nothing has touched the post. Exact
        // equality shows that a kinematic body does not fall either.
        Assert.Equal(new Vector3(0, 1, 0), post.transform.position);

        // Driven on like a car: the hit itself stops the ball against the still-kinematic post.
        for (int i = 0; i < 50; i++)
        {
            // Setting the speed again before each step keeps the ball pressing on after the first
            // hit. It needs about 0.26 s to arrive, which leaves some 37 of the 50 steps to push
            // the freed post.
            ball.velocity = new Vector3(10, 0, 0);
            host.Step(PhysicsScene.Step);
        }

        Assert.True(breaker.broken);
        Assert.False(postBody.isKinematic);
        Assert.True(post.transform.position.X > 0.5f, $"the freed post is at {post.transform.position}");
    }

    /// <summary>Frees its kinematic body on a hit faster than 2 m/s, as a scenery prop does.</summary>
    sealed class BreakOnHit : Behaviour
    {
        public bool broken;

        protected internal override void OnCollision(Collision collision)
        {
            // The length is used, so the direction of the hit does not matter. At 2 m/s or less
            // the post stays kinematic.
            if (collision.relativeVelocity.Length() <= 2f) return;
            // The object must carry a RigidBody, or this throws a NullReferenceException.
            GetComponent<RigidBody>()!.isKinematic = false;
            broken = true;
        }
    }
}
