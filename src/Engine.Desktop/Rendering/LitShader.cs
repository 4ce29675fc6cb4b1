using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Rendering;
using EngineColor = CityDrive.Engine.Color;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The shader every renderer draws with, in one variant per set of <see cref="LitFeatures"/> (compiled when first
/// needed), and the raylib material that carries the variant of the current draw. Frame values (sun, fog, shadow
/// map) are set once per frame and reach each variant the first time it draws in that frame; surface values and
/// the lamps that reach the surface are set per draw.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    const int shadowSlot = 10;

    public Raylib_cs.Material material;
    readonly Dictionary<LitFeatures, LitVariant> variants = [];
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    int frame;
    float reflectionScale, fogDensity, shadowTexel;
    Vector3 skyTop, skyHorizon, skyGround, sunDirection, sunColor, ambientSky, ambientGround, viewPos, fogColor;
    bool shadowsOn;
    Matrix4x4 lightVP;

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
        // Compiling the plainest lit variant up front reports a broken shader at start, not at the first draw.
        material.Shader = Variant(LitFeatures.None).shader;
    }

    /// <summary>
    /// Sun, sky light, fog, the camera position (all in raylib's frame) and how strongly glossy surfaces reflect
    /// this frame (0 without a reflection probe).
    /// </summary>
    public void SetFrame(Atmosphere settings, Light? sun, Vector3 cameraPosition, float farClip, float reflections)
    {
        frame++;
        reflectionScale = reflections;
        skyTop = Rgb(settings.skyTopColor);
        skyHorizon = Rgb(settings.skyHorizonColor);
        skyGround = Rgb(settings.skyGroundColor);
        Vector3 toSun = sun != null ? -Coordinates.ToRaylib(sun.transform.forward) : Vector3.UnitY;
        sunDirection = Vector3.Normalize(toSun);
        sunColor = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        ambientSky = Rgb(settings.ambientSkyColor);
        ambientGround = Rgb(settings.ambientGroundColor);
        viewPos = cameraPosition;
        fogColor = Rgb(settings.fogColor);
        // Without fog the far plane would cut hard; a faint fog that reaches 1 % at the far plane hides it.
        fogDensity = settings.fog ? MathF.Max(0f, settings.fogDensity) : 2.15f / MathF.Max(1f, farClip) * 0.5f;
    }

    /// <summary>Turns shadows on with the light's view-projection (raylib layout) and binds the depth map.</summary>
    public void SetShadows(bool on, Matrix4x4 lightViewProjection, uint depthTexture, int size)
    {
        shadowsOn = on;
        if (!on) return;
        lightVP = lightViewProjection;
        shadowTexel = 1f / size;
        // The map stays bound to its own slot for the frame: raylib's draws bind only the material's own maps.
        Rlgl.ActiveTextureSlot(shadowSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Picks the variant for one draw of <paramref name="m"/> (<paramref name="texture"/> null when it has none),
    /// lit by the given lamps, and sets its values: draw with <see cref="material"/> afterwards.
    /// </summary>
    public void SetSurface(CityDrive.Engine.Rendering.Material m, Texture2D? texture, bool receive,
        ReadOnlySpan<Vector3> pointPositions, ReadOnlySpan<Vector3> pointColors, ReadOnlySpan<float> pointRanges)
    {
        float gloss = m.reflectivity * reflectionScale;
        var features = (m.unlit ? LitFeatures.Unlit : LitFeatures.None)
            | (texture != null ? LitFeatures.Textured : LitFeatures.None)
            | (shadowsOn && receive ? LitFeatures.Shadows : LitFeatures.None)
            | (pointPositions.Length > 0 ? LitFeatures.Points : LitFeatures.None)
            | (gloss > 0f ? LitFeatures.Reflective : LitFeatures.None);
        LitVariant v = Variant(features.Normalized());
        if (v.frame != frame) SendFrame(v);

        material.Shader = v.shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Coordinates.ToRaylib(m.color);
        v.Set(v.emission, Rgb(m.emissionColor));
        if (texture != null) v.Set(v.uvScale, m.mainTextureScale);
        if (v.features.HasFlag(LitFeatures.Reflective)) v.Set(v.reflectivity, gloss);
        if (v.features.HasFlag(LitFeatures.Points)) v.SetPoints(pointPositions, pointColors, pointRanges);
    }

    void SendFrame(LitVariant v)
    {
        v.frame = frame;
        v.Set(v.sunDirection, sunDirection);
        v.Set(v.sunColor, sunColor);
        v.Set(v.ambientSky, ambientSky);
        v.Set(v.ambientGround, ambientGround);
        v.Set(v.viewPos, viewPos);
        v.Set(v.fogColor, fogColor);
        v.Set(v.fogDensity, fogDensity);
        if (v.features.HasFlag(LitFeatures.Reflective))
        {
            v.Set(v.skyTop, skyTop);
            v.Set(v.skyHorizon, skyHorizon);
            v.Set(v.skyGround, skyGround);
        }
        if (v.features.HasFlag(LitFeatures.Shadows))
        {
            Raylib.SetShaderValueMatrix(v.shader, v.lightVP, lightVP);
            v.Set(v.shadowTexel, shadowTexel);
        }
    }

    LitVariant Variant(LitFeatures features)
    {
        if (!variants.TryGetValue(features, out var v)) variants[features] = v = new LitVariant(features, shadowSlot);
        return v;
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // The material's map array is ours to free, but not through UnloadMaterial: that would unload the current
        // variant's shader, which is unloaded with the others here.
        Raylib.MemFree(material.Maps);
        foreach (var v in variants.Values) Raylib.UnloadShader(v.shader);
        variants.Clear();
    }
}
