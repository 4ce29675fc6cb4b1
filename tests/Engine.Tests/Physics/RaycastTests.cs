/*
 * Casts rays into small scenes of boxes, balls and a mesh, and checks which collider is returned
 * and with what point, normal and distance. The rays are cast straight after the objects are
 * created, without a step in between, so new colliders must be visible to queries at once. The
 * optional arguments for reach, triggers and an ignored body are each tested against a scene where
 * they change the answer.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Box(host, "Near", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        PhysicsScene.Box(host, "Far", new Vector3(0, 0, 9), new Vector3(2, 2, 1));

        // The direction has length 3 on purpose. The distance must still come out in metres, 4.5
        // to the near face of a box centred at 5 and 1 deep, and not as a multiple of the
        // direction.
        Assert.True(host.physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out RaycastHit hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.True(hit.normal.Z < -0.99f);
        // The boxes are bare colliders with no RigidBody, so the hit names none.
        Assert.Null(hit.rigidbody);
    }

    /// <summary>
    /// The rays go past the box, towards it with a reach of 4 where its face is at 4.5, and
    /// directly away from it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, 1f, 4f)]
    [InlineData(0f, 0f, -1f, float.PositiveInfinity)]
    public void Ray_misses_when_nothing_lies_on_it_within_reach(float x, float y, float z, float reach)
    {
        using GameHost host = TestHosts.Headless();
        PhysicsScene.Box(host, "Near", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        Assert.False(host.physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out RaycastHit hit, reach));
        // A miss must leave no collider behind in the out value.
        Assert.Null(hit.collider);
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_for()
    {
        using GameHost host = TestHosts.Headless();
        // The zone spans z = 2 to 4 and lies in front of the wall, so a plain ray has to pass
        // through it to reach the wall.
        PhysicsScene.Box(host, "Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        PhysicsScene.Box(host, "Wall", new Vector3(0, 0, 8), new Vector3(2, 2, 1));

        Assert.True(host.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit plain));
        Assert.Equal("Wall", plain.collider.name);
        Assert.True(host.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit withTriggers, hitTriggers: true));
        Assert.Equal("Zone", withTriggers.collider.name);
        Assert.Equal(2f, withTriggers.distance, 3);
    }

    [Fact]
    public void Ray_skips_the_ignored_body_and_any_collider_it_starts_inside()
    {
        using GameHost host = TestHosts.Headless();
        RigidBody ball = PhysicsScene.Ball(host, "Ball", new Vector3(0, 0, 3), gravity: false);
        PhysicsScene.Box(host, "Wall", new Vector3(0, 0, 8), new Vector3(2, 2, 1));

        Assert.True(host.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit first));
        Assert.Same(ball, first.rigidbody);
        Assert.True(host.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit past, ignore: ball));
        Assert.Equal("Wall", past.collider.name);
        // This ray starts at the ball's centre. Nothing is ignored by argument, so the wall is hit
        // only because a collider around the origin does not count.
        Assert.True(host.physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out RaycastHit inside));
        Assert.Equal("Wall", inside.collider.name);
    }

    [Fact]
    public void Static_triangle_mesh_from_the_renderer_is_hit_on_its_faces()
    {
        using GameHost host = TestHosts.Headless();
        var road = new SceneObject(host, "Road");
        road.transform.position = new Vector3(0, 1, 0);
        // The quad covers 20 × 20 m in its own y = 0 plane, and the object lifts it to y = 1. A
        // ray from y = 5 therefore travels 4 m.
        var quad = new Mesh("Road") { vertices = [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)] };
        quad.triangles = [0, 1, 2, 0, 2, 3];
        road.AddComponent<MeshRenderer>().mesh = quad;
        // The collider is given no mesh of its own, so a hit shows that it took the one from the
        // renderer.
        road.AddComponent<MeshCollider>();

        Assert.True(host.physics.Raycast(new Vector3(3, 5, 4), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(4f, hit.distance, 3);
        // Only the axis is checked, so the test does not depend on which side the winding makes
        // the front.
        Assert.True(MathF.Abs(hit.normal.Y) > 0.99f);
        // x = 11 is 1 m beyond the quad's edge.
        Assert.False(host.physics.Raycast(new Vector3(11, 5, 0), -Vector3.UnitY, out _));
    }
}
