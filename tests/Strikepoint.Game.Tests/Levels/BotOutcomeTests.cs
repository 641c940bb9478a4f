/*
 * Runs the bot in an empty scene to pin down the outcome and summary it gives without a player.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Testing;

namespace Strikepoint.Game.Tests.Levels;

public class BotOutcomeTests
{
    [Fact]
    public void A_scene_with_no_player_is_reported_as_not_played_rather_than_as_a_death()
    {
        var world = new World(new Log(new MemoryLogSink()));
        world.Scenes.Add("Bare", _ => { });
        world.LoadScene("Bare");
        var bot = BotPilot.Attach(world, timeLimit: 5f);

        // Thirty frames make one second, inside the 5 s limit, so time cannot run out first.
        var outcome = BotRun.Play(world, bot, 1f / 30f, maxFrames: 30);

        Assert.Equal(BotOutcome.NoPlayer, outcome);
        Assert.StartsWith("bot: could not play", BotRun.Summary(bot, outcome));
    }
}
