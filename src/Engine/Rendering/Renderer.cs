namespace CityDrive.Engine.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="assignedMaterials"/> are the materials as assigned (possibly shared
/// with other renderers); <see cref="material"/> and <see cref="materials"/> give this renderer its own copies
/// on first use, so changing them changes no other renderer.
/// </summary>
public abstract class Renderer : Component
{
    bool enabledSelf = true;
    bool registered;
    Material?[] owned = [];

    /// <summary>Material i draws sub-mesh i.</summary>
    public Material?[] assignedMaterials = [];

    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>
    /// Drawn only while the camera is at least this far away (metres): a far stand-in for a detailed mesh that
    /// stops at the same distance. A static renderer measures from its merge region, so neighbours switch together.
    /// </summary>
    public float minDrawDistance;

    /// <summary>Not drawn while the camera is farther away than this (metres); 0 draws it as far as the camera sees.</summary>
    public float maxDrawDistance;

    /// <summary>Whether a camera this far away draws it.</summary>
    public bool DrawnAt(float distance) => DrawRange.Includes(minDrawDistance, maxDrawDistance, distance);

    /// <summary>Never moves: the backend may merge it with other static geometry and cull it by region.</summary>
    [Saved]
    public bool isStatic
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (registered) world.StaticChanged();
        }
    }

    [Saved]
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (registered && isStatic) world.StaticChanged();
        }
    }

    public Material? assignedMaterial
    {
        get => assignedMaterials.Length > 0 ? assignedMaterials[0] : null;
        set => assignedMaterials = With(0, value);
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material? material
    {
        get => assignedMaterials.Length > 0 ? Own(0) : null;
        set => assignedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < assignedMaterials.Length; i++) Own(i);
            return (Material?[])assignedMaterials.Clone();
        }
        set
        {
            assignedMaterials = (Material?[])value.Clone();
            owned = (Material?[])value.Clone();
        }
    }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds bounds { get; }

    RenderWorld world => host.rendering;

    Material? Own(int i)
    {
        if (owned.Length < assignedMaterials.Length) Array.Resize(ref owned, assignedMaterials.Length);
        var shared = assignedMaterials[i];
        if (shared == null) return null;
        if (!ReferenceEquals(owned[i], shared))
        {
            owned[i] = new Material(shared);
            assignedMaterials = With(i, owned[i]);
            if (registered && isStatic) world.StaticChanged();
        }
        return owned[i];
    }

    /// <summary>
    /// A new array with slot i replaced: the old one may be shared with other renderers (scene data and builders
    /// hand one array to many), so it is never written in place.
    /// </summary>
    Material?[] With(int i, Material? m)
    {
        var copy = new Material?[Math.Max(assignedMaterials.Length, i + 1)];
        assignedMaterials.CopyTo(copy, 0);
        copy[i] = m;
        return copy;
    }

    protected internal override void OnCreate() => SetRegistered(true);

    protected internal override void OnActivationChanged(bool activeInHierarchy) => SetRegistered(activeInHierarchy);

    protected internal override void OnDestroy() => SetRegistered(false);

    void SetRegistered(bool on)
    {
        if (registered == on) return;
        registered = on;
        if (on) world.Add(this);
        else world.Remove(this);
    }
}
