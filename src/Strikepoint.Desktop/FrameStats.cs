using System.Text.Unicode;
using Raylib_cs;

namespace Strikepoint.Desktop;

/// <summary>
/// F3: frames per second, frame time, draw calls and managed bytes allocated in the last frame, in the top
/// left corner. The text is formatted into a fixed byte buffer so showing it allocates nothing either.
/// </summary>
internal sealed unsafe class FrameStats
{
    readonly byte[] text = new byte[160];
    double accumulatedMs;
    int accumulatedFrames;
    double shownMs;
    double shownFps;
    long lastAllocated;

    public bool Visible { get; set; }

    public long LastFrameAllocatedBytes => lastAllocated;

    public void EndFrame(TimeSpan frameTime, long allocatedBytes)
    {
        lastAllocated = allocatedBytes;
        accumulatedMs += frameTime.TotalMilliseconds;
        accumulatedFrames++;
        if (accumulatedFrames >= 30)
        {
            shownMs = accumulatedMs / accumulatedFrames;
            accumulatedMs = 0;
            accumulatedFrames = 0;
        }
        shownFps = Raylib.GetFPS();
    }

    /// <summary>Draws the statistics when shown; with <paramref name="fpsAlways"/> (a scene with nothing to
    /// look at) at least the frame rate.</summary>
    public void Draw(int drawCalls, bool fpsAlways = false)
    {
        var span = text.AsSpan(0, text.Length - 1);
        if (!Visible)
        {
            if (!fpsAlways) return;
            if (!Utf8.TryWrite(span, $"{shownFps:0} FPS", out int n)) n = 0;
            text[n] = 0;
            fixed (byte* p = text) Raylib.DrawText((sbyte*)p, 12, 10, 20, Color.RayWhite);
            return;
        }
        if (!Utf8.TryWrite(span, $"FPS {shownFps:0}   frame {shownMs:0.00} ms   draw calls {drawCalls}   alloc {lastAllocated} B", out int written))
            written = 0;
        text[written] = 0;
        Raylib.DrawRectangle(6, 6, 560, 26, new Color(0, 0, 0, 160));
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, 12, 10, 18, Color.RayWhite);
    }
}
