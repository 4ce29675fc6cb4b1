using System.Numerics;
using System.Runtime.CompilerServices;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Packages.SkidMarks;

/// <summary>
/// The skid marks of one scene: a ring of at most <see cref="capacity"/> quads in one transparent mesh, drawn with
/// one renderer. Each mark holds its darkness for <see cref="lifetime"/> seconds less <see cref="fadeTime"/>, then
/// fades out and is gone; when the ring is full the oldest mark makes room. Every wheel's marks of a scene share
/// it: <see cref="For"/> finds or makes it. Main thread.
/// </summary>
public sealed class SkidMarkPool : Behaviour
{
    /// <summary>Height of the marks above the ground, so they do not flicker with it.</summary>
    public const float Lift = 0.02f;

    /// <summary>Seconds between fade updates of the mesh while no new mark comes in.</summary>
    const float FadeStep = 0.25f;

    static readonly ConditionalWeakTable<Scene, SkidMarkPool> pools = new();

    /// <summary>Largest number of quads; read when the pool is created.</summary>
    public int capacity = 1024;

    public float lifetime = 40f;
    public float fadeTime = 10f;

    /// <summary>Colour of the darkest mark; its alpha is that of a full slide.</summary>
    public Color color = new(0.03f, 0.03f, 0.03f, 0.75f);

    Vector3[] positions = [], normals = [];
    Color[] colors = [];
    float[] born = [], strength = [];
    int first, count;
    bool dirty;
    float lastUpload;
    Mesh? mesh;

    /// <summary>Quads now on the ground.</summary>
    public int markCount => count;

    /// <summary>The scene's pool, made the first time one of its wheels marks the ground.</summary>
    public static SkidMarkPool For(SceneObject wheel)
    {
        Scene scene = wheel.scene;
        if (pools.TryGetValue(scene, out SkidMarkPool? pool) && pool is { isDestroyed: false }) return pool;
        var o = new SceneObject(wheel.host, "Skid Marks");
        var r = o.AddComponent<MeshRenderer>();
        r.castShadows = false;
        r.assignedMaterial = new Material("Skid Marks") { renderMode = RenderMode.Transparent };
        pool = o.AddComponent<SkidMarkPool>();
        pools.AddOrUpdate(scene, pool);
        return pool;
    }

    protected override void OnCreate()
    {
        int n = Math.Max(1, capacity);
        positions = new Vector3[n * 4];
        normals = Enumerable.Repeat(Vector3.UnitY, n * 4).ToArray();
        colors = new Color[n * 4];
        born = new float[n];
        strength = new float[n];
        // Every slot's two triangles stay in the mesh: a slot without a mark has its corners at one point, which the
        // rasteriser skips, so a change rewrites the vertices in place instead of the whole mesh.
        var triangles = new int[n * 6];
        for (int slot = 0; slot < n; slot++)
        {
            int v = slot * 4, t = slot * 6;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 3, v + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 2, v + 1);
        }
        mesh = new Mesh("Skid Marks") { vertices = positions, normals = normals, colors = colors, triangles = triangles };
        mesh.bounds = default;
        if (GetComponent<MeshRenderer>() is { } r) r.editableMesh = mesh;
    }

    /// <summary>
    /// Adds one quad from the edge (<paramref name="fromLeft"/>, <paramref name="fromRight"/>) to the edge
    /// (<paramref name="toLeft"/>, <paramref name="toRight"/>), world space, as dark as <paramref name="slide"/> (0..1).
    /// </summary>
    public void Add(Vector3 fromLeft, Vector3 fromRight, Vector3 toLeft, Vector3 toRight, Vector3 normal, float slide)
    {
        if (born.Length == 0) return;
        // Fronts are clockwise from outside: a strip laid backwards or with the sides swapped must still face up.
        if (Vector3.Dot(Vector3.Cross(toLeft - fromLeft, toRight - fromLeft), normal) < 0f)
            (fromLeft, fromRight, toLeft, toRight) = (fromRight, fromLeft, toRight, toLeft);
        int slot;
        if (count == born.Length)
        {
            slot = first;
            first = (first + 1) % born.Length;
        }
        else slot = (first + count++) % born.Length;
        int v = slot * 4;
        (positions[v], positions[v + 1], positions[v + 2], positions[v + 3]) = (fromLeft, fromRight, toRight, toLeft);
        for (int i = 0; i < 4; i++) normals[v + i] = normal;
        born[slot] = time.time;
        strength[slot] = Scalar.Clamp01(slide);
        dirty = true;
    }

    protected override void OnFrame()
    {
        float now = time.time;
        while (count > 0 && now - born[first] >= lifetime)
        {
            int v = first * 4;
            for (int i = 1; i < 4; i++) positions[v + i] = positions[v];
            first = (first + 1) % born.Length;
            count--;
            dirty = true;
        }
        if (dirty || (count > 0 && now - lastUpload >= FadeStep)) Upload(now);
    }

    void Upload(float now)
    {
        if (mesh == null) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < count; k++)
        {
            int slot = (first + k) % born.Length, v = slot * 4;
            float left = lifetime - (now - born[slot]);
            float alpha = color.a * strength[slot] * Scalar.Clamp01(left / MathF.Max(fadeTime, 1e-3f));
            var c = new Color(color.r, color.g, color.b, alpha);
            for (int i = 0; i < 4; i++)
            {
                colors[v + i] = c;
                min = Vector3.Min(min, positions[v + i]);
                max = Vector3.Max(max, positions[v + i]);
            }
        }
        if (dirty)
        {
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
        }
        mesh.SetColors(colors);
        mesh.bounds = count > 0 ? Bounds.FromMinMax(min, max) : default;
        dirty = false;
        lastUpload = now;
    }
}
