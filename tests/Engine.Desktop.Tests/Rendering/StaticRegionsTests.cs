/*
 * Checks which ground squares StaticRegions.Changed reports as static renderers appear, move,
 * change look and leave. One host and one StaticRegions live through the whole test, and each
 * assertion builds on the scene left by the one before, so the order of the steps matters.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Desktop.Rendering;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Desktop.Tests.Rendering;

public class StaticRegionsTests
{
    static MeshRenderer Post(GameHost host, string name, float x, float z)
    {
        var o = new SceneObject(host, name);
        o.transform.position = new Vector3(x, 0, z);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(Vector3.One);
        r.assignedMaterial = new Material(name);
        r.isStatic = true;
        return r;
    }

    [Fact]
    public void OnlyTheSquaresWhereAStaticRendererChanged_AreMergedAgain()
    {
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false });
        var a = Post(host, "A", 10, 10);
        var b = Post(host, "B", 20, 30);
        var c = Post(host, "C", 150, 10);
        host.Step(1f / 60f);
        var regions = new StaticRegions();
        // Each call uses up the changes it reports, so a result covers only what happened since
        // the previous call; the empty results below prove this.
        IReadOnlySet<(int, int)> Changed() => regions.Changed(host.rendering).ToHashSet();

        Assert.Equal([(0, 0), (2, 0)], Changed());
        Assert.Empty(Changed());

        // Moving from one square to the next changes both; a colour or a switch changes its own square only.
        a.transform.position = new Vector3(70, 0, 10);
        Assert.Equal([(0, 0), (1, 0)], Changed());
        c.assignedMaterial!.color = Color.red;
        Assert.Equal([(2, 0)], Changed());
        b.enabled = false;
        Assert.Equal([(0, 0)], Changed());
        Assert.Empty(Changed());

        // A renderer that leaves, stops being static or joins changes its square.
        c.sceneObject.Destroy();
        host.Step(1f / 60f);
        Assert.Equal([(2, 0)], Changed());
        a.isStatic = false;
        Assert.Equal([(1, 0)], Changed());
        Post(host, "D", -10, -70);
        host.Step(1f / 60f);
        // Squares are 64 units wide and round down, not toward zero: x -10 falls in -1, and z -70
        // (-1.09 squares) falls in -2.
        Assert.Equal([(-1, -2)], Changed());
    }
}
