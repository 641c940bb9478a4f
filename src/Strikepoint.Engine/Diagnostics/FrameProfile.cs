using System.Globalization;

namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// Where a frame's time goes, by phase of the world's loop and, inside the hook phases, by component type. The
/// world fills it while <see cref="Scenes.World.Profile"/> is set (a developer flag of the host); nothing is timed
/// otherwise. Each timed call reads the clock twice, about 40 ns with the look-up, so many small hooks read a
/// little dear: compare phases of one run, not a profiled run with an unprofiled one. The host hands it its clock:
/// the world itself never reads the time of day. Each timed call also counts the bytes the main thread allocated in
/// it, so a frame that should make no garbage shows where it does.
/// </summary>
public sealed class FrameProfile
{
    readonly Func<long> clock;
    readonly double frequency;

    /// <param name="timestamp">The host's high-resolution clock.</param>
    /// <param name="ticksPerSecond">That clock's ticks a second.</param>
    public FrameProfile(Func<long> timestamp, long ticksPerSecond)
    {
        clock = timestamp;
        frequency = ticksPerSecond;
    }

    readonly List<(string Phase, Dictionary<Type, int> Rows)> typePhases = new();
    readonly Dictionary<string, int> byName = new();
    readonly Dictionary<string, int> inside = new();
    bool[] detail = new bool[64];
    string[] phases = new string[64];
    string[] labels = new string[64];
    long[] ticks = new long[64];
    long[] calls = new long[64];
    long[] worst = new long[64];
    long[] bytes = new long[64];
    long[] allocatingCalls = new long[64];
    int count;
    long markBytes;

    /// <summary>Frames counted since the profile was made or cleared.</summary>
    public long Frames { get; private set; }

    /// <summary>Wall time of the counted frames, whole frames (timed apart from the phases).</summary>
    public long FrameTicks { get; private set; }

    long worstFrame;

    public long Now()
    {
        markBytes = GC.GetAllocatedBytesForCurrentThread();
        return clock();
    }

    /// <summary>Adds a whole frame's time (its start from <see cref="Now"/>).</summary>
    public void EndFrame(long start)
    {
        long t = clock() - start;
        FrameTicks += t;
        if (t > worstFrame) worstFrame = t;
        Frames++;
    }

