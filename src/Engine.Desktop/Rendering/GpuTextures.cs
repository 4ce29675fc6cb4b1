/*
 * Uploads an engine texture the first time Get is asked for it and returns the cached GPU copy
 * while the version stays the same. Entries are keyed by object identity and live until Dispose,
 * which unloads them all.
 */
using Raylib_cs;
using EngineTexture = CityDrive.Engine.Rendering.Texture;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>The GPU copies of engine textures, uploaded again when a texture's version changes.</summary>
sealed class GpuTextures : IDisposable
{
    readonly Dictionary<EngineTexture, (int version, Texture2D gpu)> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Filter and wrap modes are applied only during an upload, so changing one shows only once the
    /// version changes too.
    /// </summary>
    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e) && e.version == texture.version) return e.gpu;
        // After a failed lookup e is all default with Id 0, so only an outdated copy is unloaded.
        if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu);
        Texture2D gpu;
        // Rows go up bottom first, so texture coordinate v = 0 is the image's lowest row, as meshes expect.
        fixed (byte* pixels = texture.rgba)
        {
            // The image borrows the pinned pixels, so it is valid only inside this block and must
            // not go to UnloadImage.
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.filterMode == CityDrive.Engine.Rendering.FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, texture.filterMode switch
        {
            CityDrive.Engine.Rendering.FilterMode.Point => TextureFilter.Point,
            CityDrive.Engine.Rendering.FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu, texture.wrapMode == CityDrive.Engine.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        // Stored after the mipmaps are generated, since that call updates the struct.
        entries[texture] = (texture.version, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in entries.Values) Raylib.UnloadTexture(gpu);
        entries.Clear();
    }
}
