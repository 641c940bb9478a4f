using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.TestSupport;

/// <summary>The smallest real level: a floor, a patrol route, one guard at a post and one walking it. A test adds
/// it to its own level table as one file and one row, or edits the text to break it.</summary>
public static class TinyLevel
{
    public const string Name = "Yard";
    public const string FileName = Name + ".yaml";
    public const int BuildIndex = 40;

    public const string Text = """
        materials:
          stone: { color: [0.5, 0.5, 0.5], surface: Stone }
        player: { at: [0, 0, 8] }
        waypoints:
          Loop: [[-3, 0, 0], [3, 0, 0]]
        geometry:
          - { box: Floor, at: [0, -0.25, 0], size: [20, 0.5, 20], material: stone, layer: Ground }
        enemies:
          - { rifleman: Guard, at: [0, 0, -5], standWatch: true }
          - { pistolGuard: Walker, waypoints: Loop, patrolOnce: true }

        """;

    public static LevelRow Row => new() { Name = Name, BuildIndex = BuildIndex, LevelNumber = 1, Title = "The Yard", TileLabel = "Yard" };

    /// <summary>A table of this one level, built from <paramref name="text"/> (the tiny level by default).</summary>
    public static LevelTable Table(string text = Text, LevelRow? row = null) =>
        new([row ?? Row], LevelFileScene.From(LevelFiles.FromText((FileName, text))));
}
