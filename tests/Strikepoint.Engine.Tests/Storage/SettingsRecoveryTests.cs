/*
 * Puts damaged, misplaced or leftover files where a SettingsStore keeps its own, opens the store,
 * and checks what it loads, logs and leaves on disk. Loading happens in the constructor, so
 * building a store is often the act under test, and a second store on the same folder shows what
 * really reached the disk. The main file is settings.json, the previous generation is
 * settings.json.bak, an unfinished write is settings.json.tmp, and refused files are kept as
 * settings.json.corrupt-N. Several tests start from SaveTwoGenerations, whose generations differ
 * in count and values, so the assertions can tell which one was loaded.
 */
using System.Text;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Engine.Tests.Storage;

public class SettingsRecoveryTests
{
    /// <summary>
    /// Two saved generations: "older" (Level01=1) ends up as the backup, "newer" (Level01=2, Level02=1)
    /// as the main file. Returns the bytes of the main file.
    /// </summary>
    private static byte[] SaveTwoGenerations(TempFolder folder)
    {
        var store = new SettingsStore(folder.Path, new Log());
        store.SetInt("Level01", 1);
        store.SetFloat("TrackVolume", 0.5f);
        // Until here each set saves at once. Holding the next two back makes them one save, which
        // turns the file with Level01=1 and TrackVolume=0.5 into the backup. With write-through
        // left on, the save for Level02 would push a file with Level01=2 there instead.
        store.WriteThrough = false;
        store.SetInt("Level01", 2);
        store.SetInt("Level02", 1);
        Assert.True(store.Save());
        return File.ReadAllBytes(folder.File("settings.json"));
    }

    private static void AssertOlderGeneration(SettingsStore store)
    {
        Assert.Equal(2, store.Count);
        Assert.Equal(1, store.GetInt("Level01"));
        Assert.Equal(0.5f, store.GetFloat("TrackVolume"));
    }

    private static void AssertNewerGeneration(SettingsStore store)
    {
        // The third key is TrackVolume, carried over from the older generation.
        Assert.Equal(3, store.Count);
        Assert.Equal(2, store.GetInt("Level01"));
        Assert.Equal(1, store.GetInt("Level02"));
    }

