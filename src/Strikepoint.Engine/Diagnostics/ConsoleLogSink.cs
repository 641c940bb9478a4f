namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// Writes log lines to standard error, so a headless run can pipe its real output (frame figures,
/// screenshots) through stdout without debug chatter mixed in.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        // Console.Error is a synchronised writer; one call per line keeps lines whole across threads.
#pragma warning disable RS0030 // This sink is the debug log's way to the terminal: the one place outside the host that writes there.
        Console.Error.WriteLine("[" + Log.LevelName(entry.Level) + "] " + entry.Message);
#pragma warning restore RS0030
    }
}
