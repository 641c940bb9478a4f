using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Fills the results screen's two detail lines: how many enemies the player eliminated and how long the level
/// took. It counts every drop of the mission's enemy counter, so enemies that join late count too, times the level
/// from when play began (<see cref="LevelPlayClock"/>), and writes the lines each time the level completes (before
/// the mission reveals them).
/// </summary>
public sealed class ResultsReadout : Component, IFrameUpdate
{
    public KillAllEnemiesMission? mission;
    public UiText? eliminatedText;
    public UiText? timeText;

    public int eliminated;
    int lastCount;
    int lastCompletions;
    LevelPlayClock? play;

    protected override void OnStarted()
    {
        play = World.FindComponent<LevelPlayClock>();
        if (mission != null)
        {
            lastCount = mission.enemyCounter;
            lastCompletions = mission.completions;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        var m = mission;
        if (m == null) return;
        int count = m.enemyCounter;
        if (count < lastCount) eliminated += lastCount - count;
        lastCount = count;
        if (m.completions == lastCompletions) return;
        lastCompletions = m.completions;
        if (eliminatedText != null)
            eliminatedText.Text = "Enemies eliminated: " + eliminated.ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.Text = "Time: " + FormatTime(play?.Seconds ?? World.Clock.TimeSinceLevelLoad);
    }

    /// <summary>Seconds as m:ss (h:mm:ss past an hour); bad values read 0:00.</summary>
    public static string FormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int total = (int)seconds;
        int h = total / 3600, m = total / 60 % 60, s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}
