using System.Text.Unicode;
using Raylib_cs;

namespace Strikepoint.Desktop;

/// <summary>
/// F3: frames per second, frame time (the mean, and the 99th percentile and worst frame of the last three
/// seconds, where a hitch shows that a mean hides), draw calls and managed bytes allocated in the last frame, one figure a line
/// at the left edge a little above the middle, where no part of the heads-up display sits at any window size (the
/// health panel is at the top left, the weapon bar along the bottom). The text is formatted into a fixed byte
/// buffer so showing it allocates nothing either.
/// </summary>
internal sealed unsafe class FrameStats
{
    // raylib's default font at size 18 with its 2-pixel line gap.
    const int LineHeight = 20;

    // Frame times of the last seconds, a ring; sorted into the scratch copy when the figures are refreshed.
    const int RecentFrames = 180;

    readonly byte[] text = new byte[200];
    readonly float[] recent = new float[RecentFrames];
    readonly float[] sortedRecent = new float[RecentFrames];
    int recentCount;
    int recentNext;
    float shownP99Ms;
    float shownMaxMs;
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
        recent[recentNext] = (float)frameTime.TotalMilliseconds;
        recentNext = (recentNext + 1) % RecentFrames;
        if (recentCount < RecentFrames) recentCount++;
        if (accumulatedFrames >= 30)
        {
            shownMs = accumulatedMs / accumulatedFrames;
            Array.Copy(recent, sortedRecent, recentCount);
            Array.Sort(sortedRecent, 0, recentCount);
            shownP99Ms = FrameLog.Percentile(sortedRecent.AsSpan(0, recentCount), 0.99);
            shownMaxMs = sortedRecent[recentCount - 1];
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
        if (!Utf8.TryWrite(span, $"FPS {shownFps:0}\nframe {shownMs:0.00} ms\np99 {shownP99Ms:0.0} max {shownMaxMs:0.0} ms\ndraw calls {drawCalls}\nalloc {lastAllocated} B", out int written))
            written = 0;
        text[written] = 0;
        int top = (int)(Raylib.GetScreenHeight() * 0.38f);
        Raylib.DrawRectangle(6, top, 210, 5 * LineHeight + 8, new Color(0, 0, 0, 160));
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, 12, top + 4, 18, Color.RayWhite);
    }
}
