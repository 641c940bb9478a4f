/*
 * Drives one ShellWorld through a fixed run of scenes and counts the BotPilot components found in
 * each. LevelBots.Follow is called once, while the level select is open, and the later levels get
 * their bots without another call. The scenes share one world, so the order matters: each count
 * also shows what the scene before it left behind.
 */
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Lawbreak;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Testing;
using Strikepoint.Game.Tests.Flow;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A bot for every level as it comes into play, and only for levels; in Lawbreak only once the player has
/// picked a side and left the intro, so both stay the player's clicks.</summary>
[Collection("SaveSystem")]
public sealed class LevelBotsTests
{
    [Fact]
    public void Each_level_gets_one_bot_once_play_begins_and_other_scenes_none()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelect");
        LevelBots.Follow(w.World);
        w.World.Step(3);
        Assert.Equal(0, Bots(w));

        // Neither two seconds of waiting nor the choice of a side brings a bot; it appears within
        // three frames of the skip click, when gameStarted is true.
        w.Load("Level04");
        w.World.RunFor(2f);
        Assert.Equal(0, Bots(w));
        w.Click(Button(w, LawbreakLevel.CopButtonName));
        w.World.RunFor(1f);
        Assert.Equal(0, Bots(w));
        w.Click(Button(w, LawbreakLevel.SkipButtonName));
        w.World.Step(3);
        Assert.True(w.World.FindComponent<GM_Lawbreak>()!.gameStarted);
        Assert.Equal(1, Bots(w));
        w.World.RunFor(1f);
        Assert.Equal(1, Bots(w));
        Assert.Equal(BotOutcome.Playing, w.World.FindComponent<BotPilot>()!.Outcome);

        w.Load("Level01");
        Assert.Equal(1, Bots(w));
        Assert.Equal(BotOutcome.Playing, w.World.FindComponent<BotPilot>()!.Outcome);
        w.Load("garage");
        Assert.Equal(0, Bots(w));
        Assert.Empty(w.Errors());
    }

    static int Bots(ShellWorld w)
    {
        var bots = new List<BotPilot>();
        w.World.FindComponents(bots);
        return bots.Count;
    }

    /// <summary>
    /// Only an active button matches, so one hidden on another screen under the same name is passed
    /// over.
    /// </summary>
    static UiButton Button(ShellWorld w, string name)
    {
        var buttons = new List<UiButton>();
        w.World.FindComponents(buttons);
        return buttons.Find(b => b.Object.Name == name && b.Object.ActiveInHierarchy)!;
    }
}
