using System.Diagnostics;
using Raylib_cs;
using Strikepoint.Desktop.Audio;
using Strikepoint.Desktop.Input;
using Strikepoint.Desktop.Rendering;
using Strikepoint.Desktop.Ui;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Desktop;

/// <summary>
/// The window and its loop: read input → step the world → draw the 3D passes → draw the UI → present.
/// Every raylib call happens on this thread.
/// </summary>
internal sealed class GameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    readonly World world;
    readonly HostOptions options;
    readonly string dataFolder;
    readonly FrameStats stats = new();
    readonly BorderlessFullscreen fullscreen = new();
    readonly string? lastCrashReport;

    public GameHost(World world, HostOptions options, string dataFolder, string? lastCrashReport = null)
    {
        this.world = world;
        this.options = options;
        this.dataFolder = dataFolder;
        this.lastCrashReport = lastCrashReport;
    }

    public int Run()
    {
        // raylib's X11 start-up crashes the process instead of failing when there is no display at all.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            world.Log.Error("No display to open a window on (DISPLAY is not set). Use --headless for runs without one.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // raylib saves its own copy on F12 into the folder that is current when the window opens; open it
        // from the data folder so that copy lands somewhere we own and can tidy away (ours is named by time).
        string workingFolder = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(dataFolder);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Strikepoint");
        Directory.SetCurrentDirectory(workingFolder);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("Could not open a window (no display?). Use --headless for runs without one.");
            return 1;
        }
        // Escape belongs to the game (pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        WindowIcon.Set();

        var renderer = new SceneRenderer(copying: !options.DrawEach) { Log = world.Log };
        var audio = RaylibAudioOutput.Start(world);
        var input = new RaylibInput(world);
        var ui = new UiRenderer(world.Log);
        var viewerPainter = new ReplayViewerPainter(ui.Fonts);
        // The replay viewer, while one is open, runs the world on the recording instead of stepping it here.
        var replays = world.Services.Get<Strikepoint.Game.Flow.Replays.ReplayKeeper>();
        bool fixedStep = options.Frames > 0;
        var display = new DisplaySettings(fullscreen, fixedStep);
        int frame = 0;
        int exitCode = 0;
        int logFrames = options.Frames > 0 ? options.Frames : 4096;
        var frameLog = options.FrameLog != null ? new FrameLog(logFrames) : null;
        var replay = frameLog != null && options.BareReplay ? new BareReplay(logFrames) : null;
        long simulated = 0, drawn = 0;
        int firstCounted = FrameReport.FirstCounted(logFrames);
        (double Main, double Raster) cpuAtFirst = default;
        // The quit buttons ask the shell; the loop ends after the frame that asked.
        var shell = world.Services.Get<Strikepoint.Engine.Host.IHostShell>() as DesktopShell;
        while (!Raylib.WindowShouldClose() && shell is not { QuitRequested: true })
        {
            if (frameLog != null && frame == firstCounted) cpuAtFirst = (ThreadCpu.Seconds(), RasterCpu.Seconds());
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();

            if (frame + 1 == options.PlantCrashAtFrame) throw new PlantedCrashException(frame + 1);
            var viewer = replays?.Viewer;
            input.FreeCursor = viewer != null;
            input.Read();
            display.Apply(input.WasKeyPressed(KeyboardKey.F11));
            if (input.WasKeyPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
            bool screenshotKey = input.WasKeyPressed(KeyboardKey.F12);
            float dt = fixedStep ? World.DefaultFrameDelta : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            world.Rendering.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (viewer != null) viewer.Update(dt);
            else world.Step(dt);
            // Leaving the viewer switches scenes at once; draw what is there now.
            viewer = replays?.Viewer;
            simulated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            var free = viewer is { FreeCameraOn: true } ? viewer.Camera : null;
            renderer.Draw(world, free);
            // The player's heads-up display belongs to the player's view.
            if (free == null) ui.Draw(world);
            if (viewer != null) viewerPainter.Draw(viewer);
            // The first seconds after a crashed run say where its report is.
            if (lastCrashReport != null && Raylib.GetTime() < 12)
                CrashScreen.DrawBanner("The last run of Strikepoint stopped with an error. A report was saved to:\n" + lastCrashReport);
            // Only a scene with nothing to look at (no camera, no screen) shows the bare frame rate.
            stats.Draw(renderer.DrawCalls, fpsAlways: world.Rendering.MainCamera == null && world.FindComponent<Strikepoint.Engine.UI.Canvas>() == null);

            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            if (screenshotKey) Screenshots.SaveToDataFolder(dataFolder, world.Log);
            if (last && options.Screenshot != null && !Screenshots.Save(options.Screenshot, world.Log)) exitCode = 1;
            drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (screenshotKey) Screenshots.RemoveRaylibCopies(dataFolder);

            var frameTime = Stopwatch.GetElapsedTime(started);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            stats.EndFrame(frameTime, allocated);
            if (frameLog != null)
            {
                long ended = started + (long)(frameTime.TotalSeconds * Stopwatch.Frequency);
                frameLog.Add(frameTime.TotalMilliseconds, Ms(started, simulated), Ms(simulated, drawn), Ms(drawn, ended), allocated);
                replay?.Record(world);
            }
            if (frame == 1)
                world.Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (last) break;
        }
        if (frameLog != null) FrameReport.Finish(world, options, frameLog, replay, cpuAtFirst);
        ui.Dispose();
        input.Dispose();
        audio?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
