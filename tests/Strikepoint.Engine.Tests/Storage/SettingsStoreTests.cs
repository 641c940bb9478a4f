/*
 * Checks a settings store mostly by writing through one SettingsStore and reading through a second
 * opened on the same folder, so the values compared have been through settings.json and not just
 * memory. An accepted change reaches the disk at once unless WriteThrough is off, which is why
 * most tests never call Save. Open builds a store on a TempFolder, and tests that look for
 * warnings or errors keep the MemoryLogSink they passed in. Each test has its own folder, so no
 * state passes between them.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Engine.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// With no sink given, log lines go to a throwaway one, so a test must pass its own to assert
    /// on them.
    /// </summary>
    private static SettingsStore Open(TempFolder folder, MemoryLogSink? lines = null) =>
        new(folder.Path, new Log(lines ?? new MemoryLogSink()));

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next_with_their_types()
    {
        using var folder = new TempFolder();
        var first = Open(folder);
        first.SetInt("Level01", 1);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetFloat("TrackVolume", 0.5f);
        // 0.1 has no exact binary form, so the exact comparison below holds only if the text in
        // the file parses back to the very same float.
        first.SetFloat("tenth", 0.1f);
        first.SetFloat("tiny", float.Epsilon);
        first.SetFloat("huge", float.MaxValue);
        first.SetFloat("negativeZero", -0f);
        first.SetFloat("whole", 1f);

        var second = Open(folder);

        Assert.Equal(9, second.Count);
        Assert.Equal(1, second.GetInt("Level01"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal(0.5f, second.GetFloat("TrackVolume"));
        Assert.Equal(0.1f, second.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, second.GetFloat("huge"));
        // -0f == 0f is true, so only the sign bit can show that the minus survived the file.
        Assert.True(float.IsNegative(second.GetFloat("negativeZero")));
        // A float that happens to be whole stays a float.
        Assert.Equal(1f, second.GetFloat("whole"));
        // An integer read of a stored float gives the caller's default. Had the file kept 1f as a
        // plain integer, this would return 1 and not -3.
        Assert.Equal(-3, second.GetInt("whole", -3));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\"")]
    [InlineData("\\")]
    [InlineData("\n\r\t")]
    [InlineData("\0")]
    [InlineData("{\"i\":1}")]
    [InlineData("version")]
    [InlineData("values")]
    [InlineData("Уровень 1")]
    [InlineData("🎯")]
    [InlineData("</script>")]
    public void Hostile_keys_are_stored_as_is(string key)
    {
        using var folder = new TempFolder();
        var first = Open(folder);
        first.SetInt(key, 42);
        // The neighbour differs only by its last character. If keys were cut at a NUL, "\0" and
        // "\0x" would merge and the count below would be 1.
        first.SetInt(key + "x", 7);

        var second = Open(folder);

        Assert.Equal(2, second.Count);
        Assert.Equal(42, second.GetInt(key));
        Assert.Equal(7, second.GetInt(key + "x"));
    }

    [Fact]
    public void A_key_read_as_the_other_type_is_logged_once_and_an_integer_read_as_a_float_keeps_its_number()
    {
        using var folder = new TempFolder();
        var lines = new MemoryLogSink();
        var store = new SettingsStore(folder.Path, new Log(lines));
        store.SetInt("SfxVolume", 1);
        store.SetFloat("volume", 0.8f);

        // A volume hand-edited to 1 plays at full volume rather than going silent without a word.
        Assert.Equal(1f, store.GetFloat("SfxVolume"));
        // The stored 1 wins over the 0.25 default, because a default is used only when there is no
        // number to give.
        Assert.Equal(1f, store.GetFloat("SfxVolume", 0.25f));
        // A float has no integer to stand for: the default, said once.
        Assert.Equal(-1, store.GetInt("volume", -1));
        // A second mismatched read of the same key, which must not add a second warning.
        Assert.Equal(0, store.GetInt("volume"));
        // A missing key is not a type mismatch: it returns the default and logs nothing, or the
        // count of warnings below would be 3.
        Assert.Equal(1, store.GetInt("FirstTimePlaying", 1));
        // HasKey ignores the type, so a key whose integer read falls back to the default still
        // counts as present.
        Assert.True(store.HasKey("volume"));
        Assert.False(store.HasKey("FirstTimePlaying"));

        // Four mismatched reads over two keys leave two warnings, one per key, each naming the key
        // and the value found.
        var mismatches = lines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(2, mismatches.Length);
        Assert.Contains(mismatches, m => m.Contains("'SfxVolume'", StringComparison.Ordinal) && m.Contains("integer (1)", StringComparison.Ordinal));
        Assert.Contains(mismatches, m => m.Contains("'volume'", StringComparison.Ordinal) && m.Contains("0.8", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_the_other_type_replaces_the_value()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("x", 3);
        store.SetFloat("x", 2.5f);

        var reopened = Open(folder);

        Assert.Equal(2.5f, reopened.GetFloat("x"));
        // A key holds one value of one type. The float displaced the integer, so the integer read
        // finds nothing of its kind and gives 0 instead of the old 3.
        Assert.Equal(0, reopened.GetInt("x"));
    }

    [Fact]
    public void Deletions_persist_and_delete_all_keeps_the_previous_file_as_backup()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("Level01", 1);
        store.SetInt("Level02", 1);
        store.SetFloat("SfxVolume", 0.8f);
        store.DeleteKey("Level02");

        var afterDelete = Open(folder);
        Assert.False(afterDelete.HasKey("Level02"));
        Assert.Equal(1, afterDelete.GetInt("Level01"));

        // The file being replaced holds Level01 and SfxVolume, since Level02 was deleted earlier.
        // That content is what must end up in settings.json.bak.
        afterDelete.DeleteAll();
        Assert.Equal(0, Open(folder).Count);

        // The generation before the wipe is still on disk, for a player who pressed the wrong button.
        File.Copy(folder.File("settings.json.bak"), folder.File("settings.json"), overwrite: true);
        Assert.Equal(0.8f, Open(folder).GetFloat("SfxVolume"));
    }

    [Fact]
    public void Without_write_through_nothing_reaches_disk_until_save()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        // Saved while write-through is still on, so the disk holds kept = 1 as the old value to
        // compare with.
        store.SetInt("kept", 1);
        store.WriteThrough = false;
        store.SetInt("batched", 2);
        store.SetFloat("kept", 0.5f);

        Assert.True(store.HasUnsavedChanges);
        // A second store sees only the disk, so it shows the old integer and no trace of the two
        // changes waiting in the first.
        var before = Open(folder);
        Assert.Equal(1, before.GetInt("kept"));
        Assert.False(before.HasKey("batched"));

        Assert.True(store.Save());

        Assert.False(store.HasUnsavedChanges);
        var after = Open(folder);
        Assert.Equal(2, after.GetInt("batched"));
        Assert.Equal(0.5f, after.GetFloat("kept"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_json_cannot_hold_is_refused_and_the_old_value_kept(float bad)
    {
        using var folder = new TempFolder();
        var lines = new MemoryLogSink();
        var store = Open(folder, lines);
        store.SetFloat("TrackVolume", 0.5f);

        store.SetFloat("TrackVolume", bad);
        // Refusing a value for an unknown key must not create the key either, not even with a
        // zero.
        store.SetFloat("Fresh", bad);

        Assert.Equal(0.5f, store.GetFloat("TrackVolume"));
        Assert.False(store.HasKey("Fresh"));
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("TrackVolume", StringComparison.Ordinal));
        Assert.Equal(0.5f, Open(folder).GetFloat("TrackVolume"));
    }

    // Built from a code because attribute strings cannot carry a lone surrogate intact.
    [Theory]
    [InlineData("", 0xD800, "")]
    [InlineData("lone ", 0xDC00, " low")]
    [InlineData("high at the end ", 0xD83C, "")]
    public void A_key_with_no_utf8_spelling_is_refused_and_saving_goes_on(string before, int surrogate, string after)
    {
        // The cast gives a single UTF-16 unit. 0xD800 and 0xD83C are high halves and 0xDC00 is a
        // low one, and none stands beside its partner, so the string is not valid Unicode text.
        string key = before + (char)surrogate + after;
        using var folder = new TempFolder();
        var lines = new MemoryLogSink();
        var store = Open(folder, lines);

        store.SetInt(key, 1);
        // A good key set after the refused one must still reach the disk, which shows that the bad
        // key did not stay behind to spoil later saves.
        store.SetInt("Level01", 1);

        Assert.False(store.HasKey(key));
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning);
        var reopened = Open(folder);
        Assert.Equal(1, reopened.Count);
        Assert.Equal(1, reopened.GetInt("Level01"));
    }

    [Fact]
    public void A_store_too_big_to_read_back_is_not_written()
    {
        using var folder = new TempFolder();
        var lines = new MemoryLogSink();
        var store = Open(folder, lines);
        store.SetInt("Level01", 1);
        // Level01 is already on disk. With write-through off, the keys below pile up in memory and
        // meet the size limit in one Save.
        store.WriteThrough = false;
        string padding = new('p', 1000);
        // 1100 keys of over 1000 characters each make more than 1.1 million characters before any
        // values or punctuation.
        for (int i = 0; i < 1100; i++)
        {
            store.SetInt(padding + i, i);
        }

        Assert.False(store.Save());

        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("limit", StringComparison.Ordinal));
        // The refused save leaves the earlier file whole, so Level01 is still there and none of
        // the padded keys are.
        var reopened = Open(folder);
        Assert.Equal(1, reopened.Count);
        Assert.Equal(1, reopened.GetInt("Level01"));
    }

    [Fact]
    public void The_file_is_readable_json_in_the_documented_shape()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("Level01", 1);
        store.SetFloat("TrackVolume", 0.5f);

        // Parsed with a plain JSON reader and not a SettingsStore, so a change of layout fails
        // here even if the store could still read its own output.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(folder.File("settings.json")));
        var root = document.RootElement;

        Assert.Equal(1, root.GetProperty("version").GetInt32());
        // Each value is an object whose property name carries the type, "i" for an integer and "f"
        // for a float. That is how a whole float stays a float.
        Assert.Equal(1, root.GetProperty("values").GetProperty("Level01").GetProperty("i").GetInt32());
        Assert.Equal(0.5, root.GetProperty("values").GetProperty("TrackVolume").GetProperty("f").GetDouble());
    }
}
