using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Checks every level file the way the game loads it: read and check the file, then build it in a world of its own
/// with no window and run its first frame, so the checks a live level makes (enemies on the walkable grid,
/// templates that fail) run too. Nothing is kept: progress goes to a throwaway folder.
/// </summary>
public static class LevelCheck
{
    public sealed record Result(IReadOnlyList<string> Files, IReadOnlyList<LevelProblem> Problems)
    {
        public bool Passed => Problems.Count == 0;
    }

    public static Result Run() => Run(LevelTable.Game, LevelFiles.Game, LevelCatalog.Game);

    /// <summary>Checks every file in <paramref name="files"/>, each against its row of <paramref name="table"/> when it has one.</summary>
    public static Result Run(LevelTable table, LevelFiles files, LevelCatalog catalog)
    {
        var problems = new List<LevelProblem>();
        var checkedFiles = new List<string>();
        string folder = Path.Combine(Path.GetTempPath(), "strikepoint-check-" + Guid.NewGuid().ToString("N"));
        var previous = SaveSystem.Current;
        try
        {
            foreach (string file in files.Names)
            {
                checkedFiles.Add(file);
                LevelRow? row = null;
                foreach (var r in table.Rows) if (r.FileName == file) row = r;
                string text;
                try { text = files.Read(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problems.Add(new LevelProblem(file, 1, 1, "the file cannot be read: " + e.Message));
                    continue;
                }
                problems.AddRange(Check(file, text, row, catalog, folder));
            }
        }
        finally
        {
            if (previous != null) SaveSystem.Use(previous);
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
            catch (IOException) { }
        }
        return new Result(checkedFiles, problems);
    }

    /// <summary>The problems of one file; none when it is good to play.</summary>
    public static IReadOnlyList<LevelProblem> Check(string file, string text, LevelRow? row, LevelCatalog catalog, string dataFolder)
    {
        var problems = new LevelProblems(file);
        var plan = LevelReader.Read(text, catalog, row, problems);
        if (plan == null) return problems.All;

        var world = new World(new Log(new MemoryLogSink()));
        var report = new LevelReport();
        world.Services.Set(report);
        world.Services.Set(new SettingsStore(dataFolder));
        string name = row?.Name ?? Path.GetFileNameWithoutExtension(file);
        world.Scenes.Add(name, scene => LevelBuilder.Build(scene, plan, catalog), inBuildOrder: false);
        world.Scenes.Add(LevelErrorScreen.SceneName, LevelErrorScreen.Build, inBuildOrder: false);
        world.LoadScene(name);
        world.Step(1);
        return report.Problems;
    }
}
