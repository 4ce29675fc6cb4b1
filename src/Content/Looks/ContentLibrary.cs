using System.Numerics;
using CityDrive.Content.Music;
using CityDrive.Content.Sounds;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Looks;

/// <summary>
/// The named meshes, materials and sounds of the built content on one host, registered as the host's assets so that scene
/// files refer to them by name. A scene file loads only after its host has the library installed.
/// </summary>
public sealed class ContentLibrary
{
    readonly GameHost host;
    readonly Dictionary<string, Mesh> meshes = new();
    readonly Dictionary<string, Material> materials = new();

    ContentLibrary(GameHost host)
    {
        this.host = host;
        foreach (Material m in palette.all) Register(m.name, m);
        MeshCatalog.Create(this);
        // The music is rendered once per process; each host gets its own clip of it.
        Register(CityGroove.assetName, CityGroove.CreateClip());
        SoundCatalog.Create(host, this);
        Cars.PackageCarMeshes.Create(this);
        hornSounds = HornSounds.Create();
        foreach (AudioClip clip in hornSounds) Register(clip.name, clip);
        foreach (Texture t in UiShapes.Create()) Register(t.name, t);
        ControlIcons.Create(this);
        Missions.MissionLooks.Create(this);
        Cars.PoliceCar.Create(this);
    }

    /// <summary>The traffic cars' horns, registered by name.</summary>
    public IReadOnlyList<AudioClip> hornSounds { get; }

    /// <summary>Asset names are shared by meshes and materials: a second asset of one name would replace the first.</summary>
    void Register(string name, object asset)
    {
        if (host.assets.TryGet<object>(name, out _))
            throw new InvalidOperationException($"The content library names two assets '{name}'.");
        host.assets.Register(name, asset);
    }

    public Palette palette { get; } = new();

    /// <summary>The host's library, made and registered on first use.</summary>
    public static ContentLibrary For(GameHost host)
    {
        if (host.services.TryGet<ContentLibrary>(out var existing)) return existing;
        var library = new ContentLibrary(host);
        host.services.Register(library);
        return library;
    }

    /// <summary>A mesh of the catalogue by name.</summary>
    public Mesh Mesh(string name) =>
        meshes.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"The content library has no mesh named '{name}'.");

    /// <summary>A sound of the catalogue by name.</summary>
    public AudioClip Sound(string name) => host.assets.Get<AudioClip>(name);

    internal void Add(AudioClip clip) => Register(clip.name, clip);

    internal void Add(Mesh mesh)
    {
        meshes.Add(mesh.name, mesh);
        Register(mesh.name, mesh);
    }

    internal void Add(Texture texture) => Register(texture.name, texture);

    internal void Box(string name, Vector3 size) => Add(Primitives.Box(size, name));

    /// <summary>A material of the content beyond the palette, by name.</summary>
    public Material Material(string name) =>
        materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"The content library has no material named '{name}'.");

    internal void AddMaterial(Material material)
    {
        materials.Add(material.name, material);
        Register(material.name, material);
    }
}
