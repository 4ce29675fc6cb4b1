namespace CityDrive.Engine.Rendering;

/// <summary>
/// What a host has to draw: the renderers, cameras, lights and particle systems that are switched on, with the
/// host's render and quality settings. Components keep it current; backends read it when they draw.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Renderer> renderers = [];
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<ParticleSystem> particles = [];
    readonly List<ReflectionProbe> probes = [];
    readonly List<PostProcessVolume> volumes = [];
    readonly List<Occluder> occluders = [];
    int cameraOrder;

    public Atmosphere atmosphere { get; } = new();
    public GraphicsQuality quality { get; } = new();

    public IReadOnlyList<Renderer> activeRenderers => renderers;
    public IReadOnlyList<Camera> activeCameras => cameras;
    public IReadOnlyList<Light> activeLights => lights;
    public IReadOnlyList<ParticleSystem> activeParticleSystems => particles;
    public IReadOnlyList<Occluder> activeOccluders => occluders;

    /// <summary>Increases whenever a static renderer joins, leaves or changes its mesh or materials.</summary>
    public int staticVersion { get; private set; }

    /// <summary>The camera that draws the frame: the highest depth, the latest switched on among equals.</summary>
    public Camera? currentCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.depth > best.depth || (c.depth == best.depth && c.enableOrder > best.enableOrder)) best = c;
            return best;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else <see cref="currentCamera"/>.</summary>
    public Camera? mainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.CompareTag(Tags.MainCamera)) return c;
            return currentCamera;
        }
    }

    /// <summary>The latest reflection probe switched on, or null: glossy materials reflect only while there is one.</summary>
    public ReflectionProbe? reflectionProbe => probes.Count > 0 ? probes[^1] : null;

    /// <summary>The latest post-processing volume switched on, or null for the plain image.</summary>
    public PostProcessVolume? postProcess => volumes.Count > 0 ? volumes[^1] : null;

    /// <summary>The first enabled directional light: it casts the shadows.</summary>
    public Light? sun
    {
        get
        {
            foreach (var l in lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    internal void Add(Renderer r)
    {
        if (renderers.Contains(r)) return;
        renderers.Add(r);
        if (r.isStatic) staticVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (renderers.Remove(r) && r.isStatic) staticVersion++;
    }

    internal void StaticChanged() => staticVersion++;

    internal void Add(Camera c)
    {
        c.enableOrder = ++cameraOrder;
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) { if (!particles.Contains(p)) particles.Add(p); }
    internal void Remove(ParticleSystem p) => particles.Remove(p);
    internal void Add(ReflectionProbe p) { if (!probes.Contains(p)) probes.Add(p); }
    internal void Remove(ReflectionProbe p) => probes.Remove(p);
    internal void Add(PostProcessVolume v) { if (!volumes.Contains(v)) volumes.Add(v); }
    internal void Remove(PostProcessVolume v) => volumes.Remove(v);
    internal void Add(Occluder o) { if (!occluders.Contains(o)) occluders.Add(o); }
    internal void Remove(Occluder o) => occluders.Remove(o);
}
