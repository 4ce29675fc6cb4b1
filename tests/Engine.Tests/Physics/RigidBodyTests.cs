/*
 * Checks how a RigidBody moves and how it stays in step with its object's transform, colliders and
 * active state. Most tests switch gravity off and use one or two balls, so that the expected
 * numbers follow from a single formula and the step of 0.02 s. Values set on the body or transform
 * take effect in the next host.Step, and the results are read back from the same properties. The
 * resting tests instead drop shapes onto the ground and compare the height at which they settle.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>Pushes its body once, from its first physics step.</summary>
    sealed class PushOnce : Behaviour
    {
        /// <summary>
        /// The force is given in world axes, the torque in the body's own.
        /// </summary>
        public Vector3 force, torque;
        /// <summary>
        /// Keeps the push to a single step, so that the second step shows whether anything was
        /// carried over.
        /// </summary>
        bool done;

        protected internal override void OnPhysicsStep()
        {
            if (done) return;
            done = true;
            var rb = GetComponent<RigidBody>()!;
            rb.AddForce(force);
            rb.AddRelativeTorque(torque);
        }
    }

    [Fact]
    public void Force_and_torque_from_a_physics_step_act_over_exactly_that_step()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, mass: 2f, gravity: false);
        // The quarter turn makes local and world axes differ. A torque wrongly taken in world axes
        // would spin the ball about Z instead of X.
        ball.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var push = ball.sceneObject.AddComponent<PushOnce>();
        // 10 N on 2 kg for 0.02 s gives 0.1 m/s.
        push.force = new Vector3(10, 0, 0);
        // 1 N·m on 0.2 kg·m² for 0.02 s gives 0.1 rad/s.
        push.torque = new Vector3(0, 0, 1);

        host.Step(PhysicsScene.Step);
        Assert.Equal(0.1f, ball.velocity.X, 4);
        // A sphere of radius 0.5 and 2 kg has I = 0.2 kg·m²; local +Z is world +X after the quarter turn.
        Assert.Equal(0.1f, ball.angularVelocity.X, 3);
        // Nothing is pushed in this step, so an unchanged speed shows that the force was cleared
        // after the first one.
        host.Step(PhysicsScene.Step);
        Assert.Equal(0.1f, ball.velocity.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(2f)]
    public void Linear_drag_scales_velocity_by_one_over_one_plus_drag_dt_each_step(float drag)
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, gravity: false);
        ball.drag = drag;
        ball.velocity = new Vector3(10, 0, 0);
        PhysicsScene.Run(host, 0.2f);
        // 0.2 s is ten steps, hence the tenth power. A drag of 2 divides by 1.04 each step and
        // leaves 10 / 1.04^10, about 6.76 m/s; a drag of 0 leaves the 10 m/s untouched.
        Assert.Equal(10f / MathF.Pow(1f + drag * PhysicsScene.Step, 10), ball.velocity.X, 3);
    }

    [Fact]
    public void Transform_follows_the_body_and_a_transform_moved_by_code_moves_the_body()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, gravity: false);
        ball.velocity = new Vector3(1, 0, 0);
        PhysicsScene.Run(host, 1f);
        Assert.Equal(1f, ball.transform.position.X, 3);

        // Moving the transform must not cost the body its velocity: after one step it is at the
        // new place plus 1 m/s × 0.02 s = 0.02 m along X.
        ball.transform.position = new Vector3(0, 20, 0);
        host.Step(PhysicsScene.Step);
        Assert.Equal(20f, ball.transform.position.Y, 3);
        Assert.Equal(0.02f, ball.transform.position.X, 3);
        // The ray looks at the new height, so the collider must have moved along with the
        // transform.
        Assert.True(host.physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ball, hit.rigidbody);
    }

    [Fact]
    public void Centre_of_mass_comes_from_the_colliders_until_set_and_child_colliders_join_the_body()
    {
        using GameHost host = TestHosts.Headless();
        var o = new SceneObject(host, "Cart");
        o.transform.position = new Vector3(5, 0, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.useGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        var child = new SceneObject(host, "Crate");
        // With false the crate keeps its local values and does not hold its world position, and
        // the next line then places it 1 m above the cart's origin.
        child.transform.SetParent(o.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>();
        host.Step(PhysicsScene.Step);

        // Both boxes are centred 1 m above the cart's origin, one through its center and the other
        // through its transform, so the combined centre is there too, whatever share of the mass
        // each has.
        Assert.Equal(new Vector3(0, 1, 0), rb.centerOfMass);
        Assert.Equal(new Vector3(5, 1, 0), rb.worldCenterOfMass);
        Assert.True(host.physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(rb, hit.rigidbody);

        // A value set by hand replaces the one from the colliders. The object must stay where it
        // is while its centre of mass moves, which the last assertion checks.
        rb.centerOfMass = new Vector3(0, -2, 0);
        host.Step(PhysicsScene.Step);
        Assert.Equal(new Vector3(5, -2, 0), rb.worldCenterOfMass);
        Assert.Equal(new Vector3(5, 0, 0), o.transform.position);
    }

    [Fact]
    public void Switched_off_body_leaves_the_world_and_returns_at_rest()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero, gravity: false);
        ball.velocity = new Vector3(3, 0, 0);
        // One step at 3 m/s takes the ball to x = 0.06, which is where the later ray looks for it.
        host.Step(PhysicsScene.Step);

        ball.sceneObject.SetActive(false);
        // No step runs between switching off and casting, so the body must leave the queries at
        // once; the same holds for its return below.
        Assert.False(host.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        PhysicsScene.Run(host, 0.5f);
        ball.sceneObject.SetActive(true);
        Assert.True(host.physics.Raycast(new Vector3(0.06f, 5, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ball, hit.rigidbody);
        // The 3 m/s from before the switch must not come back with the body.
        Assert.Equal(Vector3.Zero, ball.velocity);
    }

    [Fact]
    public void Convex_mesh_body_rests_on_the_ground_at_its_hull()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Ground(host);
        // A pyramid with its apex up: the hull's base of 2 × 2 m lies 0.5 m below the object's origin.
        var pyramid = new Mesh("Pyramid") { vertices = [new(-1, -0.5f, -1), new(1, -0.5f, -1), new(1, -0.5f, 1), new(-1, -0.5f, 1), new(0, 1, 0)] };
        // Two triangles form the base and four the sides.
        pyramid.triangles = [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0];
        var o = new SceneObject(host, "Pyramid");
        o.transform.position = new Vector3(0, 3, 0);
        var hull = o.AddComponent<MeshCollider>();
        hull.mesh = pyramid;
        // The hull is built from the mesh's points, and the body rests on it like any other solid
        // shape.
        hull.convex = true;
        o.AddComponent<RigidBody>().mass = 10f;
        PhysicsScene.Run(host, 3f);

        // With the base 0.5 m below the origin, the origin settles near 0.5. The range allows a
        // little more sinking than floating.
        Assert.InRange(o.transform.position.Y, 0.45f, 0.52f);
        Assert.True(o.transform.up.Y > 0.999f);
    }

    /// <summary>
    /// Each height is that of the object's origin, not of the shape's centre. The last box is 2 m
    /// high and centred 1 m up, so its underside is level with the origin, which comes to rest at
    /// 0.
    /// </summary>
    public static TheoryData<string, float> RestingHeights => new()
    {
        { "box 1 × 2 × 1", 1f },
        { "sphere r 0.5", 0.5f },
        { "capsule standing, h 2", 1f },
        { "capsule lying along X, h 2", 0.5f },
        { "box centred 1 m up", 0f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void Each_collider_shape_comes_to_rest_on_the_ground_at_its_own_extent(string shape, float height)
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Ground(host);
        var o = new SceneObject(host, shape);
        o.transform.position = new Vector3(0, 3, 0);
        switch (shape)
        {
            case "box 1 × 2 × 1": o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1); break;
            case "sphere r 0.5": o.AddComponent<SphereCollider>(); break;
            case "capsule standing, h 2": o.AddComponent<CapsuleCollider>(); break;
            // Direction 0 lays the capsule along X, so it rests on its radius of 0.5 instead of on
            // half its height.
            case "capsule lying along X, h 2": o.AddComponent<CapsuleCollider>().direction = 0; break;
            // Any name without a case above ends here, so a new row in RestingHeights needs its
            // own case or it is tested as this raised box.
            default:
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 2, 2);
                box.center = new Vector3(0, 1, 0);
                break;
        }

        var rb = o.AddComponent<RigidBody>();
        // Damps the rocking after the landing, so the shapes come to rest within the 3 s.
        rb.angularDrag = 1f;
        PhysicsScene.Run(host, 3f);
        Assert.InRange(o.transform.position.Y, height - 0.03f, height + 0.03f);
        Assert.True(o.transform.up.Y > 0.99f, $"{shape} tipped over: up {o.transform.up}");
    }

    [Fact]
    public void Kinematic_move_arrives_in_one_step_pushes_a_body_in_its_way_and_stops_there()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody mover = PhysicsScene.Ball(host, "Mover", Vector3.Zero, gravity: false);
        mover.isKinematic = true;
        // Balls of radius 0.5 touch at 1 m between centres, so the mover reaches the crate in its
        // fifth step, at x = 0.5.
        RigidBody crate = PhysicsScene.Ball(host, "Crate", new Vector3(1.5f, 0, 0), gravity: false);
        host.Step(PhysicsScene.Step);

        for (int i = 1; i <= 25; i++)
        {
            // The target is an absolute position 0.1 m further on, which amounts to 5 m/s. It has
            // to be reached within the step even while the crate is in the way.
            mover.MovePosition(new Vector3(0.1f * i, 0, 0));
            host.Step(PhysicsScene.Step);
            Assert.Equal(0.1f * i, mover.transform.position.X, 3);
        }

        Assert.True(crate.velocity.X > 1f, $"the crate was pushed at {crate.velocity.X} m/s");
        // No move is asked for in this step, so the speed needed for the last one must not carry
        // the mover on.
        host.Step(PhysicsScene.Step);
        Assert.Equal(2.5f, mover.transform.position.X, 3);
        Assert.Equal(Vector3.Zero, mover.velocity);
    }

    [Fact]
    public void Kinematic_body_at_rest_leaves_its_transform_unmarked_while_a_body_leans_on_it()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody post = PhysicsScene.Ball(host, "Post", Vector3.Zero, gravity: false);
        post.isKinematic = true;
        // The centres are 0.9 m apart, so the balls overlap by 0.1 m from the start and the solver
        // has a contact to push against.
        RigidBody crate = PhysicsScene.Ball(host, "Crate", new Vector3(0.9f, 0, 0), gravity: false);
        crate.velocity = new Vector3(-1f, 0, 0);
        host.Step(PhysicsScene.Step);
        // Read after the first step, so that changes from setting up the scene are not counted.
        int version = post.transform.version;

        for (int i = 0; i < 20; i++) host.Step(PhysicsScene.Step);

        // Static scenery merged for drawing is merged again whenever its transform is marked moved.
        Assert.Equal(version, post.transform.version);
        Assert.Equal(Vector3.Zero, post.transform.position);
        // Shows the other side of the rule: a kinematic body that does move must still write its
        // transform.
        post.velocity = new Vector3(1f, 0, 0);
        host.Step(PhysicsScene.Step);
        Assert.True(post.transform.position.X > 0f, "a kinematic body given a velocity still moves");
    }

    [Fact]
    public void Non_finite_input_is_refused_with_the_object_named()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", Vector3.Zero);
        // The call itself throws and names the object, so the error appears where the bad value
        // was passed and not later inside a step.
        var e = Assert.Throws<ArgumentException>(() => ball.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Contains("'Ball'", e.Message);
        Assert.Throws<ArgumentException>(() => ball.velocity = new Vector3(0, float.PositiveInfinity, 0));
        host.Step(PhysicsScene.Step);
        // The refused values must have left nothing behind: the ball still falls from a finite
        // state.
        Assert.True(float.IsFinite(ball.transform.position.Y));
    }
}
