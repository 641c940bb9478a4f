using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Lawbreak;
using Strikepoint.Game.Encounters;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Tests.Flow;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The campaign played as a chain on a fresh save: from the tutorial, each level is entered by the
/// previous one's next-level button, its win stores its own key and no later one, and its next-level button opens
/// the following row of the level table; the last level offers none.</summary>
[Collection("SaveSystem")]
public sealed class CampaignChainTests
{
    [Fact]
    public void Each_win_stores_its_key_and_the_next_level_button_opens_the_next_row()
    {
        using var w = new ShellWorld();
        var rows = LevelTable.Game.Rows;
        w.Load(rows[0].Name);

        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Assert.Equal(row.Name, w.World.ActiveScene.Name);
            for (int j = i; j < rows.Count; j++) Assert.Equal(0, w.Store.GetInt(rows[j].SaveKey));

            // The cops-and-robbers level opens on its side choice: the cop side, then past the intro.
            if (w.World.FindComponent<GM_Lawbreak>() is { } lawbreak)
            {
                w.Click(Button(w, LawbreakLevel.CopButtonName)!);
                w.World.RunFor(1f);
                w.Click(Button(w, LawbreakLevel.SkipButtonName)!);
                w.World.RunFor(0.5f);
                Assert.True(lawbreak.gameStarted, $"{row.Name} did not start after the side choice");
            }
            var mission = w.World.FindComponent<KillAllEnemiesMission>()!;
            Assert.Equal(row.LevelNumber, mission.levelNum);
            // The last enemy down: what every kill counts toward.
            mission.EnemyCounter = 0;
            w.World.RunFor(2.5f);
            Assert.Equal(1, w.Store.GetInt(row.SaveKey));
            for (int j = i + 1; j < rows.Count; j++) Assert.Equal(0, w.Store.GetInt(rows[j].SaveKey));

            var next = Button(w, "NextLevel");
            if (i + 1 == rows.Count)
            {
                Assert.Null(LevelTable.Game.Next(row));
                Assert.True(next == null, $"{row.Name} offers a next level after the last one");
                break;
            }
            Assert.True(next != null, $"{row.Name} has no next-level button on its results screen");
            var before = w.World.ActiveScene;
            w.Click(next);
            for (int f = 0; f < 900 && w.World.ActiveScene == before; f++) w.World.Step(1);
            Assert.Equal(rows[i + 1].Name, w.World.ActiveScene.Name);
            w.World.Step(3);
        }
        Assert.Empty(w.Errors());
    }

    /// <summary>The button of that name on screen now, or null.</summary>
    static UiButton? Button(ShellWorld w, string name)
    {
        var buttons = new List<UiButton>();
        w.World.FindComponents(buttons);
        return buttons.Find(b => b.Object.Name == name && b.Object.ActiveInHierarchy);
    }
}
