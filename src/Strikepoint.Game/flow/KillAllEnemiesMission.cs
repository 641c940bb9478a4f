using System.Globalization;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The level's goal: the number of enemies still alive. Writing zero or less completes the level: the results
/// screen, the heads-up display hidden, the level stored as completed, and the results' details 2 s later.
/// </summary>
public sealed class KillAllEnemiesMission : Component
{
    internal SceneObject? resultsCanvas;
    internal SceneObject?[] resultsCanvasObj = Array.Empty<SceneObject?>();
    /// <summary>0 the tutorial, 1 to 5 the numbered levels.</summary>
    public int levelNum;
    DataComps? dataComps;
    public int enemiesLeft;
    public UiText? enemiesLeftText;
    public int enemyCounter;

    /// <summary>Completions started so far in this scene (each write of zero or less is one).</summary>
    public int completions;

    public int EnemyCounter
    {
        get => enemyCounter;
        set
        {
            enemyCounter = value;
            enemiesLeft = value;
            if (enemiesLeftText != null) enemiesLeftText.Text = value.ToString(CultureInfo.InvariantCulture);
            // Every write of zero or less completes again; the repeats only re-show and re-save.
            if (enemyCounter <= 0) StartRoutine("LevelCompletedCo", LevelCompletedCo());
        }
    }

    protected override void OnCreated()
    {
        if (resultsCanvas != null && resultsCanvas.ActiveSelf) resultsCanvas.SetActive(false);
        dataComps ??= World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
    }

    IEnumerator<Wait> LevelCompletedCo()
    {
        completions++;
        resultsCanvas?.SetActive(true);
        dataComps?.pauseMan_ref?.DeactivateUI();
        // A replay being watched is not a win: it unlocks nothing.
        if (World.Input.FrameTap is not Replays.ReplayTap { Playing: true }) SaveSystem.SetLevelCompleted(levelNum);
        yield return Wait.Seconds(2f);
        if (resultsCanvasObj.Length > 0) resultsCanvasObj[0]?.SetActive(true);
        if (resultsCanvasObj.Length > 1) resultsCanvasObj[1]?.SetActive(true);
    }
}
