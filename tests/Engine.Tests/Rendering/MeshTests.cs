/*
 * Mesh data and its use by renderers are tested: what the setters refuse, when bounds and versions
 * change, and which edits stay private. The plain mesh tests work on Primitives.Box or small
 * hand-made meshes without a host. The renderer tests create a headless host and give two
 * renderers the same mesh or material, then change one side and look at the other. Versions are
 * compared only as larger or equal, so the size of an increment is free to change.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void RecalculateNormals_OfABox_PointOutOfEveryFace()
    {
        var mesh = Primitives.Box(new Vector3(2, 4, 6));
        // Zeroed normals make sure the check below cannot pass on the ones the box came with.
        mesh.normals = new Vector3[mesh.vertexCount];
        mesh.RecalculateNormals();
        var p = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < p.Length; i++)
        {
            // A flat face's normal is the axis of its largest coordinate, pointing the same way.
            Vector3 scaled = p[i] / new Vector3(1, 2, 3);
            // Dividing by the half size turns every corner into plus or minus 1 per axis. An
            // outward axis normal then gives a dot product of 1, an inward one -1 and a zero
            // normal 0.
            Assert.True(Vector3.Dot(n[i], scaled) > 0.99f, $"vertex {i} at {p[i]} has normal {n[i]}");
        }
    }

    [Fact]
    public void EditedVertices_MoveTheBoundsOnlyWhenRecalculated()
    {
        var mesh = Primitives.Box(Vector3.One);
        int version = mesh.version;
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] *= 2;
        // The getter hands out a copy: doubling v has not moved the mesh, whose corners are still
        // at 0.5 until the array is assigned back.
        Assert.Equal(0.5f, mesh.vertices.Max(x => x.X));
        mesh.vertices = v;
        Assert.True(mesh.version > version);
        // Assigning vertices leaves the old bounds in place, so whoever moves them must call
        // RecalculateBounds.
        Assert.Equal(new Vector3(1, 1, 1), mesh.bounds.size);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(2, 2, 2), mesh.bounds.size);
    }

    [Fact]
    public void BadGeometry_IsRefusedWithTheMeshName()
    {
        var mesh = new Mesh("Door") { vertices = new Vector3[3] };
        // Three vertices allow the indices 0 to 2, so 3 is out of range. The cases after it break
        // the other rules: indices come in threes, and normals match the vertices in number.
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Contains("Door", e.Message);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.normals = new Vector3[2]);
        mesh.triangles = [0, 1, 2];
        // Now that a triangle uses index 2, shrinking to two vertices would leave it pointing at
        // nothing.
        Assert.Throws<ArgumentException>(() => mesh.vertices = new Vector3[2]);
    }

    [Fact]
    public void SubMeshes_KeepTheirOwnTriangles()
    {
        var mesh = new Mesh { vertices = new Vector3[4], subMeshCount = 2 };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        // The whole list is the sub-meshes' triangles joined in index order.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
    }

    [Fact]
    public void SharedMesh_IsCopiedOnceWhenARendererTakesItsOwn()
    {
        using var host = TestHosts.Headless();
        var shared = Primitives.Box(Vector3.One);
        var a = new SceneObject(host, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(host, "B").AddComponent<MeshRenderer>();
        a.mesh = b.mesh = shared;

        // Reading editableMesh is what makes the copy. Later reads, and the plain mesh property,
        // return that same copy, while the other renderer keeps the shared mesh.
        var own = a.editableMesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.editableMesh);
        Assert.Same(own, a.mesh);
        own.vertices = new Vector3[own.vertexCount];
        Assert.Same(shared, b.mesh);
        Assert.Equal(0.5f, shared.vertices.Max(v => v.X));
    }

    [Fact]
    public void SpanWriters_KeepTheTopology_AndLeaveAClonesArraysAlone()
    {
        var mesh = Primitives.Box(Vector3.One);
        var clone = mesh.Clone();
        int version = mesh.version, topology = mesh.topologyVersion;
        var moved = mesh.vertices.Select(v => v * 2).ToArray();
        // SetVertices and SetColors raise version but not topologyVersion, which moves when
        // triangles are assigned, as the end of the test shows.
        mesh.SetVertices(moved);
        mesh.SetColors(Enumerable.Repeat(Color.red, mesh.vertexCount).ToArray());
        Assert.Equal(moved, mesh.vertices);
        Assert.Equal(Color.red, mesh.colors[0]);
        Assert.True(mesh.version > version);
        Assert.Equal(topology, mesh.topologyVersion);
        // The clone still has its corners at 0.5 and no colours, so the writes did not reach
        // arrays it uses.
        Assert.Equal(0.5f, clone.vertices.Max(v => v.X));
        Assert.Empty(clone.colors);
        Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[mesh.vertexCount - 1]));
        mesh.triangles = [0, 1, 2];
        Assert.True(mesh.topologyVersion > topology);
    }

    [Fact]
    public void RendererMaterial_IsItsOwnCopy_WhileTheSharedOneStaysShared()
    {
        using var host = TestHosts.Headless();
        var paint = new Material("Paint") { color = Color.red };
        var a = new SceneObject(host, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(host, "B").AddComponent<MeshRenderer>();
        a.assignedMaterial = b.assignedMaterial = paint;

        // Reading material gives the renderer its own copy in place of the assigned one, so blue
        // does not reach paint. Reading assignedMaterial makes no copy, which is why green set
        // through b below does.
        a.material!.color = Color.blue;
        Assert.Equal(Color.red, paint.color);
        Assert.Same(paint, b.assignedMaterial);
        Assert.Equal(Color.blue, a.assignedMaterial!.color);
        Assert.Same(a.material, a.assignedMaterial);

        b.assignedMaterial!.color = Color.green;
        Assert.Equal(Color.green, paint.color);
    }

    [Fact]
    public void RenderersHandedOneMaterialsArray_StillGetTheirOwnCopies()
    {
        using var host = TestHosts.Headless();
        var body = new Material("Body") { color = Color.red };
        var glass = new Material("Glass");
        Material?[] shared = [body, glass];
        var a = new SceneObject(host, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(host, "B").AddComponent<MeshRenderer>();
        a.assignedMaterials = b.assignedMaterials = shared;

        a.material!.color = Color.blue;
        // Both the copy made above and this assignment change a's first slot. Neither may write
        // through to the array the caller passed in, or b would change with it.
        a.assignedMaterial = glass;
        Assert.Same(body, b.assignedMaterials[0]);
        Assert.Equal([body, glass], shared);
        Assert.Equal(Color.red, body.color);
    }

    [Fact]
    public void Renderers_LeaveTheRenderWorldWhenSwitchedOffOrDestroyed()
    {
        using var host = TestHosts.Headless();
        var world = host.rendering;
        var r = new SceneObject(host, "Box").AddComponent<MeshRenderer>();
        r.isStatic = true;
        // The version is read after isStatic is set, so the later rise comes from switching the
        // object off.
        int version = world.staticVersion;
        Assert.Contains(r, world.activeRenderers);
        r.sceneObject.SetActive(false);
        Assert.DoesNotContain(r, world.activeRenderers);
        Assert.True(world.staticVersion > version);
        r.sceneObject.SetActive(true);
        r.sceneObject.Destroy();
        // Removal after Destroy is checked once a step has run; SetActive(false) above had to take
        // effect without one.
        host.Step(0.02f);
        Assert.DoesNotContain(r, world.activeRenderers);
    }

    [Fact]
    public void WorldBounds_FollowTheTransform()
    {
        using var host = TestHosts.Headless();
        var r = new SceneObject(host, "Box").AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(new Vector3(2, 1, 1));
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.eulerAngles = new Vector3(0, 90, 0);
        var b = r.bounds;
        Assert.Equal(10, b.center.X, 4);
        // A quarter turn about Y swaps the box's X and Z extents, so 2 by 1 by 1 becomes 1 by 1 by
        // 2 in world axes.
        Assert.Equal(1, b.size.X, 4);
        Assert.Equal(2, b.size.Z, 4);
    }
}
