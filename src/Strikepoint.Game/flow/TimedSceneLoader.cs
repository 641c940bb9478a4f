using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>
/// A loading screen's routine, shared by <see cref="LoadingMainScene"/> and <see cref="LoadingPage"/>: a second
/// after it opens it builds its target in the background, holds it at 0.89 and lets it replace the loading screen
/// about two seconds later. A bar, when one is set, follows the load's progress.
/// </summary>
public abstract class TimedSceneLoader : Component, IFrameUpdate
{
    public SceneLoad? asyncOperation;
    public bool done;
    /// <summary>Shows the load's progress (optional).</summary>
    public UiSlider? progressBar;

    float shown;

    /// <summary>Starts the load of the target, activation held back; null when the target is not in the game.</summary>
    protected abstract SceneLoad? StartLoad();

    protected override void OnCreated() => StartRoutine("LoadScene", LoadScene());

    IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1f);
        asyncOperation = StartLoad();
        if (asyncOperation == null) yield break;
        asyncOperation.AllowActivation = false;
        while (true)
        {
            // Checked at the end of each frame, after every routine of the frame: a load let in this frame switches
            // scenes when the frame ends, which takes this screen with it.
            yield return Wait.EndOfFrame;
            if (asyncOperation.IsDone || asyncOperation.AllowActivation && asyncOperation.Progress >= 0.9f)
            {
                World.Log.Info("load done");
                yield break;
            }
            if (asyncOperation.Progress >= 0.89f && !asyncOperation.AllowActivation && !done)
                StartRoutine(ContinueLater());
        }
    }

    // Scheduled every frame until the first one has run, as the loading screens always have; each later one only
    // repeats the same request.
    IEnumerator<Wait> ContinueLater()
    {
        yield return Wait.Seconds(1f);
        ContinueGame();
    }

    /// <summary>Marks the switch as asked for and lets the target in a second later.</summary>
    public void ContinueGame()
    {
        done = true;
        StartRoutine("WaitContinueGame", WaitContinueGame());
    }

    IEnumerator<Wait> WaitContinueGame()
    {
        yield return Wait.Seconds(1f);
        if (asyncOperation != null) asyncOperation.AllowActivation = true;
    }

    void IFrameUpdate.OnFrame()
    {
        if (progressBar == null) return;
        // The bar glides toward the real progress so a load that jumps from 0.1 to 0.9 in one frame still reads
        // as filling, never as a frozen bar.
        float target = asyncOperation?.Progress ?? 0f;
        shown = Math.Min(target, shown + World.Clock.UnscaledDeltaTime * 1.2f);
        if (shown < target * 0.5f) shown = target * 0.5f;
        progressBar.Value = shown;
    }
}
