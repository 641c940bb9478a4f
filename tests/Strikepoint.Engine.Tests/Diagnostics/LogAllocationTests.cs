/*
 * Runs a Log with the console, rolling file and memory sinks together, warms them up, and measures
 * the bytes allocated by a repeated debug line. Console.Error is process-wide, so it is silenced
 * during the measurement, swapped for a StringWriter to capture one long warning, and put back in
 * the finally. The file is read only after its using block has closed the sink.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Tests.Storage;

namespace Strikepoint.Engine.Tests.Diagnostics;

/// <summary>The host's sinks (the terminal, the file, the recent lines) take a debug line of play without garbage,
/// and still write it whole.</summary>
[Collection(AllocationChecks.Name)]
public class LogAllocationTests
{
    static readonly DateTime FixedTime = new(2024, 5, 1, 18, 3, 12, 345, DateTimeKind.Utc);

    [Fact]
    public void The_hosts_sinks_write_lines_of_play_without_allocating_and_whole()
    {
        using var folder = new TempFolder();
        string longLine = "Hurt animation " + new string('x', 600) + " é";
        string path;
        var error = Console.Error;
        var terminal = new StringWriter();
        long bytes;
        try
        {
            using (var file = new RollingFileLogSink(Path.Combine(folder.Path, "game.log"), clock: () => FixedTime))
            {
                path = file.FilePath;
                var recent = new MemoryLogSink(capacity: 200);
                var log = new Log(new ConsoleLogSink(), file, recent);
                Console.SetError(TextWriter.Null);
                // The first line opens the file; the longest line sizes the buffers.
                log.Info("load done");
                log.Debug(longLine);
                // The probe runs its action three times, so 3 × 300 = 900 short lines reach the
                // file as well; the count of written lines below depends on that.
                bytes = AllocationProbe.LeastOf(3, () =>
                {
                    for (int i = 0; i < 300; i++) log.Debug("Hurt animation");
                });
                // The console sink was built before this swap, so it has to look up Console.Error
                // at each write for the warning to land here.
                Console.SetError(terminal);
                log.Warning(longLine);
            }
        }
        finally { Console.SetError(error); }

        Assert.Equal(0, bytes);
        Assert.Equal("[WARN] " + longLine + Environment.NewLine, terminal.ToString());
        var written = File.ReadAllLines(path);
        Assert.Equal(3 + 900, written.Length);
        Assert.Equal("2024-05-01 18:03:12.345Z INFO load done", written[0]);
        Assert.Equal("2024-05-01 18:03:12.345Z DEBUG " + longLine, written[1]);
        Assert.Equal("2024-05-01 18:03:12.345Z DEBUG Hurt animation", written[2]);
        Assert.Equal("2024-05-01 18:03:12.345Z WARN " + longLine, written[^1]);
    }
}
