/*
 * Prints each problem the level check finds, then a summary line, and turns the outcome into an
 * exit code.
 */
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Desktop;

/// <summary>--check-levels: every level file checked and built without a window; the report on standard output.</summary>
internal static class LevelCheckCommand
{
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        // Files named are read from disk but still checked against the game's own table and
        // catalog.
        var result = files.Count == 0 ? LevelCheck.Run() : LevelCheck.Run(LevelTable.Game, LevelFiles.FromDisk(files), LevelCatalog.Game);
        foreach (var problem in result.Problems) output.WriteLine(problem);
        output.WriteLine(result.Passed
            ? $"Level check: {result.Files.Count} level files, no problems."
            : $"Level check: {result.Files.Count} level files, {result.Problems.Count} problem{(result.Problems.Count == 1 ? "" : "s")}.");
        // Program exits with this value; 2 there means a refused command line.
        return result.Passed ? 0 : 1;
    }
}
