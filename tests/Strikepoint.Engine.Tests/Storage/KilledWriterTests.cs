/*
 * Each round starts the writer as a child process on one shared folder, follows the lines it
 * prints, kills it, and then opens the same folder with a SettingsStore in this process.
 * RunAndKill returns the last generation the child reported as saved, which is the lower limit for
 * what the store may load. The loaded generation becomes lastSeen, and the next child must report
 * loading exactly that one. The folder is not reset between rounds, so what one kill leaves behind
 * is where the next round starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;
using Xunit.Abstractions;

namespace Strikepoint.Engine.Tests.Storage;

/// <summary>
/// Kills a real process in the middle of saving, again and again, and checks that what is left on disk
/// is always one whole generation: never a torn file, never a mix, never older than a save that finished.
/// </summary>
public class KilledWriterTests
{
    private const int Rounds = 30;
    private const int KeysPerGeneration = 400;
    /// <summary>
    /// Limits the wait for a single line from the child, not for a whole round.
    /// </summary>
    private static readonly TimeSpan StuckChild = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper output;

    public KilledWriterTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_one_complete_generation()
    {
        string writer = WriterAssembly();
        using var folder = new TempFolder();
        // The fixed seed repeats the same save counts and spins on each run; the exact instant of
        // the kill still varies.
        var random = new Random(20240611);
        int lastSeen = 0;
        int interrupted = 0;

        for (int round = 0; round < Rounds; round++)
        {
            int savesBeforeKill = random.Next(1, 6);
            int spin = random.Next(0, 200_000);
            int lastFinished = await RunAndKill(writer, folder.Path, savesBeforeKill, spin, lastSeen, round);

            // Must be looked at before the store is opened, because loading removes a leftover
            // temporary file.
            if (File.Exists(Path.Combine(folder.Path, "settings.json.tmp")))
            {
                interrupted++;
            }

            var lines = new MemoryLogSink();
            var store = new SettingsStore(folder.Path, new Log(lines));
            int generation = store.GetInt("gen");

            // It may be newer: the writer can finish more saves between its last report and the kill.
            Assert.True(generation >= lastFinished, $"round {round}: loaded generation {generation}, but {lastFinished} had finished saving");
            // The extra key is "gen" itself.
            Assert.Equal(KeysPerGeneration + 1, store.Count);
            for (int k = 0; k < KeysPerGeneration; k++)
            {
                string key = "k" + k.ToString(CultureInfo.InvariantCulture);
                // Even keys hold the generation as an int and odd keys hold it plus a half as a
                // float: for generation 7, k0 is 7 and k1 is 7.5. The -1 defaults make a missing
                // key fail too.
                bool whole = (k & 1) == 0 ? store.GetInt(key, -1) == generation : store.GetFloat(key, -1f) == generation + 0.5f;
                Assert.True(whole, $"round {round}: key {key} is not from generation {generation}");
            }

            Assert.Empty(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
            Assert.DoesNotContain(lines.Entries, e => e.Level >= LogLevel.Warning);
            lastSeen = generation;
        }

        output.WriteLine($"{Rounds} kills, {interrupted} left an unfinished temporary file, final generation {lastSeen}");
    }

    /// <summary>Starts the writer, waits for some finished saves, spins a little, kills it; returns the last save it reported.</summary>
    private static async Task<int> RunAndKill(string writer, string folder, int savesBeforeKill, int spin, int expectLoaded, int round)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(KeysPerGeneration.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("1000000");

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        var errors = new StringBuilder();
        // Drains standard error while standard output is being read, or the child could block on a
        // full pipe. The handler runs on another thread, hence the lock.
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.Append(e.Data).Append('\n');
            }
        };
        child.BeginErrorReadLine();

        try
        {
            string loaded = await ReadLine(child, errors);
            Assert.Equal("loaded " + expectLoaded.ToString(CultureInfo.InvariantCulture), loaded);

            int lastFinished = expectLoaded;
            for (int i = 0; i < savesBeforeKill; i++)
            {
                string line = await ReadLine(child, errors);
                Assert.StartsWith("saved ", line, StringComparison.Ordinal);
                lastFinished = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
            }

            // Spread the kill over the next save instead of always landing right after a report.
            Thread.SpinWait(spin);
            // The finally block runs before the caller gets this value, so the child has exited by
            // the time the folder is inspected.
            return lastFinished;
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }

            // Besides the exit, this waits for the redirected error text to arrive, so the message
            // below has all of it.
            child.WaitForExit();
            // A kill does not give exit code 1: on Unix the signal shows up as 137 (128 + 9). A 1
            // is therefore taken as the writer's own failure.
            Assert.True(child.ExitCode != 1, $"round {round}: the writer's save failed:\n{errors}");
        }
    }

    private static async Task<string> ReadLine(Process child, StringBuilder errors)
    {
        // A hung child ends in a TimeoutException here, and the finally block in RunAndKill then
        // kills it.
        string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(StuckChild);
        if (line is null)
        {
            lock (errors)
            {
                Assert.Fail("the writer stopped early:\n" + errors);
            }
        }

        return line!;
    }

    private static string WriterAssembly()
    {
        // Written by the test project's build, next to this assembly.
        string record = Path.Combine(AppContext.BaseDirectory, "storewriter.path");
        Assert.True(File.Exists(record), "build the test project so that " + record + " exists");
        string path = File.ReadAllText(record).Trim();
        Assert.True(File.Exists(path), "writer not built at " + path);
        return path;
    }

    private static string DotnetHost()
    {
        // Reuses the running host when that is dotnet. Under another executable DOTNET_HOST_PATH
        // is tried, and then plain "dotnet", which is looked up on the PATH.
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }

        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
