using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>Levels 2 (the rail yard) and 3 (the office block, taken floor by floor by its stairs) played headless by
/// the bot through the controls, against the enemies' real behaviour: seeded runs at two frame rates that must each
/// end in a win with every enemy down and the level stored as completed.</summary>
[Collection("SaveSystem")]
public class LevelBotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Level02", 2, 13, 1234ul, 30)]
    [InlineData("Level02", 2, 13, 7ul, 30)]
    [InlineData("Level02", 2, 13, 2024ul, 30)]
    [InlineData("Level02", 2, 13, 7ul, 60)]
    [InlineData("Level03", 3, 14, 1234ul, 30)]
    [InlineData("Level03", 3, 14, 7ul, 30)]
    [InlineData("Level03", 3, 14, 2024ul, 20)]
    public void The_bot_clears_the_level_through_the_controls_against_the_real_enemies(string level, int number, int enemies, ulong seed, int framesPerSecond)
    {
        using var w = new SteppedWorld(seed, catchComponentErrors: true);
        w.Load(level);
        var bot = BotPilot.Attach(w.World, timeLimit: 300f);

        // Coarser frames than the window's keep the run short; physics still steps at its fixed 50 Hz.
        var outcome = BotRun.Play(w.World, bot, 1f / framesPerSecond, maxFrames: 310 * framesPerSecond);
        output.WriteLine(BotRun.Summary(bot, outcome));

        Assert.Equal(BotOutcome.Won, outcome);
        Assert.Equal(enemies, bot.EnemiesAtStart);
        Assert.Equal(bot.EnemiesAtStart, bot.Kills);
        Assert.Equal(1, SaveSystem.GetLevel(number));
    }
}
