using System.Numerics;
using Raylib_cs;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// A depth-only framebuffer that the sun renders into from above: its depth texture can be sampled, which a
/// render texture's depth buffer cannot.
/// </summary>
sealed unsafe class ShadowMap : IDisposable
{
    public readonly int size;
    public readonly uint framebuffer;
    public readonly uint depthTexture;
    public readonly Shader depthShader;
    public Raylib_cs.Material depthMaterial;

    public ShadowMap(int size)
    {
        this.size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("The shadow framebuffer is incomplete on this GPU.");
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.depthVertex, ShaderSources.depthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    /// <summary>
    /// Starts drawing depth as seen by an orthographic sun camera that covers a box of <paramref name="extent"/>
    /// metres around <paramref name="focus"/> (raylib frame). Returns the light's view-projection for the lit pass.
    /// </summary>
    public Matrix4x4 Begin(Vector3 focus, Vector3 towardsSun, float extent)
    {
        float distance = extent * 2f;
        // Snap the focus to whole shadow texels so the shadow edges do not crawl as the camera moves.
        float texel = extent / size;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        var camera = new Camera3D
        {
            Position = focus + towardsSun * distance,
            Target = focus,
            Up = MathF.Abs(towardsSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY,
            FovY = extent,
            Projection = CameraProjection.Orthographic,
        };
        // A render texture over our framebuffer, so raylib takes the pass's size (and aspect) from it.
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.1, distance * 2f + extent);
        Raylib.BeginMode3D(camera);
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>Ends the depth pass and returns to the screen.</summary>
    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadTexture(depthTexture);
        Rlgl.UnloadFramebuffer(framebuffer);
    }
}
