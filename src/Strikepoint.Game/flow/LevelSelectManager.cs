using System.Globalization;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The level select's operations: open the level select, and start a level from its tile behind the loading panel,
/// through the chest-touch screen when adverts are not suppressed. Level 4 starts only once level 3 is won; a
/// manager starts one level in its life.
/// </summary>
public sealed class LevelSelectManager : Component
{
    public const string LevelSelectSceneName = "LevelSelect";

    /// <summary>Entry i of <see cref="loadLevelButtons"/>: the scene of level index i.</summary>
    public sealed class LoadLevelButtons
    {
        public string sceneName = "";
    }

    SceneLoad? scene;
    public SceneObject? loadingPanel;
    public UiSlider? progressSlider;
    bool LoadOnce;
    public LoadLevelButtons[] loadLevelButtons = [];
    /// <summary>Real seconds the finished load is held at 0.9 so the bar is seen to fill; 0 lets the level in as
    /// soon as it is built.</summary>
    public float minimumLoadingTime;

    /// <summary>True once a level load has begun.</summary>
    public bool IsLoading => LoadOnce;

    /// <summary>The level load in progress, once it has begun.</summary>
    public SceneLoad? Load => scene;

    /// <summary>Opens the level select.</summary>
    public void LoadlLevelSelect() => World.LoadScene(LevelSelectSceneName);

    /// <summary>A level tile: 0 the tutorial, 1 to 5 the levels.</summary>
    public void LoadlLevel(int index)
    {
        if (!AdvertBridge.For(World).Suppressed)
        {
            CheckTouch.Show(World, () => StartLevel(index));
            return;
        }
        StartLevel(index);
    }

    void StartLevel(int index)
    {
        if (IsRemoved || Object.IsRemoved) return;
        switch (index)
        {
            case 0 or 1 or 2 or 3 or 5:
                StartRoutine("LoadLevelProgressBar", LoadLevelProgressBar(index));
                break;
            case 4:
                if (SaveSystem.GetLevel3() == 1) StartRoutine("LoadLevelProgressBar", LoadLevelProgressBar(index));
                break;
        }
    }

    /// <summary>Loads level <paramref name="index"/> behind the loading panel.</summary>
    public IEnumerator<Wait> LoadLevelProgressBar(int index)
    {
        if (LoadOnce) yield break;
        LoadOnce = true;
        yield return Wait.Seconds(1f);

        loadingPanel?.SetActive(true);
        string sceneName = index >= 0 && index < loadLevelButtons.Length ? loadLevelButtons[index]?.sceneName ?? "" : "";
        World.Log.Info("Loading Level = " + sceneName);
        var analytics = World.Services.Get<Analytics>() ?? Analytics.Default;
        analytics.CustomEvent(index == 0 ? "Tutorial Started" : "Level" + index.ToString(CultureInfo.InvariantCulture) + "Started");

        scene = World.LoadSceneInBackground(sceneName);
        if (scene == null)
        {
            // Not in the game: the loader has logged it; give the player the level select back.
            loadingPanel?.SetActive(false);
            LoadOnce = false;
            yield break;
        }
        float shown = 0f;
        scene.AllowActivation = !(minimumLoadingTime > 0f);
        while (!scene.IsDone && !scene.IsCancelled)
        {
            shown += World.Clock.UnscaledDeltaTime;
            if (!scene.AllowActivation && shown >= minimumLoadingTime) scene.AllowActivation = true;
            if (progressSlider != null) progressSlider.Value = scene.Progress;
            World.Log.Info("scene progress: " + scene.Progress.ToString(CultureInfo.InvariantCulture));
            yield return Wait.Frame;
        }
    }
}
