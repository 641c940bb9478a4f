using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The whole of level 1 played headless by the bot through the controls, against the enemies' real
/// behaviour: seeded runs that must each end in a win and the level stored as completed.</summary>
[Collection("SaveSystem")]
public class Level01BotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1234ul)]
    [InlineData(7ul)]
    [InlineData(2024ul)]
    public void The_bot_clears_level_one_through_the_controls_against_the_real_enemies(ulong seed)
    {
        using var w = new SteppedWorld(seed, catchComponentErrors: true);
        w.Load("Level01");
        var bot = BotPilot.Attach(w.World, timeLimit: 300f);

        // A coarser frame than the window's keeps the run short; physics still steps at its fixed 50 Hz.
        var outcome = BotRun.Play(w.World, bot, 1f / 30f, maxFrames: 310 * 30);
        output.WriteLine(BotRun.Summary(bot, outcome));

        Assert.Equal(BotOutcome.Won, outcome);
        Assert.Equal(10, bot.EnemiesAtStart);
        Assert.Equal(bot.EnemiesAtStart, bot.Kills);
        Assert.True(bot.Hits >= bot.Kills, "every kill took at least one hit");
        Assert.Equal(1, SaveSystem.GetLevel1());
    }
}
