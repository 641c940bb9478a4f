using System.Globalization;
using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>How a run ended, as two runs are compared: the level's time, the run's counts, the player's state.</summary>
public readonly record struct RunFingerprint(float Seconds, int Kills, int Shots, int Hits, float HitPoints, Vector3 Position)
{
    /// <summary>The fingerprint of the level running in <paramref name="world"/> now (zeros outside a level).</summary>
    public static RunFingerprint Of(World world)
    {
        var run = world.FindComponent<RunRecorder>();
        return run != null ? Of(run) : new RunFingerprint(world.Clock.TimeSinceLevelLoad, 0, 0, 0, 0f, Vector3.Zero);
    }

    /// <summary>The fingerprint of the run <paramref name="run"/> counts.</summary>
    public static RunFingerprint Of(RunRecorder run)
    {
        var player = run.playerState;
        return new RunFingerprint(run.World.Clock.TimeSinceLevelLoad, run.kills, run.shots, run.hits,
            player?.hitPoints ?? 0f, player?.Transform.Position ?? Vector3.Zero);
    }

    /// <summary>The line the headless player prints, in the bot's words.</summary>
    public string Summary(string outcome) => string.Format(CultureInfo.InvariantCulture,
        "replay: {0} after {1:0.0} s of game time; enemies killed {2}; shots fired {3}, hits {4}; hit points left {5:0}; player at ({6:0.00}, {7:0.00}, {8:0.00})",
        outcome, Seconds, Kills, Shots, Hits, HitPoints, Position.X, Position.Y, Position.Z);
}

/// <summary>Plays a replay headless: loads its level on its difficulty and steps the recorded frames.</summary>
public static class ReplayRun
{
    /// <summary>Runs every frame of <paramref name="replay"/> in <paramref name="world"/> (which has the game's
    /// scenes) and returns the run's fingerprint. The stored difficulty is put back afterwards.</summary>
    public static RunFingerprint Play(World world, Replay replay)
    {
        var keeper = ReplayKeeper.Play(world, replay);
        float chosen = GameSettings.Get(GameSettings.Difficulty);
        GameSettings.Set(GameSettings.Difficulty, (int)replay.Difficulty);
        try
        {
            world.LoadScene(replay.Scene);
            // A load asked for outside a frame happens at once; inside one, at its end.
            for (int i = 0; i < 600 && keeper.Tap == null; i++) world.Step(World.DefaultFrameDelta);
            var tap = keeper.Tap;
            if (tap == null) return default;
            while (!tap.Finished) world.Step(replay.FrameTimes[tap.Frame]);
            return RunFingerprint.Of(world);
        }
        finally
        {
            GameSettings.Set(GameSettings.Difficulty, chosen);
            keeper.Finish();
        }
    }
}
