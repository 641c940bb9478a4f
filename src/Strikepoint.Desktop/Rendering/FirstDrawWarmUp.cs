using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using EngineTexture = Strikepoint.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Draws one triangle with each program a scene's surfaces will be drawn with, for each state they will be drawn
/// in, before the scene is seen. A software rasterizer (Mesa's llvmpipe) compiles a program's pixel code the
/// first time it is drawn with a given texture sampling, blend and depth-write state, 30-100 ms apiece when its
/// shader cache is cold (a first run, or after a driver update), so the first torch to reach a wall, the first
/// lamp-lit crate or the first puff of smoke would pay that in play. A scene behind a loading bar is warmed a few
/// milliseconds a frame; one that comes in at once is warmed in the frame it comes in. The triangles are drawn
/// before the frame's clear, so nothing of them is seen.
/// </summary>
internal sealed unsafe class FirstDrawWarmUp : IDisposable
{
    // The program forms, as the renderer picks them.
    enum Form : byte { Moving, Baked, Copies, Effects }

    // What a draw's pixel code is compiled for: its program, and the state of the draw that reaches it.
    readonly record struct State(Form Form, bool WithLights, int Sampling, int LightSampling, bool Additive, bool WritesDepth);

    readonly record struct Pending(State State, Texture2D Texture, Texture2D Light);

    readonly LitShader lit, baked, copies;
    readonly bool copying;
    readonly GpuResources gpu;
    readonly Texture2D noLight;
    readonly HashSet<State> known = new();
    readonly List<Pending> queue = new();
    readonly List<SceneObject> roots = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<LineRenderer> lines = new();
    readonly Vector4[] copyRows = new Vector4[LitShader.RowsPerCopy];
    RlMesh triangle;
    // One white texel, smoothed, clamped and repeating: stand-ins for the textures of things spawned in play.
    readonly Texture2D clamped, repeating;
    Scene? liveScene, stagedScene;
    bool stagedBakeSeen;
    int bakedSeen = -1;
    // How many states at the head of the queue the next draw takes regardless of the budget.
    int urgent;

    public FirstDrawWarmUp(LitShader lit, LitShader baked, LitShader copies, bool copying, GpuResources gpu, Texture2D noLight)
    {
        this.lit = lit;
        this.baked = baked;
        this.copies = copies;
        this.copying = copying;
        this.gpu = gpu;
        this.noLight = noLight;
        triangle = new RlMesh(3, 1);
        triangle.AllocVertices();
        triangle.AllocNormals();
        triangle.AllocTexCoords();
        triangle.AllocTexCoords2();
        triangle.AllocColors();
        triangle.AllocIndices();
        var p = triangle.VerticesAs<Vector3>();
        p[0] = new Vector3(0f, 0f, -1f);
        p[1] = new Vector3(0.01f, 0f, -1f);
        p[2] = new Vector3(0f, 0.01f, -1f);
        triangle.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        triangle.ColorsAs<byte>().Fill(255);
        var idx = triangle.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 1; idx[2] = 2;
        Raylib.UploadMesh(ref triangle, false);
        clamped = StandIn(TextureWrap.Clamp);
        repeating = StandIn(TextureWrap.Repeat);
        copyRows[0] = Vector4.UnitX;
        copyRows[1] = Vector4.UnitY;
        copyRows[2] = Vector4.UnitZ;
        copyRows[3] = copyRows[4] = Vector4.One;
    }

