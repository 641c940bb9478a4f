/*
 * Loads Level01 in two worlds that share one temporary folder, so the second stands for the next
 * start of the game. The first must bake its grid and leave a file behind; the second must take
 * its grid from that file.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Flow;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A level's walkable grid kept in the data folder: the next run of the game reads it back.</summary>
[Collection("SaveSystem")]
public class LevelNavCacheTests
{
    static World Run(string folder)
    {
        var world = new World(new Log(new MemoryLogSink()));
        var store = new SettingsStore(folder);
        // The store is registered before the scene loads, because the grid is kept under that
        // store's folder.
        world.Services.Set(store);
        SaveSystem.Use(store);
        GameScenes.Register(world, LevelTable.Game);
        world.LoadScene("Level01");
        return world;
    }

    [Fact]
    public void Level_ones_grid_is_baked_once_per_data_folder_and_read_back_by_the_next_run()
    {
        using var folder = new TempFolder("sp-nav");
        var first = Run(folder.Path);
        var second = Run(folder.Path);

        Assert.False(first.Navigation.GridFromCache);
        Assert.True(File.Exists(Path.Combine(folder.Path, LevelFileScene.NavCacheFolder, "Level01.navgrid")));
        Assert.True(second.Navigation.GridFromCache);
        var player = second.FindWithTag(Common.Tags.Player)!.Transform.Position;
        Assert.True(second.Navigation.SamplePosition(player, 1f, out var a));
        Assert.True(first.Navigation.SamplePosition(player, 1f, out var b));
        // Both grids are sampled at the same point and must agree exactly, so a cached grid that
        // loads but differs there still fails.
        Assert.Equal(b, a);
    }
}
