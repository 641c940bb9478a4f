using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using EngineCamera = Strikepoint.Engine.Rendering.Camera;
using EngineColor = Strikepoint.Engine.Rendering.Color;
using EngineMaterial = Strikepoint.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Turns the world's rendering data into pixels: the world from the main camera (opaque, nearest first, then the
/// sky behind it, then transparent back to front, then particles and lines), then the first-person layer over a
/// cleared depth buffer. Still world geometry is drawn with the steady lamps' light baked in; moving opaque meshes
/// as copies of one GPU upload each, placed by their matrices (<see cref="MeshInstances"/>); every draw adds per
/// pixel only the lights that reach it. Nothing here allocates per frame once the batches and copy groups have seen
/// their busiest frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly LitShader lit;
    readonly LitShader bakedLit;
    readonly LitShader litCopies;
    readonly bool copying;
    readonly MeshInstances instances = new();
    readonly SkyPainter sky;
    readonly GpuResources gpu;
    readonly EffectsPainter effects;
    readonly StaticGeometry statics;
    readonly FrameLighting lighting = new();
    readonly LightPicker lights = new();
    readonly DrawLights drawLights = new();
    Raylib_cs.Material drawMaterial;
    Raylib_cs.Material bakedMaterial;

    // Per-frame collections, reused.
    readonly List<DrawItem> transparent = new();
    readonly List<(BakedBatch Batch, int Chunk, float DistanceSquared)> bakedDraws = new();

    // The frame's sky, painted after the opaque world.
    bool paintSky;
    float skyFov, skyAspect;
    Vector3 skyForward;
    EngineColor skyTop, skyHorizon, skyGround;

    /// <param name="copying">False draws every moving mesh with its own call: the reference the copies are checked
    /// against (`--draw-each`), and the fallback where the driver refuses the copies shader.</param>
    public SceneRenderer(bool copying = true)
    {
        lit = new LitShader(baked: false);
        bakedLit = new LitShader(baked: true);
        litCopies = new LitShader(baked: false, copies: true);
        this.copying = copying && lit.IsValid && litCopies.IsValid;
        sky = new SkyPainter();
        gpu = new GpuResources();
        effects = new EffectsPainter(gpu);
        statics = new StaticGeometry();
        drawMaterial = Raylib.LoadMaterialDefault();
        if (lit.IsValid) drawMaterial.Shader = lit.Shader;
        bakedMaterial = Raylib.LoadMaterialDefault();
        if (bakedLit.IsValid) bakedMaterial.Shader = bakedLit.Shader;
        uint black = 0xFF000000u;
        noLight = new Texture2D { Id = Rlgl.LoadTexture(&black, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        warmUp = new FirstDrawWarmUp(lit, bakedLit, litCopies, this.copying, gpu, noLight);
    }

    readonly FirstDrawWarmUp warmUp;

    // Read by baked batches no lamp reaches.
    readonly Texture2D noLight;

    /// <summary>Where the still-geometry bake reports.</summary>
    public Strikepoint.Engine.Diagnostics.Log? Log
    {
        get => statics.Log;
        set => statics.Log = value;
    }

    // Without the baked shader, still geometry is drawn by the moving one with every light per pixel.
    bool Baking => bakedLit.IsValid && lit.IsValid;

    // Time a frame of the loading screen spends baking the level behind it.
    const double PrepareBudgetMs = 8;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    public int StaticBatchCount => statics.BatchCount;

    /// <summary>Draws the world's picture into the current frame (between BeginDrawing and EndDrawing). With a
    /// <paramref name="free"/> camera (the replay viewer's), the world is seen from there instead of the main
    /// camera, without the first-person layer, and a marker stands where the main camera's player is.</summary>
    public void Draw(World world, Strikepoint.Game.Flow.Replays.FreeCamera? free = null)
    {
        var rw = world.Rendering;
        current = rw;
        DrawCalls = 0;
        var settings = rw.Settings;
        settings.GetSkyColors(out var top, out var horizon, out var ground);

        // A level waiting behind a loading bar gets its still geometry baked meanwhile, a few milliseconds a frame,
        // and its programs drawn once in each state they will meet, under this frame's clear.
        statics.Prepare(world.StagedScene, PrepareBudgetMs);
        warmUp.Run(world, statics, PrepareBudgetMs);
        Raylib.ClearBackground(ToRl(horizon));

        var cam = rw.MainCamera;
        if (cam == null) return;
        var t = cam.Transform;
        var camPos = free?.Position ?? t.Position;
        var forward = free?.Forward ?? t.Forward;
        var up = free?.Up ?? t.Up;
        var right = free?.Right ?? t.Right;
        float aspect = rw.Aspect;

        paintSky = top != horizon || ground != horizon;
        skyFov = cam.FieldOfView;
        skyForward = forward;
        skyAspect = aspect;
        skyTop = top;
        skyHorizon = horizon;
        skyGround = ground;

        statics.Update(rw);
        GatherLighting(rw, camPos);
        if (lit.IsValid) lit.SetFrame(lighting);
        if (bakedLit.IsValid) bakedLit.SetFrame(lighting);
        if (copying) litCopies.SetFrame(lighting);

        var view = free != null ? Matrix4x4.CreateLookAt(camPos, camPos + forward, up) : cam.ViewMatrix;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathEx.Deg2Rad, aspect, cam.Near, cam.Far);
        var frustum = Frustum.FromViewProjection(view * proj);

        Collect(rw, camPos, frustum);

        var camera = new Camera3D(camPos, camPos + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        Raylib.BeginMode3D(camera);
        DrawLayer(RenderLayer.World, camPos, right, up, frustum, settings);
        if (free != null) DrawPlayerMarker(t.Position, t.Forward);
        Raylib.EndMode3D();

        if (free == null && cam.ShowFirstPersonLayer && HasFirstPersonContent(rw))
        {
            // Clear depth only: glClear honours the colour mask, so the world's colours stay.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            float fov = cam.FirstPersonFieldOfView > 0f ? cam.FirstPersonFieldOfView : cam.FieldOfView;
            var fpCamera = new Camera3D(camPos, camPos + forward, up, fov, CameraProjection.Perspective);
            Rlgl.SetClipPlanes(0.01f, 100f);
            Raylib.BeginMode3D(fpCamera);
            DrawLayer(RenderLayer.FirstPersonView, camPos, right, up, Frustum.All, settings);
            Raylib.EndMode3D();
        }
        Rlgl.SetClipPlanes(0.01f, 1000f);
    }

    // Where the player stands, seen from the free camera: a figure the player's height under their eye and a line
    // along their view.
    static void DrawPlayerMarker(Vector3 eye, Vector3 forward)
    {
        Rlgl.DrawRenderBatchActive();
        var amber = new RlColor(247, 176, 51, 255);
        var feet = eye - new Vector3(0f, 1.55f, 0f);
        Raylib.DrawCapsule(feet + new Vector3(0f, 0.35f, 0f), eye - new Vector3(0f, 0.25f, 0f), 0.3f, 10, 4, new RlColor(247, 176, 51, 150));
        Raylib.DrawCapsuleWires(feet + new Vector3(0f, 0.35f, 0f), eye - new Vector3(0f, 0.25f, 0f), 0.31f, 10, 4, amber);
        Raylib.DrawSphere(eye, 0.12f, amber);
        Raylib.DrawLine3D(eye, eye + forward * 4f, amber);
        Raylib.DrawCircle3D(feet + new Vector3(0f, 0.03f, 0f), 0.5f, Vector3.UnitX, 90f, amber);
        Rlgl.DrawRenderBatchActive();
    }

    void DrawLayer(RenderLayer layer, Vector3 camPos, Vector3 right, Vector3 up, in Frustum frustum, RenderSettings settings)
    {
        // Opaque: baked still geometry nearest first (the depth test then spares the shading of what it hides),
        // other static batches, then the moving meshes a group of copies at a time.
        bakedDraws.Clear();
        foreach (var b in statics.Baked)
        {
            if (b.Layer != layer || b.Material.IsTransparent) continue;
            for (int i = 0; i < b.ChunkCount; i++)
            {
                var min = b.ChunkMin(i);
                var max = b.ChunkMax(i);
                if (!frustum.IntersectsBox(min, max)) continue;
                bakedDraws.Add((b, i, Vector3.DistanceSquared(Vector3.Clamp(camPos, min, max), camPos)));
            }
        }
        SortNearestFirst(bakedDraws);
        for (int i = 0; i < bakedDraws.Count; i++) DrawBakedChunk(bakedDraws[i].Batch, bakedDraws[i].Chunk);
        foreach (var b in statics.Batches)
            if (b.Layer == layer && !b.Material.IsTransparent) DrawBatch(b, frustum);
        var groups = instances.InUse;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Layer == layer) DrawGroup(groups[i]);

        if (layer == RenderLayer.World && paintSky)
        {
            sky.Draw(right, up, skyForward, skyFov, skyAspect, skyTop, skyHorizon, skyGround, current!.ScreenWidth, current.ScreenHeight);
            DrawCalls++;
        }

        // Transparent, back to front, without writing depth.
        transparent.Clear();
        foreach (var b in statics.Baked)
            if (b.Layer == layer && b.Material.IsTransparent && !b.IsEmpty) transparent.Add(new DrawItem(null, b.Material, b.Layer, Vector3.DistanceSquared(b.Center, camPos), null, b));
        foreach (var b in statics.Batches)
            if (b.Layer == layer && b.Material.IsTransparent && !b.IsEmpty) transparent.Add(DrawItem.ForBatch(b, camPos));
        for (int i = 0; i < transparentSingles.Count; i++)
            if (transparentSingles[i].Layer == layer) transparent.Add(transparentSingles[i]);
        if (transparent.Count > 0)
        {
            SortFarthestFirst(transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var d = transparent[i];
                if (d.Batch != null) DrawBatch(d.Batch, frustum);
                else if (d.Baked != null)
                {
                    for (int c = 0; c < d.Baked.ChunkCount; c++)
                        if (frustum.IntersectsBox(d.Baked.ChunkMin(c), d.Baked.ChunkMax(c))) DrawBakedChunk(d.Baked, c);
                }
                else DrawSingle(d.Renderer!, d.Material);
            }
            Rlgl.EnableDepthMask();
        }

        DrawCalls += effects.Draw(current!, layer, camPos, right, up, settings);
    }

    readonly List<DrawItem> transparentSingles = new();
    RenderWorld? current;

    void DrawBakedChunk(BakedBatch b, int chunk)
    {
        bool baked = Baking;
        if (!ApplyMaterial(b.Material, baked)) return;
        if (lit.IsValid)
        {
            lights.Pick(b.ChunkMin(chunk), b.ChunkMax(chunk), unbakedOnly: baked, drawLights);
            var shader = baked ? bakedLit : lit;
            shader.SetLights(drawLights);
            if (baked) bakedMaterial.Shader = shader.Shader;
            else drawMaterial.Shader = shader.Shader;
        }
        if (baked) bakedMaterial.Maps[1].Texture = b.LightTexture.Id != 0 ? b.LightTexture : noLight;
        b.DrawChunk(chunk, baked ? bakedMaterial : drawMaterial);
        DrawCalls++;
        RestoreMaterialState(b.Material);
    }

    void DrawBatch(GeometryBatch b, in Frustum frustum)
    {
        if (!ApplyMaterial(b.Material, false)) return;
        if (lit.IsValid)
        {
            b.GetBounds(out var min, out var max);
            lights.Pick(min, max, unbakedOnly: false, drawLights);
            lit.SetLights(drawLights);
            drawMaterial.Shader = lit.Shader;
        }
        DrawCalls += b.Draw(drawMaterial, frustum);
        RestoreMaterialState(b.Material);
    }

    void DrawGroup(MeshInstances.Group g)
    {
        var m = g.Material!;
        // A mesh seen once this frame is drawn as it is: no laid-out copies are kept for one-off meshes.
        if (copying && g.Count > 1 && MeshInstances.CanLayOut(g.Mesh))
        {
            // The copies share the material's texture and settings; their colours and emissions are their own.
            drawMaterial.Maps[0].Texture = gpu.Get(m.MainTexture);
            litCopies.SetSurface(Vector4.One, Vector4.Zero, SurfaceParams(m));
            BeginMaterialState(m);
            DrawCalls += instances.DrawLaidOut(g, litCopies, drawMaterial, lights, drawLights);
        }
        else
        {
            if (!ApplyMaterial(m, false)) return;
            DrawCalls += MeshInstances.DrawEach(g, gpu.Get(g.Mesh), lit, drawMaterial, SurfaceParams(m), lights, drawLights);
        }
        RestoreMaterialState(m);
    }

    void DrawSingle(MeshRenderer r, EngineMaterial m)
    {
        var mesh = r.Mesh;
        if (mesh == null || !ApplyMaterial(m, false)) return;
        var world = r.Transform.LocalToWorld;
        if (lit.IsValid)
        {
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var s = r.Transform.LossyScale;
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            lights.Pick(center - new Vector3(radius), center + new Vector3(radius), unbakedOnly: false, drawLights);
            lit.SetLights(drawLights);
            drawMaterial.Shader = lit.Shader;
        }
        var rl = gpu.Get(mesh);
        Raylib.DrawMesh(rl, drawMaterial, Matrix4x4.Transpose(world));
        DrawCalls++;
        RestoreMaterialState(m);
    }

    bool ApplyMaterial(EngineMaterial m, bool baked)
    {
        var c = m.BaseColor;
        if (c.A <= 0.002f && m.EmissionColor.R + m.EmissionColor.G + m.EmissionColor.B <= 0f) return false;
        var shader = baked ? bakedLit : lit;
        if (baked) bakedMaterial.Maps[0].Texture = gpu.Get(m.MainTexture);
        else drawMaterial.Maps[0].Texture = gpu.Get(m.MainTexture);
        if (shader.IsValid)
        {
            var e = m.EmissionColor;
            shader.SetSurface(c.ToVector4(), new Vector4(e.R, e.G, e.B, m.Mode == Engine.Rendering.BlendMode.Additive ? 1f : 0f), SurfaceParams(m));
        }
        else drawMaterial.Maps[0].Color = ToRl(c);
        BeginMaterialState(m);
        return true;
    }

    // x: unlit, y: world-space UV repeats per metre, zw: tiling.
    static Vector4 SurfaceParams(EngineMaterial m)
    {
        var tiling = m.TextureTiling;
        return new Vector4(m.Unlit ? 1f : 0f, m.WorldUvScale, tiling.X, tiling.Y);
    }

    static void BeginMaterialState(EngineMaterial m)
    {
        if (m.Mode == Engine.Rendering.BlendMode.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    static void RestoreMaterialState(EngineMaterial m)
    {
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (m.Mode == Engine.Rendering.BlendMode.Additive) Raylib.EndBlendMode();
    }

    void Collect(RenderWorld rw, Vector3 camPos, in Frustum frustum)
    {
        instances.Begin();
        transparentSingles.Clear();

        var list = rw.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            if (StaticGeometry.IsMerged(r)) continue;
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var s = r.Transform.LossyScale;
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (r.Layer == RenderLayer.World && !frustum.IntersectsSphere(center, radius)) continue;
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                var m = r.GetSharedMaterial(slot);
                if (m == null) continue;
                if (m.IsTransparent)
                {
                    transparentSingles.Add(new DrawItem(r, m, r.Layer, Vector3.DistanceSquared(r.WorldCenter, camPos), null, null));
                }
                else instances.Add(mesh, m, r.Layer, world, new Vector4(center, radius));
            }
        }
    }

    static bool HasFirstPersonContent(RenderWorld rw)
    {
        var list = rw.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
            if (list[i].Layer == RenderLayer.FirstPersonView) return true;
        var em = rw.Emitters.AsSpan();
        for (int i = 0; i < em.Length; i++)
            if (em[i].Layer == RenderLayer.FirstPersonView && em[i].ParticleCount > 0) return true;
        var lines = rw.Lines.AsSpan();
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Layer == RenderLayer.FirstPersonView) return true;
        return false;
    }

    void GatherLighting(RenderWorld rw, Vector3 camPos)
    {
        var s = rw.Settings;
        var f = lighting;
        f.ViewPosition = camPos;
        var sun = rw.Sun;
        if (sun != null)
        {
            f.SunDirection = sun.Direction;
            f.SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        else f.SunColor = Vector3.Zero;
        var a = s.AmbientColor;
        f.Ambient = new Vector3(a.R, a.G, a.B) * s.AmbientIntensity;

        lights.Gather(rw, camPos, statics.Lights);

        f.SetFog(s);
    }

    public static RlColor ToRl(EngineColor c)
    {
        c.ToBytes(out byte r, out byte g, out byte b, out byte a);
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        instances.Dispose();
        warmUp.Dispose();
        statics.Dispose();
        gpu.Dispose();
        sky.Dispose();
        // The materials' shaders are ours; hand raylib back its default before unloading the materials.
        foreach (var m in new[] { drawMaterial, bakedMaterial })
        {
            var own = m;
            own.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            own.Maps[0].Texture = gpu.WhiteTexture;
            own.Maps[1].Texture = default;
            Raylib.UnloadMaterial(own);
        }
        Raylib.UnloadTexture(noLight);
        lit.Dispose();
        bakedLit.Dispose();
        litCopies.Dispose();
    }

    readonly record struct DrawItem(MeshRenderer? Renderer, EngineMaterial Material, RenderLayer Layer, float DistanceSquared, GeometryBatch? Batch, BakedBatch? Baked)
    {
        public static DrawItem ForBatch(GeometryBatch b, Vector3 camPos)
            => new(null, b.Material, b.Layer, Vector3.DistanceSquared(b.Center, camPos), b, null);
    }

    static void SortNearestFirst(List<(BakedBatch Batch, int Chunk, float DistanceSquared)> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared > item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    // Insertion sort: there are a handful of transparent things per frame, and
    // List.Sort with a comparer would allocate a delegate every call.
    static void SortFarthestFirst(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