    static Texture2D StandIn(TextureWrap wrap)
    {
        uint white = 0xFFFFFFFFu;
        var t = new Texture2D { Id = Rlgl.LoadTexture(&white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, wrap);
        return t;
    }

    /// <summary>States waiting for their first draw.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Call at the start of a frame, before its clear: finds the surfaces of a scene coming in (staged
    /// behind a loading bar, or just made live) and of still geometry baked for it, and draws the states not yet
    /// drawn, within <paramref name="budgetMs"/> while the scene waits behind its bar and all of them once it is
    /// live.</summary>
    public void Run(World world, StaticGeometry statics, double budgetMs)
    {
        var staged = world.StagedScene;
        if (staged != null && staged != stagedScene)
        {
            stagedScene = staged;
            stagedBakeSeen = false;
            GatherScene(staged);
        }
        if (staged != null && !stagedBakeSeen && statics.ReadyBuilt)
        {
            stagedBakeSeen = true;
            foreach (var b in statics.ReadyBatches) AddBaked(b);
        }
        bool cameIn = world.ActiveScene != liveScene;
        bool wasStaged = cameIn && world.ActiveScene == stagedScene;
        if (cameIn)
        {
            liveScene = world.ActiveScene;
            GatherLive(world.Rendering);
        }
        if (statics.Baked.Count != bakedSeen)
        {
            bakedSeen = statics.Baked.Count;
            foreach (var b in statics.Baked) AddBaked(b);
        }
        if (queue.Count == 0) return;
        // A level that waited behind its bar gets whatever is left all at once as it comes in. A scene that came in
        // without a bar (the first menu, a level started directly) gets its own surfaces at once, as its first frame
        // draws them anyway, and the states of what a fight may bring within the budget over the next frames, so
        // that a cold start does not hold the first picture back for seconds.
        DrawPending(wasStaged ? double.PositiveInfinity : budgetMs);
    }

    void GatherScene(Scene scene)
    {
        AddDefaults();
        roots.Clear();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(renderers);
            foreach (var r in renderers) AddRenderer(r);
            root.GetComponentsInChildren(emitters);
            foreach (var e in emitters) AddEffect(e.Texture, e.Additive);
            root.GetComponentsInChildren(lines);
            foreach (var l in lines) AddEffect(l.Material?.MainTexture, l.Additive);
        }
        roots.Clear();
        renderers.Clear();
        emitters.Clear();
        lines.Clear();
    }

    void GatherLive(RenderWorld rw)
    {
        foreach (var r in rw.Renderers.AsSpan()) AddRenderer(r);
        foreach (var e in rw.Emitters.AsSpan()) AddEffect(e.Texture, e.Additive);
        foreach (var l in rw.Lines.AsSpan()) AddEffect(l.Material?.MainTexture, l.Additive);
        urgent = queue.Count;
        AddDefaults();
    }

    // What a fight brings in without a scene's help: flashes, sparks, smoke and tracers on the stock textures,
    // and the surfaces of things spawned in play (muzzle flashes, bullet marks), untextured or on a smoothed
    // power-of-two texture, clamped or repeating.
    void AddDefaults()
    {
        foreach (bool additive in (ReadOnlySpan<bool>)[false, true])
        {
            AddEffect(null, additive);
            Add(new State(Form.Effects, false, DiscSampling, 0, additive, false), gpu.DiscTexture, default);
        }
        foreach (var (texture, sampling) in (ReadOnlySpan<(Texture2D, int)>)[(gpu.WhiteTexture, WhiteSampling), (clamped, 3), (repeating, 3 | 8)])
        {
            AddSurface(texture, sampling, additive: false, transparent: false);
            AddSurface(texture, sampling, additive: false, transparent: true);
            AddSurface(texture, sampling, additive: true, transparent: true);
        }
    }

    void AddRenderer(MeshRenderer r)
    {
        if (r.Mesh == null) return;
        for (int slot = 0; slot < r.MaterialCount; slot++)
            if (r.GetSharedMaterial(slot) is { } m) AddSurface(m.MainTexture, m.Mode == Engine.Rendering.BlendMode.Additive, m.IsTransparent);
    }

    void AddSurface(EngineTexture? texture, bool additive, bool transparent)
    {
        int sampling = SamplingOf(texture);
        if (!Known(sampling, additive, transparent)) AddSurface(gpu.Get(texture), sampling, additive, transparent);
    }

