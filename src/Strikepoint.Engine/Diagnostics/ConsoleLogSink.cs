namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// Writes log lines to standard error, so a headless run can pipe its real output (frame figures,
/// screenshots) through stdout without debug chatter mixed in. A line is put together in a buffer the sink
/// keeps, so the debug lines of play (a flinch, an armour hit) make no garbage.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly object gate = new();
    char[] line = new char[256];

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            int n = LogLine.Compose(ref line, 0, "[", Log.LevelName(entry.Level), "] ", entry.Message);
            // Console.Error is a synchronised writer; one call per line keeps lines whole across threads.
#pragma warning disable RS0030 // This sink is the debug log's way to the terminal: the one place outside the host that writes there.
            Console.Error.WriteLine(line, 0, n);
#pragma warning restore RS0030
        }
    }
}
