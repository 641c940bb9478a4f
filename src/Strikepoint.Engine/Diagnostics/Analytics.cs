using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Strikepoint.Engine.Diagnostics;

/// <summary>
/// The analytics sink: custom events ("Tutorial Started", "Level2Started") appended as JSON lines to
/// "analytics.jsonl" in the data folder. Nothing leaves the machine. Each line is one event:
/// <c>{"time":12.5,"event":"Level2Started","data":{"weapon":3}}</c>, with <c>data</c> left out when
/// the event has none. Data values that JSON cannot hold as numbers (NaN, infinities) and types other
/// than numbers, strings and booleans are written as their invariant text, so an odd value costs
/// precision, never the line. The time comes from the clock handed in: the host passes real seconds,
/// tests pass a counter, and game code never reads the wall clock itself.
/// Recording never throws; a file that cannot be written leaves one log line and the events stay
/// readable in <see cref="RecentEvents"/>.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The file rolls to "analytics.jsonl.1" (one old generation) before passing this size.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const int RecentCapacity = 256;

    private readonly object gate = new();
    private readonly Queue<AnalyticsEvent> recent = new();
    private readonly Func<double> clock;
    private readonly Log log;
    private bool reportedFailure;

    /// <param name="dataFolder">Folder of "analytics.jsonl"; null keeps events in memory only.</param>
    /// <param name="clock">Seconds stamped on each event.</param>
    /// <param name="log">Where a failed write is reported; <see cref="Log.Default"/> when null.</param>
    public Analytics(string? dataFolder, Func<double> clock, Log? log = null)
    {
        FilePath = dataFolder is null ? null : Path.Combine(Path.GetFullPath(dataFolder), FileName);
        this.clock = clock ?? (static () => 0.0);
        this.log = log ?? Log.Default;
    }

    /// <summary>
    /// The sink game code records to. Until the host installs one with a folder and a real clock,
    /// events are only kept in memory, stamped 0.
    /// </summary>
    public static Analytics Default { get; set; } = new(null, static () => 0.0);

    /// <summary>Full path of the events file, or null for a memory-only sink.</summary>
    public string? FilePath { get; }

    /// <summary>The last events recorded (up to 256), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> RecentEvents
    {
        get
        {
            lock (gate)
            {
                return recent.ToArray();
            }
        }
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? data = null)
    {
        try
        {
            Record(name ?? string.Empty, data);
        }
        catch (Exception ex)
        {
            log.Warning("analytics: event '" + name + "' dropped: " + ex.Message);
        }
    }

    private void Record(string name, IReadOnlyDictionary<string, object>? data)
    {
        double time;
        try
        {
            time = clock();
        }
        catch
        {
            time = double.NaN;
        }

        Dictionary<string, object?>? copy = null;
        if (data is not null)
        {
            // Copied so a caller reusing its dictionary cannot rewrite an event already recorded.
            copy = new Dictionary<string, object?>(data.Count, StringComparer.Ordinal);
            foreach (var pair in data)
            {
                if (pair.Key is not null)
                {
                    copy[pair.Key] = pair.Value;
                }
            }
        }

        var recorded = new AnalyticsEvent(time, name, copy);
        byte[] line = Serialize(recorded);

        lock (gate)
        {
            if (recent.Count == RecentCapacity)
            {
                recent.Dequeue();
            }

            recent.Enqueue(recorded);
            if (FilePath is not null)
            {
                Append(FilePath, line);
            }
        }
    }

    private void Append(string path, byte[] line)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length > MaxFileBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            // One write call per line in append mode: two sinks on the same file interleave whole lines.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(line, 0, line.Length);
            reportedFailure = false;
        }
        catch (Exception ex)
        {
            if (!reportedFailure)
            {
                reportedFailure = true;
                log.Warning("analytics: cannot write " + path + ": " + ex.Message);
            }
        }
    }

    internal static byte[] Serialize(AnalyticsEvent recorded)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            if (double.IsFinite(recorded.Time))
            {
                writer.WriteNumber("time", recorded.Time);
            }
            else
            {
                writer.WriteNull("time");
            }

            writer.WriteString("event", recorded.Name);
            if (recorded.Data is not null)
            {
                writer.WriteStartObject("data");
                foreach (var pair in recorded.Data)
                {
                    writer.WritePropertyName(pair.Key);
                    WriteValue(writer, pair.Value);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        // The relaxed encoder keeps non-ASCII text readable but still escapes control characters, so a name holding "\n" stays on its line.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case short number:
                writer.WriteNumberValue(number);
                break;
            case byte number:
                writer.WriteNumberValue(number);
                break;
            case uint number:
                writer.WriteNumberValue(number);
                break;
            case ulong number:
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString() ?? string.Empty);
                break;
        }
    }
}
