/*
 * Pins down how the data folder is picked and made. Choose is tested as a plain decision: flag,
 * environment lookup, platform, home and roaming paths come in as arguments, so the rules for the
 * three platforms can run on whichever system hosts the tests. PrivateFallback and Resolve are
 * tested against the real disk, because they create folders. Resolve tries the wanted folder first
 * and goes to the temp area with a warning when that one cannot be used.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/ana";

    [Theory]
    [InlineData("/games/sp", "/env/sp", "/xdg", "Linux", "/games/sp")]
    [InlineData(null, "/env/sp", "/xdg", "Linux", "/env/sp")]
    [InlineData("", "/env/sp", "/xdg", "Linux", "/env/sp")]
    [InlineData("  ", "", "/xdg", "Linux", "/xdg/strikepoint")]
    [InlineData(null, null, null, "Linux", "/home/ana/.local/share/strikepoint")]
    [InlineData(null, null, "relative/xdg", "Linux", "/home/ana/.local/share/strikepoint")]
    [InlineData(null, null, "/xdg", "MacOS", "/home/ana/Library/Application Support/Strikepoint")]
    [InlineData(null, null, "/xdg", "Windows", "/roaming/Strikepoint")]
    [InlineData(null, "/env/sp", null, "Windows", "/env/sp")]
    public void The_flag_beats_the_environment_which_beats_the_platform_default(
        string? flag, string? strikepointEnv, string? xdg, string platform, string expected)
    {
        // Replaces the process environment, so the rows do not depend on the machine. A null in a
        // row acts like an unset variable.
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => strikepointEnv,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        string? chosen = DataFolder.Choose(flag, Environment, Enum.Parse<DataFolder.Platform>(platform), Home, "/roaming");

        // Both sides go through GetFullPath because a Windows host would add a drive and turn the
        // slashes.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen!));
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("MacOS")]
    [InlineData("Windows")]
    public void Without_a_home_folder_no_platform_place_is_guessed(string platform)
    {
        // With empty home and roaming paths there is nothing to build a default from, so the
        // answer is null and not a relative path.
        Assert.Null(DataFolder.Choose(null, _ => null, Enum.Parse<DataFolder.Platform>(platform), "", ""));
    }

    [Theory]
    [InlineData("nobody squats the name", "ana", false)]
    [InlineData("an open folder of ours with the name", "ana", false)]
    [InlineData("a link planted at the name", "ana", true)]
    [InlineData("a user name with path characters", "../x y", false)]
    public void The_fallback_folder_is_the_users_own_and_no_one_elses(string situation, string user, bool expectOtherName)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        // Repeats the expected cleaning of the name: "../x y" becomes "___x_y", which stays a
        // single path segment under the temp folder.
        string named = Path.Combine(temp.Path, "strikepoint-" + user.Replace('.', '_').Replace('/', '_').Replace(' ', '_'));
        string elsewhere = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        if (situation == "an open folder of ours with the name")
        {
            Directory.CreateDirectory(named);
            // 0x1FF sets all nine permission bits, so the owner-only check further down shows that
            // the mode of an existing folder was narrowed.
            File.SetUnixFileMode(named, (UnixFileMode)0x1FF);
        }
        else if (situation == "a link planted at the name")
        {
            Directory.CreateSymbolicLink(named, elsewhere);
        }

        string folder = DataFolder.PrivateFallback(temp.Path, user, new Log());

        Assert.Equal(temp.Path, Path.GetDirectoryName(folder));
        Assert.Equal(expectOtherName, folder != named);
        Assert.True(Directory.Exists(folder));
        Assert.Null(new DirectoryInfo(folder).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // Nothing may have been written through the link into its target.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void A_relative_flag_is_made_absolute()
    {
        string chosen = DataFolder.Choose("saves", _ => null, DataFolder.Platform.Linux, Home, "")!;

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), chosen);
    }

    [Fact]
    public void Resolve_creates_the_folder_it_returns()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "a", "b");

        string resolved = DataFolder.Resolve(wanted, new Log());

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void An_unusable_folder_falls_back_to_temp_with_a_log_line()
    {
        using var temp = new TempFolder();
        // A regular file in the middle of the path makes creating a folder below it fail, even for
        // root.
        string blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var lines = new MemoryLogSink();

        string resolved = DataFolder.Resolve(Path.Combine(blocker, "data"), new Log(lines));

        Assert.True(Directory.Exists(resolved));
        Assert.StartsWith(Path.GetTempPath(), resolved, StringComparison.Ordinal);
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("data folder", StringComparison.Ordinal));
    }
}
