using CityDrive.Engine.SceneFiles;

namespace CityDrive.Engine;

public sealed partial class GameHost
{
    AssetRegistry? assetRegistry;
    ResourceRegistry? resourceRegistry;

    /// <summary>Named meshes, materials, sounds, fonts and textures; scene files refer to them by name.</summary>
    public AssetRegistry assets => assetRegistry ??= new AssetRegistry();

    /// <summary>Named templates to copy at run time; scene files' templates land here.</summary>
    public ResourceRegistry resources => resourceRegistry ??= new ResourceRegistry(this);
}
