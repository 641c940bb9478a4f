/*
 * Runs the host's level check twice, first over the game's own levels and then over one temporary
 * broken file, and compares exit codes and problem texts.
 */
using Xunit;

namespace Strikepoint.Desktop.Tests;

/// <summary>--check-levels: the game's level files pass (exit 0); a broken file on disk fails (exit 1) with every
/// problem at its file, line and column.</summary>
public class CheckLevelsFlagTests
{
    [Fact]
    public void The_game_s_levels_pass_and_a_broken_file_fails_with_its_problems_at_their_places()
    {
        var (code, text) = HostProcess.Run(["--check-levels"]);
        Assert.True(code == 0, text);
        Assert.Contains("no problems", text);

        string file = Path.Combine(Path.GetTempPath(), "sp-check-" + Guid.NewGuid().ToString("N") + ".yaml");
        try
        {
            File.WriteAllText(file, "player: { at: [0, 0, 0] }\ngeometry:\n  - { bx: Floor, at: [0, 0, 0] }\n  - { box: Wall, at: [0, 1, 0], size: [1, 1, 1], material: stone }\n");
            (code, text) = HostProcess.Run(["--check-levels", file]);
            Assert.Equal(1, code);
            string name = Path.GetFileName(file);
            Assert.Contains($"{name}:3:7: unknown geometry template 'bx'", text);
            Assert.Contains($"{name}:4:60: box material: unknown material 'stone'", text);
            Assert.Contains("2 problems", text);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
