using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>
/// One level of the level table: everything the scene registry, the titles, the level select, the progress keys
/// and the next-level chain need to know about it. The level's content is its level file, named after the scene
/// (<see cref="FileName"/>); a row whose file is not there yet is a level that is not built yet.
/// </summary>
public sealed record LevelRow
{
    /// <summary>The scene name ("Level01"): what --scene, the overlays and the next-level button load.</summary>
    public required string Name { get; init; }

    /// <summary>The scene's place in the build order; indices below <see cref="GameScenes.FirstLevelIndex"/> belong
    /// to the start-up chain.</summary>
    public required int BuildIndex { get; init; }

    /// <summary>0 the tutorial, 1 to 5 the numbered levels: the mission's <c>levelNum</c>, the level select's tile
    /// index and the progress key it completes.</summary>
    public required int LevelNumber { get; init; }

    /// <summary>What the pause, results and loading screens call the level ("Level 1: The Depot").</summary>
    public required string Title { get; init; }

    /// <summary>Scene name of the level the results screen's next-level button opens; empty for the last level.</summary>
    public string NextLevel { get; init; } = "";

    /// <summary>The short label on the level select's tile ("Level 1").</summary>
    public required string TileLabel { get; init; }

    /// <summary>Name of the tile's picture, which the level select paints ("depot"); empty for a plain tile.</summary>
    public string TilePicture { get; init; } = "";

    /// <summary>The progress key the level writes when won: the one the progress store gives its number, empty for
    /// a level outside the campaign's numbers (a test level).</summary>
    public string SaveKey { get; init; } = "";

    /// <summary>The level file's name inside the level folder.</summary>
    public string FileName => Name + ".yaml";

    /// <summary>A builder in code, for a level that has no level file (a test level, or one still being moved).
    /// A level file wins when both exist.</summary>
    public Action<Scene>? Code { get; init; }

    /// <summary>A campaign row: the save key is the progress store's key for the level's number.</summary>
    public static LevelRow Campaign(string name, int buildIndex, int levelNumber, string title, string next, string tileLabel, string tilePicture) => new()
    {
        Name = name,
        BuildIndex = buildIndex,
        LevelNumber = levelNumber,
        Title = title,
        NextLevel = next,
        TileLabel = tileLabel,
        TilePicture = tilePicture,
        SaveKey = SaveSystem.LevelKey(levelNumber),
    };
}
