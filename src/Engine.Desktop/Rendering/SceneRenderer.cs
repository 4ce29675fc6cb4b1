using System.Numerics;
using Raylib_cs;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using EngineCamera = CityDrive.Engine.Rendering.Camera;
using EngineMaterial = CityDrive.Engine.Rendering.Material;

namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>
/// Draws a host's render world with its current camera: the sun's shadow map, the sky, static batches and
/// renderers culled by the view, transparent surfaces back to front, particles. With a render scale other than 1,
/// or a post-processing volume switched on, the 3D image is drawn into a target of its own and then stretched (and
/// post-processed) over the window.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// 10 cm texels over the default 50 m of shadows: a software rasteriser fills a 1024 map for 4 to 6 ms a frame,
    /// a quarter of that at 512, and the four-tap filter keeps the edges from looking blocky.
    /// </summary>
    const int shadowMapSize = 512;
    const int quads = 7;

    /// <summary>Opaque draws between flushes: the software rasteriser shades what was flushed while more is sent.</summary>
    const int drawsPerFlush = 16;

    /// <summary>Point lights farther than this (beyond their range) light nothing a player could make out.</summary>
    const float pointLightReach = 120f;

    readonly LitShader lit = new();
    readonly ShadowMap shadow = new(shadowMapSize);
    readonly Shader sky = Raylib.LoadShaderFromMemory(ShaderSources.skyVertex, ShaderSources.skyFragment);
    readonly GpuMeshes meshes = new();
    readonly GpuTextures textures = new();
    readonly StaticBatches statics = new();
    readonly ParticleDrawer particles = new();
    readonly PostProcessor post = new();
    readonly EngineMaterial fallback = new("Default") { color = new Color(0.8f, 0.8f, 0.8f) };
    readonly DynamicBatches movers = new();
    readonly OcclusionBuffer occlusion = new();
    readonly List<(float distance, MeshRenderer renderer)> transparent = [];
    readonly List<(float distance, MeshRenderer renderer, bool inView, bool inShadow)> singles = [];
    readonly List<(float distance, StaticBatches.Batch batch)> visible = [];
    readonly List<(Vector3 at, Vector3 position, Vector3 color, float range, float distance)> points = [];
    readonly Vector3[] lampPositions = new Vector3[Atmosphere.maxPointLights], lampColors = new Vector3[Atmosphere.maxPointLights];
    readonly float[] lampRanges = new float[Atmosphere.maxPointLights];
    RenderTexture2D target;
    // What Present still has to do for the image in the target: its look and the window's size.
    (PostProcessVolume? look, int width, int height)? presented;

    /// <summary>This frame's column of space that the shadow map covers.</summary>
    ShadowVolume volume;

    /// <summary>Draw calls of the last frame (for the benchmark's report).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Triangles sent to the view (the shadow pass not counted) in the last frame.</summary>
    public int triangles { get; private set; }

    public int staticBatchCount => statics.batchCount;

    public long regionsMerged => statics.regionsMerged;

    /// <summary>
    /// Draws the 3D scene, into the render target when <see cref="Present"/> has work to do, and hands all of it to
    /// the driver: the rasteriser then works while the caller goes on.
    /// </summary>
    public void DrawWorld(GameHost host, int width, int height)
    {
        drawCalls = 0;
        triangles = 0;
        presented = null;
        var world = host.rendering;
        var camera = world.currentCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var quality = world.quality;
        float scale = ImageScale(width, height, quality.renderScale);
        var batches = statics.Get(world, fallback);
        var sun = world.sun;
        bool shadows = quality.shadows && sun != null && sun.shadows != LightShadows.None && sun.intensity > 0;
        Vector3 eye = camera.transform.position;
        var frustum = new Frustum(eye, camera.transform.rotation, camera.fieldOfView, (float)width / height, camera.nearClipPlane, camera.farClipPlane);
        float extent = quality.shadowDistance;
        Vector3 focus = eye + camera.transform.forward * (extent * 0.4f);
        volume = new ShadowVolume(focus, sun?.transform.forward ?? -Vector3.UnitY, extent);
        // The occlusion buffer is drawn on a worker while the static shadow casters go to the driver: neither reads
        // what the other writes, and the moving renderers are sorted once both are done.
        var occluding = Task.Run(() => DrawOccluders(world, camera, frustum, (float)width / height));
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            lightVP = shadow.Begin(Coordinates.ToRaylib(focus), -Coordinates.ToRaylib(sun!.transform.forward), extent);
            DrawStaticCasters(eye);
        }
        occluding.GetAwaiter().GetResult();
        var merged = SortMovers(world, frustum, shadows, eye);
        if (shadows)
        {
            DrawMovingCasters(merged);
            shadow.End();
        }

        // Post-processing and a render scale other than 1 both draw the 3D image into a target first.
        var look = world.postProcess;
        bool scaled = MathF.Abs(scale - 1f) > 0.01f || look != null;
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        if (scaled)
        {
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(target);
        }
        else { w = width; h = height; }

        Raylib.ClearBackground(Coordinates.ToRaylib(camera.backgroundColor));

        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(ToRaylib(camera));
        lit.SetFrame(world.atmosphere, sun, Coordinates.ToRaylib(eye), camera.farClipPlane, world.reflectionProbe is { } probe ? Math.Clamp(probe.intensity, 0f, 2f) : 0f);
        FindPointLights(world, eye, frustum);
        lit.SetShadows(shadows, lightVP, shadow.depthTexture, shadowMapSize);

        // Near things first, so the depth test spares the shading of what they hide; and what casts shadows (walls,
        // props) before what only receives them (ground, roads, slabs), since the ground behind a building would
        // otherwise be shaded first and then painted over.
        visible.Clear();
        foreach (var b in batches)
            if (b.material.renderMode == RenderMode.Opaque && InView(frustum, b.min, b.max) && b.DrawnFrom(eye))
                visible.Add((DistanceToBox(eye, b.min, b.max), b));
        visible.Sort((a, b) => a.batch.castShadows != b.batch.castShadows ? (a.batch.castShadows ? -1 : 1) : a.distance.CompareTo(b.distance));
        foreach (var (_, b) in visible) DrawMerged(b.mesh, b.material, b.receiveShadows, b.min, b.max);
        foreach (var b in merged)
            if (InView(frustum, b.min, b.max)) DrawMerged(b.mesh, b.material, true, b.min, b.max);
        foreach (var (_, r, inView, _) in singles)
            if (inView) DrawRenderer(r, RenderMode.Opaque);

        // The sky goes in after the opaque geometry, so it is shaded only where it shows.
        if (camera.background == CameraBackground.Skybox) DrawSky(world.atmosphere, camera, sun, w, h);
        Rlgl.DisableDepthMask();
        foreach (var b in batches)
            if (b.material.renderMode == RenderMode.Transparent && InView(frustum, b.min, b.max) && b.DrawnFrom(eye)) DrawMerged(b.mesh, b.material, b.receiveShadows, b.min, b.max);
        foreach (var (_, r) in transparent) DrawRenderer(r, RenderMode.Transparent);
        particles.Draw(world, camera, textures);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        if (scaled)
        {
            Raylib.EndTextureMode();
            presented = (look, width, height);
        }
        meshes.EndFrame();
        GlQueue.Flush();
    }

    /// <summary>
    /// Puts the image <see cref="DrawWorld"/> drew into the render target on the window: post-processed, or scaled
    /// to the window's size.
    /// </summary>
    public void Present()
    {
        if (presented is not var (look, width, height)) return;
        presented = null;
        if (look != null) post.Draw(target.Texture, look, width, height);
        // Render targets are stored bottom-up: a negative source height turns the image upright.
        else Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Sorts the moving renderers that the view or the shadow map can see: small opaque ones into this frame's
    /// merged batches, the rest into <see cref="singles"/> (near first) and <see cref="transparent"/> (far first).
    /// </summary>
    IReadOnlyList<DynamicBatches.Batch> SortMovers(RenderWorld world, Frustum frustum, bool shadows, Vector3 eye)
    {
        movers.Begin();
        singles.Clear();
        transparent.Clear();
        foreach (var r in world.activeRenderers)
        {
            if (r.isStatic || !r.enabled || r is not MeshRenderer { mesh: not null } mr) continue;
            var bounds = mr.bounds;
            if (DrawRange.IsLimited(mr.minDrawDistance, mr.maxDrawDistance) && !mr.DrawnAt(MathF.Sqrt(DistanceToBox(eye, bounds.min, bounds.max)))) continue;
            bool inView = InView(frustum, bounds.min, bounds.max);
            bool inShadow = shadows && mr.castShadows && volume.Reaches(bounds.min, bounds.max);
            if (!inView && !inShadow) continue;
            if (DynamicBatches.Takes(mr)) { movers.Add(mr, fallback); continue; }
            float distance = Vector3.DistanceSquared(bounds.center, eye);
            singles.Add((distance, mr, inView, inShadow));
            if (inView && HasTransparent(mr)) transparent.Add((distance, mr));
        }
        singles.Sort((a, b) => a.distance.CompareTo(b.distance));
        transparent.Sort((a, b) => b.distance.CompareTo(a.distance));
        return movers.End();
    }

    /// <summary>The occluders' boxes near enough to hide something, into this frame's occlusion buffer.</summary>
    void DrawOccluders(RenderWorld world, EngineCamera camera, Frustum frustum, float aspect)
    {
        var t = camera.transform;
        occlusion.Begin(t.position, t.rotation, camera.fieldOfView, aspect, camera.nearClipPlane);
        foreach (var o in world.activeOccluders)
            foreach (var box in o.worldBoxes)
                if (frustum.Intersects(box)) occlusion.AddOccluder(box.min, box.max);
    }

    bool InView(Frustum frustum, Vector3 min, Vector3 max) => frustum.Intersects(min, max) && !occlusion.Hides(min, max);

    void DrawMerged(Raylib_cs.Mesh mesh, EngineMaterial look, bool receiveShadows, Vector3 min, Vector3 max)
    {
        Surface(look, receiveShadows, min, max);
        Raylib.DrawMesh(mesh, lit.material, Matrix4x4.Identity);
        drawCalls++;
        triangles += mesh.TriangleCount;
        if (drawCalls % drawsPerFlush == 0) GlQueue.Flush();
    }

    static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

    void DrawStaticCasters(Vector3 eye)
    {
        foreach (var b in statics.shadowCasters)
            if (volume.Reaches(b.min, b.max) && b.DrawnFrom(eye))
                Raylib.DrawMesh(b.mesh, shadow.depthMaterial, Matrix4x4.Identity);
    }

    void DrawMovingCasters(IReadOnlyList<DynamicBatches.Batch> merged)
    {
        foreach (var b in merged)
            if (b.castShadows) Raylib.DrawMesh(b.mesh, shadow.depthMaterial, Matrix4x4.Identity);
        foreach (var (_, mr, _, inShadow) in singles)
        {
            if (!inShadow) continue;
            var mesh = mr.mesh!;
            var model = Coordinates.ToRaylib(mr.transform.localToWorldMatrix);
            for (int s = 0; s < mesh.subMeshCount && s < mr.assignedMaterials.Length; s++)
            {
                if (mr.assignedMaterials[s] is { renderMode: RenderMode.Transparent }) continue;
                foreach (var part in meshes.Get(mesh, s)) Raylib.DrawMesh(part, shadow.depthMaterial, model);
            }
        }
    }

    static bool HasTransparent(MeshRenderer r)
    {
        foreach (var m in r.assignedMaterials) if (m is { renderMode: RenderMode.Transparent }) return true;
        return false;
    }

    void DrawRenderer(MeshRenderer r, RenderMode mode)
    {
        var mesh = r.mesh!;
        var model = Coordinates.ToRaylib(r.transform.localToWorldMatrix);
        var bounds = r.bounds;
        int count = Math.Min(mesh.subMeshCount, Math.Max(1, r.assignedMaterials.Length));
        for (int s = 0; s < count; s++)
        {
            var material = s < r.assignedMaterials.Length ? r.assignedMaterials[s] ?? fallback : fallback;
            if (material.renderMode != mode) continue;
            Surface(material, r.receiveShadows, bounds.min, bounds.max);
            foreach (var part in meshes.Get(mesh, s))
            {
                Raylib.DrawMesh(part, lit.material, model);
                drawCalls++;
                triangles += part.TriangleCount;
            }
        }
    }

    /// <summary>Sets the shader up for a surface whose world box is min..max, lit by the lamps that reach the box.</summary>
    void Surface(EngineMaterial m, bool receiveShadows, Vector3 min, Vector3 max)
    {
        int n = LampsReaching(min, max);
        // Beyond the shadow map's column no shadow can fall: the surface is drawn without looking it up.
        lit.SetSurface(m, m.mainTexture != null ? textures.Get(m.mainTexture) : null, receiveShadows && volume.Reaches(min, max),
            lampPositions.AsSpan(0, n), lampColors.AsSpan(0, n), lampRanges.AsSpan(0, n));
    }

    /// <summary>
    /// The nearest of this frame's lamps whose light reaches the box: a pixel pays for every lamp sent with its
    /// draw, so a wall far from the tunnel lights is drawn with none.
    /// </summary>
    int LampsReaching(Vector3 min, Vector3 max)
    {
        int n = 0;
        foreach (var (at, position, color, range, _) in points)
        {
            if (Vector3.DistanceSquared(at, Vector3.Clamp(at, min, max)) >= range * range) continue;
            (lampPositions[n], lampColors[n], lampRanges[n]) = (position, color, range);
            if (++n == Atmosphere.maxPointLights) break;
        }
        return n;
    }

    /// <summary>The point lights whose reach the view can see, nearest first.</summary>
    void FindPointLights(RenderWorld world, Vector3 eye, Frustum frustum)
    {
        points.Clear();
        foreach (var l in world.activeLights)
            if (l.type == LightType.Point && l.intensity > 0 && l.range > 0)
            {
                Vector3 p = l.transform.position, reach = new(l.range);
                if (!frustum.Intersects(p - reach, p + reach) || Vector3.Distance(p, eye) - l.range > pointLightReach) continue;
                points.Add((p, Coordinates.ToRaylib(p), new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity, l.range, Vector3.Distance(p, eye) - l.range));
            }
        points.Sort((a, b) => a.distance.CompareTo(b.distance));
    }

    void DrawSky(Atmosphere settings, EngineCamera camera, Light? sun, int w, int h)
    {
        var t = camera.transform;
        float ty = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, name), v, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "resolution"), new Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "tanHalf"), new Vector2(ty * w / h, ty), ShaderUniformDataType.Vec2);
        // The sky is worked out in the engine's frame: only the height of a direction and its angle to the sun matter.
        Set("cameraRight", t.right);
        Set("cameraUp", t.up);
        Set("cameraForward", t.forward);
        Set("skyTop", Rgb(settings.skyTopColor));
        Set("skyHorizon", Rgb(settings.skyHorizonColor));
        Set("skyGround", Rgb(settings.skyGroundColor));
        Set("sunDirection", sun != null ? -sun.transform.forward : Vector3.UnitY);
        Set("sunColor", sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        Rlgl.Begin(quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    static Camera3D ToRaylib(EngineCamera c)
    {
        var t = c.transform;
        Vector3 p = Coordinates.ToRaylib(t.position);
        return new Camera3D
        {
            Position = p,
            Target = p + Coordinates.ToRaylib(t.forward),
            Up = Coordinates.ToRaylib(t.up),
            FovY = Math.Clamp(c.fieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Most pixels the 3D image holds, whatever the window and the render scale: 7680x4320, the render scale of 2 on a
    /// 4K display. Each pixel of it costs the software rasteriser some 7 bytes besides the window's own (a 8192x8192
    /// window at render scale 2 took 5.5 GB), so a huge display at scale 2 would otherwise claim the whole memory.
    /// </summary>
    internal const long maxImagePixels = 7680L * 4320;

    /// <summary>The render scale asked for, lowered as far as the 3D image must be to stay within <see cref="maxImagePixels"/>.</summary>
    internal static float ImageScale(int width, int height, float asked)
    {
        double pixels = (double)width * height * asked * asked;
        return pixels <= maxImagePixels ? asked : (float)(asked * Math.Sqrt(maxImagePixels / pixels));
    }

    void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        post.Dispose();
        statics.Dispose();
        movers.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shadow.Dispose();
        Raylib.UnloadShader(sky);
        lit.Dispose();
    }
}
