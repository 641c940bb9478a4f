using System.Globalization;
using System.Numerics;
using System.Text;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Testing;

/// <summary>What a soak run saw.</summary>
public sealed class SoakReport
{
    public float GameSeconds;
    public int Frames;
    /// <summary>Frames run at game speed 0 (paused, a death or results screen).</summary>
    public int StoppedFrames;
    public int Loads;
    /// <summary>Every scene of the registry, in the order they were visited first.</summary>
    public readonly List<string> Scenes = new();
    /// <summary>Exceptions caught by the world plus any that escaped a frame.</summary>
    public int Exceptions;
    /// <summary>Error lines of the log, with how often each came (first 40 distinct).</summary>
    public readonly Dictionary<string, int> ErrorLines = new(StringComparer.Ordinal);
    public int ErrorLineCount;
    public long ManagedBytesBefore;
    /// <summary>After the first pass over every scene, when the caches the scenes fill once are full.</summary>
    public long ManagedBytesAfterFirstPass;
    public long ManagedBytesAfter;
    public TimeSpan RealTime;

    public bool Clean => Exceptions == 0 && ErrorLineCount == 0;

    static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    public string Summary()
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(ci, $"soak: {GameSeconds / 60f:0.0} game minutes in {RealTime.TotalSeconds:0} s real, {Frames} frames ({StoppedFrames} at game speed 0), ");
        b.Append(ci, $"{Loads} scene loads over {Scenes.Count} scenes ({string.Join(", ", Scenes)})\n");
        b.Append(ci, $"soak: exceptions caught {Exceptions}, error lines {ErrorLineCount}\n");
        b.Append(ci, $"soak: managed memory before {Mb(ManagedBytesBefore)} MB, after the first pass {Mb(ManagedBytesAfterFirstPass)} MB, after {Mb(ManagedBytesAfter)} MB");
        foreach (var (line, count) in ErrorLines)
            b.Append(ci, $"\nsoak: error x{count}: {(line.Length > 300 ? line[..300] + "…" : line)}");
        return b.ToString();
    }
}

/// <summary>
/// A long run with random input over every scene of the world's scene registry, back to back, headless: keys and
/// buttons of every bound action held and tapped at random (quick taps between two frames too), the pointer
/// wandering for the look and clicking wherever it is (menus, overlays, the weapon bar). Scenes that load others
/// through their own buttons (restart, next level, level select) do so; after its share of time the next scene of
/// the registry is loaded. Counts caught exceptions and error lines and measures managed memory on an empty scene
/// before and after. Input comes through the raw device seam, as the window host's does.
/// </summary>
public static class SoakRun
{
    /// <summary>Game seconds a scene gets before the next one is loaded (less when the run is short).</summary>
    public const float SliceSeconds = 30f;

    const float Delta = World.DefaultFrameDelta;

    /// <summary>Runs <paramref name="gameMinutes"/> of stepped game time (frames × the fixed step, whatever the
    /// game speed; a paused game still counts). <paramref name="progress"/> hears one line per scene visited.</summary>
    public static SoakReport Run(World world, float gameMinutes, int seed = 1, Action<string>? progress = null)
    {
        var report = new SoakReport();
        var errors = new ErrorSink(report);
        world.Log.AddSink(errors);
        var started = DateTime.UtcNow;
        try
        {
            var names = SceneNames(world);
            report.ManagedBytesBefore = Settle(world);
            int caughtAtStart = world.CaughtExceptions;
            var player = new RandomPlayer(world, seed);

            float total = MathF.Max(gameMinutes, 0f) * 60f;
            float slice = names.Count == 0 ? total : MathF.Min(SliceSeconds, MathF.Max(total / names.Count, Delta));
            int next = 0;
            while (names.Count > 0 && (report.GameSeconds < total || report.Scenes.Count < names.Count))
            {
                string name = names[next];
                next = (next + 1) % names.Count;
                if (next == 1 && report.Scenes.Count == names.Count && report.ManagedBytesAfterFirstPass == 0)
                    report.ManagedBytesAfterFirstPass = Settle(world);
                if (!report.Scenes.Contains(name)) report.Scenes.Add(name);
                progress?.Invoke($"soak: {name} at {report.GameSeconds / 60f:0.00} game minutes");
                Guarded(report, () => world.LoadScene(name));
                report.Loads++;
                player.Reset();
                for (float t = 0f; t < slice; t += Delta)
                {
                    player.Act(Delta);
                    Guarded(report, () => world.Step(Delta));
                    report.Frames++;
                    if (world.Clock.TimeScale == 0f) report.StoppedFrames++;
                    report.GameSeconds += Delta;
                }
            }
            world.Input.Raw.ReleaseAll();
            report.Exceptions += world.CaughtExceptions - caughtAtStart;
            report.ManagedBytesAfter = Settle(world);
            if (report.ManagedBytesAfterFirstPass == 0) report.ManagedBytesAfterFirstPass = report.ManagedBytesAfter;
        }
        finally
        {
            world.Log.RemoveSink(errors);
            report.RealTime = DateTime.UtcNow - started;
        }
        return report;
    }

