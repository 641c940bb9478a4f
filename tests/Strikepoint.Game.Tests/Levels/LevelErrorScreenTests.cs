using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A level whose file has problems never starts: the player lands on the error screen, which names the
/// problem, and goes back to the level select from there.</summary>
[Collection("SaveSystem")]
public sealed class LevelErrorScreenTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-les-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    const string Floor = """
        materials: { stone: { color: [0.5, 0.5, 0.5] } }
        player: { at: [0, 0, 8] }
        geometry:
          - { box: Floor, at: [0, -0.25, 0], size: [20, 0.5, 20], material: stone, layer: Ground }
        """;

    [Theory]
    // Found while reading: the level is never built.
    [InlineData(Floor + "\nenemies:\n  - { rifleman: Guard, at: [0, 0, -5], sight: 20 }\n", "Yard.yaml:6:40: rifleman has no field 'sight'")]
    // Found once live: the level is built, then turned back before its first frame ends.
    [InlineData(Floor + "\nenemies:\n  - { rifleman: Guard, at: [0, 0, -40] }\n", "Yard.yaml:6:5: enemy 'Guard' at (0, 0, -40) is off the walkable grid")]
    public void A_broken_level_shows_its_problem_and_leads_back_to_the_level_select(string file, string shown)
    {
        var row = new LevelRow { Name = "Yard", BuildIndex = 40, LevelNumber = 1, Title = "The Yard", TileLabel = "Yard" };
        var sink = new MemoryLogSink();
        var world = new World(new Log(sink));
        world.Services.Set(new SettingsStore(folder));
        GameScenes.Register(world, new LevelTable([row], LevelFileScene.From(LevelFiles.FromText(("Yard.yaml", file)))));

        Assert.True(world.LoadScene("Yard"));
        world.Step(3);

        var texts = new List<UiText>();
        world.FindComponents(texts);
        Assert.True(texts.Exists(t => t.Text.Contains(shown, StringComparison.Ordinal)), string.Join(" / ", texts.Select(t => t.Text)));
        Assert.Contains(texts, t => t.Text.Contains("The Yard", StringComparison.Ordinal));
        Assert.Null(world.FindWithTag("Player"));
        Assert.Contains(sink.Lines, l => l.Contains(shown, StringComparison.Ordinal));

        var buttons = new List<UiButton>();
        world.FindComponents(buttons);
        buttons.Single(b => b.Object.Name == "Back").Click();
        world.Step(2);
        Assert.Equal(SceneTitles.LevelSelect, world.ActiveScene.Name);
    }
}
