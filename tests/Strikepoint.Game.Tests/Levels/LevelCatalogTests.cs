/*
 * Builds catalogs from the game's own plus a made-up doorSwitch template and alarm hook, then
 * feeds them a small level text with Extra appended. One test loads the level and reads what the
 * two callbacks wrote into Seen; another plants a fault in the text and expects LevelCheck to
 * report it. The last tries to add a name the game's catalog already holds.
 */
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The catalog is open: a template or hook registered in one place is usable from a level file at once,
/// checked like the game's own, and a hook runs after everything is placed, finding the level's named things.</summary>
[Collection("SaveSystem")]
public sealed class LevelCatalogTests
{
    sealed class Seen
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// The callbacks build nothing. Each resolves its fields and writes them as a sentence, so the
    /// strings in Calls show both the values received and the order of the calls.
    /// </summary>
    static LevelCatalog WithExtras(Seen seen) => LevelCatalog.CreateGame()
        .Add(new LevelTemplate("doorSwitch", TemplateKind.Device, "a switch that opens a door trigger",
            [LevelField.Vector("at").Needed(), LevelField.Trigger("door").Needed(), LevelField.Number("delay", 0f, 10f, 1f)],
            p => seen.Calls.Add($"switch {p.Name} at {p.At.Z} opens {p.Trigger("door").Name} after {p.Number("delay")}")))
        .Add(new LevelHook("alarm", "rings when the player reaches a trigger",
            [LevelField.Trigger("trigger").Needed(), LevelField.Waypoints("route")],
            p => seen.Calls.Add($"alarm on {p.Trigger("trigger").Name} with {p.Waypoints("route").Object.Name}, guard placed: {p.World.Find("Guard") != null}")));

    /// <summary>
    /// The blank first line matters: it starts the appended text with a line break, so triggers
    /// begins on a line of its own.
    /// </summary>
    const string Extra = """

        triggers:
          Gate: { at: [0, 1, 4], size: [3, 2, 1] }
        devices:
          - { doorSwitch: Lever, at: [1, 1, 5], door: Gate }
        hooks:
          - { alarm: , trigger: Gate, route: Loop }
        """;

    [Fact]
    public void A_template_and_a_hook_added_in_one_place_build_from_the_file_with_the_level_s_names()
    {
        var seen = new Seen();
        var catalog = WithExtras(seen);
        var table = new LevelTable([TinyLevel.Row], LevelFileScene.From(LevelFiles.FromText((TinyLevel.FileName, TinyLevel.Text + Extra)), catalog));
        using var w = new SteppedWorld(levels: table);
        w.Load(TinyLevel.Name).Step("the level starts", 2);

        // Lever gives no delay, so the 1 is the field's default, and the 5 is the Z of its
        // position. The hook's line comes second and sees the guard, which shows that hooks run
        // after placement.
        Assert.Equal(["switch Lever at 5 opens Gate after 1", "alarm on Gate with Loop, guard placed: True"], seen.Calls);
        Assert.NotNull(w.World.FindWithTag("Player"));
    }

    [Theory]
    [InlineData("door: Gate }", "door: Gat }", "there is no trigger 'Gat'; the level's triggers: Gate")]
    [InlineData("alarm: ,", "alarn: ,", "unknown hook 'alarn'; known hooks: alarm")]
    [InlineData("door: Gate }", "door: Gate, delay: 11 }", "doorSwitch delay: 11 is out of range; expected a number from 0 to 10")]
    public void An_added_template_or_hook_is_checked_like_the_game_s_own(string replace, string with, string message)
    {
        string text = (TinyLevel.Text + Extra).Replace(replace, with, StringComparison.Ordinal);
        using var folder = new TempFolder();
        // Single also demands that one fault gives one report. A delay of 11, for instance, breaks
        // the 0 to 10 range declared in WithExtras and must cause no follow-on problem.
        var problem = Assert.Single(LevelCheck.Check(TinyLevel.FileName, text, null, WithExtras(new Seen()), folder.Path));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_registered_twice_is_refused_when_the_catalog_is_made()
    {
        var catalog = LevelCatalog.CreateGame();
        var box = catalog.Template("box")!;
        // The newcomer is a Prop while the existing box is Geometry, so the name alone is enough
        // for a refusal.
        Assert.Throws<InvalidOperationException>(() => catalog.Add(new LevelTemplate("box", TemplateKind.Prop, "", [], _ => { })));
        Assert.Equal(TemplateKind.Geometry, box.Kind);
    }
}
