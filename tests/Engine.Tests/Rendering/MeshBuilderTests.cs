/*
 * MeshBuilder is tested for winding, sub-mesh sorting and vertex colours by adding a few faces and
 * inspecting the built mesh.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void Faces_GoToTheirSubMesh_FrontOutward_WhicheverWayTheCornersRun()
    {
        var b = new MeshBuilder(2);
        // The same upward square twice, its corners once clockwise and once anticlockwise seen from above.
        b.Quad(0, new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Vector3.UnitY, Color.white);
        // Taken in the given order, these corners have a cross product pointing down, against the
        // requested normal, so the builder has to turn the triangles round. The Tri below needs
        // the same, since its order gives +X.
        b.Quad(1, new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), Vector3.UnitY, Color.white);
        b.Tri(1, new(0, 0, 0), new(0, 1, 0), new(0, 0, 1), -Vector3.UnitX, Color.white);
        Mesh m = b.Build("faces");

        // A quad makes two triangles, so sub-mesh 0 holds 6 indices and sub-mesh 1 holds 6 + 3 =
        // 9, five triangles in total.
        Assert.Equal((2, 6, 9), (m.subMeshCount, m.GetTriangles(0).Length, m.GetTriangles(1).Length));
        Assert.Equal(5, b.triangleCount);
        Vector3[] p = m.vertices, n = m.normals;
        int[] all = m.triangles;
        for (int t = 0; t < all.Length; t += 3)
        {
            Vector3 face = Vector3.Cross(p[all[t + 1]] - p[all[t]], p[all[t + 2]] - p[all[t]]);
            Assert.True(Vector3.Dot(face, n[all[t]]) > 0, $"triangle {t / 3} faces away from its normal");
        }
    }

    [Fact]
    public void VertexColours_AreKeptOnlyWhenGiven_TheRestWhite()
    {
        var plain = new MeshBuilder();
        plain.Quad(Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX, -Vector3.UnitZ);
        // Without any given colour the array stays empty; the first coloured face makes the
        // builder fill in white for the four earlier vertices.
        Assert.Empty(plain.Build("plain").colors);

        var mixed = new MeshBuilder();
        mixed.Quad(Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX, -Vector3.UnitZ);
        var red = new Color(1f, 0f, 0f);
        mixed.Tri(0, new(0, 0, 1), new(0, 1, 1), new(1, 1, 1), Vector3.UnitZ, red);
        Assert.Equal([Color.white, Color.white, Color.white, Color.white, red, red, red], mixed.Build("mixed").colors);
    }
}
