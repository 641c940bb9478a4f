using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content;

/// <summary>
/// The one list of levels. The scene registry registers each built row at its build index, the titles and the
/// level select read their labels and pictures here, the mission's number and progress key come from the row, and
/// the results screen's next level is the row's <see cref="LevelRow.NextLevel"/>. Adding a level is a level file
/// plus one row; a test builds its own table with its own rows.
/// </summary>
public sealed class LevelTable
{
    /// <summary>The campaign, tutorial first, in level-select order.</summary>
    public static LevelTable Game { get; } = new(
    [
        LevelRow.Campaign("LevelTut", GameScenes.FirstLevelIndex + 0, 0, "Tutorial", "Level01", "Tutorial", "tutorial"),
        LevelRow.Campaign("Level01", GameScenes.FirstLevelIndex + 1, 1, "Level 1: The Depot", "Level02", "Level 1", "depot"),
        LevelRow.Campaign("Level02", GameScenes.FirstLevelIndex + 2, 2, "Level 2: The Rail Yard", "Level03", "Level 2", "railyard"),
        LevelRow.Campaign("Level03", GameScenes.FirstLevelIndex + 3, 3, "Level 3: Meridian House", "Level04", "Level 3", ""),
        LevelRow.Campaign("Level04", GameScenes.FirstLevelIndex + 4, 4, "Level 4: Lawbreak", "Level05", "Level 4", "lawbreak"),
        LevelRow.Campaign("Level05", GameScenes.FirstLevelIndex + 5, 5, "Level 5: The Tank", "", "Level 5", "tank"),
    ], LevelFileScene.From(LevelFiles.Game));

    readonly LevelRow[] rows;
    readonly Func<LevelRow, Action<Scene>?> fileBuilder;

    /// <param name="rows">The levels in level-select order.</param>
    /// <param name="fileBuilder">Gives the builder of a row's level file, or null when the row has no file; rows
    /// then fall back to their <see cref="LevelRow.Code"/>.</param>
    public LevelTable(IEnumerable<LevelRow> rows, Func<LevelRow, Action<Scene>?>? fileBuilder = null)
    {
        this.rows = rows.ToArray();
        this.fileBuilder = fileBuilder ?? (_ => null);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var indices = new HashSet<int>();
        foreach (var row in this.rows)
        {
            if (!names.Add(row.Name)) throw new ArgumentException($"Level table: '{row.Name}' has two rows");
            if (!indices.Add(row.BuildIndex)) throw new ArgumentException($"Level table: build index {row.BuildIndex} is on two rows");
        }
    }

    public IReadOnlyList<LevelRow> Rows => rows;

    /// <summary>The row of a scene name, or null for a scene that is not a level.</summary>
    public LevelRow? Find(string? name)
    {
        foreach (var row in rows) if (row.Name == name) return row;
        return null;
    }

    /// <summary>The row of a level number (0 the tutorial), or null.</summary>
    public LevelRow? ByNumber(int levelNumber)
    {
        foreach (var row in rows) if (row.LevelNumber == levelNumber) return row;
        return null;
    }

    /// <summary>The row the next-level button of this one opens, or null after the last level.</summary>
    public LevelRow? Next(LevelRow row) => Find(row.NextLevel);

    /// <summary>What builds the level: its level file, else its code; null when it is not built yet.</summary>
    public Action<Scene>? Builder(LevelRow row) => fileBuilder(row) ?? row.Code;

    /// <summary>False for a row whose level is not built yet: the level select shows it and does not start it.</summary>
    public bool IsBuilt(LevelRow row) => Builder(row) != null;

    /// <summary>Registers every built level at its build index.</summary>
    public void Register(SceneRegistry scenes)
    {
        foreach (var row in rows)
        {
            var build = Builder(row);
            if (build != null) scenes.Add(row.Name, build, row.BuildIndex);
        }
    }
}
