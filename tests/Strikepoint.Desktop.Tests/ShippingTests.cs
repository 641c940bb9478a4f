/*
 * Runs the host as a separate process and checks what it prints and leaves on disk: its version,
 * crash reports, icon files and the Linux package. The expected version is read from
 * Directory.Build.props, found by climbing from the test's own folder, so a version bump needs no
 * change here. Tests work in a uniquely named temporary folder and delete it in a finally block.
 * HostProcess.Run starts the host, while the local Run starts the packaging script and tar.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Strikepoint.Desktop.Tests;

/// <summary>What a player's build carries: one version, a crash report that leaves the store alone, and a package that runs.</summary>
public class ShippingTests
{
    /// <summary>
    /// Puts the crash report and the tools' output into the test's log, where they help to explain
    /// a failure.
    /// </summary>
    readonly ITestOutputHelper output;

    public ShippingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest one holding Directory.Build.props.
    /// Running out of parents leaves dir null, which fails the assertion.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    static string ProjectVersion()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Takes the first Version element in the text; the props file is not parsed as XML.
        var m = Regex.Match(props, "<Version>([^<]+)</Version>");
        Assert.True(m.Success, "Directory.Build.props sets no <Version>");
        return m.Groups[1].Value;
    }

    /// <summary>
    /// Returns a path without creating the folder. That is why the clean-up code asks whether it
    /// exists: a run that fails early may have left nothing to delete.
    /// </summary>
    static string NewDataFolder(string what) => Path.Combine(Path.GetTempPath(), $"sp-{what}-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_version_the_game_shows_and_logs_is_the_one_in_the_project_file()
    {
        string version = ProjectVersion();
        var (code, text) = HostProcess.Run(["--version"]);
        Assert.Equal(0, code);
        // The whole output has to match, so any extra line printed with the version fails the
        // test. Trim only drops the line ending.
        Assert.Equal("Strikepoint " + version, text.Trim());

        string data = NewDataFolder("version");
        try
        {
            // A short real run is needed because the log is checked as well as the console. Its
            // version must stand in the very first line.
            var (runCode, runText) = HostProcess.Run(["--headless", "--frames", "2", "--scene", "render-demo", "--data-dir", data]);
            Assert.True(runCode == 0, runText);
            string firstLine = File.ReadLines(Path.Combine(data, "logs", "strikepoint.log")).First();
            Assert.Contains("Strikepoint " + version + " on ", firstLine);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_crash_leaves_a_report_and_the_store_as_it_was_and_the_next_start_says_so_once()
    {
        string data = NewDataFolder("crash");
        try
        {
            // A store with something in it, as a player's would have.
            var (firstCode, firstText) = HostProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);
            Assert.True(firstCode == 0, firstText);
            // This must follow the first run, since WriteAllText does not create missing folders
            // and relies on the host having made the data folder.
            string store = Path.Combine(data, "settings.json");
            File.WriteAllText(store, """{ "version": 1, "values": { "Level01": { "i": 1 }, "isFirst": { "i": 1 }, "SfxVolume": { "f": 0.25 } } }""");
            // Read back from disk so that the later comparison is byte for byte: even a rewrite
            // with the same values in another layout would fail.
            byte[] before = File.ReadAllBytes(store);

            var (code, text) = HostProcess.Run(["--headless", "--plant-crash", "20", "--scene", "render-demo", "--data-dir", data]);
            Assert.Equal(70, code);
            Assert.Contains("A report was saved to", text);
            string[] reports = Directory.GetFiles(Path.Combine(data, "crash-reports"), "crash-*.txt");
            // Single also fails when one crash leaves two reports, and it guarantees that
            // reports[0] below is the one meant.
            string report = File.ReadAllText(Assert.Single(reports));
            output.WriteLine(report);
            Assert.Contains("Version: " + ProjectVersion(), report);
            Assert.Contains("Platform: ", report);
            Assert.Contains("Scene: render-demo", report);
            Assert.Contains("PlantedCrashException", report);
            Assert.Contains("[Info] Strikepoint started: scene 'render-demo'", report);
            Assert.Equal(before, File.ReadAllBytes(store));

            // Both runs use the same data folder. Run 0 must mention the report and run 1 must
            // not, so told has to equal run == 0; the first start therefore has to record that it
            // has told the player.
            for (int run = 0; run < 2; run++)
            {
                var (nextCode, nextText) = HostProcess.Run(["--headless", "--frames", "2", "--scene", "render-demo", "--data-dir", data]);
                Assert.True(nextCode == 0, nextText);
                bool told = nextText.Contains("The last run crashed; its report is " + reports[0], StringComparison.Ordinal);
                Assert.True(told == (run == 0), run == 0 ? "the start after a crash did not say so" : "the crash was told twice");
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_icon_files_hold_every_size_each_desktop_asks_for()
    {
        string dir = NewDataFolder("icons");
        try
        {
            var (code, text) = HostProcess.Run(["--write-icons", dir]);
            Assert.True(code == 0, text);
            // The decoded image is probed at a few points instead of being compared with a stored
            // picture, which leaves room for small drawing changes.
            var png = PngImage.Load(Path.Combine(dir, "strikepoint-256.png"));
            Assert.Equal((256, 256), (png.Width, png.Height));
            // Transparent corners, an opaque tile, the amber reticle crossing the middle row.
            Assert.Equal(0, png.Rgba[3]);
            // Alpha is the fourth byte of a pixel, hence + 3. This one is at x 20, y 128: inside
            // the left edge, halfway down.
            Assert.Equal(255, png.Rgba[(128 * 256 + 20) * 4 + 3]);
            // 72 pixels right of the centre, where the ring crosses the middle row. The colour is
            // tested by ranges, so slight changes of shade pass.
            var (r, g, b) = png.Pixel(128 + 72, 128);
            Assert.True(r > 200 && g > 140 && b < 90, $"no amber ring at the icon's middle row ({r},{g},{b})");

            byte[] ico = File.ReadAllBytes(Path.Combine(dir, "strikepoint.ico"));
            // In an ICO header, bytes 2–3 hold the type, 1 for icons, and bytes 4–5 the number of
            // entries.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int entries = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            // Directory entries are 16 bytes long, start at offset 6 and begin with the width. A
            // byte cannot hold 256, so the format writes it as 0. The sixth entry, for example, is
            // read at 6 + 16 × 5 = 86. The comparison below also fixes the order of the sizes.
            var sizes = Enumerable.Range(0, entries).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
            Assert.Equal([16, 32, 48, 64, 128, 256], sizes);

            byte[] icns = File.ReadAllBytes(Path.Combine(dir, "strikepoint.icns"));
            // An ICNS file opens with its four-letter mark, then its total length in big-endian
            // order, header included. A cut-off or padded file fails the length check.
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // Slow (about a minute): publishes the self-contained Linux build through the packaging script, unpacks it
    // into an empty folder and starts it headless. The other desktops' packages are only built by hand.
    [Fact]
    [Trait("Category", "Slow")]
    public void The_linux_package_unpacks_into_an_empty_folder_and_starts()
    {
        // On other systems, or without tar at this path, the test returns here and counts as
        // passed.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/tar")) return;
        string work = NewDataFolder("package");
        try
        {
            Run("bash", Path.Combine(RepoRoot(), "packaging", "package.sh"), "--out", Path.Combine(work, "dist"), "linux-x64");
            // The wildcard stands for the version. A fresh dist folder means Single finds just the
            // archive built above.
            string tarball = Assert.Single(Directory.GetFiles(Path.Combine(work, "dist"), "Strikepoint-*-linux-x64.tar.gz"));
            Directory.CreateDirectory(Path.Combine(work, "unpacked"));
            Run("tar", "-C", Path.Combine(work, "unpacked"), "-xzf", tarball);
            // The archive must unpack to exactly one top-level folder, whose name the test does
            // not need to know.
            string folder = Assert.Single(Directory.GetDirectories(Path.Combine(work, "unpacked")));
            foreach (string file in new[] { "Strikepoint", "libraylib.so", "README.txt", "strikepoint.png", "strikepoint.desktop" })
                Assert.True(File.Exists(Path.Combine(folder, file)), $"the package lacks {file}");
            string readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
            // Ties the packaged readme to the project version; the next check looks for the Fire
            // row of its controls table.
            Assert.Contains("Strikepoint " + ProjectVersion(), readme);
            Assert.Contains("| Fire |", readme);

            var start = new ProcessStartInfo(Path.Combine(folder, "Strikepoint")) { RedirectStandardOutput = true, RedirectStandardError = true };
            // The data folder lies inside work, so the packaged game's files go away with the rest
            // in the finally block.
            foreach (var a in new[] { "--headless", "--frames", "30", "--data-dir", Path.Combine(work, "data") }) start.ArgumentList.Add(a);
            // Without the SDK's runtime on the path: the package carries its own.
            start.Environment.Remove("DOTNET_ROOT");
            using var p = Process.Start(start)!;
            string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the packaged game did not finish");
            Assert.True(p.ExitCode == 0, text);
            Assert.Contains("Ran 30 frames headless", text);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Runs a tool to its end and fails the test on a non-zero exit code. Arguments go through
    /// ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // them one after the other could stall a tool that fills the pipe nobody is reading.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(600_000), $"{file} did not finish");
        // Logged before the exit code is checked, so a failing tool's output is still in the test
        // log.
        output.WriteLine(stdout.Result + stderr);
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} exited {p.ExitCode}: {stderr}");
    }
}
