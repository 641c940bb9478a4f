/*
 * Checks the level select's record line and difficulty row against a fresh store, with runs
 * submitted before the scene loads so that the tiles have them to show.
 */
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

[Collection("SaveSystem")]
public class LevelSelectRecordsTests
{
    [Fact]
    public void A_tile_shows_its_levels_records_and_the_difficulty_row_stores_and_lights_the_choice()
    {
        using var w = new FrontWorld();
        // The first run gives the line: 134.5 s is shown as 2:14 and 30 hits of 40 shots as 75%.
        // The second run is slower, at 150 s, and hits 50%, so it adds a win but must not replace
        // either best.
        LevelRecords.Submit(w.Store, "Level01", new RunSummary(134.5f, 40, 30, 9, 4, Difficulty.Hard));
        LevelRecords.Submit(w.Store, "Level01", new RunSummary(150f, 40, 20, 9, 2, Difficulty.Normal));
        GameSettings.Set(GameSettings.Difficulty, (int)Difficulty.Normal);
        w.Load(LevelSelectScene.Name);

        string Status(string level) => w.World.Find(level)!.Transform.Find("Status")!.Object.GetComponent<UiText>()!.Text;
        Assert.Equal("Best 2:14 on Hard   75% hits   2 wins", Status("Level01"));
        Assert.Equal("Ready to play", Status("LevelTut"));

        UiImage Fill(Difficulty d) => w.Button("Difficulty " + d).Object.GetComponent<UiImage>()!;
        w.World.Step(1);
        Assert.Equal(HudStyle.Accent, Fill(Difficulty.Normal).Color);
        w.Click(w.Button("Difficulty Hard"));
        Assert.Equal((int)Difficulty.Hard, w.Store.GetInt("Difficulty"));
        Assert.Equal(HudStyle.Accent, Fill(Difficulty.Hard).Color);
        Assert.Equal(HudStyle.Slate, Fill(Difficulty.Normal).Color);
    }
}
