using System.Globalization;

namespace Strikepoint.Desktop;

/// <summary>
/// Every frame's wall time and the host's phases (simulation, drawing, present) plus the managed bytes the frame
/// allocated, kept in arrays grown by doubling and written as one CSV file when the run ends (--frame-log FILE).
/// Recording a frame is a few array stores, so the log does not disturb what it measures.
/// </summary>
internal sealed class FrameLog
{
    float[] total, simulation, drawing, present;
    long[] allocated;

    /// <summary>A log with room for <paramref name="frames"/> frames before it grows (a run of known length
    /// allocates nothing while it records, so its own bytes stay out of the figures).</summary>
    public FrameLog(int frames = 4096)
    {
        frames = Math.Max(16, frames);
        total = new float[frames];
        simulation = new float[frames];
        drawing = new float[frames];
        present = new float[frames];
        allocated = new long[frames];
    }

    public int Count { get; private set; }

    public void Add(double totalMs, double simulationMs, double drawingMs, double presentMs, long allocatedBytes)
    {
        if (Count == total.Length)
        {
            int n = total.Length * 2;
            Array.Resize(ref total, n);
            Array.Resize(ref simulation, n);
            Array.Resize(ref drawing, n);
            Array.Resize(ref present, n);
            Array.Resize(ref allocated, n);
        }
        total[Count] = (float)totalMs;
        simulation[Count] = (float)simulationMs;
        drawing[Count] = (float)drawingMs;
        present[Count] = (float)presentMs;
        allocated[Count] = allocatedBytes;
        Count++;
    }

    public void Write(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        using var w = new StreamWriter(path);
        w.WriteLine("frame,total_ms,simulation_ms,drawing_ms,present_ms,allocated_b");
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < Count; i++)
            w.WriteLine(string.Create(c, $"{i + 1},{total[i]:0.###},{simulation[i]:0.###},{drawing[i]:0.###},{present[i]:0.###},{allocated[i]}"));
    }

    /// <summary>Frame-time figures over the frames from <paramref name="from"/> on (the warm-up left out).</summary>
    public FrameFigures Figures(int from)
    {
        from = Math.Clamp(from, 0, Math.Max(0, Count - 1));
        int n = Count - from;
        if (n <= 0) return default;
        var sorted = new float[n];
        Array.Copy(total, from, sorted, 0, n);
        double sum = 0, sim = 0, draw = 0, pres = 0;
        long bytes = 0;
        for (int i = from; i < Count; i++)
        {
            sum += total[i];
            sim += simulation[i];
            draw += drawing[i];
            pres += present[i];
            bytes += allocated[i];
        }
        Array.Sort(sorted);
        return new FrameFigures(n, sum / n, Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[n - 1],
            sim / n, draw / n, pres / n, bytes / (double)n);
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static float Percentile(ReadOnlySpan<float> sorted, double p)
    {
        if (sorted.Length == 0) return 0f;
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

internal readonly record struct FrameFigures(int Frames, double MeanMs, double P50Ms, double P99Ms, double MaxMs,
    double SimulationMs, double DrawingMs, double PresentMs, double AllocatedPerFrame);
