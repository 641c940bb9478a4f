using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// On the level hub: counts the run as it goes (shots fired, shots that hit, kills, the longest run of kills
/// without taking damage) and, when the level completes (or <see cref="LevelWon"/> says so), keeps the level's records (<see cref="LevelRecords"/>)
/// and writes the results screen's records line, with "NEW BEST" where the run beat one.
/// </summary>
public sealed class RunRecorder : Component, IAfterFrameUpdate
{
    /// <summary>The level's scene name: its records' keys.</summary>
    public string levelName = "";
    public KillAllEnemiesMission? mission;
    public PlayerState? playerState;
    public UiText? recordsText;
    /// <summary>When play began: the run's time counts from then.</summary>
    public LevelPlayClock? play;

    /// <summary>Real seconds a replay goes on after the level is won.</summary>
    public const float RecordedAfterWin = 3f;

    public int shots, hits, kills, killsUnhurt;
    int streak, lastCount, lastCompletions;
    float lastHitMarker, lastShotTime = float.NaN, lastHp;
    IInventoryWeapon? lastWeapon;
    bool submitted;
    float recordingLeft = float.NaN;

    protected override void OnStarted()
    {
        if (mission != null)
        {
            lastCount = mission.enemyCounter;
            lastCompletions = mission.completions;
        }
        if (playerState != null)
        {
            lastHitMarker = playerState.hitMarkerTime;
            lastHp = playerState.hitPoints;
        }
    }

    // After the frame: a kill in this frame's shot routines is counted in the same frame, before anything stops.
    void IAfterFrameUpdate.OnAfterFrame()
    {
        var state = playerState;
        var m = mission;
        // The replay being recorded keeps where the kills, hits and hurts fell, for the viewer's timeline.
        var tap = World.Input.FrameTap as Replays.ReplayTap;
        if (submitted && tap is { Playing: false, Stopped: false } && (recordingLeft -= World.Clock.UnscaledDeltaTime) <= 0f) tap.Stop();
        if (state == null || m == null) return;
        if (submitted)
        {
            // Won: the counts are final, but the run goes on being recorded for a while and may be left meanwhile.
            tap?.NoteFrameEnd(Replays.RunFingerprint.Of(this));
            return;
        }

        // A shot is a new start time on the weapon in hand (a switch alone is not a shot).
        var weapon = state.CurrentWeapon;
        float shot = weapon?.shootStartTime ?? float.NaN;
        if (weapon == lastWeapon && float.IsFinite(shot) && shot != lastShotTime && shot > -1f) shots++;
        lastWeapon = weapon;
        lastShotTime = shot;

        if (state.hitMarkerTime != lastHitMarker)
        {
            hits++;
            lastHitMarker = state.hitMarkerTime;
            tap?.Mark(Replays.ReplayMarkKind.Hit);
        }
        if (state.hitPoints < lastHp)
        {
            streak = 0;
            tap?.Mark(Replays.ReplayMarkKind.Hurt);
        }
        lastHp = state.hitPoints;

        int count = m.enemyCounter;
        if (count < lastCount)
        {
            kills += lastCount - count;
            streak += lastCount - count;
            killsUnhurt = Math.Max(killsUnhurt, streak);
            for (int i = count; i < lastCount; i++) tap?.Mark(Replays.ReplayMarkKind.Kill);
        }
        lastCount = count;
        // How the run stands now, for a recording that ends before the next frame (one that leaves the level).
        tap?.NoteFrameEnd(Replays.RunFingerprint.Of(this));

        if (m.completions != lastCompletions)
        {
            submitted = true;
            // The run is won: its replay keeps a few seconds more, not the wait on the results screen.
            recordingLeft = RecordedAfterWin;
            Submit();
        }
    }

    /// <summary>The level was won by something the mission does not count (the boss's defeat): keeps the records now,
    /// once, as a completion would.</summary>
    public void LevelWon()
    {
        if (submitted) return;
        submitted = true;
        // As a completion: the replay keeps a few seconds more, not the whole outro.
        recordingLeft = RecordedAfterWin;
        Submit();
    }

    void Submit()
    {
        if (levelName.Length == 0 || SaveSystem.Current is not { } store) return;
        // A replay being watched is not a new run: it beats no record and counts no win.
        if (World.Input.FrameTap is Replays.ReplayTap { Playing: true }) return;
        var run = new RunSummary(play?.Seconds ?? World.Clock.TimeSinceLevelLoad, shots, Math.Min(hits, shots), kills, killsUnhurt, DifficultyScaler.CurrentDifficulty());
        var news = LevelRecords.Submit(store, levelName, run);
        var best = LevelRecords.Read(store, levelName);
        if (recordsText != null) recordsText.Text = Describe(run, news, best);
    }

    /// <summary>The results screen's records line.</summary>
    public static string Describe(RunSummary run, RecordNews news, LevelRecord best)
    {
        var inv = CultureInfo.InvariantCulture;
        string accuracy = run.Shots > 0 ? string.Create(inv, $"Accuracy {run.Accuracy * 100f:0}%") : "No shots";
        string line1 = string.Create(inv, $"{accuracy}{(news.Accuracy ? "  NEW BEST" : "")}   ·   Kills unhurt {run.KillsUnhurt}{(news.KillsUnhurt ? "  NEW BEST" : "")}");
        string line2 = news.Time
            ? string.Create(inv, $"NEW BEST TIME on {run.Difficulty}   ·   wins {best.Wins}")
            : string.Create(inv, $"Best time {Clock(best.BestTime)} on {best.BestTimeDifficulty}   ·   wins {best.Wins}");
        return line1 + "\n" + line2;
    }

    static string Clock(float seconds)
    {
        int total = float.IsFinite(seconds) && seconds > 0f ? (int)seconds : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{total / 60}:{total % 60:00}");
    }
}
