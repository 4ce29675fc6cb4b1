/*
 * Draws particle systems as textured quads through raylib's immediate-mode batch. Draw takes the
 * camera's right and up axes once, then spans each particle's quad along them, sending its four
 * vertices through Corner. Systems whose material has no texture share one disc, built by MakeDisc
 * when the drawer is created. Depth writes stay as the caller left them: SceneRenderer turns them
 * off before calling Draw and on again afterwards.
 */
using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Rendering;
using EngineCamera = CityDrive.Engine.Rendering.Camera;
using EngineTexture = CityDrive.Engine.Rendering.Texture;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>Draws every live particle as a quad facing the camera, blended by alpha, without writing depth.</summary>
sealed class ParticleDrawer
{
    const int quads = 7;

    /// <summary>A soft white disc for particle systems without a texture.</summary>
    readonly EngineTexture disc = MakeDisc(32);

    public void Draw(RenderWorld world, EngineCamera camera, GpuTextures textures)
    {
        if (world.activeParticleSystems.Count == 0) return;
        Vector3 right = Coordinates.ToRaylib(camera.transform.right), up = Coordinates.ToRaylib(camera.transform.up);
        // Batched vertices are drawn with the state in force when the batch is flushed, so earlier
        // geometry goes out before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in world.activeParticleSystems)
        {
            if (system.particleCount == 0) continue;
            var texture = textures.Get(system.material?.mainTexture ?? disc);
            var tint = system.material?.color ?? CityDrive.Engine.Color.white;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(quads);
            foreach (ref readonly var p in system.particles)
            {
                var c = system.ColorAt(p);
                // The material's colour scales the particle's own, alpha included: 0.5 under a
                // tint alpha of 0.5 is drawn at 0.25.
                var (r, g, b, a) = new CityDrive.Engine.Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a).ToBytes();
                float half = system.SizeAt(p) * 0.5f;
                Vector3 at = Coordinates.ToRaylib(p.position);
                Vector3 x = right * half, y = up * half;
                Rlgl.Color4ub(r, g, b, a);
                // The corners run round the quad from lower left, so v is 0 along its lower edge;
                // another order would cross its sides.
                Corner(at - x - y, 0, 0);
                Corner(at + x - y, 1, 0);
                Corner(at + x + y, 1, 1);
                Corner(at - x + y, 0, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The particles must be flushed while culling is still off, before the state is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // The vertex call stores the current texture coordinate with the vertex, so the coordinate
        // has to be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static EngineTexture MakeDisc(int size)
    {
        var t = new EngineTexture(size, size, "ParticleDisc") { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map into -1..1: at size 32, x = 0 gives -0.96875 and x = 31 gives
                // 0.96875.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Opacity falls with distance from the centre and is clamped to 0 outside the
                // circle, as in the corners. Squaring it below softens the rim: halfway out, 0.5
                // becomes 0.25.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new CityDrive.Engine.Color(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }
}
