using System.Globalization;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Testing;

/// <summary>Runs a bot headless at a fixed frame delta and reports how it went.</summary>
public static class BotRun
{
    /// <summary>Steps <paramref name="world"/> until the bot's run ends, or <paramref name="maxFrames"/> frames
    /// (0: enough for the bot's time limit). Returns the outcome; a bot removed under it (the scene changed) counts as
    /// a death.</summary>
    public static BotOutcome Play(World world, BotPilot bot, float frameDelta = World.DefaultFrameDelta, int maxFrames = 0)
    {
        if (!(frameDelta > 0f) || !float.IsFinite(frameDelta)) frameDelta = World.DefaultFrameDelta;
        int cap = maxFrames > 0 ? maxFrames : (int)MathF.Ceiling((bot.timeLimit + 5f) / frameDelta);
        for (int i = 0; i < cap && bot.Outcome == BotOutcome.Playing; i++)
        {
            world.Step(frameDelta);
            if (bot.Object.IsRemoved) return BotOutcome.Died;
        }
        return bot.Outcome == BotOutcome.Playing ? BotOutcome.TimedOut : bot.Outcome;
    }

    /// <summary>The host's `--headless --bot`: plays at <paramref name="frameDelta"/> per frame, prints the summary,
    /// and returns the exit code (0 won, 1 died, 3 out of time, 4 no player to drive: not a level, or a level that
    /// could not start).</summary>
    public static int Headless(World world, BotPilot bot, int maxFrames, float frameDelta = World.DefaultFrameDelta)
    {
        var outcome = Play(world, bot, frameDelta, maxFrames);
        Console.WriteLine(Summary(bot, outcome));
        return outcome switch
        {
            BotOutcome.Won => 0,
            BotOutcome.Died => 1,
            BotOutcome.NoPlayer => 4,
            _ => 3,
        };
    }

    public static string Summary(BotPilot bot, BotOutcome outcome)
    {
        if (outcome == BotOutcome.NoPlayer)
            return "bot: could not play: the scene has no player to drive (not a level, or a level that could not start; see the log)";
        float end = bot.Outcome == BotOutcome.Playing ? bot.World.Clock.Time : bot.EndTime;
        return string.Format(CultureInfo.InvariantCulture,
            "bot: {0} after {1:0.0} s of game time; enemies killed {2} of {3}; shots fired {4}, hits {5}; hit points left {6:0}; last doing: {7} {8}",
            outcome, end - bot.StartTime, bot.Kills, bot.EnemiesAtStart, bot.ShotsFired, bot.Hits, bot.HitPoints, bot.Activity, bot.ActivityTarget);
    }
}
