/*
 * Drives Log through its sinks and checks what each one kept: memory sinks for content and order,
 * rolling file sinks for rolling, recovery and text on disk. Tests that inspect a written log
 * mostly close its sink first, by ending a using block, and then read it through ReadLines. Where
 * sizes or retry times matter, a clock is passed to the file sink so that line lengths and waits
 * are exact. TempFolder gives each file test a folder of its own.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Tests.Storage;

namespace Strikepoint.Engine.Tests.Diagnostics;

public class LogTests
{
    /// <summary>
    /// The stamp made from this is 24 characters, which lets the size-cap tests count the bytes of
    /// a line.
    /// </summary>
    private static readonly DateTime FixedTime = new(2024, 5, 1, 18, 3, 12, 345, DateTimeKind.Utc);

    /// <summary>
    /// A missing file reads as no lines, so a test can assert that nothing was written without
    /// checking first that the file exists.
    /// </summary>
    private static string[] ReadLines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void Game_lines_reach_the_capture_sink_and_the_file_verbatim()
    {
        using var folder = new TempFolder();
        var memory = new MemoryLogSink();
        string path;
        using (var file = RollingFileLogSink.ForDataFolder(folder.Path))
        {
            path = file.FilePath;
            var log = new Log(memory, file);

            log.Info("Activate PauseMenu");
            log.Debug("scene progress: 0.9");
            log.Warning("BodyAmorLayer HIT");
            log.Error("  padded, with \"quotes\" and 100% {braces}  ");
        }

        string[] expected = ["Activate PauseMenu", "scene progress: 0.9", "BodyAmorLayer HIT", "  padded, with \"quotes\" and 100% {braces}  "];
        Assert.Equal(expected, memory.Lines);
        Assert.Equal([LogLevel.Info, LogLevel.Debug, LogLevel.Warning, LogLevel.Error], memory.Entries.Select(e => e.Level));
        Assert.Equal(Path.Combine(folder.Path, "logs", "strikepoint.log"), path);
        string[] written = ReadLines(path);
        Assert.Equal(expected.Length, written.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // No clock is passed here, so the stamp varies and only the end of the line is
            // compared. The space added in front separates prefix from message, so the message's
            // own two leading spaces must survive as well.
            Assert.EndsWith(" " + expected[i], written[i], StringComparison.Ordinal);
        }

        Assert.Contains("INFO", written[0], StringComparison.Ordinal);
        Assert.Contains("WARN", written[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        var memory = new MemoryLogSink();
        // The minimum is inclusive: a Warning passes a Warning minimum, while Debug and Info fall
        // below it.
        var log = new Log(memory) { MinimumLevel = LogLevel.Warning };

        log.Debug("noise");
        log.Info("chatter");
        log.Warning("kept");
        log.Error("kept too");

        Assert.Equal(["kept", "kept too"], memory.Lines);
    }

    [Fact]
    public void A_failing_sink_costs_its_line_but_not_the_others_nor_the_caller()
    {
        var before = new MemoryLogSink();
        var after = new MemoryLogSink();
        // The throwing sink sits between the two good ones, so the test fails if an exception
        // stops the delivery to later sinks.
        var log = new Log(before, new ThrowingSink(), after);

        log.Error("still delivered");
        // A null message must arrive as an empty line, not throw in the caller or vanish.
        log.Info(null!);

        Assert.Equal(["still delivered", ""], before.Lines);
        Assert.Equal(["still delivered", ""], after.Lines);
    }

    [Fact]
    public void Sinks_added_and_removed_later_see_only_the_lines_of_their_time()
    {
        var log = new Log();
        var late = new MemoryLogSink();
        log.Info("before");
        log.AddSink(late);
        log.Info("during");
        // RemoveSink tells whether the sink was attached, so the second call for the same sink at
        // the end returns false.
        Assert.True(log.RemoveSink(late));
        log.Info("after");

        Assert.Equal(["during"], late.Lines);
        Assert.False(log.RemoveSink(late));
    }

    [Fact]
    public void The_file_rolls_at_the_cap_and_keeps_the_newest_lines_in_order()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        const long cap = 300;
        using (var sink = new RollingFileLogSink(path, cap, keptFiles: 2, clock: () => FixedTime))
        {
            var log = new Log(sink);
            for (int i = 0; i < 100; i++)
            {
                log.Info("line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.True(File.Exists(path + ".1"));
        Assert.True(File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        foreach (string file in new[] { path, path + ".1", path + ".2" })
        {
            // The cap is a hard limit: a line that would cross it has to go into a new file. The
            // lower bound of 1 rules out empty files.
            Assert.InRange(new FileInfo(file).Length, 1, cap);
        }

        // Oldest to newest: .2, .1, then the live file, with no line lost or repeated between them.
        string[] all = [.. ReadLines(path + ".2"), .. ReadLines(path + ".1"), .. ReadLines(path)];
        Assert.EndsWith("line 099", all[^1], StringComparison.Ordinal);
        // The oldest lines have been deleted by the rolls, so the starting number is read from the
        // first surviving line and each later one must be exactly one higher.
        int first = int.Parse(all[0][^3..], System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < all.Length; i++)
        {
            Assert.EndsWith("line " + (first + i).ToString("D3", System.Globalization.CultureInfo.InvariantCulture), all[i], StringComparison.Ordinal);
        }

        Assert.Equal("2024-05-01 18:03:12.345Z INFO line 099", all[^1]);
    }

    [Fact]
    public void A_new_session_counts_what_the_last_one_left_in_the_file()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        // This leaves 291 bytes. The new line needs more than 40, which would pass 300, so the
        // sink must roll before writing. A sink that counted from zero at start-up would append
        // and overshoot the cap.
        File.WriteAllText(path, new string('x', 290) + "\n");

        using (var sink = new RollingFileLogSink(path, maxBytes: 300, clock: () => FixedTime))
        {
            new Log(sink).Info("fresh session");
        }

        // The old content moves to .1 untouched, all 291 bytes of it, and the live file starts
        // again with just the new line.
        Assert.Equal(291, new FileInfo(path + ".1").Length);
        Assert.EndsWith("fresh session", Assert.Single(ReadLines(path)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_sink_that_cannot_write_goes_quiet_without_throwing()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the logs folder should be");
        var memory = new MemoryLogSink();
        // The path runs through an ordinary file, so its folder cannot be created. Neither the
        // constructor nor the writes may throw because of it.
        using var broken = new RollingFileLogSink(Path.Combine(blocker, "logs", "strikepoint.log"));
        var log = new Log(broken, memory);

        log.Info("one");
        log.Info("two");

        Assert.Equal(["one", "two"], memory.Lines);
    }

    [Fact]
    public void A_file_sink_that_failed_tries_again_later_and_counts_the_lines_it_lost()
    {
        using var folder = new TempFolder();
        string logs = folder.File("logs");
        File.WriteAllText(logs, "a file where the logs folder should be (a full disk fails the same way)");
        // The sink's clock lambda captures this variable, so assigning to it moves the sink's time
        // forward without any real waiting.
        var now = FixedTime;
        string path = Path.Combine(logs, "strikepoint.log");
        using var sink = new RollingFileLogSink(path, clock: () => now);
        var log = new Log(sink);

        log.Info("one");
        now = now.AddSeconds(1);
        log.Info("two");
        File.Delete(logs);
        // Before the retry time nothing is tried, however many lines come.
        now = now.AddSeconds(5);
        // Six seconds have passed since the first failure. The folder could be created now, so an
        // empty result shows that the sink is still waiting; this needs RetrySeconds to be longer
        // than those six seconds.
        log.Info("three");
        Assert.Empty(ReadLines(path));

        now = now.AddSeconds(RollingFileLogSink.RetrySeconds);
        log.Info("four");

        var lines = ReadLines(path);
        // The lost lines "one", "two" and "three" are not replayed. They are only counted, in a
        // warning that the sink writes itself ahead of the first line that gets through.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("WARN log file: 3 line(s) could not be written before this one", lines[0]);
        Assert.EndsWith("INFO four", lines[1]);
    }

    [Fact]
    public void Lines_from_several_threads_arrive_whole_and_exactly_once()
    {
        using var folder = new TempFolder();
        string path = folder.File("threads.log");
        // Both limits are far above the load of 4 × 500 = 2,000 lines, so neither the memory
        // sink's capacity nor a file roll can drop a line and blur the result.
        var memory = new MemoryLogSink(capacity: 10_000);
        const int threads = 4;
        const int perThread = 500;
        using (var file = new RollingFileLogSink(path, maxBytes: 10 * 1024 * 1024))
        {
            var log = new Log(memory, file);
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                // The lambda needs its own copy: a for loop has one shared t, which may have moved
                // on by the time the thread reads it.
                int id = t;
                workers[t] = new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++)
                    {
                        // Each worker repeats its own letter 40 times, so text mixed from two
                        // threads matches no expected line.
                        log.Info($"worker {id} line {i} " + new string((char)('a' + id), 40));
                    }
                });
                workers[t].Start();
            }

            foreach (var worker in workers)
            {
                // The workers must finish before the using block disposes the file sink they write
                // to.
                worker.Join();
            }
        }

        var expected = new HashSet<string>();
        for (int t = 0; t < threads; t++)
        {
            for (int i = 0; i < perThread; i++)
            {
                expected.Add($"worker {t} line {i} " + new string((char)('a' + t), 40));
            }
        }

        // The count and the set are needed together: 2,000 lines that cover 2,000 distinct texts
        // leave no room for a duplicate or a loss.
        Assert.Equal(threads * perThread, memory.Lines.Count);
        Assert.True(expected.SetEquals(memory.Lines));
        string[] written = ReadLines(path);
        Assert.Equal(threads * perThread, written.Length);
        var fromFile = new HashSet<string>();
        foreach (string line in written)
        {
            // Cuts off the stamp and level. An index of 0 means the prefix is missing and -1 means
            // the text is, so both count as mangled.
            int at = line.IndexOf("worker ", StringComparison.Ordinal);
            Assert.True(at > 0, "mangled line: " + line);
            fromFile.Add(line[at..]);
        }

        Assert.True(expected.SetEquals(fromFile));
    }

    [Fact]
    public void The_memory_sink_keeps_only_the_newest_lines_up_to_its_capacity()
    {
        // Five lines go into room for three, so n0 and n1 are pushed out and the rest stay in
        // order.
        var memory = new MemoryLogSink(capacity: 3);
        var log = new Log(memory);
        for (int i = 0; i < 5; i++)
        {
            log.Info("n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(["n2", "n3", "n4"], memory.Lines);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new IOException("disk on fire");
    }
}
