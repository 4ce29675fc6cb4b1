/*
 * Checks skid marks and tyre smoke at two levels. Whole cars are driven until their tyres slide or
 * grip, and the marks in the scene are counted before and after; the pool is also fed quads by
 * hand, and its mesh is read back for capacity, age, fading and facing. Simulated time drives the
 * ageing, so the number and length of the steps are part of each expected value.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Content.Cars;
using CityDrive.Engine;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Packages.SkidMarks;
using CityDrive.Testing.Rigs;

namespace Packages.Tests.SkidMarking;

[Collection(GameStatics.Name)]
public class SkidMarksTests
{
    public SkidMarksTests() => GameStatics.Reset();

    /// <summary>
    /// Summed over the pools in the scene, so a test need not know which one a wheel writes to.
    /// </summary>
    static int Marks(GameHost host) => host.FindComponents<SkidMarkPool>().Sum(p => p.markCount);

    [Fact]
    public void APackageCar_MarksAndSmokes_WhileItsTyresSlide_AndNotWhileTheyGrip()
    {
        using var rig = new PackageCarRig();
        SkidMarks[] wheels = rig.car.GetComponentsInChildren<SkidMarks>();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.Same(rig.body, w.carBody));
        rig.Seconds(5f, 1f);
        // Only a baseline: a full-throttle launch may or may not leave marks, but the gentle
        // straight drive after it must add none.
        int afterLaunch = Marks(rig.host);
        rig.Seconds(3f, 0.25f);
        Assert.Equal(afterLaunch, Marks(rig.host));
        Assert.All(wheels, w => Assert.False(w.smoke!.isEmitting));

        // Full lock at speed: the front tyres plough sideways.
        rig.Seconds(1.5f, 0.25f, 1f);
        Assert.True(Marks(rig.host) > afterLaunch + 10, $"{Marks(rig.host) - afterLaunch} new marks");
        // Counts on the component order, with the two front wheels coming first.
        Assert.All(wheels.Take(2), w => Assert.True(w.smoke!.isEmitting && w.slide > 0.5f, $"{w.name} slides {w.slide}"));
        Assert.True(wheels[0].smoke!.particleCount > 0);

        rig.Seconds(1f, -1f);
        // Braking may still leave marks, so the baseline is read only after 3 s without a pedal;
        // the second after that must add nothing.
        rig.Seconds(3f);
        int stopped = Marks(rig.host);
        rig.Seconds(1f);
        Assert.Equal(stopped, Marks(rig.host));
        Assert.All(wheels, w => Assert.False(w.smoke!.isEmitting));
    }

    [Fact]
    public void TheOwnCar_CarriesTheTireSmokePair_AndMarksAndSmokesWithItsRearWheelsWhenTheySpin()
    {
        using var rig = new CarRig();
        SceneObject template = rig.host.resources.Get(TireSmoke.TemplateName);
        Assert.All(new[] { 0, 1 }, i => Assert.NotNull(template.transform.GetChild(i).GetComponent<ParticleSystem>()));
        Transform pair = rig.car.transform.Find(TireSmoke.TemplateName)!;
        // Child 0 sits on the left (x -0.95) and child 1 on the right, and each rear wheel must
        // hold the particle system of its own side.
        Assert.True(Vector3.Distance(new Vector3(-0.95f, 0f, -1.3f), pair.GetChild(0).localPosition) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.95f, 0f, -1.3f), pair.GetChild(1).localPosition) < 1e-5f);
        SkidMarks left = rig.car.wheelRL!.GetComponent<SkidMarks>()!, right = rig.car.wheelRR!.GetComponent<SkidMarks>()!;
        Assert.Same(pair.GetChild(0).GetComponent<ParticleSystem>(), left.smoke);
        Assert.Same(pair.GetChild(1).GetComponent<ParticleSystem>(), right.smoke);
        Assert.Null(rig.car.wheelFL!.GetComponent<SkidMarks>());

        // A second of standing without marks ties the ones counted below to the throttle.
        rig.Frames(60);
        Assert.Equal(0, Marks(rig.host));
        // Full throttle from a standstill spins the rear tyres (the own car's tyres pull best at 0.9 forward slip).
        rig.throttle.value = 1f;
        rig.Frames(60);
        Assert.True(Marks(rig.host) >= 10, $"{Marks(rig.host)} marks");
        Assert.True(left.smoke!.isEmitting && right.smoke!.isEmitting);
        Assert.True(left.smoke!.particleCount > 0 && right.smoke!.particleCount > 0);
    }

    static SkidMarkPool Pool(GameHost host, int capacity)
    {
        var o = new SceneObject(host, "Skid Marks");
        // Kept inactive until the fields are set, so that the pool starts up with this capacity
        // and these times instead of its defaults.
        o.SetActive(false);
        o.AddComponent<MeshRenderer>();
        var pool = o.AddComponent<SkidMarkPool>();
        (pool.capacity, pool.lifetime, pool.fadeTime) = (capacity, 2f, 1f);
        o.SetActive(true);
        return pool;
    }

    /// <summary>
    /// A mark 0.2 wide from z to z + along; a negative along lays the strip backwards.
    /// </summary>
    static void Quad(SkidMarkPool pool, float z, float along = 1f) =>
        pool.Add(new(-0.1f, 0, z), new(0.1f, 0, z), new(-0.1f, 0, z + along), new(0.1f, 0, z + along), Vector3.UnitY, 1f);

    [Fact]
    public void ThePool_KeepsAtMostItsCapacity_ReplacingTheOldest_AndFadesMarksOutBeforeTheyGo()
    {
        using var host = TestHosts.Headless();
        SkidMarkPool pool = Pool(host, 3);
        Mesh mesh = pool.GetComponent<MeshRenderer>()!.mesh!;
        // Marks start at z 0 to 4, one every 0.25 s. With room for three, those at 2, 3 and 4
        // remain, which is why the mesh must begin at z 2.
        for (int i = 0; i < 5; i++)
        {
            Quad(pool, i);
            host.Step(0.25f);
        }
        Assert.Equal(3, pool.markCount);
        // Two triangles, so six indices, for each mark.
        Assert.Equal(3, Drawn(mesh).Length / 6);
        Assert.InRange(mesh.bounds.min.Z, 1.99f, 2.01f);
        float[] Alphas() => Drawn(mesh).Distinct().Select(i => mesh.colors[i].a).Distinct().OrderBy(a => a).ToArray();
        // One alpha for all: the clock stands at 1.25 s, the oldest mark is 0.75 s old, and fading
        // starts only at lifetime - fadeTime = 1 s.
        Assert.Equal([pool.color.a], Alphas());

        // Laid at 0 to 1 s, the three kept (0.5, 0.75 and 1 s) are half, three quarters and fully dark at 2 s.
        host.RunFrames(3, 0.25f);
        Assert.Equal(3, pool.markCount);
        // The share left is (lifetime - age) / fadeTime: the mark laid at 0.5 s is 1.5 s old,
        // giving (2 - 1.5) / 1 = 0.5.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }.Select(f => f * pool.color.a), Alphas(), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Takes the clock to 3 s, where even the last mark, laid at 1 s, has reached its lifetime
        // of 2 s.
        host.RunFrames(4, 0.25f);
        Assert.Equal(0, pool.markCount);
        Assert.Empty(Drawn(mesh));
    }

    /// <summary>The indices of the triangles that cover any ground: a slot without a mark has its corners at one point.</summary>
    static int[] Drawn(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        // The cross product of two edges has twice the triangle's area as its length, so a
        // collapsed slot gives about 0, while a quad from this class gives 0.2 squared, 0.04.
        return Enumerable.Range(0, t.Length / 3)
            .Where(k => Vector3.Cross(v[t[k * 3 + 1]] - v[t[k * 3]], v[t[k * 3 + 2]] - v[t[k * 3]]).LengthSquared() > 1e-12f)
            .SelectMany(k => t[(k * 3)..(k * 3 + 3)]).ToArray();
    }

    /// <summary>
    /// Reversing the strip mirrors the order of its corners, so a fixed winding would face down in
    /// one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AMark_FacesUp_WhicheverWayTheStripRuns(float along)
    {
        using var host = TestHosts.Headless();
        SkidMarkPool pool = Pool(host, 4);
        Quad(pool, 0f, along);
        host.Step(0.02f);
        Mesh mesh = pool.GetComponent<MeshRenderer>()!.mesh!;
        Vector3[] v = mesh.vertices;
        int[] t = Drawn(mesh);
        // Needed before the loop, which would pass without checking anything if no triangle were
        // drawn.
        Assert.Equal(6, t.Length);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
    }

    [Fact]
    public void EveryWheelOfAScene_SharesOnePool()
    {
        using var host = TestHosts.Headless();
        var a = new SceneObject(host, "A");
        var b = new SceneObject(host, "B");
        // The two objects share nothing but their host, so the pool has to be found through it.
        Assert.Same(SkidMarkPool.For(a), SkidMarkPool.For(b));
    }
}
