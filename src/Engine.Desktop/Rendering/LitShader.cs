using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Rendering;
using EngineColor = CityDrive.Engine.Color;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// The one shader every renderer draws with, and the raylib material that carries it. Frame values (sun, fog,
/// point lights, shadow map) are set once per frame; surface values once per draw.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    const int shadowSlot = 10;

    public readonly Shader shader;
    public Raylib_cs.Material material;
    readonly int emission, unlit, receiveShadows, uvScale, sunDirection, sunColor, ambientSky, ambientGround, viewPos,
        fogColor, fogDensity, shadowsOn, shadowTexel, lightVP, shadowMap, pointCount, pointPosition, pointColor, pointRange,
        reflectivity, skyTop, skyHorizon, skyGround;
    float reflectionScale;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.litVertex, ShaderSources.litFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        emission = Loc("emission"); unlit = Loc("unlit"); receiveShadows = Loc("receiveShadows"); uvScale = Loc("uvScale");
        sunDirection = Loc("sunDirection"); sunColor = Loc("sunColor"); ambientSky = Loc("ambientSky"); ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos"); fogColor = Loc("fogColor"); fogDensity = Loc("fogDensity"); shadowsOn = Loc("shadowsOn");
        shadowTexel = Loc("shadowTexel"); lightVP = Loc("lightVP"); shadowMap = Loc("shadowMap");
        pointCount = Loc("pointCount"); pointPosition = Loc("pointPosition"); pointColor = Loc("pointColor"); pointRange = Loc("pointRange");
        reflectivity = Loc("reflectivity"); skyTop = Loc("skyTop"); skyHorizon = Loc("skyHorizon"); skyGround = Loc("skyGround");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>
    /// Sun, sky light, fog, the camera position (all in raylib's frame) and how strongly glossy surfaces reflect
    /// this frame (0 without a reflection probe).
    /// </summary>
    public void SetFrame(Atmosphere settings, Light? sun, Vector3 cameraPosition, float farClip, float reflections)
    {
        reflectionScale = reflections;
        Set(skyTop, Rgb(settings.skyTopColor));
        Set(skyHorizon, Rgb(settings.skyHorizonColor));
        Set(skyGround, Rgb(settings.skyGroundColor));
        Vector3 toSun = sun != null ? -Coordinates.ToRaylib(sun.transform.forward) : Vector3.UnitY;
        Vector3 sunLight = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        Set(sunDirection, Vector3.Normalize(toSun));
        Set(sunColor, sunLight);
        Set(ambientSky, Rgb(settings.ambientSkyColor));
        Set(ambientGround, Rgb(settings.ambientGroundColor));
        Set(viewPos, cameraPosition);
        Set(fogColor, Rgb(settings.fogColor));
        // Without fog the far plane would cut hard; a faint fog that reaches 1 % at the far plane hides it.
        Set(fogDensity, settings.fog ? MathF.Max(0f, settings.fogDensity) : 2.15f / MathF.Max(1f, farClip) * 0.5f);
    }

    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        int n = positions.Length;
        Raylib.SetShaderValue(shader, pointCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(shader, pointPosition, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(shader, pointColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = ranges) Raylib.SetShaderValueV(shader, pointRange, r, ShaderUniformDataType.Float, n);
    }

    /// <summary>Turns shadows on with the light's view-projection (raylib layout) and binds the depth map.</summary>
    public void SetShadows(bool on, Matrix4x4 lightViewProjection, uint depthTexture, int size)
    {
        Raylib.SetShaderValue(shader, shadowsOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (!on) return;
        Raylib.SetShaderValueMatrix(shader, lightVP, lightViewProjection);
        Raylib.SetShaderValue(shader, shadowTexel, 1f / size, ShaderUniformDataType.Float);
        Rlgl.EnableShader(shader.Id);
        Rlgl.ActiveTextureSlot(shadowSlot);
        Rlgl.EnableTexture(depthTexture);
        int slot = shadowSlot;
        Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Surface values of one draw.</summary>
    public void SetSurface(CityDrive.Engine.Rendering.Material m, Texture2D texture, bool receive)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Coordinates.ToRaylib(m.color);
        Set(emission, Rgb(m.emissionColor));
        Set(uvScale, m.mainTextureScale);
        Raylib.SetShaderValue(shader, unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, receiveShadows, receive ? 1 : 0, ShaderUniformDataType.Int);
        Set(reflectivity, m.reflectivity * reflectionScale);
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    void Set(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    void Set(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        // The material's map array is ours to free, but its shader is freed once, here: UnloadMaterial would free
        // the shader too and a second UnloadShader would double-free it.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
    }
}
