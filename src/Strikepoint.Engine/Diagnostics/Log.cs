namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// The debug log: developer lines that go to the console and a file in the data folder, never on screen.
/// Messages reach the sinks verbatim ("Activate PauseMenu", "scene progress: 0.9"); sinks decorate them
/// (level, time) when they format a line. Writing never throws and may happen from any thread: the sink
/// list is copied on change, so a write takes no lock of its own.
/// </summary>
public sealed class Log
{
    /// <summary>
    /// The log the game writes to. It starts with the console only; the host adds the rolling file once
    /// it knows the data folder (<see cref="RollingFileLogSink.ForDataFolder"/>).
    /// </summary>
    public static Log Default { get; } = new(new ConsoleLogSink());

    private readonly object gate = new();
    private volatile ILogSink[] sinks;

    public Log(params ILogSink[] sinks)
    {
        this.sinks = sinks is null ? [] : (ILogSink[])sinks.Clone();
    }

    /// <summary>Lines below this level are dropped before any sink sees them.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        if (sink is null)
        {
            return;
        }

        lock (gate)
        {
            var current = sinks;
            var next = new ILogSink[current.Length + 1];
            current.CopyTo(next, 0);
            next[current.Length] = sink;
            sinks = next;
        }
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            var current = sinks;
            int index = Array.IndexOf(current, sink);
            if (index < 0)
            {
                return false;
            }

            var next = new ILogSink[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            sinks = next;
            return true;
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message ?? string.Empty);
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Write(entry);
            }
            catch
            {
                // A log that can throw turns every diagnostic into a possible crash; a sink that
                // fails loses its line and the others still get theirs.
            }
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "LEVEL" + ((int)level).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