    /// <summary>Every registered scene, by build order first and then by name.</summary>
    public static List<string> SceneNames(World world)
    {
        var entries = new List<SceneEntry>(world.Scenes.All);
        entries.Sort(static (a, b) =>
        {
            int ia = a.BuildIndex < 0 ? int.MaxValue : a.BuildIndex, ib = b.BuildIndex < 0 ? int.MaxValue : b.BuildIndex;
            return ia != ib ? ia.CompareTo(ib) : string.CompareOrdinal(a.Name, b.Name);
        });
        var names = new List<string>(entries.Count);
        foreach (var e in entries) names.Add(e.Name);
        return names;
    }

    static void Guarded(SoakReport report, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            // An exception that got past the world's own guard: the frame is lost; the next load starts clean.
            report.Exceptions++;
            report.ErrorLineCount++;
            string line = "escaped: " + e.GetType().Name + ": " + e.Message;
            report.ErrorLines[line] = report.ErrorLines.GetValueOrDefault(line) + 1;
        }
    }

    /// <summary>Loads an empty scene, collects garbage fully and returns the managed heap's size.</summary>
    static long Settle(World world)
    {
        if (world.Scenes.Get("Empty") != null) world.LoadScene("Empty");
        world.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    sealed class ErrorSink : ILogSink
    {
        const int MaxDistinct = 40;
        readonly SoakReport report;

        public ErrorSink(SoakReport report) => this.report = report;

        public void Write(LogEntry entry)
        {
            if (entry.Level < LogLevel.Error) return;
            report.ErrorLineCount++;
            // The first line of the message says what happened; a stack trace follows it in caught exceptions.
            string line = entry.Message;
            int cut = line.IndexOf('\n');
            if (cut >= 0) line = line[..cut];
            if (report.ErrorLines.ContainsKey(line)) report.ErrorLines[line]++;
            else if (report.ErrorLines.Count < MaxDistinct) report.ErrorLines[line] = 1;
        }
    }

    /// <summary>Presses what a restless player would: every key and mouse button bound to an action, each held for
    /// a random while at random moments, the pause key rarely, and some taps that start and end between frames.</summary>
    sealed class RandomPlayer
    {
        readonly World world;
        readonly Random random;
        readonly List<InputControl> controls = new();
        readonly HashSet<InputControl> pauseControls = new();
        readonly Dictionary<InputControl, float> releaseAt = new();
        float clock;
        Vector2 look;

        public RandomPlayer(World world, int seed)
        {
            this.world = world;
            random = new Random(seed);
        }

        /// <summary>Lets go of everything and takes the controls of the scene's bindings afresh (a scene may bind its own).</summary>
        public void Reset()
        {
            world.Input.Raw.ReleaseAll();
            releaseAt.Clear();
            controls.Clear();
            pauseControls.Clear();
            var seen = new HashSet<InputControl>();
            foreach (var action in world.Input.Actions)
            {
                foreach (var binding in action.Bindings)
                {
                    var c = binding.Control;
                    if (InputControls.IsGamepad(c) || InputControls.IsPointerMotion(c) || InputControls.IsWheel(c)) continue;
                    if (seen.Add(c)) controls.Add(c);
                    if (action.Name == InputActions.Pause) pauseControls.Add(c);
                }
            }
        }

        public void Act(float dt)
        {
            clock += dt;
            var raw = world.Input.Raw;
            var screen = raw.ScreenSize;
            // The look wanders smoothly, with the odd flick.
            look = look * 0.9f + new Vector2(Range(-6f, 6f), Range(-4f, 4f));
            if (random.NextDouble() < 0.01) look += new Vector2(Range(-300f, 300f), Range(-100f, 100f));
            raw.AddPointerDelta(look);
            if (random.NextDouble() < 0.2)
                raw.PointerPosition = new Vector2(Range(0f, screen.X), Range(0f, screen.Y));
            if (random.NextDouble() < 0.02) raw.AddWheel(random.NextDouble() < 0.5 ? 1f : -1f);

            for (int i = 0; i < controls.Count; i++)
            {
                var c = controls[i];
                if (releaseAt.TryGetValue(c, out float until))
                {
                    if (clock >= until)
                    {
                        raw.SetDown(c, false);
                        releaseAt.Remove(c);
                    }
                    continue;
                }
                // Presses per second: everything now and then; the pause key seldom, and soon again once paused.
                double rate = !pauseControls.Contains(c) ? 0.4 : world.Clock.TimeScale == 0f ? 0.5 : 0.05;
                if (random.NextDouble() >= rate * dt) continue;
                raw.SetDown(c, true);
                if (random.NextDouble() < 0.25)
                {
                    // A tap that is over before the frame reads it.
                    raw.SetDown(c, false);
                    continue;
                }
                releaseAt[c] = clock + Range(0.05f, 2.5f);
            }
        }

        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }
}
