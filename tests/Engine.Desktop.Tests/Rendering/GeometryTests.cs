/*
 * Checks the geometry between the engine and raylib: which boxes a camera's Frustum keeps, how
 * Coordinates carries points and matrices into raylib's mirrored frame, and how MeshChunks splits
 * a large mesh. The mesh test reads raylib's native buffers through pointers and has to free them
 * itself.
 */
using System.Numerics;
using CityDrive.Engine.Desktop.Rendering;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Raylib_cs;
using Xunit;
using EngineMesh = CityDrive.Engine.Rendering.Mesh;

namespace Engine.Desktop.Tests.Rendering;

public class GeometryTests
{
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(-40, 0, 10, false)]
    [InlineData(0, 0, 2000, false)]
    [InlineData(0, 0, 0.1f, false)]
    [InlineData(6, 0, 10, true)]
    public void Frustum_KeepsBoxesInView_AndCullsTheRest(float x, float y, float z, bool visible)
    {
        // The 60 degrees are vertical: at depth 10 the view reaches 10 * tan 30 = 5.8 up and,
        // times 16/9, 10.3 sideways, so the box at x 6 is in view. The box at z 0.1 ends at 0.2,
        // short of the near plane at 0.3.
        var f = new Frustum(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.3f, 1000);
        var half = new Vector3(0.1f);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z) - half, new Vector3(x, y, z) + half));
    }

    [Fact]
    public void Frustum_TurnsWithTheCamera()
    {
        // A yaw of 90 degrees turns the view from +z to +x, so the box at x 10 is seen and the one
        // at z 10 is not.
        var f = new Frustum(new Vector3(0, 0, 0), Quat.Euler(new Vector3(0, 90, 0)), 60, 1, 0.3f, 100);
        Assert.True(f.Intersects(new Vector3(9, -1, -1), new Vector3(11, 1, 1)));
        Assert.False(f.Intersects(new Vector3(-1, -1, 9), new Vector3(1, 1, 11)));
    }

    [Fact]
    public void ModelMatrix_MovesPointsAsTheEngineDoes_InTheMirroredFrame()
    {
        var engine = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromQuaternion(Quat.Euler(new Vector3(10, 70, 25))) * Matrix4x4.CreateTranslation(4, 5, 6);
        var p = new Vector3(1, -2, 3);
        // Mirroring the point and then applying the converted matrix must land where the engine's
        // transform followed by mirroring does. Uneven scale and a turn about three axes expose a
        // swapped order or a wrong sign.
        var raylibSide = Raymath.Vector3Transform(Coordinates.ToRaylib(p), Coordinates.ToRaylib(engine));
        var expected = Coordinates.ToRaylib(Vector3.Transform(p, engine));
        Assert.True(Vector3.Distance(expected, raylibSide) < 1e-4f, $"{expected} vs {raylibSide}");
    }

    [Fact]
    public unsafe void BigMeshes_AreSplitBelowSixteenBitIndices_WithEveryTriangleKept()
    {
        // 25,000 separate triangles: 75,000 vertices, more than one 16-bit mesh can address.
        int triangles = 25_000;
        var positions = new Vector3[triangles * 3];
        for (int i = 0; i < positions.Length; i++) positions[i] = new Vector3(i % 3, i / 3 % 100, i / 300);
        var mesh = new EngineMesh("Big") { vertices = positions };
        mesh.triangles = Enumerable.Range(0, positions.Length).ToArray();

        var chunks = new MeshChunks();
        chunks.Add(mesh, 0, Matrix4x4.CreateTranslation(0, 0, 10), CityDrive.Engine.Color.white);
        var parts = chunks.Finish();
        try
        {
            Assert.Equal(2, parts.Count);
            Assert.Equal(triangles, parts.Sum(p => p.mesh.TriangleCount));
            foreach (var (m, min, max) in parts)
            {
                Assert.True(m.VertexCount <= ushort.MaxValue);
                for (int i = 0; i < m.TriangleCount * 3; i++) Assert.True(m.Indices[i] < m.VertexCount);
                // The bounds stay in the engine's frame: z runs from 0 to 249 by integer division,
                // and the translation adds 10.
                Assert.True(min.Z >= 10 && max.Z <= 10 + triangles / 100);
                // Mirrored into raylib's frame.
                Assert.True(m.Vertices[2] <= -10);
            }
        }
        finally
        {
            // In the finally block, so the native memory is released even when an assertion fails.
            foreach (var (m, _, _) in parts)
            {
                Raylib.MemFree(m.Vertices); Raylib.MemFree(m.Normals); Raylib.MemFree(m.TexCoords);
                Raylib.MemFree(m.Colors); Raylib.MemFree(m.Indices);
            }
        }
    }
}
