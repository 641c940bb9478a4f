using System.Globalization;
using Strikepoint.Desktop.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Desktop;

/// <summary>
/// The end of a --frame-log run: writes the log, replays the camera path with the bare loop when asked, and prints
/// the phases and one summary line (frame rate, median, 99th percentile and worst frame, our frame over the bare
/// loop's, managed bytes per frame), all over the frames after the first two seconds of warm-up.
/// </summary>
internal static class FrameReport
{
    const int WarmupFrames = 120;

    /// <summary>The first frame the figures count, in a run of <paramref name="frames"/>.</summary>
    public static int FirstCounted(int frames) => Math.Min(WarmupFrames, frames / 10);

    /// <param name="cpuAtFirst">The main thread's and the rasterizer's CPU seconds when the first counted frame
    /// began (<see cref="FirstCounted"/>).</param>
    public static void Finish(World world, HostOptions options, FrameLog log, BareReplay? replay, (double Main, double Raster) cpuAtFirst)
    {
        int from = FirstCounted(log.Count);
        int counted = Math.Max(1, log.Count - from);
        double mainCpu = (ThreadCpu.Seconds() - cpuAtFirst.Main) * 1000 / counted;
        double rasterCpu = (RasterCpu.Seconds() - cpuAtFirst.Raster) * 1000 / counted;
        var ours = log.Figures(from);
        log.Write(options.FrameLog!);
        double ratio = 0;
        if (replay != null)
        {
            var bareLog = new FrameLog(log.Count);
            double bareMain = ThreadCpu.Seconds(), bareRaster = RasterCpu.Seconds();
            replay.Run(world, from, bareLog);
            var bare = bareLog.Figures(0);
            int bareCounted = Math.Max(1, bare.Frames);
            bareMain = (ThreadCpu.Seconds() - bareMain) * 1000 / bareCounted;
            bareRaster = (RasterCpu.Seconds() - bareRaster) * 1000 / bareCounted;
            bareLog.Write(Path.ChangeExtension(options.FrameLog!, null) + "-bare.csv");
            if (bare.MeanMs > 0) ratio = ours.MeanMs / bare.MeanMs;
            Console.WriteLine(Invariant($"bare: frames={bare.Frames} fps={1000 / bare.MeanMs:0.0} mean_ms={bare.MeanMs:0.00} p50_ms={bare.P50Ms:0.00} p99_ms={bare.P99Ms:0.00} max_ms={bare.MaxMs:0.00} main_cpu_ms={bareMain:0.00} raster_cpu_ms={bareRaster:0.00}"));
        }
        Console.WriteLine(Invariant($"phases: frames={ours.Frames} mean_ms={ours.MeanMs:0.00} simulation_ms={ours.SimulationMs:0.00} drawing_ms={ours.DrawingMs:0.00} present_ms={ours.PresentMs:0.00} main_cpu_ms={mainCpu:0.00} raster_cpu_ms={rasterCpu:0.00}"));
        Console.WriteLine(Invariant($"scene={options.Scene ?? world.ActiveScene?.Name ?? "?"} fps={(ours.MeanMs > 0 ? 1000 / ours.MeanMs : 0):0.0} p50_ms={ours.P50Ms:0.00} p99_ms={ours.P99Ms:0.00} max_ms={ours.MaxMs:0.00} bare_ratio={ratio:0.00} alloc_b_per_frame={ours.AllocatedPerFrame:0}"));
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
