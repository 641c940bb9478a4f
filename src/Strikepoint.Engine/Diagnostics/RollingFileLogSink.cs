using System.Globalization;
using System.Text;

namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file, rolling it to ".1", ".2" … when it would pass a size cap, so a long
/// session or a chatty bug can never fill the player's disk. Lines look like
/// <c>2024-05-01 18:03:12.345Z INFO Activate PauseMenu</c>. Each line is handed to the OS as it is written
/// (no fsync): a crash keeps everything up to the last line, which is what a debug log is for.
/// If the file cannot be opened or written (a full disk, a folder in the way) the sink goes quiet after one note on
/// stderr and tries again <see cref="RetrySeconds"/> later; the first line that gets through is preceded by a count
/// of the lines lost meanwhile. The game runs on either way.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const string RelativePath = "logs/strikepoint.log";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 2;

    /// <summary>Seconds of wall-clock time a failed sink waits before it tries the file again.</summary>
    public const double RetrySeconds = 30;

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keptFiles;
    private readonly Func<DateTime> clock;
    private FileStream? stream;
    private long size;
    private bool broken;
    private DateTime retryAt;
    private long lostLines;
    private bool disposed;
    private char[] line = new char[256];
    private byte[] bytes = new byte[1024];

    /// <param name="path">The live log file; rolled copies sit beside it as path.1 (newest) … path.N.</param>
    /// <param name="maxBytes">The live file rolls before a line would take it past this size.</param>
    /// <param name="keptFiles">How many rolled copies to keep; older ones are deleted.</param>
    /// <param name="clock">
    /// Stamps lines with wall-clock time (UTC by default). Log stamps are for a developer matching a
    /// log to a bug report; they never feed back into the simulation, which keeps to the engine clock.
    /// </param>
    public RollingFileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
#pragma warning disable RS0030 // A log line's time stamp tells the reader when it happened: wall time, not game time; tests pass their own clock.
        this.clock = clock ?? (static () => DateTime.UtcNow);
#pragma warning restore RS0030
    }

    /// <summary>The sink the host attaches to <see cref="Log.Default"/>: "logs/strikepoint.log" in the data folder.</summary>
    public static RollingFileLogSink ForDataFolder(string dataFolder) => new(Path.Combine(dataFolder, RelativePath));

    public string FilePath { get; }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            if (broken)
            {
                if (clock() < retryAt)
                {
                    lostLines++;
                    return;
                }

                broken = false;
            }

            try
            {
                if (lostLines > 0)
                {
                    WriteLocked(new LogEntry(LogLevel.Warning, "log file: " + lostLines.ToString(CultureInfo.InvariantCulture) + " line(s) could not be written before this one"));
                    lostLines = 0;
                }

                WriteLocked(entry);
            }
            catch (Exception ex)
            {
                bool first = lostLines == 0;
                broken = true;
                lostLines++;
                retryAt = clock().AddSeconds(RetrySeconds);
                CloseLocked();
                if (first)
                {
                    try
                    {
#pragma warning disable RS0030 // The log file cannot take a line about its own failure; the terminal is the only place left to say it.
                        Console.Error.WriteLine("[WARN] log file " + FilePath + " not writable (" + ex.Message + "); trying again in " + RetrySeconds.ToString(CultureInfo.InvariantCulture) + " s");
#pragma warning restore RS0030
                    }
                    catch
                    {
                        // Nowhere left to report to.
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseLocked();
        }
    }

    private void WriteLocked(LogEntry entry)
    {
        // Put together in buffers the sink keeps: the debug lines of play make no garbage.
        if (!clock().TryFormat(line, out int at, "yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)) at = 0;
        int length = LogLine.Compose(ref line, at, " ", Log.LevelName(entry.Level), " ", entry.Message);
        if (length == line.Length) Array.Resize(ref line, length + 1);
        line[length++] = '\n';
        int byteCount = Encoding.UTF8.GetMaxByteCount(length);
        if (byteCount > bytes.Length) bytes = new byte[Math.Max(byteCount, bytes.Length * 2)];
        byteCount = Encoding.UTF8.GetBytes(line, 0, length, bytes, 0);

        if (stream is null)
        {
            Open();
        }

        // An empty file always takes the line, so a single line longer than the cap cannot roll forever.
        if (size > 0 && size + byteCount > maxBytes)
        {
            Roll();
        }

        stream!.Write(bytes, 0, byteCount);
        stream.Flush();
        size += byteCount;
    }

    private void Open()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = stream.Length;
    }

    private void Roll()
    {
        CloseLocked();
        if (keptFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(RolledPath(keptFiles));
            for (int i = keptFiles - 1; i >= 1; i--)
            {
                string from = RolledPath(i);
                if (File.Exists(from))
                {
                    File.Move(from, RolledPath(i + 1), overwrite: true);
                }
            }

            File.Move(FilePath, RolledPath(1), overwrite: true);
        }

        Open();
    }

    private string RolledPath(int generation) => FilePath + "." + generation.ToString(CultureInfo.InvariantCulture);

    private void CloseLocked()
    {
        try
        {
            stream?.Dispose();
        }
        catch
        {
            // Closing a file we failed to write can fail again; the handle is gone either way.
        }

        stream = null;
    }
}
