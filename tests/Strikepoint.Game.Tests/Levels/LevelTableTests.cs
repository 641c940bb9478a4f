/*
 * Checks LevelTable.Game against the rules the rest of the game leans on: row order, level
 * numbers, save keys, build indices and next-level links. It then registers tables with GameScenes
 * in fresh worlds to see which scenes come out of them, using a one-row table for the case of a
 * level added by hand.
 */
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Levels;

public sealed class LevelTableTests
{
    static readonly LevelTable Game = LevelTable.Game;

    [Fact]
    public void The_campaign_runs_tutorial_then_levels_one_to_five_each_saving_under_its_own_key()
    {
        string[] names = ["LevelTut", "Level01", "Level02", "Level03", "Level04", "Level05"];
        Assert.Equal(names, Game.Rows.Select(r => r.Name));
        for (int i = 0; i < names.Length; i++)
        {
            var row = Game.Rows[i];
            Assert.Equal(i, row.LevelNumber);
            Assert.Equal(names[i], row.SaveKey);
            // The row's position drives all its numbers. Three start-up scenes hold indices 0 to
            // 2, so Level01, at position 1, has level number 1 and build index 4.
            Assert.Equal(GameScenes.FirstLevelIndex + i, row.BuildIndex);
            // Each level's next is the following row; the last one has none.
            Assert.Equal(i + 1 < names.Length ? names[i + 1] : "", row.NextLevel);
            Assert.False(string.IsNullOrWhiteSpace(row.Title));
            Assert.False(string.IsNullOrWhiteSpace(row.TileLabel));
        }
        Assert.Null(Game.Next(Game.Find("Level05")!));
    }

    [Fact]
    public void Built_levels_take_their_build_index_and_unbuilt_ones_are_not_in_the_scene_list()
    {
        var world = new World();
        GameScenes.Register(world);
        foreach (var row in Game.Rows)
        {
            var entry = world.Scenes.Get(row.Name);
            // An unbuilt row stays in the table but has no scene entry, so looking it up by name
            // gives null.
            if (Game.IsBuilt(row)) Assert.Equal(row.BuildIndex, entry?.BuildIndex);
            else Assert.Null(entry);
        }
        Assert.True(Game.IsBuilt(Game.Find("Level01")!));
        // The start-up chain holds the indices below the levels.
        Assert.Equal(["Start", "Loading", "MenuLoading"], Enumerable.Range(0, GameScenes.FirstLevelIndex).Select(i => world.Scenes.Get(i)?.Name));
    }

    [Fact]
    public void A_test_level_is_one_row_and_the_titles_and_save_keys_follow_the_table()
    {
        var row = new LevelRow { Name = "Yard", BuildIndex = 40, LevelNumber = 2, Title = "The Yard", TileLabel = "Yard", Code = s => s.World.CreateObject("Crate") };
        var world = new World();
        GameScenes.Register(world, new LevelTable([row]));
        // Loading by index 40 shows that the row's own build index is used, and the crate shows
        // that its Code ran.
        Assert.True(world.LoadScene(40));
        Assert.NotNull(world.Find("Crate"));

        Assert.Equal("Level 1: The Depot", SceneTitles.Title("Level01"));
        Assert.Equal("Level05", SaveSystem.LevelKey(Game.Find("Level05")!.LevelNumber));
        // The first pair shares a name under different build indices, the second shares a build
        // index under different names. The constructor throws for both.
        Assert.Throws<ArgumentException>(() => new LevelTable([row, row with { BuildIndex = 41 }]));
        Assert.Throws<ArgumentException>(() => new LevelTable([row, row with { Name = "Other" }]));
    }
}
