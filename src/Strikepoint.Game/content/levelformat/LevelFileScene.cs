using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// The scene builder of a level that is a file: read and check the file, then build it, or, when it has problems,
/// log every one and build the error screen in its place. Nothing in a broken file reaches the game.
/// </summary>
public static class LevelFileScene
{
    /// <summary>Gives the level table its file builders: a row with a file in <paramref name="files"/> builds from it.</summary>
    public static Func<LevelRow, Action<Scene>?> From(LevelFiles files, LevelCatalog? catalog = null)
        => row => files.Has(row.FileName) ? scene => Build(scene, row, files, catalog ?? LevelCatalog.Game) : null;

    public static void Build(Scene scene, LevelRow row, LevelFiles files, LevelCatalog catalog)
    {
        var world = scene.World;
        var problems = new LevelProblems(row.FileName);
        var plan = LevelReader.Read(files.Read(row.FileName), catalog, row, problems);
        if (plan != null)
        {
            LevelBuilder.Build(scene, plan, catalog);
            return;
        }
        var report = world.Services.Get<LevelReport>();
        if (report != null) report.Add(problems.All);
        foreach (var p in problems.All) world.Log.Error(p.ToString());
        LevelErrorScreen.Build(scene, row.Title, problems.All);
    }
}
