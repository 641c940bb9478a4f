/*
 * Runs the host in a window for 40 frames with a frame log and a bare replay, then checks the two
 * CSV files and the closing summary line against each other's rules.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Strikepoint.Desktop.Tests;

public sealed class FrameLogFlagTests
{
    [WindowFact]
    public void A_frame_log_run_writes_every_frame_with_its_phases_and_ends_on_the_summary_line()
    {
        using var screen = new VirtualScreen();
        string dir = Path.Combine(Path.GetTempPath(), "sp-frames-" + Guid.NewGuid().ToString("N"));
        // The test never creates the out folder, so the run also shows that the host makes the
        // log's folder itself.
        string csv = Path.Combine(dir, "out", "frames.csv");
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "render-demo", "--frames", "40", "--frame-log", csv, "--bare-replay",
                "--data-dir", Path.Combine(dir, "data")], screen.Display);
            Assert.True(code == 0, text);

            var rows = File.ReadAllLines(csv);
            Assert.Equal("frame,total_ms,simulation_ms,drawing_ms,present_ms,allocated_b", rows[0]);
            // One header and 40 frame rows.
            Assert.Equal(41, rows.Length);
            foreach (var row in rows.Skip(1))
            {
                // The invariant culture keeps the decimal point a point on machines whose locale
                // uses a comma.
                var v = row.Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                Assert.True(v[1] > 0, row);
                // The phases lie inside the frame: their sum is the frame less the bookkeeping before input.
                Assert.True(v[2] >= 0 && v[3] >= 0 && v[4] >= 0 && v[2] + v[3] + v[4] <= v[1] + 0.01, row);
            }
            // The bare replay runs the frames after the warm-up (a tenth of a short run) again.
            Assert.Equal(1 + 36, File.ReadAllLines(Path.Combine(dir, "out", "frames-bare.csv")).Length);

            // Takes the last line that starts with scene=, since standard error is appended after
            // standard output and may follow the summary.
            string last = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("scene=", StringComparison.Ordinal));
            var m = Regex.Match(last, @"^scene=render-demo fps=(\S+) p50_ms=(\S+) p99_ms=(\S+) max_ms=(\S+) bare_ratio=(\S+) alloc_b_per_frame=\d+$");
            Assert.True(m.Success, last);
            double p50 = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            double p99 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            double max = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            // Percentiles of one set of frames must rise in this order; a swapped column or a
            // wrong sort breaks it.
            Assert.True(p50 > 0 && p50 <= p99 && p99 <= max, last);
            Assert.True(double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) > 0, last);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
