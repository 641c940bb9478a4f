/*
 * Plays Level04 once per side with the same random seed and a temporary save folder. The side is
 * handed to the bot through a static setting, so it is set before play starts and put back
 * afterwards. The win is confirmed by the log, the kill count and the stored level.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Strikepoint.Game.Testing.Skills;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The cops-and-robbers level played headless by the bot on each side: it picks the side on the choice
/// screen, skips the intro and clears the other side; the level is stored as completed.</summary>
[Collection("SaveSystem")]
public class Level04BotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Lawbreak.Cop, "Came Started as Cop")]
    [InlineData(Lawbreak.Robber, "Came Started as Robber")]
    public void The_bot_wins_the_lawbreak_level_on_either_side(Lawbreak side, string started)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-l4-" + Guid.NewGuid().ToString("N"));
        // Remembered because the setting is shared by every later run in the process.
        var previous = LawbreakSideSkill.Side;
        try
        {
            var log = new MemoryLogSink();
            var world = new World(new Log(log));
            world.Random.Reseed(4ul);
            SaveSystem.Use(new SettingsStore(folder));
            GameScenes.Register(world);
            Assert.True(world.LoadScene("Level04"));
            LawbreakSideSkill.Side = side;
            var bot = BotPilot.Attach(world, timeLimit: 300f);

            // 9,300 frames are 310 s, just past the bot's 300 s limit.
            var outcome = BotRun.Play(world, bot, 1f / 30f, maxFrames: 310 * 30);
            output.WriteLine(BotRun.Summary(bot, outcome));

            Assert.Equal(BotOutcome.Won, outcome);
            // Matches a whole log line, not part of one, which proves the chosen side was really
            // the one started.
            Assert.Contains(started, log.Lines);
            Assert.True(bot.Kills >= 8, $"only {bot.Kills} of the other side went down");
            Assert.Equal(1, SaveSystem.GetLevel4());
        }
        finally
        {
            LawbreakSideSkill.Side = previous;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
