using System.Numerics;
using CityDrive.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A collider from a mesh in the object's local frame: <see cref="mesh"/>, or else the mesh of the
/// <see cref="MeshRenderer"/> on the same object. With <see cref="convex"/> it is the convex hull of the vertices
/// (for moving bodies and triggers); otherwise the triangles themselves, for static scenery such as roads,
/// buildings and tunnels. A non-convex mesh on a moving body or a trigger acts as its convex hull. The geometry is
/// read when the collider is built; call <see cref="Collider.Refresh"/> after editing the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private const int MaxHullPoints = 300;

    public bool convex;
    public Mesh? mesh;

    /// <summary>The mesh the collider is built from.</summary>
    public Mesh? usedMesh => mesh ?? GetComponent<MeshRenderer>()?.mesh;

    internal bool buildsTriangles => !convex && !isTrigger && attachedRigidbody == null;

    internal override void BuildShapes(Vector3 scale, List<LocalShape> shapes)
    {
        if (usedMesh is not { vertexCount: > 0 } m) return;
        ReadOnlySpan<Vector3> vertices = m.vertexSpan;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = ((vertices[i] + center) * scale).ToJ();

        if (buildsTriangles)
        {
            int[] triangles = m.triangles;
            if (triangles.Length < 3) return;
            var triangleMesh = new TriangleMesh(points, triangles, true);
            foreach (TriangleShape triangle in TriangleShape.CreateAllShapes(triangleMesh))
                shapes.Add(new LocalShape(triangle, Vector3.Zero));
            return;
        }

        if (points.Length < 4) return;
        // The hull of the vertices themselves: the points lie on it, which a convex hull shape requires.
        var hull = points.Length > MaxHullPoints
            ? new PointCloudShape(ShapeHelper.SampleHull(points, 3))
            : new PointCloudShape(points);
        hull.Shift = JVector.Zero;
        shapes.Add(new LocalShape(hull, Vector3.Zero));
    }
}
