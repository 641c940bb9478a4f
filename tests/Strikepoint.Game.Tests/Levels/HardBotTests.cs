using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.Game.Testing.Skills;
using Strikepoint.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The bot on Hard, in the runs that used to end badly: the tank fight that ran it out of rounds, the rail
/// yard and the cops' street where it was shot down. Each must end in a win with the player standing.</summary>
[Collection("SaveSystem")]
public class HardBotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Level05", Lawbreak.Cop, 1ul, 30)]
    [InlineData("Level02", Lawbreak.Cop, 1ul, 30)]
    [InlineData("Level04", Lawbreak.Cop, 2ul, 60)]
    public void The_bot_wins_on_hard(string level, Lawbreak side, ulong seed, int framesPerSecond)
    {
        var previous = LawbreakSideSkill.Side;
        try
        {
            using var w = new SteppedWorld(seed, catchComponentErrors: true);
            GameSettings.Set(GameSettings.Difficulty, (int)Difficulty.Hard);
            LawbreakSideSkill.Side = side;
            w.Load(level);
            var bot = BotPilot.Attach(w.World, timeLimit: 300f);

            var outcome = BotRun.Play(w.World, bot, 1f / framesPerSecond, maxFrames: 310 * framesPerSecond);
            output.WriteLine(BotRun.Summary(bot, outcome));

            Assert.Equal(BotOutcome.Won, outcome);
            Assert.True(bot.HitPoints >= 1f);
        }
        finally
        {
            LawbreakSideSkill.Side = previous;
        }
    }
}
