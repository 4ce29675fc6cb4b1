using System.Diagnostics.CodeAnalysis;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// The host's named assets (meshes, materials, sounds, fonts, textures): a field that holds a registered asset is
/// saved as <c>{"$asset": "name"}</c> and loads as the asset registered under that name. Most assets are made in
/// code; a mesh held in files (<see cref="RegisterHeldInFiles"/>) travels in the "meshes" list of every scene file
/// that refers to it. Main thread.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, object> byName = new(StringComparer.Ordinal);
    readonly Dictionary<object, string> nameOf = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> heldInFiles = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyCollection<string> names => byName.Keys;

    /// <summary>Registers an asset under a name; a name given again now means the new asset.</summary>
    public void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.GetType().IsValueType || asset is string)
            throw new ArgumentException($"Asset '{name}' is a {asset.GetType().Name}; only objects can be assets, values are saved as they are.", nameof(asset));
        if (nameOf.TryGetValue(asset, out string? other) && other != name)
            throw new ArgumentException($"This {asset.GetType().Name} is registered as '{other}' already; an asset has one name.", nameof(asset));
        if (byName.Remove(name, out object? previous))
        {
            nameOf.Remove(previous);
            heldInFiles.Remove(previous);
        }
        byName.Add(name, asset);
        nameOf.Add(asset, name);
    }

    /// <summary>
    /// Registers a mesh that no code makes, such as one an editor command changed: a scene file that refers to it
    /// writes its data too, and loading that file registers it again under the same name.
    /// </summary>
    public void RegisterHeldInFiles(string name, Mesh mesh)
    {
        Register(name, mesh);
        heldInFiles.Add(mesh);
    }

    /// <summary>Whether the asset's data travels in the scene files that refer to it.</summary>
    public bool IsHeldInFiles(object asset) => heldInFiles.Contains(asset);

    public T Get<T>(string name) where T : class
    {
        if (!byName.TryGetValue(name, out object? asset)) throw new KeyNotFoundException($"No asset named '{name}' is registered.");
        return asset as T ?? throw new InvalidCastException($"Asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = byName.TryGetValue(name, out object? found) ? found as T : null;
        return asset != null;
    }

    /// <summary>The name an asset is registered under, or null: how saving finds the name to write.</summary>
    public string? NameOf(object asset) => nameOf.GetValueOrDefault(asset);
}