    private static string[] SetAside(TempFolder folder)
    {
        var found = Directory.GetFiles(folder.Path, "settings.json.corrupt-*");
        // Directory.GetFiles promises no order, and callers rely on index 0 being the lowest
        // number. Ordinal order matches the numbers only up to 9, as "-10" sorts before "-2".
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// These names must match the cases of the switch in Damaged, which throws on a name it does
    /// not know.
    /// </summary>
    public static TheoryData<string> DamageKinds =>
    [
        "empty", "whitespace", "binary noise", "nul bytes", "utf-16", "invalid utf-8 in a key",
        "huge valid json", "huge noise", "deep arrays", "deep values", "top level array", "version as text",
        "future version", "no values", "values as array", "trailing garbage", "two documents",
    ];

    /// <summary>
    /// Builds the bytes for one kind of damage. Only "utf-16", "trailing garbage" and "two
    /// documents" are made from the good file; the rest ignore it. The random kinds use fixed
    /// seeds, so a failure can be repeated.
    /// </summary>
    private static byte[] Damaged(string kind, byte[] good)
    {
        static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
        static byte[] Values(string inner) => Utf8("{\"version\":1,\"values\":{" + inner + "}}");

        switch (kind)
        {
            case "empty": return [];
            case "whitespace": return Utf8(" \n\t ");
            case "binary noise":
                var noise = new byte[4096];
                new Random(7).NextBytes(noise);
                return noise;
            case "nul bytes": return new byte[1024];
            // The same text in two-byte units and without a byte order mark, so only the encoding
            // is wrong, not the content.
            case "utf-16": return Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(good));
            // Joined as bytes because 0xFF and 0xFE never occur in UTF-8, so encoding a string
            // could not produce them.
            case "invalid utf-8 in a key": return [.. Utf8("{\"version\":1,\"values\":{\"Lev"), 0xFF, 0xFE, .. Utf8("\":{\"i\":1}}}")];
            case "huge valid json":
                // Well-formed and with the right version, so size is the ground for refusing it.
                // The text is plain ASCII, so the builder's length in characters equals the bytes,
                // and the loop stops at or just above 5 MiB.
                var big = new StringBuilder("{\"version\":1,\"values\":{");
                for (int i = 0; big.Length < 5 * 1024 * 1024; i++)
                {
                    big.Append("\"key").Append(i).Append("\":{\"i\":").Append(i).Append("},");
                }

                big.Append("\"last\":{\"i\":0}}}");
                return Utf8(big.ToString());
            case "huge noise":
                var hugeNoise = new byte[5 * 1024 * 1024];
                new Random(8).NextBytes(hugeNoise);
                return hugeNoise;
            // The brackets balance at a depth of 100,000; a reader that recursed without a limit
            // would overflow the stack and take the test process down.
            case "deep arrays": return Utf8(new string('[', 100_000) + new string(']', 100_000));
            case "deep values":
                // Here the depth sits inside a correct outer document. The whole file is still
                // expected to be refused, unlike a file with one misshapen value, which loses only
                // that key.
                return Values("\"Level01\":" + string.Concat(Enumerable.Repeat("{\"i\":", 5000)) + "1" + new string('}', 5000));
            case "top level array": return Utf8("[1,2,3]");
            case "version as text": return Utf8("{\"version\":\"1\",\"values\":{}}");
            case "future version": return Utf8("{\"version\":2,\"values\":{}}");
            case "no values": return Utf8("{\"version\":1}");
            case "values as array": return Utf8("{\"version\":1,\"values\":[{\"i\":1}]}");
            // Begins with a whole valid document, so a reader that stopped at its closing brace
            // would accept the file.
            case "trailing garbage": return [.. good, .. Utf8("garbage")];
            case "two documents": return [.. good, .. good];
            default: throw new ArgumentException("unknown damage " + kind, nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_main_file_is_set_aside_and_the_backup_loaded(string kind)
    {
        using var folder = new TempFolder();
        byte[] damaged = Damaged(kind, SaveTwoGenerations(folder));
        File.WriteAllBytes(folder.File("settings.json"), damaged);
        var lines = new MemoryLogSink();

        var store = new SettingsStore(folder.Path, new Log(lines));

        AssertOlderGeneration(store);
        var aside = SetAside(folder);
        Assert.Single(aside);
        // Bytes are compared because several of the kinds are not valid UTF-8 and would change
        // when decoded.
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(aside[0], StringComparison.Ordinal));

        // The next write brings the main file back, and the damaged copy stays where it was put.
        store.SetInt("Level03", 1);
        var reopened = new SettingsStore(folder.Path, new Log());
        // Level01 comes from the backup, so the new main file holds the recovered values and the
        // new key together.
        Assert.Equal(1, reopened.GetInt("Level01"));
        Assert.Equal(1, reopened.GetInt("Level03"));
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_falls_back_to_the_backup()
    {
        using var source = new TempFolder();
        byte[] good = SaveTwoGenerations(source);
        byte[] backup = File.ReadAllBytes(source.File("settings.json.bak"));
        // The upper bound of the loop below rests on this final newline.
        Assert.Equal((byte)'\n', good[^1]);

        // Dropping only the final newline leaves a whole document, so every shorter cut must be refused.
        for (int length = 0; length < good.Length - 1; length++)
        {
            // Lengths run from 0 to good.Length - 2. A new folder for each cut keeps the expected
            // count of set-aside files at one and leaves out whatever the previous load changed on
            // disk.
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File("settings.json"), good[..length]);
            File.WriteAllBytes(folder.File("settings.json.bak"), backup);

            var store = new SettingsStore(folder.Path, new Log());

            // The count separates the generations: the backup has 2 keys and the newer file 3.
            Assert.True(store.Count == 2 && store.GetInt("Level01") == 1, "cut at " + length + " did not load the backup");
            Assert.True(SetAside(folder).Length == 1, "cut at " + length + " was not set aside");
        }
    }

    [Theory]
    [InlineData("binary noise", "empty")]
    [InlineData("trailing garbage", "deep arrays")]
    [InlineData("huge valid json", "values as array")]
    public void When_the_backup_is_damaged_too_both_are_kept_and_the_store_starts_empty(string mainDamage, string backupDamage)
    {
        using var folder = new TempFolder();
        byte[] good = SaveTwoGenerations(folder);
        byte[] badMain = Damaged(mainDamage, good);
        byte[] badBackup = Damaged(backupDamage, good);
        File.WriteAllBytes(folder.File("settings.json"), badMain);
        File.WriteAllBytes(folder.File("settings.json.bak"), badBackup);
        var lines = new MemoryLogSink();

        var store = new SettingsStore(folder.Path, new Log(lines));

        Assert.Equal(0, store.Count);
        var aside = SetAside(folder);
        Assert.Equal(2, aside.Length);
        // The main file is set aside first and takes number 1; the backup takes number 2.
        Assert.Equal(badMain, File.ReadAllBytes(aside[0]));
        Assert.Equal(badBackup, File.ReadAllBytes(aside[1]));
        Assert.Contains(lines.Lines, l => l.Contains("starting empty", StringComparison.Ordinal));

        // Saving again must not overwrite either of them.
        store.SetInt("Level01", 1);
        // The second save turns the first one into the backup, so both store names are written
        // again while the set-aside copies must stay as they are.
        store.SetInt("Level02", 1);
        Assert.Equal(badMain, File.ReadAllBytes(aside[0]));
        Assert.Equal(badBackup, File.ReadAllBytes(aside[1]));
    }

    // One value in a shape the store does not write, between good ones.
    public static TheoryData<string> BadValues =>
    [
        "{\"i\":\"1\"}", "1", "true", "null", "\"0.5\"", "[1]", "{\"i\":1.5}", "{\"i\":99999999999}", "{\"f\":1e39}",
        "{\"i\":1,\"f\":2}", "{}", "{\"i\":{\"i\":1}}", "{\"x\":1}",
    ];

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_loses_only_its_own_key_with_a_line_naming_it_and_the_file_is_kept_aside(string bad)
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder);
        // Kept to show at the end that rewriting the main file did not push the bad one into the
        // backup.
        byte[] backup = File.ReadAllBytes(folder.File("settings.json.bak"));
        // The bad value sits between good keys, so the ones after it show that loading went on. It
        // is inserted raw, and the document stays valid JSON. Some values fail by type or shape,
        // others by range: 99999999999 is above the int limit of 2147483647, and 1e39 is above the
        // float limit of about 3.4e38.
        byte[] original = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Level01\":{\"i\":2},\"SfxVolume\":" + bad
            + ",\"Level02\":{\"i\":1},\"WeaponSlot4\":{\"i\":1},\"TrackVolume\":{\"f\":0.25}}}");
        File.WriteAllBytes(folder.File("settings.json"), original);
        var lines = new MemoryLogSink();

