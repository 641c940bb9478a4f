namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// Keeps recent log lines in memory so tests (and a developer overlay) can read what was logged.
/// Bounded, so a sink left attached in a long run does not grow without end.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly Queue<LogEntry> entries;
    private readonly int capacity;

    public MemoryLogSink(int capacity = 4096)
    {
        this.capacity = Math.Max(1, capacity);
        // A small sink (the host's recent lines) takes all its room now, so the lines of play do not grow it.
        entries = new Queue<LogEntry>(Math.Min(this.capacity, 256));
    }

    /// <summary>Messages of the kept lines, oldest first, exactly as they were logged.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new List<string>(entries.Count);
                foreach (var entry in entries)
                {
                    lines.Add(entry.Message);
                }

                return lines;
            }
        }
    }

    /// <summary>The kept lines with their levels, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (entries.Count == capacity)
            {
                entries.Dequeue();
            }

            entries.Enqueue(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
