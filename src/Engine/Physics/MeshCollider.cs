using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A collider from mesh geometry in the object's local frame. With <see cref="convex"/> it is the convex hull of
/// the vertices (for moving bodies and triggers); otherwise the triangles themselves, for static scenery such as
/// roads, buildings and tunnels. A triangle mesh on a moving body acts as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool convex;
    public Vector3[] vertices = [];
    public int[] triangles = [];

    /// <summary>Takes new geometry and rebuilds the collider.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of three indices; got {meshTriangles.Length}.", nameof(meshTriangles));
        foreach (int i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {meshVertices.Length} vertices.", nameof(meshTriangles));
        vertices = meshVertices;
        triangles = meshTriangles;
        Refresh();
    }

    private const int MaxHullPoints = 300;

    internal bool buildsTriangles => !convex && !isTrigger && attachedRigidbody == null;

    internal override void BuildShapes(Vector3 scale, List<LocalShape> shapes)
    {
        if (vertices.Length == 0) return;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = ((vertices[i] + center) * scale).ToJ();

        if (buildsTriangles)
        {
            if (triangles.Length < 3) return;
            var mesh = new TriangleMesh(points, triangles, true);
            foreach (TriangleShape triangle in TriangleShape.CreateAllShapes(mesh)) shapes.Add(new LocalShape(triangle, Vector3.Zero));
            return;
        }

        if (vertices.Length < 4) return;
        // The hull of the vertices themselves: the points lie on it, which a convex hull shape requires.
        var hull = points.Length > MaxHullPoints
            ? new PointCloudShape(ShapeHelper.SampleHull(points, 3))
            : new PointCloudShape(points);
        hull.Shift = JVector.Zero;
        shapes.Add(new LocalShape(hull, Vector3.Zero));
    }
}
