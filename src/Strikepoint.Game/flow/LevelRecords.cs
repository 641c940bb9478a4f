using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow;

/// <summary>One finished run of a level, as the records see it.</summary>
public readonly record struct RunSummary(float Seconds, int Shots, int Hits, int Kills, int KillsUnhurt, Difficulty Difficulty)
{
    /// <summary>Share of shots that hit something that takes damage, 0 to 1 (0 with no shots).</summary>
    public float Accuracy => Shots > 0 ? Math.Clamp((float)Hits / Shots, 0f, 1f) : 0f;
}

/// <summary>A level's records, as stored.</summary>
public readonly record struct LevelRecord(int Wins, float BestTime, float BestAccuracy, int MostKillsUnhurt, Difficulty BestTimeDifficulty)
{
    public bool Any => Wins > 0;
}

/// <summary>Which records a run beat.</summary>
public readonly record struct RecordNews(bool Time, bool Accuracy, bool KillsUnhurt)
{
    public bool AnyNew => Time || Accuracy || KillsUnhurt;
}

/// <summary>
/// The best of each level kept in the settings store beside (never in place of) the progress keys:
/// "Record.LEVEL.Wins", ".BestTime", ".BestAccuracy", ".MostKillsUnhurt" and ".Difficulty" (the difficulty the
/// best time was set on). Bad stored values (negative, not finite) read as no record.
/// </summary>
public static class LevelRecords
{
    static string Key(string level, string what) => "Record." + level + "." + what;

    public static LevelRecord Read(SettingsStore store, string level)
    {
        int wins = Math.Max(0, store.GetInt(Key(level, "Wins")));
        float time = store.GetFloat(Key(level, "BestTime"));
        float accuracy = store.GetFloat(Key(level, "BestAccuracy"));
        int unhurt = Math.Max(0, store.GetInt(Key(level, "MostKillsUnhurt")));
        var difficulty = (Difficulty)Math.Clamp(store.GetInt(Key(level, "Difficulty"), (int)Difficulty.Normal), 0, 2);
        if (!float.IsFinite(time) || time < 0f) time = 0f;
        if (!float.IsFinite(accuracy) || accuracy < 0f) accuracy = 0f;
        return new LevelRecord(wins, time, Math.Min(accuracy, 1f), unhurt, difficulty);
    }

    /// <summary>Counts the win and keeps whatever the run beat; says which.</summary>
    public static RecordNews Submit(SettingsStore store, string level, RunSummary run)
    {
        var old = Read(store, level);
        bool first = !old.Any || old.BestTime <= 0f;
        bool time = float.IsFinite(run.Seconds) && run.Seconds > 0f && (first || run.Seconds < old.BestTime);
        bool accuracy = run.Shots > 0 && (!old.Any || run.Accuracy > old.BestAccuracy);
        bool unhurt = run.KillsUnhurt > old.MostKillsUnhurt;
        bool writeThrough = store.WriteThrough;
        store.WriteThrough = false;
        try
        {
            store.SetInt(Key(level, "Wins"), old.Wins + 1);
            if (time)
            {
                store.SetFloat(Key(level, "BestTime"), run.Seconds);
                store.SetInt(Key(level, "Difficulty"), (int)run.Difficulty);
            }
            if (accuracy) store.SetFloat(Key(level, "BestAccuracy"), run.Accuracy);
            if (unhurt) store.SetInt(Key(level, "MostKillsUnhurt"), run.KillsUnhurt);
            store.Save();
        }
        finally { store.WriteThrough = writeThrough; }
        return new RecordNews(time, accuracy, unhurt);
    }
}
