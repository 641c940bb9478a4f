using System.Security.Cryptography;
using System.Text;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;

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
        var text = files.Read(row.FileName);
        var plan = LevelReader.Read(text, catalog, row, problems);
        if (plan != null)
        {
            LevelBuilder.Build(scene, plan, catalog, NavCache(world, row.FileName, text));
            return;
        }
        var report = world.Services.Get<LevelReport>();
        if (report != null) report.Add(problems.All);
        foreach (var p in problems.All) world.Log.Error(p.ToString());
        LevelErrorScreen.Build(scene, row.Title, problems.All);
    }

    /// <summary>The level's walkable grid is kept in the data folder's "navcache", keyed by the file's text and by
    /// this build of the game and engine (whose templates and baker turn the file into colliders and cells), so an
    /// edited file or a new build bakes again. No data folder (a tool), no cache.</summary>
    static NavBakeCache? NavCache(World world, string fileName, string text)
    {
        var store = world.Services.Get<SettingsStore>();
        if (store == null) return null;
        var source = new StringBuilder()
            .Append(fileName).Append('|')
            .Append(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))).Append('|')
            .Append(typeof(LevelFileScene).Assembly.ManifestModule.ModuleVersionId).Append('|')
            .Append(typeof(World).Assembly.ManifestModule.ModuleVersionId)
            .ToString();
        return new NavBakeCache(Path.Combine(store.Folder, NavCacheFolder), source);
    }

    public const string NavCacheFolder = "navcache";
}
