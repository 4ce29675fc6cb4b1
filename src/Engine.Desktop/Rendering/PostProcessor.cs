/*
 * Turns a rendered image into the final window picture with three shaders. Draw extracts the
 * bright parts into bloomA, blurs them sideways into bloomB and then vertically back into bloomA,
 * and finally draws the full image with bloomA as a second texture. The two small targets live
 * between frames and are remade by Ensure when the image size changes. Construction loads shaders,
 * so it needs a live graphics context, and Dispose releases the shaders and targets.
 */
using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Post-processing of the finished 3D image: a bright pass and a two-pass blur at a quarter of the image's size
/// (the bloom costs little even on a software renderer), then one full-size pass that adds the bloom, grades the
/// colours and darkens the corners on the way to the window.
/// </summary>
sealed class PostProcessor : IDisposable
{
    const int BloomDivisor = 4;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the three shaders are loaded by the
    /// time their uniform locations are looked up.
    /// </summary>
    readonly Shader bright = Load(ShaderSources.brightFragment);
    readonly Shader blur = Load(ShaderSources.blurFragment);
    readonly Shader composite = Load(ShaderSources.compositeFragment);
    readonly int threshold, step, bloomTexture, bloomIntensity, saturation, contrast, colorFilter, vignette;
    /// <summary>
    /// Both have Id 0 until the first Draw, which Ensure and Dispose read as "nothing loaded".
    /// </summary>
    RenderTexture2D bloomA, bloomB;

    public PostProcessor()
    {
        threshold = Raylib.GetShaderLocation(bright, "threshold");
        step = Raylib.GetShaderLocation(blur, "step");
        bloomTexture = Raylib.GetShaderLocation(composite, "bloom");
        bloomIntensity = Raylib.GetShaderLocation(composite, "bloomIntensity");
        saturation = Raylib.GetShaderLocation(composite, "saturation");
        contrast = Raylib.GetShaderLocation(composite, "contrast");
        colorFilter = Raylib.GetShaderLocation(composite, "colorFilter");
        vignette = Raylib.GetShaderLocation(composite, "vignette");
    }

    /// <summary>Draws <paramref name="image"/> (a render target's texture, w×h) over the window, post-processed.</summary>
    public void Draw(Texture2D image, PostProcessVolume look, int windowWidth, int windowHeight)
    {
        int w = image.Width, h = image.Height;
        // A 1280×720 image gives 320×180 targets. Integer division would give 0 for a side under 4
        // pixels, so each side is kept to at least 1.
        int bw = Math.Max(1, w / BloomDivisor), bh = Math.Max(1, h / BloomDivisor);
        Ensure(ref bloomA, bw, bh);
        Ensure(ref bloomB, bw, bh);

        Raylib.SetShaderValue(bright, threshold, Math.Clamp(look.bloomThreshold, 0f, 1f), ShaderUniformDataType.Float);
        Pass(image, bloomA, bright);
        // The step is one texel along the blur's axis, 1/320 for a target 320 wide. Both blur
        // passes share this uniform, so it must be set anew before each.
        Raylib.SetShaderValue(blur, step, new Vector2(1f / bw, 0f), ShaderUniformDataType.Vec2);
        // The two targets swap roles, so no pass reads the texture it is drawing into, and the
        // finished bloom ends up in bloomA.
        Pass(bloomA.Texture, bloomB, blur);
        Raylib.SetShaderValue(blur, step, new Vector2(0f, 1f / bh), ShaderUniformDataType.Vec2);
        Pass(bloomB.Texture, bloomA, blur);

        // Settings outside their range are limited rather than rejected: an intensity of 5 is sent
        // as 3. The colour filter goes through unclamped, without its alpha.
        Raylib.SetShaderValue(composite, bloomIntensity, Math.Clamp(look.bloomIntensity, 0f, 3f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, saturation, Math.Clamp(look.saturation, 0f, 3f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, contrast, Math.Clamp(look.contrast, 0f, 3f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, colorFilter, new Vector3(look.colorFilter.r, look.colorFilter.g, look.colorFilter.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(composite, vignette, Math.Clamp(look.vignette, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(composite);
        // raylib forgets extra textures once its batch is drawn, and entering shader mode can draw
        // it. The bloom texture is therefore bound after BeginShaderMode and before the quad.
        Raylib.SetShaderValueTexture(composite, bloomTexture, bloomA.Texture);
        Blit(image, windowWidth, windowHeight);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Draws the source over the whole of the target through one shader, scaling it to fit. Ending
    /// shader mode flushes the quad while the target is still bound, so the two modes must close in
    /// this order.
    /// </summary>
    static void Pass(Texture2D source, RenderTexture2D into, Shader shader)
    {
        Raylib.BeginTextureMode(into);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginShaderMode(shader);
        Blit(source, into.Texture.Width, into.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render targets are stored bottom-up: a negative source height keeps every pass upright.</summary>
    static void Blit(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);

    /// <summary>
    /// Keeps the target while its size matches; otherwise frees the old one and loads another. It
    /// is passed by ref so that the caller's field receives the new handle.
    /// </summary>
    static void Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Samples taken past the border repeat the edge pixel instead of bringing in the opposite
        // side of the image.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    static Shader Load(string fragment)
    {
        Shader s = Raylib.LoadShaderFromMemory(ShaderSources.screenVertex, fragment);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("A post-processing shader did not compile; see the log above.");
        return s;
    }

    public void Dispose()
    {
        // The targets exist only if Draw has run, whereas the shaders are loaded in every
        // constructed instance.
        if (bloomA.Id != 0) Raylib.UnloadRenderTexture(bloomA);
        if (bloomB.Id != 0) Raylib.UnloadRenderTexture(bloomB);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }
}
