namespace Strikepoint.Engine.Diagnostics;

/// <summary>How much a log line matters; sinks and <see cref="Log.MinimumLevel"/> filter on it.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
