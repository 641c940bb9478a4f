using System.Globalization;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The level's overlays (pause, death, out-of-ammunition offer, no-internet notice, loading panel) and the ways out
/// of a level: restart, level select, next level behind a progress bar. Every operation is bindable to a button.
/// </summary>
public sealed class PauseManager : Component
{
    public SceneObject? pauseCanvasObj;
    public SceneObject? deathCanvasObj;
    public SceneObject? ammoCanvasObj;
    public SceneObject? gameplayCanvas;
    public SceneObject? noInternetCanvas;
    public Component? anim;
    public SceneObject? loadingPanel;
    public UiSlider? progressSlider;
    public PlayerState? playerState_ref;
    public DataComps? dataComps_ref;
    public string levelSelectSceneName = "LevelSelect";
    public string nextSceneName = "";
    /// <summary>Real seconds the loading panel stays up at least, holding the finished load back, so a quick
    /// load reads as a loading screen rather than a flicker. 0 switches as soon as the load is done.</summary>
    public float minimumLoadingTime;

    protected override void OnCreated()
    {
        dataComps_ref ??= GetComponent<DataComps>();
        if (playerState_ref == null && dataComps_ref != null) playerState_ref = dataComps_ref.playerState_ref;
        if (pauseCanvasObj != null && pauseCanvasObj.ActiveSelf) pauseCanvasObj.SetActive(false);
    }

    protected override void OnEnabled() => loadingPanel?.SetActive(false);

    // ---- overlays ----

    public void ActivatePauseCanvas()
    {
        pauseCanvasObj?.SetActive(true);
        HideAll();
        World.Log.Info("Activate PauseMenu");
    }

    public void DeactivatePauseCanvas()
    {
        pauseCanvasObj?.SetActive(false);
        ShowAll();
        World.Log.Info("Deactivate PauseMenu");
    }

    public void ActivateDeathCanvas()
    {
        deathCanvasObj?.SetActive(true);
        var ui = UiImages;
        for (int i = 0; i < ui.Length; i++)
            if (ui[i] is { ActiveSelf: true } o) o.SetActive(false);
    }

    public void DeactivateDeathCanvas()
    {
        deathCanvasObj?.SetActive(false);
        World.Clock.TimeScale = 1f;
        ShowAll();
    }

    public void ActivateAmmoCanvas()
    {
        if (ammoCanvasObj == null || ammoCanvasObj.ActiveSelf) return;
        ammoCanvasObj.SetActive(true);
        World.Log.Info("Ammo offer shown");
    }

    public void DeactivateAmmoCanvas() => ammoCanvasObj?.SetActive(false);

    /// <summary>The offer's decline button: hides it and keeps it away until the next weapon switch.</summary>
    public void DeactivateAmmoCanvasNOAD()
    {
        ammoCanvasObj?.SetActive(false);
        PlayerWeapons.declinedAmmoOffer = true;
    }

    public void ActivateNoInternetCanvas()
    {
        loadingPanel?.SetActive(false);
        noInternetCanvas?.SetActive(true);
        World.Clock.TimeScale = 0f;
        HideAll();
        World.Log.Info("Activate PauseMenu");
    }

    public void DeactivateNoInternetCanvas()
    {
        noInternetCanvas?.SetActive(false);
        World.Clock.TimeScale = 1f;
        ShowAll();
        World.Log.Info("Deactivate PauseMenu");
    }

    public void DeactivateUI() => HideAll();

    public void ActivateUI() => ShowAll();

    // ---- ways out ----

    public void RestartButton()
    {
        World.Clock.TimeScale = 1f;
        if (playerState_ref != null) playerState_ref.RestartLevel();
        else
        {
            World.Log.Warning("PauseManager: no player to restart; reloading the scene directly");
            World.LoadScene(World.ActiveScene.Name);
        }
    }

    public void LevelSelectButton()
    {
        World.Clock.TimeScale = 1f;
        World.LoadScene(levelSelectSceneName);
    }

    /// <summary>Starts the next level's load; a press while one is under way is ignored (one loader at a time).</summary>
    public void NextLEvelButton()
    {
        if (IsRoutineRunning("LoadLevelProgressBar")) return;
        StartRoutine("LoadLevelProgressBar", LoadLevelProgressBar(nextSceneName));
    }

    /// <summary>Loads the next level in the background behind the loading panel's progress bar.</summary>
    public IEnumerator<Wait> LoadLevelProgressBar(string nextSceneName)
    {
        if (string.IsNullOrEmpty(nextSceneName))
        {
            World.Log.Error("PauseManager: no next scene is set; staying in this level");
            yield break;
        }
        char sceneNumber = nextSceneName[^1];
        World.Log.Info("SceneNumber" + sceneNumber);
        yield return Wait.Seconds(1f);

        loadingPanel?.SetActive(true);
        var analytics = World.Services.Get<Analytics>() ?? Analytics.Default;
        analytics.CustomEvent("Level" + sceneNumber + "Started");
        var load = World.LoadSceneInBackground(nextSceneName);
        if (load == null)
        {
            // The scene list has no such scene: the error is logged by the loader; give the player the level back.
            loadingPanel?.SetActive(false);
            yield break;
        }
        float shown = 0f;
        load.AllowActivation = !(minimumLoadingTime > 0f);
        while (!load.IsDone && !load.IsCancelled)
        {
            shown += World.Clock.UnscaledDeltaTime;
            if (!load.AllowActivation && shown >= minimumLoadingTime) load.AllowActivation = true;
            if (progressSlider != null) progressSlider.Value = load.Progress;
            World.Log.Info("scene progress: " + load.Progress.ToString(CultureInfo.InvariantCulture));
            yield return Wait.Frame;
        }
    }

    SceneObject?[] UiImages => dataComps_ref?.uiImages ?? Array.Empty<SceneObject?>();

    void HideAll()
    {
        var ui = UiImages;
        for (int i = 0; i < ui.Length; i++) ui[i]?.SetActive(false);
    }

    void ShowAll()
    {
        var ui = UiImages;
        for (int i = 0; i < ui.Length; i++) ui[i]?.SetActive(true);
    }
}
