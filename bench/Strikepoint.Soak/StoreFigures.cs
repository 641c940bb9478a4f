/*
 * Kills a writer process mid-save over and over, then opens deliberately damaged settings files,
 * and turns what the store still holds into printed figures and an exit code. Run drives both
 * halves in a temporary folder. For the kills, KillAfter starts this same program again so that it
 * enters Writer, and the two talk through the child's standard output. For the damage, GoodFile
 * makes a main file with a backup and Damages yields broken versions of the main one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Soak;

/// <summary>
/// The settings store's crash and damage figures: a writer process killed at random moments (a level won, saved,
/// then the process gone), and damaged files of every kind opened and checked for what survives.
/// </summary>
internal static class StoreFigures
{
    /// <summary>
    /// Level01 comes on top of these, so a complete generation holds 201 keys.
    /// </summary>
    const int KeysPerGeneration = 200;

    /// <summary>The writer the kill rounds start: saves generation after generation, announcing each ("won N") once it
    /// is on disk, until killed.</summary>
    public static int Writer(string folder)
    {
        var store = new SettingsStore(folder, new Log());
        // Continues from the stored generation, so numbers keep rising when the next round reopens
        // the same folder.
        int generation = store.GetInt("Level01");
        // Holds the 201 changes back for the one Save below, so a file on disk should carry a
        // single generation number throughout.
        store.WriteThrough = false;
        while (true)
        {
            generation++;
            for (int k = 0; k < KeysPerGeneration; k++) store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), generation);
            // The win itself: the key the level writes, saved at once as the game does.
            store.SetInt("Level01", generation);
            // Saving must come before the announcement: the parent counts an announced win missing
            // from disk as lost.
            if (!store.Save()) return 1;
            Console.Out.WriteLine("won " + generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Returns 0 when no win was lost, no file was torn and no damage case failed, otherwise 1;
    /// unfinished temporary files are reported but don't affect the result. Rounds must be at least
    /// 1, because the report reads the last opening time. The seed repeats the random choices, not
    /// the exact moment a kill lands.
    /// </summary>
    public static int Run(int rounds, int seed)
    {
        var ci = CultureInfo.InvariantCulture;
        var random = new Random(seed);
        string root = Path.Combine(Path.GetTempPath(), "strikepoint-store-figures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // ---- kills ----
            string folder = Path.Combine(root, "kills");
            int lost = 0, torn = 0, unfinished = 0, highest = 0;
            var opening = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                int announced = KillAfter(folder, random.Next(1, 8), random.Next(0, 30));
                // Looked for before the store is reopened, so it shows what the kill itself left
                // behind.
                if (File.Exists(Path.Combine(folder, SettingsStore.FileName + ".tmp"))) unfinished++;
                var lines = new MemoryLogSink();
                var clock = Stopwatch.StartNew();
                var store = new SettingsStore(folder, new Log(lines));
                opening.Add(clock.Elapsed.TotalMilliseconds);
                int generation = store.GetInt("Level01");
                // A higher stored number is fine, as the writer may save again before it dies:
                // with 5 announced, 6 passes and 4 is a lost win.
                if (generation < announced) lost++;
                bool whole = store.Count == KeysPerGeneration + 1;
                // A missing key reads as -1, which matches no generation, so it counts as torn
                // just like a value from another generation.
                for (int k = 0; k < KeysPerGeneration && whole; k++) whole = store.GetInt("k" + k.ToString(ci), -1) == generation;
                if (!whole || lines.Entries.Any(e => e.Level >= LogLevel.Warning)) torn++;
                highest = Math.Max(highest, generation);
            }
            opening.Sort();
            Console.WriteLine($"store: {rounds} writers killed (SIGKILL) at random moments after 1-7 announced wins; " +
                $"wins lost {lost}, torn or mixed files {torn}, kills that left an unfinished temporary file {unfinished}; " +
                $"last generation {highest}; reopening took {Median(opening):0.0} ms median, {opening[^1]:0.0} ms at most");

            // ---- damage ----
            var good = GoodFile(root);
            int kinds = 0, bad = 0;
            foreach (var (name, bytes, survives) in Damages(good, random))
            {
                kinds++;
                string d = Path.Combine(root, "damage-" + kinds.ToString(ci));
                Directory.CreateDirectory(d);
                // The older generation sits beside the damaged file, giving the store something to
                // fall back on.
                File.Copy(Path.Combine(good, SettingsStore.FileName + ".bak"), Path.Combine(d, SettingsStore.FileName + ".bak"));
                File.WriteAllBytes(Path.Combine(d, SettingsStore.FileName), bytes);
                var clock = Stopwatch.StartNew();
                var store = new SettingsStore(d, new Log());
                double ms = clock.Elapsed.TotalMilliseconds;
                bool kept = Directory.GetFiles(d, SettingsStore.FileName + ".corrupt-*").Length == 1;
                // What must survive: the newer generation's good keys, or the older one from the backup.
                bool ok = kept && (survives ? store.GetInt("Level02") == 1 && store.GetInt("Level01") == 2 : store.GetInt("Level01") == 1);
                if (!ok) bad++;
                Console.WriteLine($"store: damage '{name}' ({bytes.Length.ToString(ci)} bytes): opened in {ms:0.0} ms, " +
                    $"{(survives ? "good keys kept" : "backup loaded")}, damaged file kept aside: {(ok ? "yes" : "NO")}");
            }
            Console.WriteLine($"store: {kinds} kinds of damage, {bad} lost valid data or were not kept aside");
            return lost == 0 && torn == 0 && bad == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Starts the writer, lets it announce <paramref name="wins"/> wins, waits up to a few milliseconds
    /// more and kills it; returns the last win it announced.</summary>
    static int KillAfter(string folder, int wins, int extraMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        string self = typeof(StoreFigures).Assembly.Location;
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first in its arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(self);
        start.ArgumentList.Add("--store-writer");
        start.ArgumentList.Add(folder);
        using var p = Process.Start(start)!;
        int announced = 0, seen = 0;
        // ReadLine gives null if the writer exits early, which ends the wait with fewer wins, or 0
        // if none was announced.
        while (seen < wins && p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("won ", StringComparison.Ordinal))
            {
                announced = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                seen++;
            }
        }
        // Wins announced during this pause go unread, so the returned number can lag behind the
        // disk.
        Thread.Sleep(extraMilliseconds);
        p.Kill();
        // The writer must be gone before the caller inspects and reopens its folder.
        p.WaitForExit();
        return announced;
    }

    /// <summary>Two generations: Level01=1 (the backup) and Level01=2, Level02=1 and a volume (the main file).</summary>
    static string GoodFile(string root)
    {
        string folder = Path.Combine(root, "good");
        var store = new SettingsStore(folder, new Log());
        // Written at once, before write-through is turned off, so the later Save has an older file
        // to keep as the backup.
        store.SetInt("Level01", 1);
        store.WriteThrough = false;
        store.SetInt("Level01", 2);
        store.SetInt("Level02", 1);
        store.SetFloat("SfxVolume", 0.8f);
        store.Save();
        return folder;
    }

    /// <summary>
    /// Survives is true when a single value is bad and the other keys must be kept, false when the
    /// backup must be loaded instead.
    /// </summary>
    static IEnumerable<(string Name, byte[] Bytes, bool Survives)> Damages(string good, Random random)
    {
        byte[] main = File.ReadAllBytes(Path.Combine(good, SettingsStore.FileName));
        static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        foreach (int size in new[] { 1, 1024, 1024 * 1024, 50 * 1024 * 1024 })
        {
            var noise = new byte[size];
            random.NextBytes(noise);
            yield return ($"{size.ToString(CultureInfo.InvariantCulture)} bytes of garbage", noise, false);
        }
        // Starts with an empty file and stays short of the full length. A 120-byte file is cut at
        // 0, 10, 20 and so on to 110; the minimum step of 1 keeps a tiny file from looping
        // forever.
        for (int cut = 0; cut < main.Length; cut += Math.Max(1, main.Length / 12))
            yield return ($"cut at byte {cut.ToString(CultureInfo.InvariantCulture)}", main[..cut], false);
        yield return ("deep nesting", Utf8(new string('[', 100_000) + new string(']', 100_000)), false);
        yield return ("unknown version", Utf8("{\"version\":2,\"values\":{}}"), false);
        // Left open after the SfxVolume colon; each value below plus two braces completes valid
        // JSON. The bad values include a wrong type, an integer beyond 32 bits and a number beyond
        // float range.
        string frame = "{\"version\":1,\"values\":{\"Level01\":{\"i\":2},\"Level02\":{\"i\":1},\"SfxVolume\":";
        foreach (string value in new[] { "{\"i\":\"1\"}", "1", "true", "{\"i\":1.5}", "{\"i\":99999999999}", "{\"f\":1e39}", "{\"i\":1,\"f\":2}", "{}" })
            yield return ($"SfxVolume = {value}", Utf8(frame + value + "}}"), true);
    }

    /// <summary>
    /// Expects sorted input; an even count takes the upper middle, so 200 entries give index 100.
    /// </summary>
    static double Median(List<double> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
}
