using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Content.Lawbreak;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Flow;

/// <summary>Lawbreak's results and records time the level from when play begins, not from the side choice or the
/// intro; the eliminated count is the chosen side's goal.</summary>
[Collection("SaveSystem")]
public sealed class LawbreakResultsTests
{
    [Fact]
    public void The_time_runs_from_the_end_of_the_intro_and_the_eliminated_are_the_chosen_sides_goal()
    {
        using var w = new ShellWorld();
        w.Load("Level04");
        // A player reads the choice screen, then watches some of the intro.
        w.World.RunFor(12f);
        w.Click(Button(w, LawbreakLevel.CopButtonName));
        w.World.RunFor(3f);
        w.Click(Button(w, LawbreakLevel.SkipButtonName));
        var gm = w.World.FindComponent<GM_Lawbreak>()!;
        Assert.True(gm.gameStarted);
        var mission = w.World.FindComponent<KillAllEnemiesMission>()!;
        int goal = mission.EnemyCounter;
        Assert.True(goal > 0);

        w.World.RunFor(5f);
        mission.EnemyCounter = 0;
        w.World.RunFor(2.5f);

        var readout = w.World.FindComponent<ResultsReadout>()!;
        Assert.Equal("Enemies eliminated: " + goal, readout.eliminatedText!.Text);
        Assert.Equal("Time: 0:05", readout.timeText!.Text);
        var record = LevelRecords.Read(w.Store, "Level04");
        Assert.Equal(1, record.Wins);
        Assert.InRange(record.BestTime, 4.9f, 5.5f);
        Assert.Equal(goal, w.World.FindComponent<RunRecorder>()!.kills);
        Assert.Empty(w.Errors());
    }

    static UiButton Button(ShellWorld w, string name)
    {
        var buttons = new List<UiButton>();
        w.World.FindComponents(buttons);
        return buttons.Find(b => b.Object.Name == name && b.Object.ActiveInHierarchy)!;
    }
}