    bool Known(int sampling, bool additive, bool transparent) =>
        !lit.IsValid || known.Contains(new State(Form.Moving, true, sampling, 0, additive, !transparent));

    void AddSurface(Texture2D texture, int sampling, bool additive, bool transparent)
    {
        foreach (bool withLights in (ReadOnlySpan<bool>)[false, true])
        {
            if (lit.IsValid) Add(new State(Form.Moving, withLights, sampling, 0, additive, !transparent), texture, default);
            if (copying && !transparent) Add(new State(Form.Copies, withLights, sampling, 0, additive, true), texture, default);
        }
    }

    void AddBaked(BakedBatch b)
    {
        if (!baked.IsValid || !lit.IsValid) return;
        var m = b.Material;
        var light = b.LightTexture.Id != 0 ? b.LightTexture : noLight;
        int lightSampling = b.LightTexture.Id != 0 ? PowerOfTwoBits(light.Width, light.Height) | 16 : 0;
        foreach (bool withLights in (ReadOnlySpan<bool>)[false, true])
        {
            var s = new State(Form.Baked, withLights, SamplingOf(m.MainTexture), lightSampling, m.Mode == Engine.Rendering.BlendMode.Additive, !m.IsTransparent);
            if (known.Add(s)) queue.Add(new Pending(s, gpu.Get(m.MainTexture), light));
        }
    }

    void AddEffect(EngineTexture? texture, bool additive)
    {
        var s = new State(Form.Effects, false, SamplingOf(texture), 0, additive, false);
        if (!known.Contains(s)) Add(s, gpu.Get(texture), default);
    }

    void Add(State s, Texture2D texture, Texture2D light)
    {
        if (known.Add(s)) queue.Add(new Pending(s, texture, light));
    }

    // The sampling a texture's draws compile for: its filter, wrap, and whether each side is a power of two.
    // No texture draws raylib's white one, point-sampled and repeating.
    static int SamplingOf(EngineTexture? t) => t == null
        ? WhiteSampling
        : PowerOfTwoBits(t.Width, t.Height) | (t.Filter == Engine.Rendering.TextureFilter.Point ? 4 : 0) | (t.Repeat ? 8 : 0);

    const int WhiteSampling = 3 | 4 | 8;
    const int DiscSampling = 3;

    static int PowerOfTwoBits(int w, int h) => (BitOperations.IsPow2(w) ? 1 : 0) | (BitOperations.IsPow2(h) ? 2 : 0);

    void DrawPending(double budgetMs)
    {
        long started = Stopwatch.GetTimestamp();
        var material = Raylib.LoadMaterialDefault();
        int done = 0;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            while (done < queue.Count && (done < urgent || Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs))
                Draw(queue[done++], material);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            // The material is a loan of raylib's stock maps and shader; free only its own map array.
            Raylib.MemFree(material.Maps);
        }
        queue.RemoveRange(0, done);
        urgent = 0;
    }

    void Draw(in Pending p, Raylib_cs.Material material)
    {
        var s = p.State;
        if (s.WritesDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (s.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        if (s.Form == Form.Effects)
        {
            Rlgl.SetTexture(p.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(0f, 0f, 0f);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(0f, 1f, 0f);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, 1f, 0f);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, 0f, 0f);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        else
        {
            var shader = s.Form switch { Form.Baked => baked, Form.Copies => copies, _ => lit };
            material.Shader = shader.ProgramFor(s.WithLights);
            material.Maps[0].Texture = p.Texture;
            material.Maps[1].Texture = s.Form == Form.Baked ? p.Light : default;
            if (s.Form == Form.Copies) shader.SetCopiesOf(s.WithLights, copyRows, 1);
            Raylib.DrawMesh(triangle, material, Matrix4x4.Identity);
        }
        if (s.Additive) Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(triangle);
        Rlgl.UnloadTexture(clamped.Id);
        Rlgl.UnloadTexture(repeating.Id);
    }
}
