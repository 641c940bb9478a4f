/*
 * Starts the host with dotnet, waits for it to end and hands back its exit code with standard
 * output followed by standard error, so the two are not interleaved by time.
 */
using System.Diagnostics;

namespace Strikepoint.Desktop.Tests;

/// <summary>Runs the built desktop host as a child process and collects its exit code and output.</summary>
internal static class HostProcess
{
    static readonly TimeSpan Stuck = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The path comes from a text file beside the test assembly; trimming drops a trailing newline,
    /// which would make the existence check fail.
    /// </summary>
    public static string HostAssembly()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "desktophost.path");
        string path = File.ReadAllText(file).Trim();
        Assert.True(File.Exists(path), $"the desktop host was not built at {path}");
        return path;
    }

    /// <summary>
    /// A null display leaves the child with the test's own environment.
    /// </summary>
    public static (int ExitCode, string Output) Run(IReadOnlyList<string> args, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(HostAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        // An empty display means "no display at all".
        if (display == "")
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Both pipes are drained while the host runs; a full pipe that nobody reads would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Stuck))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the host did not finish within {Stuck.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
