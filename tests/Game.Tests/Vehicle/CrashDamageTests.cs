/*
 * Checks crash damage from single vertices up to a car driven into things. Body gives
 * CarCrashScript a small mesh whose dents can be worked out by hand, and Heights reads back how
 * far each vertex was lifted. The prop test covers parts that come loose above a certain speed.
 * The second class runs the same scripts through real collisions, a repair and a tap on the
 * screen. A mesh and the script's modifiedVertices are separate states, and several checks depend
 * on which of them a reset reaches.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public class CrashDamageTests
{
    public CrashDamageTests() => GameStatics.Reset();

    // Vertices at 0.25 m, 0.5 m, 1 m and 3 m from the origin along x, where the dents land.
    static readonly Vector3[] Strip = [new(0.25f, 0, 0), new(0.5f, 0, 0), new(1f, 0, 0), new(3f, 0, 0)];

    /// <summary>
    /// Builds a body with a single mesh. The renderer is assigned before the one step that runs
    /// here, so the script has its mesh by the time a test calls Crash.
    /// </summary>
    static (GameHost host, CarCrashScript dent, Mesh mesh) Body(Vector3[] vertices)
    {
        var host = TestHosts.Headless();
        var o = new SceneObject(host, "Body");
        var mesh = new Mesh { vertices = vertices, triangles = vertices.Length >= 3 ? [0, 1, 2] : [] };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var dent = o.AddComponent<CarCrashScript>();
        dent.renderer = r;
        host.Step(0.02f);
        return (host, dent, mesh);
    }

    /// <summary>
    /// Rounding to four places removes floating-point noise, so heights can be compared exactly.
    /// </summary>
    static float[] Heights(Mesh m) => m.vertices.Select(v => MathF.Round(v.Y, 4)).ToArray();

    [Fact]
    public void Falloff_StopsAtRange_AndDentsAddUp()
    {
        var (host, dent, mesh) = Body(Strip);
        using var _ = host;
        dent.Crash(Vector3.Zero, 7f);
        // The lift fits 1 - distance / 0.5: the vertex at 0.25 m rises by 0.5, and the one at 0.5
        // m is on the edge and gets nothing. The second argument does not change this, as 7 here
        // and 0 below both lift by 0.5.
        Assert.Equal([0.5f, 0f, 0f, 0f], Heights(mesh));
        // The first dent lifted that vertex by 0.5: a tap as far above the origin reaches it as the first did.
        dent.Crash(new Vector3(0f, 0.5f, 0f), 0f);
        Assert.Equal([1f, 0f, 0f, 0f], Heights(mesh));
    }

    [Fact]
    public void ReturnToOriginal_ShowsTheRememberedShape_AndTheNextTapBringsTheOldDentBack()
    {
        var (host, dent, mesh) = Body(Strip);
        using var _ = host;
        // The shape must be remembered before the first dent, as this is what ReturnToOriginal
        // shows again.
        dent.GetOriginalVerticesLocations();
        dent.Crash(Vector3.Zero, 0f);
        dent.ReturnToOriginal();
        Assert.Equal(Strip, mesh.vertices);
        // The first dent lifted that vertex by 0.5: a tap as far above the origin reaches it as the first did.
        dent.Crash(new Vector3(0f, 0.5f, 0f), 0f);
        // ReturnToOriginal resets what the mesh shows but not the dented positions the script
        // works on. The tap therefore finds the vertex still at height 0.5 and lifts it to 1; from
        // a flat strip it would have been too far away.
        Assert.Equal([1f, 0f, 0f, 0f], Heights(mesh));
    }

    [Fact]
    public void ASmallMesh_IsDented_AndADebugLineNamesItsNearestVertex()
    {
        var (host, dent, mesh) = Body([new(0.1f, 0, 0), new(2f, 0, 0), new(0, 0, 2f)]);
        using var _ = host;
        var lines = new List<string>();
        host.log.lineWritten += (level, line) => lines.Add($"{level} {line}");
        dent.Crash(Vector3.Zero, 0f);
        // The vertex 0.1 m away rises by 1 - 0.1 / 0.5 = 0.8, and the two at 2 m are out of range.
        // Only one debug line may come of it, although the mesh has three vertices.
        Assert.Equal([0.8f, 0f, 0f], Heights(mesh));
        Assert.Equal("Debug Vertex pos:(0.10, 0.00, 0.00) Point pos:(0.00, 0.00, 0.00) Distance:0.1 falloff:0.8  Force:(0.00, 0.80, 0.00)",
            Assert.Single(lines));
    }

    /// <summary>
    /// The limit is exclusive: exactly 2 leaves the part fixed, and 2.01 frees it.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    public void APropIsFreed_OnlyFasterThanForceRequired_AndStaysLoose(float speed, bool freed)
    {
        using var host = TestHosts.Headless();
        var post = new SceneObject(host, "Post");
        var part = new SceneObject(host, "Pole");
        // The body sits on a child while PropDamage is on the parent, so a hit has to reach the
        // parts below it.
        part.transform.SetParent(post.transform, false);
        part.AddComponent<BoxCollider>();
        var body = part.AddComponent<RigidBody>();
        body.isKinematic = true;
        var prop = post.AddComponent<PropDamage>();
        Assert.Equal(freed, prop.Hit(speed));
        Assert.Equal(!freed, body.isKinematic);
        // A later hit at speed 0 must not make a freed part kinematic again, nor free one that
        // held.
        prop.Hit(0f);
        Assert.Equal(!freed, body.isKinematic);
    }
}

/// <summary>
/// Drives a package car into a wall and a post and taps the player's car in the city, to check that
/// collisions and input reach the damage scripts.
/// </summary>
[Collection(GameStatics.Name)]
public class PackageCarCrashTests
{
    public PackageCarCrashTests() => GameStatics.Reset();

    [Fact]
    public void AWallHit_DentsTheFrontAndBendsAWheel_ARepairUndoesBoth_AndLaterDentsStartFromTheRepairedBody()
    {
        using var rig = new PackageCarRig();
        var wall = new SceneObject(rig.host, "Wall");
        wall.transform.position = rig.car.transform.position + rig.car.transform.forward * 30f + Vector3.UnitY;
        // Turned with the car, the wall is met squarely, so the damage belongs at the front.
        wall.transform.rotation = rig.car.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        Mesh body = rig.car.bodyRenderers[0].mesh!;
        Vector3[] intact = body.vertices;
        // Front wheels come first and rear wheels after, the same order as in the later reads, so
        // Zip compares each wheel with itself.
        Quaternion[] wheels = rig.car.frontWheels.Concat(rig.car.rearWheels).Select(w => w.transform.localRotation).ToArray();
        float fastest = 0f;
        // The peak is kept because the speed after the crash says nothing about the impact. The
        // check below makes sure the car really arrived fast.
        rig.Seconds(6f, 1f, 0f, () => fastest = MathF.Max(fastest, rig.forwardSpeed));
        Assert.True(fastest > 12f, $"reached {fastest} m/s");

        Vector3[] dented = body.vertices;
        float deepest = intact.Zip(dented, (a, b) => Vector3.Distance(a, b)).Max();
        Assert.InRange(deepest, 0.05f, 0.31f);
        float front = intact.Max(v => v.Z), rear = intact.Min(v => v.Z);
        // Vertices are paired by index, and those behind the middle of the body must not have
        // moved at all.
        Assert.All(intact.Zip(dented).Where(p => p.First.Z < (front + rear) / 2f), p => Assert.Equal(p.First, p.Second));
        Assert.Contains(rig.car.frontWheels.Concat(rig.car.rearWheels).Select(w => w.transform.localRotation).Zip(wheels),
            p => p.First != p.Second);

        rig.car.Repair();
        Assert.Equal(intact, body.vertices);
        Assert.Equal(wheels, rig.car.frontWheels.Concat(rig.car.rearWheels).Select(w => w.transform.localRotation));
        var impacts = rig.car.GetComponent<CrashImpacts>()!;
        // A hit 5 m behind the car's centre is out of reach of the body, but it makes the scripts
        // apply a dent again. If the repair had reset only the visible mesh, the old front dent
        // would come back here.
        Vector3 farRear = rig.car.transform.position - rig.car.transform.forward * 5f;
        impacts.Hit(farRear, rig.car.transform.forward, 10f);
        Assert.Equal(intact, body.vertices);
    }

    [Fact]
    public void APackageCarDrivenIntoAKinematicPost_KnocksItLoose()
    {
        using var rig = new PackageCarRig();
        var post = new SceneObject(rig.host, "Bollard");
        // The post is inactive while it is put together, so its box, mass and kinematic state are
        // set before it takes part in the physics.
        post.SetActive(false);
        post.transform.position = rig.car.transform.position + rig.car.transform.forward * 14f;
        var box = post.AddComponent<BoxCollider>();
        (box.size, box.center) = (new Vector3(0.2f, 1f, 0.2f), new Vector3(0f, 0.5f, 0f));
        var body = post.AddComponent<RigidBody>();
        (body.mass, body.isKinematic) = (20f, true);
        post.AddComponent<PropDamage>();
        post.SetActive(true);
        float fastest = 0f;
        rig.Seconds(4f, 0.6f, 0f, () => fastest = MathF.Max(fastest, rig.forwardSpeed));
        Assert.True(fastest > 4f, $"{fastest} m/s");
        // Continuous detection slows the car on the post before the contact counts: the hit still frees it.
        Assert.False(body.isKinematic);
        Assert.True(post.transform.position.Z > rig.car.transform.position.Z, "the post was pushed ahead of the car");
    }

    [Fact]
    public void ATapOnTheDrivenCarInTheCity_DentsIt_ThroughTheHudsTouchPanel()
    {
        var script = new InputScript();
        using GameHost host = TestHosts.Headless(script);
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        CityDrive.Content.ContentScenes.Register(host);
        host.scenes.LoadScene("city");
        host.RunFrames(60, 1f / 60f);
        CarCrashScript dents = host.FindComponent<RealisticCarAdapter>()!.GetComponentInChildren<CarCrashScript>()!;
        // The spread makes a copy, so a change made inside the script's own array cannot alter the
        // values compared with it.
        Vector3[] before = [.. dents.modifiedVertices];
        Vector3 body = dents.renderer!.transform.TransformPoint(Vector3.Zero);
        Vector3 screen = CityDrive.Engine.Rendering.Camera.Main(host)!.WorldToScreen(body);
        var at = new Vector2(screen.X, screen.Y);
        // Confirms that the touch panel is what the UI has at that point, so a missing dent cannot
        // be put down to another control taking the tap.
        Assert.True(host.ui.Raycast(at)?.GetComponent<PanelInput>() != null, $"at {at} the UI has {host.ui.Raycast(at)?.name}");

        // The click is set for the next frame, the first of the two run below; a frame already
        // past would not deliver it.
        script.PointerClick(host.time.frameCount + 1, at);
        host.RunFrames(2, 1f / 60f);
        Assert.NotEqual(before, dents.modifiedVertices);
    }
}
