using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Triangle geometry in the object's local frame: positions, normals, texture coordinates, vertex colours and
/// one index list per sub-mesh (sub-mesh i is drawn with material i). Fronts are clockwise seen from outside.
/// The array properties hand out and take copies; every change raises <see cref="version"/> so that backends
/// upload the mesh again, and one of the triangles or the vertex count raises <see cref="topologyVersion"/> too
/// (a backend may rewrite the vertices of a mesh whose topology stayed in place). One mesh may be shared by several
/// renderers.
/// </summary>
public sealed class Mesh
{
    Vector3[] positions = [];
    Vector3[] normalArray = [];
    Vector2[] uvArray = [];
    Color[] colorArray = [];
    readonly List<int[]> subMeshes = [[]];
    // A clone shares the arrays; the span writers take private copies before they write into one.
    bool sharesArrays;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Increases on every change.</summary>
    public int version { get; private set; }

    /// <summary>Increases when the triangles, the sub-meshes or the vertex count change.</summary>
    public int topologyVersion { get; private set; }

    /// <summary>Box around the vertices in local space, from the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds { get; set; }

    public int vertexCount => positions.Length;

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            version++;
            topologyVersion++;
        }
    }

    /// <summary>Vertex positions. A new array may be shorter only if no triangle uses the vertices it drops.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var list in subMeshes) CheckIndices(list, value.Length);
            if (value.Length != positions.Length)
            {
                if (normalArray.Length != value.Length) normalArray = [];
                if (uvArray.Length != value.Length) uvArray = [];
                if (colorArray.Length != value.Length) colorArray = [];
                topologyVersion++;
            }
            positions = (Vector3[])value.Clone();
            version++;
        }
    }

    /// <summary>Unit normals, one per vertex, or empty.</summary>
    public Vector3[] normals { get => (Vector3[])normalArray.Clone(); set { normalArray = PerVertex(value, nameof(normals)); version++; } }

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] uv { get => (Vector2[])uvArray.Clone(); set { uvArray = PerVertex(value, nameof(uv)); version++; } }

    /// <summary>Vertex colours, one per vertex, or empty (white).</summary>
    public Color[] colors { get => (Color[])colorArray.Clone(); set { colorArray = PerVertex(value, nameof(colors)); version++; } }

    /// <summary>
    /// Writes the vertex positions, normals or colours into the mesh's own arrays, without a new array once they
    /// have the vertex count: for meshes rewritten every frame. The count must stay; neither the triangles nor the
    /// bounds change.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> value) => Overwrite(ref positions, value, nameof(vertices));

    /// <inheritdoc cref="SetVertices"/>
    public void SetNormals(ReadOnlySpan<Vector3> value) => Overwrite(ref normalArray, value, nameof(normals));

    /// <inheritdoc cref="SetVertices"/>
    public void SetColors(ReadOnlySpan<Color> value) => Overwrite(ref colorArray, value, nameof(colors));

    /// <summary>All triangles of all sub-meshes, three indices each. Setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.Count == 1 ? (int[])subMeshes[0].Clone() : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add([]);
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckSubMesh(subMesh)].Clone();

    /// <summary>Sets one sub-mesh's triangles and recomputes the bounds.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        CheckIndices(indices, positions.Length);
        subMeshes[CheckSubMesh(subMesh)] = (int[])indices.Clone();
        RecalculateBounds();
        version++;
        topologyVersion++;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        positions = []; normalArray = []; uvArray = []; colorArray = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        bounds = default;
        version++;
        topologyVersion++;
    }

    /// <summary>Recomputes the local bounding box from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0) { bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Per-vertex normals from the triangles, each face weighted by its area; vertices that triangles share by
    /// index are smoothed, separate vertices at the same place keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[positions.Length];
        foreach (var list in subMeshes)
            for (int t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                // Clockwise fronts in a left-handed frame: (b - a) x (c - a) points out of the front.
                Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                sum[a] += n; sum[b] += n; sum[c] += n;
            }
        for (int i = 0; i < sum.Length; i++)
            sum[i] = sum[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sum[i]) : Vector3.UnitY;
        normalArray = sum;
        version++;
    }

    /// <summary>A deep copy, named like this mesh with " (Instance)".</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name + " (Instance)")
        {
            positions = positions, normalArray = normalArray, uvArray = uvArray, colorArray = colorArray, bounds = bounds,
            sharesArrays = true,
        };
        sharesArrays = true;
        m.subMeshes.Clear();
        m.subMeshes.AddRange(subMeshes);
        return m;
    }

    // Views without copies, for backends and batching. The setters above replace the arrays rather than mutating
    // them, and the span writers copy the arrays a clone shares before they write, so a clone may share them safely.
    public ReadOnlySpan<Vector3> vertexSpan => positions;
    public ReadOnlySpan<Vector3> normalSpan => normalArray;
    public ReadOnlySpan<Vector2> uvSpan => uvArray;
    public ReadOnlySpan<Color> colorSpan => colorArray;
    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => subMeshes[CheckSubMesh(subMesh)];

    void Overwrite<T>(ref T[] array, ReadOnlySpan<T> value, string what)
    {
        if (value.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices but got {value.Length} {what}.", what);
        if (sharesArrays)
        {
            positions = (Vector3[])positions.Clone();
            normalArray = (Vector3[])normalArray.Clone();
            uvArray = (Vector2[])uvArray.Clone();
            colorArray = (Color[])colorArray.Clone();
            sharesArrays = false;
        }
        if (array.Length != value.Length) array = new T[value.Length];
        value.CopyTo(array);
        version++;
    }

    T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices but got {value.Length} {what}.", what);
        return (T[])value.Clone();
    }

    void CheckIndices(int[] indices, int count)
    {
        foreach (int i in indices)
            if ((uint)i >= (uint)count)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside its {count} vertices.");
    }

    int CheckSubMesh(int i) =>
        (uint)i < (uint)subMeshes.Count ? i : throw new ArgumentOutOfRangeException(nameof(i), $"Mesh '{name}' has {subMeshes.Count} sub-meshes.");
}