        var store = new SettingsStore(folder.Path, new Log(lines));

        // Run on the store that met the bad value and again on a reopened one, so memory and disk
        // are held to the same four keys.
        void AssertGoodKeys(SettingsStore s)
        {
            Assert.Equal(4, s.Count);
            Assert.Equal(2, s.GetInt("Level01"));
            Assert.Equal(1, s.GetInt("Level02"));
            Assert.Equal(1, s.GetInt("WeaponSlot4"));
            Assert.Equal(0.25f, s.GetFloat("TrackVolume"));
            Assert.False(s.HasKey("SfxVolume"));
        }

        AssertGoodKeys(store);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'SfxVolume' = " + bad, StringComparison.Ordinal));
        var aside = SetAside(folder);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        // The good keys are on disk at once, and the older generation is still the backup.
        var reopenedLines = new MemoryLogSink();
        AssertGoodKeys(new SettingsStore(folder.Path, new Log(reopenedLines)));
        // A second load without warnings means that the bad entry is gone from the main file, so
        // it is not reported at each start.
        Assert.DoesNotContain(reopenedLines.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(backup, File.ReadAllBytes(folder.File("settings.json.bak")));
    }

    [Fact]
    public void Many_bad_values_are_summed_up_after_twenty_lines()
    {
        using var folder = new TempFolder();
        var text = new StringBuilder("{\"version\":1,\"values\":{\"Level01\":{\"i\":1}");
        for (int i = 0; i < 500; i++)
        {
            text.Append(",\"bad").Append(i).Append("\":\"x\"");
        }

        File.WriteAllText(folder.File("settings.json"), text.Append("}}").ToString());
        var lines = new MemoryLogSink();

        var store = new SettingsStore(folder.Path, new Log(lines));

        Assert.Equal(1, store.GetInt("Level01"));
        Assert.Equal(1, store.Count);
        // Twenty bad keys get a line each and one line sums up the other 480, which makes 21; the
        // range leaves room for up to three further warnings, such as one about the set-aside
        // file.
        Assert.InRange(lines.Entries.Count(e => e.Level == LogLevel.Warning), 21, 24);
        Assert.Contains(lines.Lines, l => l.Contains("480 more bad key(s)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("settings.json.bak")]
    [InlineData("settings.json.tmp")]
    public void A_folder_at_one_of_the_store_names_is_moved_aside_and_progress_reaches_the_disk(string name)
    {
        using var folder = new TempFolder();
        // The inner folder makes the obstacle non-empty, and finding it again at the end proves
        // that the contents moved along.
        Directory.CreateDirectory(Path.Combine(folder.File(name), "inside"));
        var lines = new MemoryLogSink();

        var store = new SettingsStore(folder.Path, new Log(lines));
        store.SetInt("Level01", 1);
        // A second save makes the store replace an existing main file, so the backup name is
        // needed as well as the main and temporary ones.
        store.SetInt("Level02", 1);

        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(folder.File(name) + " is not a regular file", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Entries, e => e.Message.Contains("could not save", StringComparison.Ordinal));
        var reopened = new SettingsStore(folder.Path, new Log());
        Assert.Equal(1, reopened.GetInt("Level02"));
        string movedFolder = Assert.Single(Directory.GetDirectories(folder.Path, "settings.json.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(movedFolder, "inside")));
    }

    [Fact]
    public void A_folder_at_the_store_name_that_cannot_be_moved_leaves_the_store_saving_under_the_alternative_name()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("settings.json"));
        // Every set-aside name taken: the folder cannot go anywhere.
        for (int n = 1; n <= 1000; n++)
        {
            // Empty files are enough, because a taken name is not overwritten. The test depends on
            // the store trying no number above 1000; otherwise the folder would be moved after
            // all.
            File.WriteAllText(folder.File("settings.json.corrupt-" + n), "");
        }

        var lines = new MemoryLogSink();
        var store = new SettingsStore(folder.Path, new Log(lines));
        store.SetInt("Level03", 1);

        Assert.False(store.HasUnsavedChanges);
        // FilePath has to report the name in use, not the one first tried, and the log check below
        // builds on it.
        Assert.Equal(folder.File(SettingsStore.AlternativeFileName), store.FilePath);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("saving to " + store.FilePath, StringComparison.Ordinal));
        // The next start finds the folder still there and reads the alternative file.
        Assert.Equal(1, new SettingsStore(folder.Path, new Log()).GetInt("Level03"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_empty_and_is_kept()
    {
        using var folder = new TempFolder();
        // Stops in the middle of an object, and no backup exists to fall back on.
        File.WriteAllText(folder.File("settings.json"), "{\"version\":1,\"values\":{\"Level01\":");

        var store = new SettingsStore(folder.Path, new Log());

        Assert.Equal(0, store.Count);
        Assert.Single(SetAside(folder));
    }

    [Fact]
    public void Set_aside_files_are_numbered_and_never_overwritten()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json.corrupt-1"), "from an earlier crash");
        // Number 1 is taken beforehand, so the first damage has to go to 2. The second load then
        // finds 1 and 2 taken and uses 3.
        File.WriteAllText(folder.File("settings.json"), "first damage");
        _ = new SettingsStore(folder.Path, new Log());
        File.WriteAllText(folder.File("settings.json"), "second damage");
        _ = new SettingsStore(folder.Path, new Log());

        Assert.Equal("from an earlier crash", File.ReadAllText(folder.File("settings.json.corrupt-1")));
        Assert.Equal("first damage", File.ReadAllText(folder.File("settings.json.corrupt-2")));
        Assert.Equal("second damage", File.ReadAllText(folder.File("settings.json.corrupt-3")));
    }

    /// <summary>
    /// The second leftover is a valid document, which shows that a temporary file is ignored
    /// whatever it contains: Level01 must be 2, not 9.
    /// </summary>
    [Theory]
    [InlineData("garbage from a write that never finished")]
    [InlineData("{\"version\":1,\"values\":{\"Level01\":{\"i\":9}}}")]
    public void A_leftover_temporary_file_is_ignored_and_removed(string leftover)
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder);
        File.WriteAllText(folder.File("settings.json.tmp"), leftover);

        var store = new SettingsStore(folder.Path, new Log());

        AssertNewerGeneration(store);
        Assert.False(File.Exists(folder.File("settings.json.tmp")));
        Assert.Empty(SetAside(folder));
    }

    [Fact]
    public void A_leftover_temporary_file_that_cannot_be_removed_is_not_reported_as_removed()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder);
        string leftover = folder.File("settings.json.tmp");
        File.WriteAllText(leftover, "garbage from a write that never finished");
        // Even root cannot delete an immutable file; where the attribute is not available there is nothing to see.
        if (!Chattr("+i", leftover))
        {
            // A plain return counts as a pass, so on such systems the test checks nothing.
            return;
        }

        try
        {
            var lines = new MemoryLogSink();
            var store = new SettingsStore(folder.Path, new Log(lines));

            AssertNewerGeneration(store);
            Assert.DoesNotContain(lines.Lines, l => l.Contains("removed an unfinished write", StringComparison.Ordinal));
            Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not delete " + leftover, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, and before the folder is disposed, since a file
            // that stays immutable cannot be deleted.
            Chattr("-i", leftover);
        }
    }

