/*
 * Plays the allies arena headless with a seeded world and a save store in a temporary folder of
 * its own. The bot's result, the captured log and the store are then checked together, since a win
 * alone would not show that armour was hit or that nothing was saved.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

[Collection("SaveSystem")]
public class AlliesArenaBotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_clears_the_armoured_squad_through_its_plates_and_the_win_stores_nothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-allies-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lines = new MemoryLogSink();
            var world = new World(new Log(lines));
            world.Random.Reseed(77);
            SaveSystem.Use(new SettingsStore(folder));
            GameScenes.Register(world);
            Assert.True(world.LoadScene(AlliesArenaScene.Name));
            var bot = BotPilot.Attach(world, timeLimit: 120f);

            // The cap of 3,900 frames is 130 s of game time, so the bot's own 120 s limit runs out
            // first.
            var outcome = BotRun.Play(world, bot, 1f / 30f, maxFrames: 130 * 30);
            output.WriteLine(BotRun.Summary(bot, outcome));

            Assert.Equal(BotOutcome.Won, outcome);
            Assert.Equal(2, bot.EnemiesAtStart);
            Assert.Equal(2, bot.Kills);
            Assert.Contains(lines.Lines, l => l.Contains("BodyAmorLayer HIT", StringComparison.Ordinal));
            Assert.Equal(0, SaveSystem.GetLevelTut());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
