using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A level whose file has problems never starts: the player lands on the error screen, which names the
/// problem, and goes back to the level select from there.</summary>
[Collection("SaveSystem")]
public sealed class LevelErrorScreenTests
{
    [Theory]
    // Found while reading: the level is never built.
    [InlineData("standWatch: true", "sight: 20", "Yard.yaml:9:40: rifleman has no field 'sight'")]
    // Found once live: the level is built, then turned back before its first frame ends.
    [InlineData("at: [0, 0, -5]", "at: [0, 0, -40]", "Yard.yaml:9:5: enemy 'Guard' at (0, 0, -40) is off the walkable grid")]
    public void A_broken_level_shows_its_problem_and_leads_back_to_the_level_select(string replace, string with, string shown)
    {
        using var w = new SteppedWorld(levels: TinyLevel.Table(TinyLevel.Text.Replace(replace, with, StringComparison.Ordinal)));
        w.Load(TinyLevel.Name).Step("the level loads and is turned back", 3);

        var texts = new List<UiText>();
        w.World.FindComponents(texts);
        Assert.True(texts.Exists(t => t.Text.Contains(shown, StringComparison.Ordinal)), string.Join(" / ", texts.Select(t => t.Text)));
        Assert.Contains(texts, t => t.Text.Contains("The Yard", StringComparison.Ordinal));
        Assert.Null(w.World.FindWithTag("Player"));
        Assert.Contains(w.LogLines.Lines, l => l.Contains(shown, StringComparison.Ordinal));

        var buttons = new List<UiButton>();
        w.World.FindComponents(buttons);
        buttons.Single(b => b.Object.Name == "Back").Click();
        w.Step("back to the level select", 2);
        Assert.Equal(SceneTitles.LevelSelect, w.World.ActiveScene.Name);
    }
}
