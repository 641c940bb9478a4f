using Strikepoint.Engine.Storage;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The whole of level 2 played headless by the bot through the controls, against the enemies' real
/// behaviour: seeded runs that must each end in a win and the level stored as completed.</summary>
[Collection("SaveSystem")]
public class Level02BotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1234ul, 30)]
    [InlineData(7ul, 30)]
    [InlineData(2024ul, 30)]
    [InlineData(7ul, 60)]
    public void The_bot_clears_the_rail_yard_through_the_controls_against_the_real_enemies(ulong seed, int framesPerSecond)
    {
        using var w = new SteppedWorld(seed, catchComponentErrors: true);
        w.Load("Level02");
        var bot = BotPilot.Attach(w.World, timeLimit: 300f);

        // Mostly a coarser frame than the window's, which keeps the run short; physics still steps at its fixed 50 Hz.
        var outcome = BotRun.Play(w.World, bot, 1f / framesPerSecond, maxFrames: 310 * framesPerSecond);
        output.WriteLine(BotRun.Summary(bot, outcome));

        Assert.Equal(BotOutcome.Won, outcome);
        Assert.Equal(13, bot.EnemiesAtStart);
        Assert.Equal(bot.EnemiesAtStart, bot.Kills);
        Assert.Equal(1, SaveSystem.GetLevel2());
    }
}
