/*
 * Runs LevelCheck over texts made by swapping phrases in TinyLevel.Text, and compares each
 * problem's message, line and column with a position that Find works out from the broken text. The
 * remaining tests check the files the game ships and hold docs/levels.md to the catalog, finding
 * that guide by climbing from the test binaries to the solution folder. The phrases and line
 * numbers depend on the exact layout of TinyLevel.Text, so an edit there has to be carried over
 * here.
 */
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>Level files as the loader checks them: every problem reported at once, each at the line and column
/// of what is wrong, with what was expected; and the game's own files pass.</summary>
[Collection("SaveSystem")]
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    readonly TempFolder folder = new("sp-lf");

    public void Dispose() => folder.Dispose();

    const string Good = TinyLevel.Text;

    IReadOnlyList<LevelProblem> Check(string text, LevelRow? row = null) => LevelCheck.Check(TinyLevel.FileName, text, row, LevelCatalog.Game, folder.Path);

    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // name, text to replace, replacement, where the problem is (first match in the broken text), what it says
        { "unknown template", "rifleman: Guard", "riflemn: Guard", "riflemn", "unknown enemies template 'riflemn'; known enemies templates: ally, armouredSoldier, cop, hunter, pistolGuard, rifleman, robber, shotgunner" },
        { "template in the wrong section", "rifleman: Guard", "box: Guard", "box: Guard", "'box' belongs under geometry" },
        { "unknown material", "material: stone", "material: stne", "stne", "unknown material 'stne'; the level's materials: stone" },
        { "field the template lacks", "standWatch: true", "standwatch: true", "standwatch", "rifleman has no field 'standwatch'; its fields: at, yaw, faction" },
        { "value out of range", "standWatch: true", "attackRange: 900", "900", "900 is out of range; expected a number from 0 to 300" },
        { "wrong kind of value", "[20, 0.5, 20]", "[20, 0.5]", "[20, 0.5]", "expected [x, y, z], found a list of 2" },
        { "missing waypoint group", "waypoints: Loop", "waypoints: Lop", "Lop", "there is no waypoint group 'Lop'; the level's waypoint groups: Loop" },
        { "two objects at one name", "pistolGuard: Walker", "pistolGuard: Guard", "Guard, waypoints", "the name 'Guard' is already used at line 9" },
        { "a waypoint group's name taken by an object", "box: Floor", "box: Loop", "Loop, at", "the name 'Loop' is already used at line 5" },
        { "index past the group's end", "patrolOnce: true", "firstWaypoint: 3", "3 }", "firstWaypoint 3 is past the end of 'Loop', which has 2 points" },
        { "enemy off the walkable grid", "at: [0, 0, -5]", "at: [0, 0, -40]", "{ rifleman", "enemy 'Guard' at (0, 0, -40) is off the walkable grid" },
        { "unknown section", "\ngeometry:", "\ngeometery:", "geometery", "'geometery' is not a section of a level file" },
        { "unknown surface", "surface: Stone", "surface: Rock", "Rock", "unknown surface 'Rock'; known surfaces: Dirt, Metal, Wood, Glass, Stone, NoHitMark, Water" },
        { "not YAML", "[20, 0.5, 20]", "[20, 0.5, 20", "enemies", "not readable as YAML" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_reported_at_the_line_and_column_of_the_fault(string name, string replace, string with, string at, string message)
    {
        // Replace hands back the text unchanged when nothing matches, so this catches a phrase
        // that TinyLevel no longer contains before it shows up as a puzzling missing problem.
        Assert.Contains(replace, Good);
        string text = Good.Replace(replace, with, StringComparison.Ordinal);
        var problems = Check(text);

        // One fault must give exactly one problem: an unknown template, for example, may not also
        // set off complaints about its fields.
        var problem = Assert.Single(problems);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        var (line, column) = Find(text, at);
        Assert.True(problem.Line == line && problem.Column == column, $"{name}: reported at {problem.Line}:{problem.Column}, expected {line}:{column}: {problem}");
        Assert.StartsWith($"Yard.yaml:{line}:{column}: ", problem.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_in_a_file_is_reported_in_one_pass()
    {
        string text = Good.Replace("material: stone", "material: stne", StringComparison.Ordinal)
            .Replace("standWatch: true", "standWatch: maybe", StringComparison.Ordinal)
            .Replace("waypoints: Loop", "waypoints: Lop", StringComparison.Ordinal);
        var problems = Check(text);
        Assert.Equal(3, problems.Count);
        Assert.Equal([7, 9, 10], problems.Select(p => (int)p.Line));
    }

    [Fact]
    public void A_file_that_disagrees_with_its_table_row_is_reported()
    {
        var row = new LevelRow { Name = "Yard", BuildIndex = 40, LevelNumber = 2, Title = "The Yard", TileLabel = "Yard", NextLevel = "Level03" };
        Assert.Empty(Check(Good, row));
        // The title agrees with the row, so just the number (3 against 2) and the next level
        // (Level04 against Level03) are reported, in that order.
        var problems = Check("level: { number: 3, title: \"The Yard\", next: Level04 }\n" + Good, row);
        Assert.Equal(2, problems.Count);
        Assert.Contains("level number 3 differs from the level table's 2", problems[0].Message, StringComparison.Ordinal);
        Assert.Contains("next level 'Level04' differs from the level table's 'Level03'", problems[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_level_files_pass_the_check()
    {
        var result = LevelCheck.Run();
        Assert.Contains("Level01.yaml", result.Files);
        Assert.True(result.Passed, string.Join("\n", result.Problems));
    }

    [Fact]
    public void The_example_in_the_level_guide_is_a_good_level()
    {
        string guide = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "levels.md"));
        // The inner search finds the heading first, so a YAML block earlier in the guide is not
        // taken by mistake. The added length moves the start past the opening fence, and the next
        // fence ends the example.
        int start = guide.IndexOf("```yaml", guide.IndexOf("## An example", StringComparison.Ordinal), StringComparison.Ordinal) + "```yaml".Length;
        string example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
        var row = new LevelRow { Name = "Yard", BuildIndex = 40, LevelNumber = 2, Title = "The Yard", TileLabel = "Yard" };
        // Problems are turned into strings so that a failure prints their text and position.
        Assert.Empty(Check(example, row).Select(p => p.ToString()));
    }

    [Fact]
    public void The_level_guide_names_every_template_and_hook_a_file_can_use()
    {
        string guide = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "levels.md"));
        // The backticks make the match exact: a name that merely occurs inside a longer word or in
        // running prose does not count as documented.
        var missing = LevelCatalog.Game.Templates.Select(t => t.Name).Concat(LevelCatalog.Game.Hooks.Select(h => h.Name))
            .Where(name => !guide.Contains("`" + name + "`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "add these to docs/levels.md: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Climbs one folder at a time until Strikepoint.sln is found. GetDirectoryName returns null at
    /// the root of the drive, which ends the loop with an exception.
    /// </summary>
    static string RepositoryRoot()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Strikepoint.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository above the tests");
        return dir;
    }

    static (long Line, long Column) Find(string text, string what)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{what}' is not in the text");
        int line = 1, column = 1;
        for (int i = 0; i < at; i++)
        {
            if (text[i] == '\n') { line++; column = 1; }
            else column++;
        }
        return (line, column);
    }
}
