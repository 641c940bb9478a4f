using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Engine.Storage;

/// <summary>
/// The key-value settings store: 32-bit integers and floats by key, kept in "settings.json" in the
/// data folder. The file is meant to be readable and hand-editable:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Level01": { "i": 1 },
///     "TrackVolume": { "f": 0.5 }
///   }
/// }
/// </code>
/// Each value is an object with exactly one member, "i" for an integer or "f" for a float, so a key's
/// type survives a round trip (a float 1.0 stays a float). Keys are stored exactly as given; JSON
/// escaping copes with quotes, control characters and the like. Comments and trailing commas from a hand
/// edit are tolerated. A value that is not one of the two shapes (a string, a bare number, a fraction or a
/// number past 32 bits under "i", a float past float range) loses only its own key: the key is dropped with a
/// log line naming it and its value, and every other key loads. A file whose frame is broken (not JSON, no
/// version, no "values" object) is unreadable as a whole.
///
/// When it writes: every Set/Delete that changes a value writes the file at once (write-through).
/// The game changes settings rarely (a level won, a slot unlocked, a volume moved), and a store that is
/// always on disk cannot lose progress to a crash or a killed process. A caller making many changes in
/// a row can turn <see cref="WriteThrough"/> off and call <see cref="Save"/> once at the end.
///
/// How it writes: the new content goes to "settings.json.tmp" in the same folder, is flushed to the disk,
/// and is then renamed over "settings.json" while the previous file is kept as "settings.json.bak".
/// The rename is atomic, so a killed process leaves either the old or the new file, never half of one.
///
/// How it reads: at construction. A file that is empty, truncated, not JSON, nested too deep, larger than
/// <see cref="MaxFileBytes"/> (never read past that) or with a broken frame is renamed to
/// "settings.json.corrupt-N" (kept for a human to look at, never deleted), logged once, and the backup
/// generation is loaded instead; if the backup is bad too it is set aside the same way and the store
/// starts empty. A file that loaded with keys dropped is set aside the same way and its good keys are written
/// back at once. A leftover ".tmp" from an interrupted write is deleted unread: it was never committed.
/// A directory or anything else that is not a regular file at one of the store's names is moved aside too;
/// when that fails the store saves under "settings-alternative.json" beside it and says so.
/// Reading a key as the other type (a float key stored as an integer) is logged once per key.
///
/// Failures never throw: a write that fails (read-only folder, full disk) is logged, the values stay in
/// memory, and the next change or <see cref="Save"/> tries again. Not-a-number and infinite floats, and
/// keys holding a lone UTF-16 surrogate, are refused with a log line (JSON and UTF-8 have no spelling for
/// them) and the key keeps its previous value.
/// Thread-safe, though the game uses it from the main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    /// <summary>Largest settings file read or written. The real file is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // root → "values" → key → {"i"}: three levels; one spare for tolerance, none for a hostile pyramid.
    private const int MaxJsonDepth = 4;
    private const int MaxAsideFiles = 1000;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = MaxJsonDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII keys readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The name saved under when something that is not a file sits at <see cref="FileName"/> and cannot be moved.</summary>
    public const string AlternativeFileName = "settings-alternative.json";

    // More dropped keys than this are summed up in one line instead of one line each.
    private const int MaxDroppedKeyLines = 20;
    // Longest stretch of a bad value or key quoted in the log.
    private const int MaxQuotedLength = 80;

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool dirty;

    /// <param name="folder">The data folder (see <see cref="DataFolder.Resolve"/>); created when missing.</param>
    /// <param name="log">Where load and save problems are reported; <see cref="Log.Default"/> when null.</param>
    public SettingsStore(string folder, Log? log = null)
    {
        this.log = log ?? Log.Default;
        Folder = Path.GetFullPath(folder);
        UseFileName(FileName);
        Load();
    }

    public string Folder { get; }

    /// <summary>Where this store reports problems; code that reads values from it can report bad ones there too.</summary>
    public Log Log => log;

    /// <summary>The file the values live in: <see cref="FileName"/>, or <see cref="AlternativeFileName"/> when
    /// something that is not a file blocks that name.</summary>
    public string FilePath { get; private set; } = "";

    public string BackupPath { get; private set; } = "";

    public string TempPath { get; private set; } = "";

    private void UseFileName(string name)
    {
        FilePath = Path.Combine(Folder, name);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
    }

    /// <summary>When true (the default) every change is written to disk before the setter returns.</summary>
    public bool WriteThrough { get; set; } = true;

    /// <summary>True while memory holds changes that the file does not.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return values.Count;
            }
        }
    }

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The integer under <paramref name="key"/>; the default when absent. A float stored there reads as the
    /// default (a fraction has no integer meaning to guess), with a log line once per key.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (key is null)
        {
            return defaultValue;
        }

        lock (gate)
        {
            if (!values.TryGetValue(key, out var entry))
            {
                return defaultValue;
            }

            if (!entry.IsFloat)
            {
                return entry.Int;
            }

            ReportMismatchLocked(key, "a float (" + entry.Float.ToString("R", CultureInfo.InvariantCulture) + ") where an integer is read; read as " + defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float under <paramref name="key"/>; the default when absent. An integer stored there is read as
    /// that number (a volume hand-edited to 1 plays at 1, not muted), with a log line once per key.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        if (key is null)
        {
            return defaultValue;
        }

        lock (gate)
        {
            if (!values.TryGetValue(key, out var entry))
            {
                return defaultValue;
            }

            if (entry.IsFloat)
            {
                return entry.Float;
            }

            ReportMismatchLocked(key, "an integer (" + entry.Int.ToString(CultureInfo.InvariantCulture) + ") where a float is read; read as that number");
            return entry.Int;
        }
    }

    private void ReportMismatchLocked(string key, string what)
    {
        if (reportedMismatches.Add(key))
        {
            log.Warning("settings: '" + Quote(key) + "' holds " + what);
        }
    }

    public bool HasKey(string key)
    {
        if (key is null)
        {
            return false;
        }

        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        if (key is null)
        {
            log.Warning("settings: SetInt with a null key ignored");
            return;
        }

        Put(key, Entry.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        if (key is null)
        {
            log.Warning("settings: SetFloat with a null key ignored");
            return;
        }

        if (!float.IsFinite(value))
        {
            log.Warning("settings: refused " + value.ToString(CultureInfo.InvariantCulture) + " for '" + key + "', kept the previous value");
            return;
        }

        Put(key, Entry.OfFloat(value));
    }

    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }

        lock (gate)
        {
            if (values.Remove(key))
            {
                ChangedLocked();
            }
        }
    }

    /// <summary>Removes every key. The file written afterwards is empty; the previous one stays as the backup.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                ChangedLocked();
            }
        }
    }

    /// <summary>
    /// Writes unsaved changes to disk. Returns true when the file now matches memory (also when there
    /// was nothing to write), false when the write failed; the failure is logged and nothing throws.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            return !dirty || WriteLocked();
        }
    }

    private void Put(string key, Entry entry)
    {
        if (!IsWellFormed(key))
        {
            // A lone surrogate has no UTF-8 spelling; the file would hold a different key than memory.
            log.Warning("settings: refused a key with broken UTF-16 text");
            return;
        }

        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(entry))
            {
                return;
            }

            values[key] = entry;
            reportedMismatches.Remove(key);
            ChangedLocked();
        }
    }

    private static bool IsWellFormed(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(key[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void ChangedLocked()
    {
        dirty = true;
        if (WriteThrough)
        {
            WriteLocked();
        }
    }

    private bool WriteLocked()
    {
        byte[] bytes;
        try
        {
            bytes = Serialize(values);
        }
        catch (Exception ex)
        {
            log.Error("settings: could not encode the values: " + ex.Message);
            return false;
        }

        if (bytes.Length > MaxFileBytes)
        {
            // Writing it would produce a file the next start refuses to read.
            log.Error("settings: not saved, " + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes is over the " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + "-byte limit");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                // Data on the platter before the rename, or a power cut could commit an empty file.
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, FilePath, overwrite: false);
            }

            dirty = false;
            return true;
        }
        catch (Exception ex)
        {
            log.Warning("settings: could not save " + FilePath + " (" + ex.Message + "); values kept in memory");
            TryDelete(TempPath);
            return false;
        }
    }

    private void Load()
    {
        ClearNonFiles();
        if (File.Exists(TempPath) && TryDelete(TempPath))
        {
            log.Info("settings: removed an unfinished write " + TempPath);
        }

        var main = Read(FilePath);
        if (main.Outcome == ReadOutcome.Loaded)
        {
            Adopt(main.Values!);
            if (main.Dropped is { Count: > 0 } dropped)
            {
                ReportDropped(FilePath, dropped);
                log.Warning("settings: " + FilePath + " loaded without " + dropped.Count.ToString(CultureInfo.InvariantCulture) + " bad key(s); " + SetAside(FilePath) + "; the good keys are written back");
                dirty = true;
                WriteLocked();
            }

            return;
        }

        if (main.Outcome == ReadOutcome.Bad)
        {
            log.Warning("settings: " + FilePath + " unreadable (" + main.Problem + "); " + SetAside(FilePath));
        }

        var backup = Read(BackupPath);
        switch (backup.Outcome)
        {
            case ReadOutcome.Loaded:
                Adopt(backup.Values!);
                if (backup.Dropped is { Count: > 0 } droppedFromBackup)
                {
                    ReportDropped(BackupPath, droppedFromBackup);
                }

                // The main file is gone or set aside; write it back from the backup at the next save.
                dirty = true;
                log.Warning("settings: loaded the backup " + BackupPath);
                break;
            case ReadOutcome.Bad:
                log.Warning("settings: backup " + BackupPath + " unreadable too (" + backup.Problem + "); " + SetAside(BackupPath) + "; starting empty");
                break;
            default:
                if (main.Outcome == ReadOutcome.Bad)
                {
                    log.Warning("settings: no backup to fall back to; starting empty");
                }

                break;
        }
    }

    /// <summary>Moves aside a directory (or a device, a pipe, a socket) sitting at one of the store's names, so
    /// saves can go through; when the main name cannot be freed the store moves to the alternative name.</summary>
    private void ClearNonFiles()
    {
        foreach (string path in new[] { FilePath, BackupPath, TempPath })
        {
            if (!IsNonFile(path))
            {
                continue;
            }

            string aside = SetAside(path);
            if (!IsNonFile(path))
            {
                log.Warning("settings: " + path + " is not a regular file; " + aside);
                continue;
            }

            if (path == FilePath && Path.GetFileName(FilePath) == FileName)
            {
                UseFileName(AlternativeFileName);
                log.Error("settings: " + path + " is not a regular file and " + aside + "; saving to " + FilePath + " instead");
                ClearNonFiles();
                return;
            }

            log.Error("settings: " + path + " is not a regular file and " + aside + "; saves may fail");
        }
    }

    /// <summary>True when something other than a regular file (or nothing) is at <paramref name="path"/>.</summary>
    private static bool IsNonFile(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return true;
            }

            if (!File.Exists(path))
            {
                return false;
            }

            // Read-write opening does not wait for a writer on a named pipe; a file that cannot seek is not a file.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return !stream.CanSeek;
        }
        catch (Exception)
        {
            // Not openable for writing (read-only, locked): reading will tell what it is.
            return false;
        }
    }

    private void ReportDropped(string path, List<(string Key, string Value, string Why)> dropped)
    {
        int shown = Math.Min(dropped.Count, MaxDroppedKeyLines);
        for (int i = 0; i < shown; i++)
        {
            var (key, value, why) = dropped[i];
            log.Warning("settings: dropped '" + Quote(key) + "' = " + Quote(value) + " from " + path + " (" + why + ")");
        }

        if (dropped.Count > shown)
        {
            log.Warning("settings: dropped " + (dropped.Count - shown).ToString(CultureInfo.InvariantCulture) + " more bad key(s) from " + path);
        }
    }

    /// <summary>Text from the file made safe for one log line: control characters shown as '?', long text cut.</summary>
    private static string Quote(string text)
    {
        var chars = text.Length > MaxQuotedLength ? text[..MaxQuotedLength].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]) || char.IsSurrogate(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars) + (text.Length > MaxQuotedLength ? "…" : "");
    }

    private void Adopt(Dictionary<string, Entry> loaded)
    {
        foreach (var pair in loaded)
        {
            values[pair.Key] = pair.Value;
        }
    }

    private string SetAside(string path)
    {
        bool isFolder = Directory.Exists(path);
        for (int n = 1; n <= MaxAsideFiles; n++)
        {
            string target = FilePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                if (isFolder)
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }

                return "kept as " + target;
            }
            catch (Exception ex)
            {
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }

                return "could not move it aside (" + ex.Message + ")";
            }
        }

        return "left in place, " + MaxAsideFiles.ToString(CultureInfo.InvariantCulture) + " set-aside files already exist";
    }

    private bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return !File.Exists(path);
        }
        catch (Exception ex)
        {
            log.Warning("settings: could not delete " + path + ": " + ex.Message);
            return false;
        }
    }

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        int length;
        try
        {
            if (!File.Exists(path))
            {
                return new ReadResult(ReadOutcome.Missing, null, null, null);
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.CanSeek && stream.Length > MaxFileBytes)
            {
                return Bad("larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            }

            // Read at most one byte past the cap: a length that lies (a device, a growing file) cannot
            // make us read or wait for more.
            bytes = new byte[MaxFileBytes + 1];
            length = 0;
            int got;
            while (length < bytes.Length && (got = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += got;
            }
        }
        catch (Exception ex)
        {
            return Bad("cannot read: " + ex.Message);
        }

        if (length > MaxFileBytes)
        {
            return Bad("larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }

        var content = new ReadOnlyMemory<byte>(bytes, 0, length);
        if (content.Span.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }

        if (content.IsEmpty)
        {
            return Bad("empty");
        }

        try
        {
            using var document = JsonDocument.Parse(content, ReadOptions);
            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var dropped = new List<(string, string, string)>();
            string? problem = Parse(document.RootElement, parsed, dropped);
            return problem is null ? new ReadResult(ReadOutcome.Loaded, parsed, null, dropped) : Bad(problem);
        }
        catch (JsonException ex)
        {
            return Bad("not valid JSON: " + ex.Message);
        }
        catch (Exception ex)
        {
            return Bad(ex.Message);
        }

        static ReadResult Bad(string problem) => new(ReadOutcome.Bad, null, problem, null);
    }

    /// <summary>Reads the frame (version, "values") or returns what is wrong with it; a bad value only adds its
    /// key to <paramref name="dropped"/>.</summary>
    private static string? Parse(JsonElement root, Dictionary<string, Entry> into, List<(string Key, string Value, string Why)> dropped)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "top level is not an object";
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
        {
            return "no version number";
        }

        if (v != FormatVersion)
        {
            return "unknown version " + v.ToString(CultureInfo.InvariantCulture);
        }

        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            return "no \"values\" object";
        }

        foreach (var item in list.EnumerateObject())
        {
            string? why = ParseValue(item.Value, out var entry);
            if (why is null)
            {
                into[item.Name] = entry;
            }
            else
            {
                dropped.Add((item.Name, item.Value.GetRawText(), why));
            }
        }

        // A key written twice with one bad copy is dropped whatever the order: the file does not say which it meant.
        foreach (var (key, _, _) in dropped)
        {
            into.Remove(key);
        }

        return null;
    }

    private static string? ParseValue(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return "not {\"i\": int} or {\"f\": float}";
        }

        int members = 0;
        foreach (var member in value.EnumerateObject())
        {
            members++;
            if (member.NameEquals("i") && member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i))
            {
                entry = Entry.OfInt(i);
            }
            else if (member.NameEquals("f") && member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetDouble(out double d) && float.IsFinite((float)d))
            {
                entry = Entry.OfFloat((float)d);
            }
            else
            {
                return "not {\"i\": int} or {\"f\": float}";
            }
        }

        return members == 1 ? null : "needs exactly one of \"i\" or \"f\"";
    }

    private static byte[] Serialize(Dictionary<string, Entry> values)
    {
        // Sorted so that two saves of the same values give the same bytes and a diff of the file reads well.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (string key in keys)
            {
                var entry = values[key];
                writer.WriteStartObject(key);
                if (entry.IsFloat)
                {
                    writer.WriteNumber("f", entry.Float);
                }
                else
                {
                    writer.WriteNumber("i", entry.Int);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private enum ReadOutcome
    {
        Missing,
        Loaded,
        Bad,
    }

    private readonly record struct ReadResult(ReadOutcome Outcome, Dictionary<string, Entry>? Values, string? Problem, List<(string Key, string Value, string Why)>? Dropped);

    private readonly record struct Entry(bool IsFloat, int Int, float Float)
    {
        public static Entry OfInt(int value) => new(false, value, 0f);

        public static Entry OfFloat(float value) => new(true, 0, value);

        // Bitwise, so 0.0 and -0.0 count as different writes.
        public bool SameAs(Entry other) =>
            IsFloat == other.IsFloat && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }
}
