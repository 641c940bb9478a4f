using System.Runtime.InteropServices;
using System.Text;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Game.Common;

namespace Strikepoint.Desktop;

/// <summary>
/// What an unhandled exception leaves behind: a report file in the data folder's crash-reports/ (version,
/// platform, the exception, the last log lines, the scene and game time) and a marker that the next start
/// reads once to tell the player. Writing a report never touches the settings store.
/// </summary>
internal static class CrashReports
{
    public const string FolderName = "crash-reports";
    const string MarkerName = "last-run-crashed.txt";
    const int KeptReports = 10;

    /// <summary>Writes the report and the marker; returns the report's path, or null if even that failed.</summary>
    public static string? Write(string dataFolder, Exception error, IReadOnlyList<LogEntry> lastLogLines, string? scene, double gameTime)
    {
        try
        {
            string folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            // The host may read the wall clock; simulation never does.
            var now = DateTime.UtcNow;
            string path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt");
            var text = new StringBuilder();
            text.AppendLine("Strikepoint crash report");
            text.AppendLine($"Version: {GameVersion.Text}");
            text.AppendLine($"Time (UTC): {now:yyyy-MM-dd HH:mm:ss}");
            text.AppendLine($"Platform: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
            text.AppendLine($"Scene: {scene ?? "(none)"}");
            text.AppendLine($"Game time: {gameTime:0.00} s");
            text.AppendLine();
            text.AppendLine("Exception:");
            text.AppendLine(error.ToString());
            text.AppendLine();
            text.AppendLine($"Last {lastLogLines.Count} log lines:");
            foreach (var line in lastLogLines) text.AppendLine($"[{line.Level}] {line.Message}");
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(folder, MarkerName), path);
            RemoveOldReports(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Strikepoint: could not write a crash report into {dataFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The report of the last run if it crashed, once: the marker is removed so the player is told a single time.
    /// </summary>
    public static string? TakeLastCrash(string dataFolder)
    {
        string marker = Path.Combine(dataFolder, FolderName, MarkerName);
        try
        {
            if (!File.Exists(marker)) return null;
            string report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return report.Length > 0 ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The short message a player sees when the game stops with an error.</summary>
    public static string PlayerMessage(string? report) => report == null
        ? "Strikepoint stopped because of an error. Your progress is safe."
        : $"Strikepoint stopped because of an error. Your progress is safe.\nA report was saved to:\n{report}";

    static void RemoveOldReports(string folder)
    {
        var reports = Directory.GetFiles(folder, "crash-*.txt");
        if (reports.Length <= KeptReports) return;
        Array.Sort(reports, StringComparer.Ordinal); // names sort by time
        for (int i = 0; i < reports.Length - KeptReports; i++)
        {
            try { File.Delete(reports[i]); }
            catch (IOException) { /* an old report left behind is harmless */ }
        }
    }
}
