using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The boss level played headless by the bot through the controls: the intro, the tank's shells, its
/// parts, its defeat, the level stored, and the way back to the level select.</summary>
[Collection("SaveSystem")]
public class Level05BotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_defeats_the_tank_through_its_parts_and_the_level_is_stored_and_left_for_the_level_select()
    {
        using var w = new SteppedWorld(seed: 1234).Load("Level05");
        var world = w.World;
        var bot = BotPilot.Attach(world, timeLimit: 300f);
        world.Step(1);
        var boss = world.FindComponent<TankFatLady>()!;
        var parts = new List<DestructibleMechPart>();
        world.FindComponents(parts);
        int shells = 0;
        var seen = new HashSet<ElementalMissile>();
        var found = new List<ElementalMissile>();

        var outcome = BotOutcome.Playing;
        for (int i = 0; i < 300 * 30 && bot.Outcome == BotOutcome.Playing; i++)
        {
            world.Step(1f / 30f);
            if (i % 10 != 0) continue;
            found.Clear();
            world.FindComponents(found);
            foreach (var m in found) if (seen.Add(m)) shells++;
        }
        outcome = bot.Outcome;
        output.WriteLine(BotRun.Summary(bot, outcome) + $"; shells {shells}; parts broken {parts.Count(p => p.isDestroyed)}");

        Assert.Equal(BotOutcome.Won, outcome);
        Assert.Equal(FatLadyState.Outro, boss.FatLadystate);
        Assert.True(shells >= 5, "the tank fought back");
        Assert.Contains(parts, p => p.isDestroyed);
        Assert.Equal(1, SaveSystem.GetLevel5());

        // The outro runs its course and the game goes back to the level select by itself.
        for (int i = 0; i < 16 * 30 && world.ActiveScene.Name == "Level05"; i++) world.Step(1f / 30f);
        Assert.Equal(SceneTitles.LevelSelect, world.ActiveScene.Name);
    }
}
