using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Strikepoint.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb started for the test and stopped by
/// its process id afterwards. <see cref="Display"/> is null when neither is available.
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    const int SigTerm = 15;

    Process? xvfb;
    int number;

    public VirtualScreen()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }
        string? exe = FindOnPath("Xvfb");
        if (exe == null) return;

        // Tests start screens side by side: numbers are handed out under a lock, each one once per run, and a
        // number counts only when our own Xvfb is still alive once its socket shows. Two screens that took the
        // same free number would share one server, and the first to finish would take the other's window with it.
        lock (Gate)
        {
            for (int attempt = 0; attempt < 10 && Display == null; attempt++)
            {
                int n = nextNumber;
                while (n < 900 && (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))) n++;
                nextNumber = n + 1;
                var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                var server = Process.Start(start);
                if (server == null) return;
                // Xvfb is ready once its socket exists; give it up to ten seconds.
                for (int i = 0; i < 100 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                Thread.Sleep(100);
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    xvfb = server;
                    number = n;
                    Display = $":{n}";
                }
                else if (!server.HasExited)
                {
                    server.Kill();
                    server.WaitForExit();
                }
            }
        }
    }

    static readonly object Gate = new();
    // Spread over the process id so two test runs on one machine start far apart.
    static int nextNumber = 140 + Environment.ProcessId % 64 * 8;

    public string? Display { get; }

    static readonly Lazy<bool> canStart = new(() =>
    {
        using var probe = new VirtualScreen();
        return probe.Display != null;
    });

    /// <summary>Whether a screen is there or can be started here; found out once per test run.</summary>
    public static bool CanStart => canStart.Value;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                // A terminate signal lets Xvfb remove its lock file and socket; killing it outright would not.
                _ = Kill(xvfb.Id, SigTerm);
                if (!xvfb.WaitForExit(5000))
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(5000);
                    File.Delete($"/tmp/.X{number}-lock");
                    File.Delete($"/tmp/.X11-unix/X{number}");
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        xvfb.Dispose();
        xvfb = null;
    }
}
