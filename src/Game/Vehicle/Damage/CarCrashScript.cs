using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// Dents a car body mesh: a tap on the screen dents it where the camera's ray meets the world, and
/// <see cref="Dent"/> lets crash impacts push it in. Every vertex within <see cref="range"/> of the point moves by
/// an amount falling off linearly to nothing at <see cref="range"/>. The dents add up in a working copy; the
/// original shape can be remembered and put back.
/// </summary>
public class CarCrashScript : Behaviour
{
    /// <summary>The holder of the dented mesh; its transform maps the mesh into the world.</summary>
    public MeshRenderer? renderer;

    /// <summary>Dent strength, in mesh-local units.</summary>
    public float force = 1f;

    /// <summary>Distance in metres at which a dent fades to nothing.</summary>
    public float range = 0.5f;

    /// <summary>The dented mesh, taken from <see cref="renderer"/> when the component starts or the original is taken.</summary>
    public Mesh? mesh;

    /// <summary>The shape "Get Original" remembered, kept with the scene so that "Return To Original" can put it back.</summary>
    public List<Vector3> originalVertices = [];

    [NotSaved] public List<Vector3> modifiedVertices = [];

    protected override void OnStart()
    {
        mesh = renderer?.mesh;
        modifiedVertices = mesh?.vertices.ToList() ?? [];
    }

    protected override void OnFrame()
    {
        if (!host.input.pointerChanges.Any(c => c.down)) return;
        Vector2 at = host.input.pointerChanges.Last(c => c.down).position;
        // A press on a HUD control is meant for the control, not for the car behind it. The touch panel under the
        // whole HUD is no control: it reads swipes, and a tap on it reaches the world.
        Camera? camera = Camera.Main(host);
        if (camera == null || host.ui.Raycast(at) is { } ui && ui.GetComponent<PanelInput>() == null) return;
        Ray ray = camera.ScreenToRay(at);
        if (host.physics.Raycast(ray, out var hit)) Crash(hit.point, 0f);
    }

    /// <summary>A tap's dent at a world point: the mesh's up axis by <see cref="force"/>. The speed plays no part.</summary>
    public void Crash(Vector3 position, float speed)
    {
        _ = speed;
        Dent(position, new Vector3(0f, force, 0f));
    }

    /// <summary>
    /// Moves every vertex of the working copy by <paramref name="push"/> (mesh-local) times its falloff from the
    /// world point, and shows the result. The falloff stops at 0: beyond <see cref="range"/> nothing moves, where a
    /// negative falloff would sink the whole body at every dent.
    /// </summary>
    public void Dent(Vector3 position, Vector3 push)
    {
        if (renderer == null || mesh == null || modifiedVertices.Count == 0) return;
        Matrix4x4 m = renderer.transform.localToWorldMatrix;
        LogNearest(m, position, push);
        float reach = MathF.Max(range, 1e-4f);
        for (int i = 0; i < modifiedVertices.Count; i++)
        {
            float d = Vector3.Distance(Vector3.Transform(modifiedVertices[i], m), position);
            float f = 1f - d / reach;
            if (f > 0f) modifiedVertices[i] += push * f;
        }
        mesh.vertices = modifiedVertices.ToArray();
        mesh.RecalculateNormals();
    }

    /// <summary>Takes the holder's mesh afresh and remembers its vertices as the original shape.</summary>
    public void GetOriginalVerticesLocations()
    {
        mesh = renderer?.mesh;
        originalVertices = mesh?.vertices.ToList() ?? [];
    }

    /// <summary>Shows the remembered original; the working copy keeps its dents for the next one.</summary>
    public void ReturnToOriginal()
    {
        if (mesh == null || originalVertices.Count != mesh.vertexCount) return;
        mesh.vertices = originalVertices.ToArray();
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }

    /// <summary>After a repair put the intact body back: the dents start again from it.</summary>
    public void ForgetDents()
    {
        mesh = renderer?.mesh;
        modifiedVertices = mesh?.vertices.ToList() ?? [];
    }

    // One line per dent about the vertex nearest the point, so any mesh size can be logged; a debug line, as a crash
    // makes several and a player has no use for them.
    void LogNearest(Matrix4x4 m, Vector3 position, Vector3 push)
    {
        Vector3 nearest = modifiedVertices.Select(v => Vector3.Transform(v, m)).MinBy(w => Vector3.DistanceSquared(w, position));
        float d = Vector3.Distance(nearest, position), f = 1f - d / range;
        host.log.Debug("Vertex pos:" + Text(nearest) + " Point pos:" + Text(position) + " Distance:" + Number(d)
                      + " falloff:" + Number(f) + "  Force:" + Text(push * f));
    }

    static string Number(float x) => x.ToString(CultureInfo.InvariantCulture);

    static string Text(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
