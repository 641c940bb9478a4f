namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// A destination for log lines. Sinks may be called from any thread, so each one guards its own
/// state; a sink may throw, and <see cref="Log"/> swallows it so one broken sink never stops the others.
/// </summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
