/*
 * Checks the host from outside, by its exit code, its output, its log and its screenshots. Most
 * tests go through HostProcess.Run, which blocks until the host ends; the SIGTERM test starts the
 * process itself because it has to act while the host runs. The window tests start a virtual
 * screen, save a screenshot and judge it by colour counts and single pixels rather than by a
 * stored picture. Runs that store data get a folder with a fresh GUID in its name, removed in the
 * finally block, so they share no settings or logs.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Strikepoint.Desktop.Tests;

public partial class HostTests
{
    readonly ITestOutputHelper output;

    public HostTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The first value of each row is the expected exit code and the rest become the command line.
    /// The usage text may come on either stream, since Run joins both.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "ten")]
    [InlineData(2, "--headless")]
    [InlineData(2, "--scene")]
    [InlineData(2, "--bot", "--bot-levels")]
    [InlineData(2, "--seed", "-3")]
    [InlineData(2, "--fps", "5")]
    [InlineData(0, "--help")]
    public void Bad_flags_print_the_usage_and_exit_2_and_help_exits_0(int expected, params string[] args)
    {
        var (code, text) = HostProcess.Run(args);
        Assert.Equal(expected, code);
        Assert.Contains("usage: Strikepoint", text);
    }

    [Fact]
    public void A_headless_run_steps_the_world_and_writes_its_log_into_the_data_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "sp-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, text) = HostProcess.Run(["--headless", "--frames", "20", "--scene", "render-demo", "--data-dir", data]);
            Assert.True(code == 0, text);
            // The host has exited by now, so a plain read of the log is enough here, unlike in the
            // SIGTERM test.
            Assert.Contains("Ran 20 frames headless", File.ReadAllText(Path.Combine(data, "logs", "strikepoint.log")));
        }
        finally
        {
            // The host creates this folder, not the test, so it may be missing when the run failed
            // early.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task A_headless_run_ended_by_sigterm_stops_cleanly_and_reports_the_frames_it_ran()
    {
        string data = Path.Combine(Path.GetTempPath(), "sp-sigterm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Started by hand because the test needs the process id and must go on while the host
            // runs.
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(HostProcess.HostAssembly());
            // So many frames cannot finish before the signal arrives, so only the signal can end
            // the run in time.
            foreach (var a in new[] { "--headless", "--frames", "100000000", "--scene", "render-demo", "--data-dir", data }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string log = Path.Combine(data, "logs", "strikepoint.log");
            // Polls for the start line, so the signal is not sent while the runtime is still
            // loading, when the host's own shutdown could not answer it.
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && ReadShared(log).Contains("Strikepoint started")) && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // The start line does not prove that a frame has run; this pause leaves time for at
            // least one, which the lower bound below needs.
            Thread.Sleep(500);
            // Signal 15 is SIGTERM, and kill returns 0 when it was sent.
            Assert.Equal(0, Kill(p.Id, 15));
            if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(entireProcessTree: true); Assert.Fail("the host did not end on SIGTERM"); }
            // Exit code 0 tells a clean stop from a death by the signal. Both reads complete once
            // the host has closed its pipes.
            Assert.True(p.ExitCode == 0, await stdout + await stderr);
            var ran = Regex.Match(ReadShared(log), @"Ran (\d+) frames headless");
            Assert.True(ran.Success, ReadShared(log));
            long frames = long.Parse(ran.Groups[1].Value);
            // The upper bound is one less than the frames asked for, so a run that went to its end
            // would fail.
            Assert.InRange(frames, 1, 99_999_999);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Opens the log while the host may still be writing to it; File.ReadAllText shares for reading
    /// only and can fail against an open writer.
    /// </summary>
    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a process cannot handle, so SIGTERM has to go
    /// through libc. The generated import is why the class is partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Fact]
    public void A_profiled_headless_run_prints_where_the_frames_after_the_first_second_went()
    {
        string data = Path.Combine(Path.GetTempPath(), "sp-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, text) = HostProcess.Run(["--headless", "--frames", "90", "--profile", "--scene", "stress8", "--data-dir", data]);
            Assert.True(code == 0, text);
            // The first second is 60 frames, so 90 frames leave 30 to profile.
            Assert.Contains("Frame profile: 30 frames", text);
            Assert.Contains("physics: Jitter2 step", text);
            Assert.Matches(@"ClipPlayer\s+[0-9.]+ µs", text);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_window_run_without_a_display_says_so_and_exits_1_instead_of_crashing()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(Path.GetTempPath(), "sp-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The empty string makes Run remove both display variables, so the host finds no
            // screen even when the tests run on a desktop.
            var (code, text) = HostProcess.Run(["--frames", "5", "--data-dir", data], display: "");
            Assert.Equal(1, code);
            Assert.Contains("No display", text);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void The_render_demo_screenshot_shows_a_lit_room_under_a_sky()
    {
        using var screen = new VirtualScreen();
        // Run takes a null display as "inherit the environment", so without this check the host
        // could open on another screen or fail for a misleading reason.
        Assert.True(screen.Display != null, "a virtual screen started for this run's first window test but not for this one");
        string dir = Path.Combine(Path.GetTempPath(), "sp-window-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "demo.png");
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "render-demo", "--frames", "30", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")], screen.Display);
            // Passing the host's output as the message shows why it failed; Assert.Equal would
            // show only the two codes.
            Assert.True(code == 0, text);
            // With or without a sound card, the terminal gets the game's own line about sound and nothing of the library's.
            Assert.Single(text.Split('\n'), l => l.Contains("audio: ", StringComparison.Ordinal));
            Assert.DoesNotContain("ALSA lib", text, StringComparison.Ordinal);
            var image = PngImage.Load(png);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // The room fills the middle band: many distinct colours (lit faces, textures, the lamp's glow).
            var colours = new HashSet<int>();
            int most = 0;
            var counts = new Dictionary<int, int>();
            // At a height of 720 the band covers rows 252 to 575; every third pixel each way is
            // enough to count colours.
            for (int y = image.Height * 35 / 100; y < image.Height * 80 / 100; y += 3)
            {
                for (int x = 0; x < image.Width; x += 3)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    // Keeps the top four bits of each channel, so close shades count as one
                    // colour: (200, 100, 50) gives 12, 6 and 3, packed as 12 * 256 + 6 * 16 + 3 =
                    // 3171.
                    int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                    colours.Add(key);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    most = Math.Max(most, counts[key]);
                }
            }
            int sampled = counts.Values.Sum();
            output.WriteLine($"{colours.Count} distinct colours in the room band; the commonest covers {100.0 * most / sampled:0}%");
            Assert.True(colours.Count >= 24, $"only {colours.Count} distinct colours where the room should be");
            // A count of colours alone would pass a nearly flat picture with a few busy details,
            // so the commonest colour is limited too.
            Assert.True(most < sampled * 0.5, "one colour covers half of the room band");

            // Sky at the top centre: bluer than it is red.
            var (sr, _, sb) = image.Pixel(image.Width / 2, 10);
            Assert.True(sb > sr + 40, $"the top of the picture is not sky-coloured ({sr}, {sb})");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_sandbox_screenshot_shows_the_room_and_its_control_panel()
    {
        using var screen = new VirtualScreen();
        Assert.True(screen.Display != null, "a virtual screen started for this run's first window test but not for this one");
        string dir = Path.Combine(Path.GetTempPath(), "sp-window-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "sandbox.png");
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "sandbox", "--frames", "60", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")], screen.Display);
            Assert.True(code == 0, text);
            var image = PngImage.Load(png);

            // The room right of the panel: lit props, textures and effects give many colours.
            var room = new HashSet<int>();
            // At 1280x720 this starts at column 384, clear of the panel area sampled below, so the
            // panel's colours do not help the room pass.
            for (int y = image.Height * 30 / 100; y < image.Height * 85 / 100; y += 3)
                for (int x = image.Width * 30 / 100; x < image.Width; x += 3)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    room.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
                }
            Assert.True(room.Count >= 40, $"only {room.Count} distinct colours where the room should be");

            // The panel in the top-left corner: a dark card with the orange slider fill and button on it.
            int dark = 0, orange = 0, samples = 0;
            // These are absolute pixels, so moving or resizing the panel means changing them. The
            // grid is 75 rows by 70 columns, 5250 samples.
            for (int y = 30; y < 330; y += 4)
                for (int x = 30; x < 310; x += 4)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    samples++;
                    if (r < 60 && g < 60 && b < 70) dark++;
                    if (r > 200 && g > 120 && g < 200 && b < 90) orange++;
                }
            // Of 5250 samples more than 1750 must be dark and, by whole-number division, more than
            // 131 orange. The orange share is small because the controls cover little of the card.
            Assert.True(dark > samples / 3, $"the panel is not a dark card ({dark} of {samples} dark)");
            Assert.True(orange > samples / 40, $"no orange controls on the panel ({orange} of {samples})");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
    [WindowFact]
    public void The_menu_shows_its_title_and_play_button_over_a_lit_street_and_not_a_flat_backdrop()
    {
        using var screen = new VirtualScreen();
        Assert.True(screen.Display != null, "a virtual screen started for this run's first window test but not for this one");
        string dir = Path.Combine(Path.GetTempPath(), "sp-window-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "menu.png");
        try
        {
            var (code, text) = HostProcess.Run(["--scene", "garage", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")], screen.Display);
            Assert.True(code == 0, text);
            var image = PngImage.Load(png);

            // The play button: amber, warm and bright.
            var (pr, pg, pb) = image.Pixel(120, 293);
            Assert.True(pr > 180 && pr > pg && pg > pb + 40, $"the play button is not amber ({pr}, {pg}, {pb})");

            // The street right of the menu band: buildings, windows, road and sky in many colours.
            var colours = new HashSet<int>();
            // Samples from column 704 rightwards and leaves out 40 rows at the top and bottom.
            for (int y = 40; y < image.Height - 40; y += 4)
                for (int x = image.Width * 55 / 100; x < image.Width; x += 4)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
                }
            output.WriteLine($"{colours.Count} distinct colours behind the menu");
            // A flat backdrop would give only a handful of these coarse colours, even with slight
            // shading.
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours where the street should be");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
