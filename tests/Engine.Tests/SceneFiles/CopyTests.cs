/*
 * SceneObject.Copy is tested on an object with a child and many kinds of reference. References to
 * objects within the copied tree must lead to their copies, while those to outside objects and
 * assets stay as they were. The second test covers placing a copy at a world pose and copying an
 * inactive object.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using Xunit;

namespace Engine.Tests.SceneFiles;

public class CopyTests
{
    [Fact]
    public void Copy_RemapsReferencesInsideTheSubtree_AndKeepsThoseOutside()
    {
        using var host = TestHosts.Headless();
        var road = new SceneObject(host, "Road");
        var roadReceiver = road.AddComponent<Receiver>();
        var car = new SceneObject(host, "Car");
        car.transform.localPosition = new Vector3(1, 2, 3);
        var e = car.AddComponent<Everything>();
        var wheel = new SceneObject(host, "Wheel");
        wheel.transform.SetParent(car.transform, false);
        var wheelReceiver = wheel.AddComponent<Receiver>();
        var mesh = FakeMesh.Make(8);
        e.title = "copied";
        e.target = wheel;
        e.follow = road.transform;
        // The car refers to itself here, to its wheel above and to the road outside, so both kinds
        // of reference occur as single fields and, below, in a list.
        e.buddy = e;
        e.anyComponent = wheelReceiver;
        e.others = [car, road];
        e.mesh = mesh;
        e.settings.label = "deep";
        e.secret = 99;
        e.onPing.bindings.Add(new EventBinding(wheelReceiver, nameof(Receiver.Ping)));
        // This binding has its receiver outside the tree but its argument inside it.
        e.onPing.bindings.Add(new EventBinding(roadReceiver, nameof(Receiver.Aim), EventArgumentMode.Constant, wheel));
        var garage = new SceneObject(host, "Garage");

        SceneObject copy = SceneObject.Copy(car, garage.transform);

        var c = copy.GetComponent<Everything>()!;
        SceneObject copiedWheel = copy.transform.GetChild(0).sceneObject;
        Assert.Equal(("Car", "Wheel", garage.transform, new Vector3(1, 2, 3)), (copy.name, copiedWheel.name, copy.transform.parent, copy.transform.localPosition));
        Assert.NotSame(wheel, copiedWheel);
        Assert.Same(copiedWheel, c.target);
        Assert.Same(c, c.buddy);
        Assert.Same(copiedWheel.GetComponent<Receiver>(), c.anyComponent);
        Assert.Same(road.transform, c.follow);
        Assert.Equal([copy, road], c.others);
        Assert.Same(mesh, c.mesh);
        // Settings are copied deeply, whereas the mesh is an asset and stays shared.
        Assert.NotSame(e.settings, c.settings);
        Assert.Equal("deep", c.settings.label);
        // The original's 99 is not carried over, so secret is not among the copied fields.
        Assert.Equal(7, c.secret);
        // The copied title is already visible to the create callback, so fields are filled before
        // it runs.
        Assert.Equal("copied/3", c.seenAtCreate);

        c.onPing.Invoke();
        Assert.Equal(["ping"], copiedWheel.GetComponent<Receiver>()!.heard);
        Assert.Equal(["aim Wheel"], roadReceiver.heard);
        // The copy's event must reach the copied wheel and leave the original silent.
        Assert.Empty(wheelReceiver.heard);
        Assert.Same(wheel, e.target);
    }

    [Fact]
    public void Copy_AtAWorldPose_UnderARotatedParent_KeepsTheOriginalsActiveSwitch()
    {
        using var host = TestHosts.Headless();
        var parent = new SceneObject(host, "Parent");
        parent.transform.localRotation = Quat.Euler(new Vector3(0, 90, 0));
        parent.transform.localPosition = new Vector3(5, 0, 0);
        var original = new SceneObject(host, "Marker");
        original.AddComponent<Everything>();
        Quaternion turn = Quat.Euler(new Vector3(0, 30, 0));

        // The pose is meant in world space. Taken as local, the parent's quarter turn and 5 m
        // offset would put the copy elsewhere.
        SceneObject placed = SceneObject.Copy(original, new Vector3(1, 2, 3), turn, parent.transform);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.transform.position) < 1e-5f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, placed.transform.rotation)) > 0.99999f);

        original.SetActive(false);
        SceneObject dormant = SceneObject.Copy(original);
        Assert.False(dormant.activeSelf);
        // An inactive copy has not had its create callback run, so nothing was recorded.
        Assert.Null(dormant.GetComponent<Everything>()!.seenAtCreate);
        Assert.Same(host.scenes.activeScene, dormant.scene);
    }
}
