/*
 * Fixes the conventions of transforms and rotations: axis directions, Euler order and range,
 * parenting and LookAt. Expected vectors are worked out by hand and compared through Near, which
 * allows for rounding.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_AreLeftHanded_YawNinetyLooksRight()
    {
        using var host = TestHosts.Headless();
        var t = new SceneObject(host).transform;
        // A positive yaw of 90 degrees turns forward from +Z to +X, and right from +X to -Z.
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(80, 120, 300)]
    public void EulerAngles_RoundTrip_InZeroTo360(float x, float y, float z)
    {
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 359.999f));
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.01f);
        // Compares the angles themselves, which is stricter than comparing the rotation. It works
        // because the inputs already lie in 0 to 360 and their pitches stay clear of 90 degrees,
        // where yaw and roll can no longer be told apart.
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void EulerOrder_IsRollThenPitchThenYaw()
    {
        Quaternion q = Quat.Euler(30, 60, 45);
        // The rightmost factor acts first: roll about Z, then pitch about X, then yaw about Y.
        Quaternion composed = Quat.AngleAxis(60, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(45, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void Parenting_KeepsWorldPose_AndChildFollowsParent()
    {
        using var host = TestHosts.Headless();
        var parent = new SceneObject(host, "p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject(host, "c").transform;
        child.position = new Vector3(10, 0, 4);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 4), child.position);
        // The child is 4 along world Z from its parent. Under the parent's yaw, local +X points to
        // world -Z, giving -4, and the parent's scale of 2 halves that to -2.
        Near(new Vector3(-2, 0, 0), child.localPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);

        // The child's version must change when only its parent moves, since its world pose changes
        // too.
        int v = child.version;
        parent.position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, child.version);
        Near(new Vector3(0, 5, 4), child.position);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));

        // Without keepWorldPose the local values are kept, so the old local position becomes the
        // world position.
        child.SetParent(null, keepWorldPose: false);
        Near(new Vector3(-2, 0, 0), child.position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        using var host = TestHosts.Headless();
        var t = new SceneObject(host).transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, -7), Vector3.UnitY);
        Near(-Vector3.UnitZ, t.forward);
        Near(Vector3.UnitY, t.up);
    }
}
