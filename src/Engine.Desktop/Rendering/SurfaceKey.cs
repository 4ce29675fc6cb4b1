using System.Numerics;
using CityDrive.Engine.Rendering;
using EngineColor = CityDrive.Engine.Color;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// What decides how a surface draws, apart from its colour: surfaces with the same key can share one merged mesh,
/// with each one's colour baked into its vertices.
/// </summary>
readonly record struct SurfaceKey(Texture? texture, Vector2 uvScale, EngineColor emission, RenderMode mode, bool unlit, float reflectivity, bool cast, bool receive)
{
    public static SurfaceKey Of(EngineMaterial m, Renderer r) =>
        new(m.mainTexture, m.mainTextureScale, m.emissionColor, m.renderMode, m.unlit, m.reflectivity, r.castShadows, r.receiveShadows);

    /// <summary>The material a merged mesh draws with: this look in white, as the colours are in the vertices.</summary>
    public EngineMaterial Look(EngineMaterial like) => new(like) { name = "Batch", color = EngineColor.white };
}
