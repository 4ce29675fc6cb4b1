/*
 * The camera's mapping between world points, screen points and rays is checked, along with the
 * choice of the current camera. MakeCamera supplies posed cameras on a headless host, and the
 * tests compare results with values worked out by hand or send a point out and back. Screen points
 * carry pixels in X and Y and the distance ahead of the camera in Z.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraProjectionTests
{
    static Camera MakeCamera(GameHost host, Vector3 position, Vector3 euler, float fov = 60)
    {
        var camera = new SceneObject(host, "Camera").AddComponent<Camera>();
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        camera.fieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// The poses go from no rotation, through pitch with yaw, to all three angles at once, so a
    /// wrong rotation order shows up in the later rows.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 10) },
        { new Vector3(3, 5, -7), new Vector3(20, 45, 0), new Vector3(10, 0, 5) },
        { new Vector3(-2, 1, 4), new Vector3(-10, 200, 15), new Vector3(-30, 4, -20) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreen_ThenRayThroughThatPixel_PassesThroughTheWorldPoint(Vector3 position, Vector3 euler, Vector3 world)
    {
        using var host = TestHosts.Headless();
        var camera = MakeCamera(host, position, euler);
        Vector3 screen = camera.WorldToScreen(world);
        Assert.True(screen.Z > 0, "the chosen points lie in front of the camera");

        var ray = camera.ScreenToRay(screen);
        // The dot product gives the distance along the ray closest to the point, provided the
        // direction has unit length. The tolerance below grows with that distance.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * along);
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Fact]
    public void ScreenPoints_HaveTheirOriginLowerLeft_AndDepthInMetres()
    {
        using var host = TestHosts.Headless();
        host.screen.SetSize(800, 600);
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero, fov: 90);

        Assert.Equal(new Vector3(400, 300, 5), camera.WorldToScreen(new Vector3(0, 0, 5)));
        // At 90 degrees a point as far up as it is ahead sits on the top edge.
        var top = camera.WorldToScreen(new Vector3(0, 5, 5));
        Assert.Equal(600, top.Y, 3);
        // With a height of 600 and a 90 degree view, the point (2, -1, 5) lands at Y = 300 - 300 /
        // 5 = 240, below the middle.
        var rightLower = camera.WorldToScreen(new Vector3(2, -1, 5));
        Assert.True(rightLower.X > 400 && rightLower.Y < 300);
    }

    [Fact]
    public void PointBehindTheCamera_HasNegativeDepth()
    {
        using var host = TestHosts.Headless();
        var camera = MakeCamera(host, new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        // A yaw of 90 degrees turns the view from +Z to +X, so x = -10 lies 10 m behind.
        Assert.Equal(-10f, camera.WorldToScreen(new Vector3(-10, 2, 0)).Z, 4);
        Assert.Equal(10f, camera.WorldToScreen(new Vector3(10, 2, 0)).Z, 4);
    }

    [Fact]
    public void Ray_StartsOnTheNearPlane()
    {
        using var host = TestHosts.Headless();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.nearClipPlane = 0.5f;
        var ray = camera.ScreenToRay(new Vector2(host.screen.width / 2f, host.screen.height / 2f));
        Assert.Equal(new Vector3(0, 0, 0.5f), ray.origin);
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void CurrentCamera_IsTheEnabledOneWithTheHighestDepth()
    {
        using var host = TestHosts.Headless();
        var low = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var high = MakeCamera(host, Vector3.One, Vector3.Zero);
        high.depth = 1;
        var world = host.rendering;
        Assert.Same(high, world.currentCamera);
        high.sceneObject.Destroy();
        // The destroyed camera is looked for after a step, whereas switching one off below must
        // count at once.
        host.Step(0.02f);
        Assert.Same(low, world.currentCamera);
        low.sceneObject.SetActive(false);
        Assert.Null(world.currentCamera);
    }
}
