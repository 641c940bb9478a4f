namespace Strikepoint.Engine.Diagnostics;

/// <summary>One line handed to every sink. The message is exactly what the caller wrote.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
