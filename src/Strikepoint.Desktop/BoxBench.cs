/*
 * Compares the frame cost of drawing a field of boxes with direct raylib calls against the cost of
 * stepping and drawing the same field as an engine scene. Run opens the window, makes one box
 * layout and one camera point, and hands both to each pass, so the passes differ only in how they
 * draw. RunBare and RunEngine return the same tuple of figures, which Report prints and Run turns
 * into ratios. The passes need the open window, so they run between InitWindow and CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Strikepoint.Desktop.Rendering;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using EngineColor = Strikepoint.Engine.Rendering.Color;
using EngineMaterial = Strikepoint.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Strikepoint.Desktop;

/// <summary>
/// Developer benchmark (hidden flags <c>--bench-boxes N [--bare] [--bench-frames F]</c>): the same N boxes
/// drawn first by a bare raylib loop (DrawCube per box, raylib's default shader) and then through the
/// world and our renderer (lit, fogged, static boxes merged), in one window, with vsync off. Prints the
/// mean frame time, frames per second and managed bytes allocated per frame of each.
/// </summary>
internal static class BoxBench
{
    /// <summary>
    /// Frames drawn before the clock and allocation counter are read, which keeps start-up costs
    /// such as JIT compilation out of the means.
    /// </summary>
    const int Warmup = 60;

    /// <summary>
    /// Material is an index into Palette; RunBare looks up a raylib colour with it and Build an
    /// engine material.
    /// </summary>
    readonly record struct Box(Vector3 Position, Vector3 Size, int Material);

    static readonly EngineColor[] Palette =
    [
        new(0.75f, 0.72f, 0.66f), new(0.45f, 0.55f, 0.70f), new(0.70f, 0.40f, 0.30f), new(0.40f, 0.60f, 0.40f),
    ];

    public static int Run(HostOptions options)
    {
        int n = options.BenchBoxes;
        int frames = options.BenchFrames;
        var boxes = Layout(n);
        // The grid is about sqrt(n) boxes wide at 2 units each, so the camera backs off with
        // sqrt(n) to keep it in view: 100 boxes put the eye at (0, 21, 26).
        var eye = new Vector3(0f, MathF.Sqrt(n) * 1.3f + 8f, MathF.Sqrt(n) * 1.6f + 10f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(GameHost.DefaultWidth, GameHost.DefaultHeight, "Strikepoint bench");
        if (!Raylib.IsWindowReady()) return 1;
        // Zero removes raylib's frame cap; with a cap, the waiting would count as frame time.
        Raylib.SetTargetFPS(0);

        var bare = RunBare(boxes, eye, frames);
        Report("bare raylib", n, frames, bare);
        if (!options.BenchBareOnly)
        {
            var engine = RunEngine(boxes, eye, frames, isStatic: true);
            Report("engine", n, frames, engine);
            // Same boxes with only the static flag changed, which separates the gain of merging
            // from the rest of the engine's cost.
            var moving = RunEngine(boxes, eye, frames, isStatic: false);
            Report("engine, not static", n, frames, moving);
            Console.WriteLine($"ratio engine/bare frame time: {engine.MeanMs / bare.MeanMs:0.00} (static), {moving.MeanMs / bare.MeanMs:0.00} (re-batched every frame)");
        }
        Raylib.CloseWindow();
        return 0;
    }

    static void Report(string what, int n, int frames, (double MeanMs, double BytesPerFrame, int DrawCalls) r)
        => Console.WriteLine($"bench {what,-18} boxes {n,5}  frames {frames}  mean {r.MeanMs,7:0.00} ms  {1000.0 / r.MeanMs,6:0.0} FPS  alloc {r.BytesPerFrame:0} B/frame  draw calls {r.DrawCalls}");

    /// <summary>
    /// Fills a square grid row by row. Ten boxes give a side of 4, so box 9 is at column 1, row 2
    /// and lands on x = -2, z = 0. The fixed seed repeats the same heights on each run, which keeps
    /// runs comparable.
    /// </summary>
    static Box[] Layout(int n)
    {
        var rng = new GameRandom(1234);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var boxes = new Box[n];
        for (int i = 0; i < n; i++)
        {
            int x = i % side, z = i / side;
            float h = rng.Range(0.5f, 3f);
            // Positions are box centres, so half the height puts the bottom face on y = 0.
            var pos = new Vector3((x - side * 0.5f) * 2f, h * 0.5f, (z - side * 0.5f) * 2f);
            boxes[i] = new Box(pos, new Vector3(1.2f, h, 1.2f), i % Palette.Length);
        }
        return boxes;
    }

    static (double MeanMs, double BytesPerFrame, int DrawCalls) RunBare(Box[] boxes, Vector3 eye, int frames)
    {
        var camera = new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var colors = new RlColor[Palette.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = SceneRenderer.ToRl(Palette[i]);
        long start = 0, alloc = 0;
        for (int f = 0; f < Warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            // With 300 frames asked for, frames 60 to 359 are measured. The allocation counter
            // covers this thread's managed allocations only.
            if (f == Warmup)
            {
                start = Stopwatch.GetTimestamp();
                alloc = GC.GetAllocatedBytesForCurrentThread();
            }
            Raylib.BeginDrawing();
            // The same sky colour that Build sets as fractions: 0.45, 0.62 and 0.82 of 255.
            Raylib.ClearBackground(new RlColor(115, 158, 209, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < boxes.Length; i++)
            {
                var b = boxes[i];
                Raylib.DrawCube(b.Position, b.Size.X, b.Size.Y, b.Size.Z, colors[b.Material]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        // No draw calls are counted here, so the last field is 0 however many boxes were drawn.
        return (elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)frames, 0);
    }

    static (double MeanMs, double BytesPerFrame, int DrawCalls) RunEngine(Box[] boxes, Vector3 eye, int frames, bool isStatic)
    {
        var world = new World();
        world.Scenes.Add("bench", _ => Build(world, boxes, eye, isStatic));
        world.LoadScene("bench");
        // Disposed when the pass returns, while the window is still open; the next pass creates
        // its own renderer.
        using var renderer = new SceneRendererLease();
        long start = 0, alloc = 0;
        int calls = 0;
        for (int f = 0; f < Warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            if (f == Warmup)
            {
                start = Stopwatch.GetTimestamp();
                alloc = GC.GetAllocatedBytesForCurrentThread();
            }
            // The window is resizable, so the size is passed on before each step.
            world.Rendering.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A fixed delta advances the world equally per frame however fast the machine draws.
            // The step's cost is part of the measured time.
            world.Step(World.DefaultFrameDelta);
            Raylib.BeginDrawing();
            renderer.Renderer.Draw(world);
            Raylib.EndDrawing();
            // Overwritten each frame, so the report shows the last frame's count, not a mean.
            calls = renderer.Renderer.DrawCalls;
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)frames, calls);
    }

    static void Build(World world, Box[] boxes, Vector3 eye, bool isStatic)
    {
        var rs = world.Rendering.Settings;
        rs.SkyColor = new EngineColor(0.45f, 0.62f, 0.82f);
        rs.FogEnabled = true;
        rs.FogDensity = 0.004f;
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = eye;
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Engine.Rendering.Camera>();
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.9f; });
        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 4f, 0f);
        lamp.AddComponent<Light>(l => { l.Range = 20f; l.Intensity = 1.5f; l.Color = new EngineColor(1f, 0.8f, 0.5f); });
        var materials = new EngineMaterial[Palette.Length];
        // One material per palette entry, shared by all boxes of that colour, so the box count
        // does not raise the number of materials.
        for (int i = 0; i < materials.Length; i++) materials[i] = new EngineMaterial("Bench" + i, Palette[i]);
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            var o = world.CreateObject("Box");
            o.Transform.Position = b.Position;
            o.Transform.LocalScale = b.Size;
            o.AddComponent<MeshRenderer>(r => { r.Mesh = Engine.Rendering.Mesh.Box; r.SharedMaterial = materials[b.Material]; r.Static = isStatic; });
        }
    }

    /// <summary>
    /// Ties a renderer's life to a using declaration in RunEngine.
    /// </summary>
    sealed class SceneRendererLease : IDisposable
    {
        public SceneRenderer Renderer { get; } = new();

        public void Dispose() => Renderer.Dispose();
    }
}
