/*
 * Compiles the lit shader for one set of features and sends values to it. The constructor builds
 * the program and looks up the uniform locations once, so later calls need no lookup by name.
 * Callers pass those locations to the Set overloads, or hand a draw's lamps to SetPoints. A value
 * stays in the program until it is written again, and the frame field records which frame's values
 * those are.
 */
using System.Numerics;
using Raylib_cs;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader and where its values go.</summary>
sealed unsafe class LitVariant
{
    public readonly LitFeatures features;
    public readonly Shader shader;
    public readonly int emission, uvScale, sunDirection, sunColor, ambientSky, ambientGround, viewPos, fogColor, fogDensity,
        shadowTexel, lightVP, pointCount, pointPosition, pointColor, pointRange, reflectivity, skyTop, skyHorizon, skyGround;

    /// <summary>The frame whose values it holds.</summary>
    public int frame = -1;

    public LitVariant(LitFeatures features, int shadowSlot)
    {
        this.features = features;
        string defines = features.Defines();
        // The same defines go in front of both stages, so the vertex and fragment code are built
        // for the same features.
        shader = Raylib.LoadShaderFromMemory(defines + ShaderSources.litVertex, defines + ShaderSources.litFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile; see the log above.");
        // A name the variant compiled out has location -1, which raylib's setters skip.
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        emission = Loc("emission"); uvScale = Loc("uvScale");
        sunDirection = Loc("sunDirection"); sunColor = Loc("sunColor"); ambientSky = Loc("ambientSky"); ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos"); fogColor = Loc("fogColor"); fogDensity = Loc("fogDensity");
        shadowTexel = Loc("shadowTexel"); lightVP = Loc("lightVP");
        pointCount = Loc("pointCount"); pointPosition = Loc("pointPosition"); pointColor = Loc("pointColor"); pointRange = Loc("pointRange");
        reflectivity = Loc("reflectivity"); skyTop = Loc("skyTop"); skyHorizon = Loc("skyHorizon"); skyGround = Loc("skyGround");
        if (features.HasFlag(LitFeatures.Shadows))
        {
            int slot = shadowSlot;
            // SetUniform writes to the program in use, so this one has to be enabled first. The
            // slot number then stays in the program and is not sent again by this class.
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniform(Loc("shadowMap"), &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// The overload chosen decides the uniform type sent, so the argument's type must match the
    /// shader's declaration; an int passed here would convert to float and go out as Float.
    /// </summary>
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);

    public void SetPoints(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        // The positions set the count for all three arrays, and entry i of each span belongs to
        // the same lamp. Colors and ranges must be at least as long: with 3 positions, 3 elements
        // are read through each raw pointer with no bounds check.
        int n = positions.Length;
        Raylib.SetShaderValue(shader, pointCount, n, ShaderUniformDataType.Int);
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(shader, pointPosition, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(shader, pointColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = ranges) Raylib.SetShaderValueV(shader, pointRange, r, ShaderUniformDataType.Float, n);
    }
}
