/*
 * Drives a level's completion, its heads-up elements and overlays, and its scene changes through a
 * HubFixture, then checks the screen objects, the log, the store and the clock. Each test builds
 * its own fixture, acts on the mission, the data or the pause object, and runs the world forward
 * where the effect depends on game time. Completed levels are read back through static SaveSystem
 * calls, so the collection declared here keeps its tests from running beside others.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Flow;

/// <summary>
/// Test classes join by repeating this name. Classes in one collection run one after another, and
/// the flag also stops the collection from overlapping with other collections, which matters
/// because SaveSystem and PlayerWeapons.declinedAmmoOffer are static.
/// </summary>
[CollectionDefinition("SaveSystem", DisableParallelization = true)]
public class SaveSystemCollection { }

[Collection("SaveSystem")]
public class MissionAndOverlayTests
{
    [Fact]
    public void The_counter_completes_once_at_zero_and_again_after_a_rise()
    {
        using var f = new HubFixture();
        f.Build(levelNum: 3);
        var m = f.Mission;
        // Each increment passes through the property's setter, which also refreshes the text.
        for (int i = 0; i < 3; i++) m.EnemyCounter++;
        Assert.Equal("3", f.EnemiesText.Text);
        for (int i = 0; i < 3; i++) m.EnemyCounter--;
        Assert.Equal(1, m.completions);
        Assert.True(f.Results.ActiveSelf);
        Assert.All(f.HudElements, h => Assert.False(h.ActiveSelf));
        Assert.Equal(1, SaveSystem.GetLevel3());

        m.EnemyCounter++;
        Assert.Equal("1", f.EnemiesText.Text);
        m.EnemyCounter--;
        Assert.Equal(2, m.completions);
        // A step below zero completes as well: 3 to 0 gave the first completion, 1 to 0 the
        // second, and 0 to -1 gives the third.
        m.EnemyCounter--;
        Assert.Equal("-1", f.EnemiesText.Text);
        Assert.Equal(3, m.completions);
    }

    [Fact]
    public void The_results_details_appear_two_game_seconds_later_and_wait_while_paused()
    {
        using var f = new HubFixture();
        f.Build(levelNum: 1);
        f.World.Step(1);
        // Assigning zero directly completes the level just as counting down does, though this test
        // never raised the counter.
        f.Mission.EnemyCounter = 0;
        f.World.RunFor(1f);
        // One of the two seconds has passed. Five more at scale 0 add no game time, and the final
        // 1.05 brings the total to about 2.05, with the excess absorbing frame rounding.
        f.World.Clock.TimeScale = 0f;
        f.World.RunFor(5f);
        Assert.False(f.ResultDetails[0].ActiveSelf);
        f.World.Clock.TimeScale = 1f;
        f.World.RunFor(1.05f);
        Assert.True(f.ResultDetails[0].ActiveSelf);
        Assert.True(f.ResultDetails[1].ActiveSelf);
        Assert.Equal(1, SaveSystem.GetLevel1());
    }

    [Theory]
    [InlineData(0, "LevelTut")]
    [InlineData(4, "Level04")]
    public void Completion_stores_the_level_by_number(int levelNum, string key)
    {
        using var f = new HubFixture();
        f.Build(levelNum);
        f.Mission.EnemyCounter = 0;
        Assert.Equal(1, f.Store.GetInt(key));
    }

    [Fact]
    public void Pause_switch_round_trips_and_heads_up_elements_follow_stacked_overlays()
    {
        using var f = new HubFixture();
        f.Build();
        f.HudElements[1].SetActive(false); // already hidden before death
        f.Pause.ActivateDeathCanvas();
        Assert.All(f.HudElements, h => Assert.False(h.ActiveSelf));

        f.Data.PauseSwitch = true;
        f.Data.PauseSwitch = true; // idempotent
        Assert.True(f.PauseScreen.ActiveSelf);
        Assert.True(f.Data.PauseSwitch);
        f.Data.PauseSwitch = false;
        Assert.False(f.PauseScreen.ActiveSelf);
        // Closing the pause screen shows every element, even the one hidden before death and even
        // with the death screen still up, so earlier visibility is not remembered.
        Assert.All(f.HudElements, h => Assert.True(h.ActiveSelf));
        Assert.True(f.DeathScreen.ActiveSelf);
        // Both true assignments write the line; repeating one leaves the screen unchanged but not
        // the log.
        Assert.Equal(2, f.LogLines.Lines.Count(l => l == "Activate PauseMenu"));
        Assert.Contains("Deactivate PauseMenu", f.LogLines.Lines);

        f.World.Clock.TimeScale = 0f;
        f.Pause.DeactivateDeathCanvas();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.DeathScreen.ActiveSelf);
    }

    [Fact]
    public void Declining_the_ammo_offer_sets_the_shared_flag()
    {
        using var f = new HubFixture();
        f.Build();
        // The flag is static and outlives the fixture, so it is set to a known value here and put
        // back at the end.
        PlayerWeapons.declinedAmmoOffer = false;
        f.Pause.ActivateAmmoCanvas();
        f.Pause.DeactivateAmmoCanvasNOAD();
        Assert.False(f.AmmoScreen.ActiveSelf);
        Assert.True(PlayerWeapons.declinedAmmoOffer);
        PlayerWeapons.declinedAmmoOffer = false;
    }

    [Fact]
    public void Next_level_logs_its_number_waits_a_second_sends_the_event_and_reports_progress_until_the_switch()
    {
        using var f = new HubFixture();
        f.Build();
        // The builder creates one named object, which lets the last assertion tell that the scene
        // was really built.
        f.World.Scenes.Add("Level03", s => f.World.CreateObject("Level three"));
        var analytics = new Analytics(null, () => 0);
        f.World.Services.Set(analytics);
        f.World.Step(1);

        f.Pause.NextLEvelButton();
        Assert.Contains("SceneNumber3", f.LogLines.Lines);
        // The event is due one second after the press: nothing at 0.9, sent by 1.1.
        f.World.RunFor(0.9f);
        Assert.Empty(analytics.RecentEvents);
        f.World.RunFor(0.2f);
        Assert.Equal("Level3Started", Assert.Single(analytics.RecentEvents).Name);
        f.World.Step(5);
        Assert.Equal("Level03", f.World.ActiveScene.Name);
        Assert.Contains(f.LogLines.Lines, l => l.StartsWith("scene progress: ", StringComparison.Ordinal));
        Assert.NotNull(f.World.Find("Level three"));
    }

    [Fact]
    public void Pressing_next_level_again_while_it_loads_starts_no_second_loader()
    {
        using var f = new HubFixture();
        f.Build();
        int builds = 0;
        f.World.Scenes.Add("Level03", s => builds++);
        var analytics = new Analytics(null, () => 0);
        f.World.Services.Set(analytics);
        f.World.Step(1);

        // Two presses fall inside the one-second wait. The builder count, the single event and the
        // single log line would each show a second loader.
        f.Pause.NextLEvelButton();
        f.Pause.NextLEvelButton();
        f.World.RunFor(1.05f);
        // Again once the panel is up and the load is under way.
        f.Pause.NextLEvelButton();
        f.World.Step(10);

        Assert.Equal("Level03", f.World.ActiveScene.Name);
        Assert.Equal(1, builds);
        Assert.Single(analytics.RecentEvents);
        Assert.Single(f.LogLines.Lines, l => l == "SceneNumber3");
    }

    [Fact]
    public void Level_select_restores_normal_speed()
    {
        using var f = new HubFixture();
        f.Build();
        f.World.Scenes.Add("LevelSelect", s => f.World.CreateObject("Menu"));
        f.World.Clock.TimeScale = 0f;
        f.Pause.LevelSelectButton();
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.Equal("LevelSelect", f.World.ActiveScene.Name);
    }
}