    /// <summary>Adds the time since <paramref name="start"/> to a named phase.</summary>
    public void Add(string phase, long start)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - markBytes;
        long now = clock();
        if (!byName.TryGetValue(phase, out int i)) byName[phase] = i = NewRow(phase, "");
        Count(i, now - start, allocated);
    }

    /// <summary>Adds the time since <paramref name="start"/> to one component type's row of a hook phase.</summary>
    public void Add(string phase, Type type, long start)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - markBytes;
        long now = clock();
        var rows = TypeRows(phase);
        if (!rows.TryGetValue(type, out int i)) rows[type] = i = NewRow(phase, type.Name);
        Count(i, now - start, allocated);
    }

    /// <summary>Adds a time measured elsewhere (milliseconds) to a labelled row of a phase, such as the
    /// simulation's own timings of its stages; the phase's total is not changed by it.</summary>
    public void AddInside(string phase, string label, double milliseconds)
    {
        string key = phase + "\n" + label;
        if (!inside.TryGetValue(key, out int i)) inside[key] = i = NewRow(phase, label, true);
        Count(i, (long)(milliseconds * frequency / 1000.0));
    }

    void Count(int row, long t, long allocated = 0)
    {
        if (allocated > 0)
        {
            bytes[row] += allocated;
            allocatingCalls[row]++;
        }
        ticks[row] += t;
        calls[row]++;
        if (t > worst[row]) worst[row] = t;
    }

    /// <summary>The longest single call of a phase's own row (a phase timed as a whole, such as the simulation's
    /// step), in microseconds; 0 for a phase timed only by component type.</summary>
    public double WorstMicros(string phase)
        => byName.TryGetValue(phase, out int i) ? worst[i] * 1e6 / frequency : 0;

    // Phase names are the world's constants, so a reference scan over the few of them finds a phase's rows.
    Dictionary<Type, int> TypeRows(string phase)
    {
        for (int k = 0; k < typePhases.Count; k++)
            if (ReferenceEquals(typePhases[k].Phase, phase)) return typePhases[k].Rows;
        var rows = new Dictionary<Type, int>();
        typePhases.Add((phase, rows));
        return rows;
    }

    int NewRow(string phase, string label, bool measuredInside = false)
    {
        if (count == ticks.Length)
        {
            Array.Resize(ref detail, count * 2);
            Array.Resize(ref phases, count * 2);
            Array.Resize(ref labels, count * 2);
            Array.Resize(ref ticks, count * 2);
            Array.Resize(ref calls, count * 2);
            Array.Resize(ref worst, count * 2);
            Array.Resize(ref bytes, count * 2);
            Array.Resize(ref allocatingCalls, count * 2);
        }
        phases[count] = phase;
        labels[count] = label;
        detail[count] = measuredInside;
        return count++;
    }

    public void Clear()
    {
        Array.Clear(ticks, 0, count);
        Array.Clear(calls, 0, count);
        Array.Clear(worst, 0, count);
        Array.Clear(bytes, 0, count);
        Array.Clear(allocatingCalls, 0, count);
        worstFrame = 0;
        Frames = 0;
        FrameTicks = 0;
    }

    /// <summary>Bytes the main thread allocated in a phase's timed calls (every type of it summed), over the counted
    /// frames.</summary>
    public long PhaseBytes(string phase)
    {
        long b = 0;
        for (int i = 0; i < count; i++)
            if (phases[i] == phase && !detail[i]) b += bytes[i];
        return b;
    }

    /// <summary>Microseconds a frame spent in a phase (every type of it summed), over the counted frames.</summary>
    public double PhaseMicros(string phase)
    {
        long t = 0;
        for (int i = 0; i < count; i++)
            if (phases[i] == phase && !detail[i]) t += ticks[i];
        return Frames == 0 ? 0 : t * 1e6 / frequency / Frames;
    }

    /// <summary>A table: each phase with its microseconds a frame and share of the frame, then its dearest types
    /// (those over <paramref name="minShare"/> of the frame, and any that allocated); a row that allocated ends with
    /// its bytes and the calls they came in.</summary>
    public void Write(TextWriter o, double minShare = 0.005)
    {
        var c = CultureInfo.InvariantCulture;
        double frameUs = Frames == 0 ? 0 : FrameTicks * 1e6 / frequency / Frames;
        o.WriteLine(string.Format(c, "Frame profile: {0} frames, {1:0.0} µs a frame ({2:0.0} x real time at 60 frames a second), worst frame {3:0.0} µs",
            Frames, frameUs, frameUs > 0 ? 1e6 / 60.0 / frameUs : 0, worstFrame * 1e6 / frequency));
        var order = new List<string>();
        for (int i = 0; i < count; i++)
            if (!order.Contains(phases[i])) order.Add(phases[i]);
        double covered = 0;
        foreach (var phase in order)
        {
            double us = PhaseMicros(phase);
            covered += us;
            double worstUs = WorstMicros(phase);
            o.WriteLine(string.Format(c, worstUs > 0 ? "  {0,-34} {1,9:0.0} µs {2,6:0.0} %  worst call {3:0.0} µs" : "  {0,-34} {1,9:0.0} µs {2,6:0.0} %",
                phase, us, frameUs > 0 ? 100 * us / frameUs : 0, worstUs) + Allocated(PhaseBytes(phase), PhaseAllocatingCalls(phase)));
            var rows = new List<int>();
            for (int i = 0; i < count; i++)
                if (phases[i] == phase && labels[i].Length > 0) rows.Add(i);
            rows.Sort((a, b) => ticks[b].CompareTo(ticks[a]));
            foreach (int i in rows)
            {
                double rus = ticks[i] * 1e6 / frequency / Frames;
                if ((frameUs <= 0 || rus / frameUs < minShare) && bytes[i] == 0) continue;
                o.WriteLine(string.Format(c, "      {0,-30} {1,9:0.0} µs {2,6:0.0} %  {3,8:0.0} calls", labels[i], rus,
                    frameUs > 0 ? 100 * rus / frameUs : 0, (double)calls[i] / Frames) + Allocated(bytes[i], allocatingCalls[i]));
            }
        }
        o.WriteLine(string.Format(c, "  {0,-34} {1,9:0.0} µs {2,6:0.0} %", "(not in a phase)", frameUs - covered,
            frameUs > 0 ? 100 * (frameUs - covered) / frameUs : 0));
    }

    long PhaseAllocatingCalls(string phase)
    {
        long n = 0;
        for (int i = 0; i < count; i++)
            if (phases[i] == phase && !detail[i]) n += allocatingCalls[i];
        return n;
    }

    static string Allocated(long allocated, long inCalls) => allocated == 0 ? ""
        : string.Format(CultureInfo.InvariantCulture, "  allocated {0} B in {1} calls", allocated, inCalls);
}
