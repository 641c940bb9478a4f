using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>The host's `--replay FILE --headless`: reads the file, refuses one this build cannot play, plays it
/// and prints how the run ended.</summary>
public static class ReplayCommand
{
    /// <summary>0 played, 2 refused or unreadable.</summary>
    public static int Headless(World world, string path, TextWriter output, TextWriter errors)
    {
        var replay = Load(world, path, out string problem);
        if (replay == null)
        {
            errors.WriteLine($"Replay refused: {path}: {problem}");
            world.Log.Error($"Replay refused: {path}: {problem}");
            return 2;
        }
        var end = ReplayRun.Play(world, replay);
        var mission = world.FindComponent<KillAllEnemiesMission>();
        string outcome = mission is { completions: > 0 } ? "Won" : end.HitPoints < 1f ? "Died" : "Ended";
        output.WriteLine(end.Summary(outcome));
        return 0;
    }

    /// <summary>The replay at <paramref name="path"/> if this build can play it in <paramref name="world"/>.</summary>
    public static Replay? Load(World world, string path, out string problem)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot read it (" + e.Message + ")";
            return null;
        }
        var replay = Replay.Read(bytes, out problem);
        if (replay != null && world.Scenes.Get(replay.Scene) == null)
        {
            problem = $"its level '{replay.Scene}' is not in this build";
            return null;
        }
        return replay;
    }
}