    /// <summary>
    /// Adds or clears a file attribute through the chattr command and tells whether it worked. The
    /// result is false outside Linux, when the command cannot be started, when it exits with an
    /// error, and when it is still running after ten seconds.
    /// </summary>
    private static bool Chattr(string change, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(change);
            start.ArgumentList.Add(path);
            using var p = System.Diagnostics.Process.Start(start)!;
            p.WaitForExit(10_000);
            // HasExited comes first because ExitCode throws while the process is still running.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_missing_main_file_with_a_backup_loads_the_backup()
    {
        using var folder = new TempFolder();
        SaveTwoGenerations(folder);
        File.Delete(folder.File("settings.json"));

        var store = new SettingsStore(folder.Path, new Log());

        AssertOlderGeneration(store);
        // The recovered values exist only in the backup, so the store counts as unsaved until Save
        // writes a main file again.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        AssertOlderGeneration(new SettingsStore(folder.Path, new Log()));
    }

    [Fact]
    public void A_hand_edited_file_with_comments_a_bom_and_trailing_commas_loads()
    {
        using var folder = new TempFolder();
        const string edited = "\uFEFF{\n  // cheat\n  \"version\": 1,\n  \"values\": { \"Level05\": { \"i\": 1 }, \"SfxVolume\": { \"f\": 1 }, },\n}\n";
        File.WriteAllText(folder.File("settings.json"), edited, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = new SettingsStore(folder.Path, new Log());

        Assert.Equal(1, store.GetInt("Level05"));
        Assert.Equal(1f, store.GetFloat("SfxVolume"));
        Assert.Empty(SetAside(folder));
    }

    /// <summary>
    /// The test below compares only with "read-only folder"; another name falls into its else
    /// branch, so a new kind needs a branch of its own.
    /// </summary>
    public static TheoryData<string> Breakages => ["read-only folder", "folder replaced by a file"];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void When_the_folder_cannot_be_written_values_stay_in_memory_and_a_later_save_catches_up(string breakage)
    {
        using var folder = new TempFolder();
        var lines = new MemoryLogSink();
        var store = new SettingsStore(folder.Path, new Log(lines));
        // Saved while the folder still works, so this key has been on disk before the breakage.
        store.SetInt("Level01", 1);

        if (breakage == "read-only folder")
        {
            if (OperatingSystem.IsWindows())
            {
                return;
            }

            // Without the write bit, files in the folder can be read but not created, renamed or
            // deleted.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (CanWriteIn(folder.Path))
            {
                // Running as root: permissions do not stop us, so there is nothing to observe here.
                File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return;
            }
        }
        else
        {
            // A file at the folder's own path blocks writes below it whatever the user's rights
            // are, so this variant also works for root and on Windows.
            Directory.Delete(folder.Path, recursive: true);
            File.WriteAllText(folder.Path, "in the way");
        }

        // Neither set may throw: the failure shows only in HasUnsavedChanges, in the result of
        // Save and in the log.
        store.SetInt("Level02", 1);
        store.SetFloat("TrackVolume", 0.3f);

        Assert.Equal(1, store.GetInt("Level02"));
        Assert.Equal(0.3f, store.GetFloat("TrackVolume"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Save());
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not save", StringComparison.Ordinal));

        if (breakage == "read-only folder")
        {
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            // After this nothing exists at the path, so the save below has to create the folder
            // again.
            File.Delete(folder.Path);
        }

        Assert.True(store.Save());
        var reopened = new SettingsStore(folder.Path, new Log());
        // In the replaced-folder case the saved copy of Level01 was deleted too, so it can only
        // come back from the store's memory.
        Assert.Equal(1, reopened.GetInt("Level01"));
        Assert.Equal(1, reopened.GetInt("Level02"));
        Assert.Equal(0.3f, reopened.GetFloat("TrackVolume"));
    }

    /// <summary>
    /// Tries a real write, because mode bits do not tell what root may do. The probe file is
    /// deleted again, and both kinds of exception that a refused write can raise count as no.
    /// </summary>
    private static bool CanWriteIn(string path)
    {
        string probe = Path.Combine(path, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
