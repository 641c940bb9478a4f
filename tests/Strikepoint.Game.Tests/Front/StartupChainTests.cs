/*
 * Follows the way into the game through the real scenes: first-run notice, loading screen, menu,
 * level select and level. Pages are driven by clicks on their buttons or by stepping until the
 * scene name changes, and the results are read from the store, the log and the recorded events.
 * The isFirst entry in the data folder carries the notice's state from one start to the next.
 */
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

[Collection("SaveSystem")]
public class StartupChainTests
{
    [Fact]
    public void A_fresh_data_folder_shows_the_notice_once_and_a_second_start_goes_straight_to_loading()
    {
        // Both worlds are given the same folder, so neither owns it and disposing the first leaves
        // the data for the second. The test therefore deletes the folder itself.
        string folder = Path.Combine(Path.GetTempPath(), "sp-front-" + Guid.NewGuid().ToString("N"));
        using (var first = new FrontWorld(folder).Load(GameScenes.StartSceneIndex))
        {
            Assert.Equal(StartScene.Name, first.Scene);
            var judge = first.World.FindComponent<JudgeIsFirst>()!;
            Assert.True(judge.Notice!.ActiveInHierarchy);
            // The value is 1 while the notice waits for an answer and turns 0 on acceptance, which
            // is what lets the second start skip it.
            Assert.Equal(1, first.Store.GetInt("isFirst"));

            first.Click(first.Button("Accept"));
            Assert.Equal(0, first.Store.GetInt("isFirst"));
            Assert.Equal(LoadingScene.Name, first.Scene);
        }
        using var second = new FrontWorld(folder).Load(GameScenes.StartSceneIndex);
        try
        {
            Assert.Equal(LoadingScene.Name, second.Scene);
            Assert.Equal(0, second.Store.GetInt("isFirst"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Declining_the_notice_asks_the_bridge_to_quit_and_keeps_it_for_next_time()
    {
        using var w = new FrontWorld().Load(GameScenes.StartSceneIndex);
        w.Click(w.Button("Decline"));
        Assert.True(w.Shell.QuitRequested);
        // The entry stays at 1, so the notice will come up again at the next start.
        Assert.Equal(1, w.Store.GetInt("isFirst"));
    }

    [Fact]
    public void Each_loading_screen_holds_its_ready_target_and_says_load_done_as_it_lets_it_in_about_three_seconds_after_opening()
    {
        using var w = new FrontWorld().Load(GameScenes.LoadingSceneIndex);
        // The bar is fetched now because its scene is gone by the time its value is checked.
        var bar = w.World.FindComponent<LoadingMainScene>()!.progressBar!;
        float opened = w.World.Clock.Time;
        float? ready = null;
        Assert.True(w.RunUntil(() =>
        {
            // The time is noted once, on the first frame where the load is ready. While the
            // component or its operation is missing, the comparison with null is false, so nothing
            // is noted.
            if (ready == null && w.World.FindComponent<LoadingMainScene>()?.asyncOperation?.Progress >= 0.89f) ready = w.World.Clock.Time;
            return w.Scene != LoadingScene.Name;
        }, 10f));
        Assert.Equal(LoadingScene.MenuLoadingName, w.Scene);
        Assert.NotNull(ready);
        // The wait is measured from readiness to the scene change: about 2 s of the roughly 3 s
        // that the screen is open.
        float held = w.World.Clock.Time - ready!.Value;
        Assert.InRange(held, 1.9f, 2.2f);
        Assert.InRange(w.World.Clock.Time - opened, 2.9f, 3.3f);
        Assert.Equal(1, w.CountLogged("load done"));
        Assert.True(bar.Value > 0.5f, "the bar should have shown the load filling");

        // The menu's loading page opens the menu the same way.
        Assert.True(w.RunUntil(() => w.Scene == GarageScene.Name, 5f));
        // The count covers both loading pages, so the second one must have added exactly one line.
        Assert.Equal(2, w.CountLogged("load done"));
    }

    [Fact]
    public void From_the_menu_play_and_a_tile_start_the_level_behind_the_loading_bar_with_its_log_line_and_event()
    {
        using var w = new FrontWorld().Load(GarageScene.Name);
        w.Click(w.Button("Play"));
        Assert.Equal(LevelSelectScene.Name, w.Scene);
        w.World.RunFor(0.7f);

        // The button sits on the tile's Picture child, not on the tile object itself.
        var tile = w.World.Find("Level01")!.Transform.Find("Picture")!.Object.GetComponent<UiButton>()!;
        w.Click(tile);
        var manager = w.World.FindComponent<LevelSelectManager>()!;
        Assert.True(manager.IsLoading);
        Assert.True(w.RunUntil(() => manager.loadingPanel!.ActiveSelf, 2f));
        Assert.True(w.RunUntil(() => w.Scene == "Level01", 10f));

        Assert.True(w.Logged("Loading Level = Level01"));
        Assert.Contains("Level1Started", w.Events);
        Assert.Contains(w.LogLines.Entries, e => e.Message.StartsWith("scene progress: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares every row of the real level table, so a level marked as built later must also get a
    /// tile that can be pressed.
    /// </summary>
    [Fact]
    public void Tiles_of_levels_that_are_not_built_cannot_be_pressed()
    {
        using var w = new FrontWorld().Load(LevelSelectScene.Name);
        foreach (var row in LevelTable.Game.Rows)
        {
            var picture = w.World.Find(row.Name)!.Transform.Find("Picture")!.Object.GetComponent<UiButton>()!;
            Assert.Equal(LevelTable.Game.IsBuilt(row), picture.Interactable);
        }
    }
}
