/*
 * Feeds LevelCheck a small valid level with a tutorial hook, then the same level with one line of
 * the hook spoiled, and compares the messages it returns. The level is only checked as text; no
 * world is built or played.
 */
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The tutorial hook's own checks: its task list must name the level's tasks in their order, and what it
/// keeps back must exist.</summary>
[Collection("SaveSystem")]
public sealed class TutorialHookTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-th-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// The theory edits this text by exact replacement, so the tasks and appear lines must match
    /// its data letter for letter. Otherwise nothing is replaced and the expected problem never
    /// turns up.
    /// </summary>
    const string Good = """
        materials:
          stone: { color: [0.5, 0.5, 0.5], surface: Stone }
        player: { at: [0, 0, 8] }
        geometry:
          - { box: Floor, at: [0, -0.25, 0], size: [20, 0.5, 30], material: stone, layer: Ground }
        devices:
          - { task: First, at: [0, 0, 4], index: 0, title: Walk, text: "Walk with {MoveY+}." }
          - { task: Second, at: [0, 0, -2], index: 1, title: Jump, text: "Press {Jump}." }
        enemies:
          - { rifleman: Guard, at: [0, 0, -10], standWatch: true }
        hooks:
          - tutorial:
            tasks: [First, Second]
            appear: [Guard]
        """;

    [Theory]
    [InlineData("", "")]
    [InlineData("tasks: [First, Second]", "tasks: [Second, First]")]
    [InlineData("tasks: [First, Second]", "tasks: [First, Floor]")]
    [InlineData("appear: [Guard]", "appear: [Gaurd]")]
    public void The_tutorial_hook_names_its_tasks_in_order_and_only_what_the_level_has(string replace, string with)
    {
        // An empty search string makes string.Replace throw, so the unspoiled case skips it.
        string text = replace.Length == 0 ? Good : Good.Replace(replace, with, StringComparison.Ordinal);
        var problems = LevelCheck.Check("Course.yaml", text, null, LevelCatalog.Game, folder).Select(p => p.Message).ToList();
        // Second has index 1, so listing it first puts it at place 0. Floor does exist in the
        // level, but as geometry and not as a task.
        string expected = with switch
        {
            "" => "",
            "tasks: [Second, First]" => "'Second' is task 1 but stands at place 0 of the list",
            "tasks: [First, Floor]" => "'Floor' is not a task of this level",
            _ => "nothing in this level is named 'Gaurd'",
        };
        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, m => m.Contains(expected, StringComparison.Ordinal));
    }
}
