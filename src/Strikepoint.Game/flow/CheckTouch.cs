using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The chest-touch screen: the player taps to fill a bar that drains on its own. An interstitial shows when the
/// screen opens and another at one fifth of the bar; at 0.6 a rewarded advert is asked for (50 "COINS") and the
/// screen closes a second later, paid or not, and runs its completion action. Made on first use from its template
/// and kept across scene loads.
/// </summary>
public sealed class CheckTouch : Component, IPhysicsStep
{
    /// <summary>Where the screen's template is registered.</summary>
    public const string TemplatePath = "Prefab/UIPrefab/ChestTouch";

    public UiText? iconText;
    public UiSlider? slider;
    public Action? action;
    public bool isGet;
    public bool isAd;
    public bool isDone;
    public int touchID = -1;

    static CheckTouch? instance;
    Action? onCoins;

    /// <summary>The live chest-touch screen of the running world, if one was made.</summary>
    public static CheckTouch? Instance
    {
        get => instance != null && !instance.IsRemoved && !instance.Object.IsRemoved ? instance : null;
        private set => instance = value;
    }

    /// <summary>Opens the chest-touch screen; <paramref name="action"/> runs when it closes.</summary>
    public static void Show(World world, Action? action)
    {
        var live = Instance;
        if (live != null && live.World != world) live = null;
        if (live == null)
        {
            var template = TemplateResources.Load(world, TemplatePath);
            if (template == null)
            {
                // No screen to show: carry on as if it had closed, so the level it guards still starts.
                action?.Invoke();
                return;
            }
            var obj = world.Spawn(template);
            obj.KeepAcrossLoads();
            live = obj.GetComponent<CheckTouch>();
            if (live == null)
            {
                world.Log.Error($"CheckTouch: the template at '{TemplatePath}' has no CheckTouch");
                obj.RemoveNow();
                action?.Invoke();
                return;
            }
            Instance = live;
        }
        live.action = action;
        live.slider?.SetValueWithoutNotify(0f);
        live.isGet = false;
        live.isAd = false;
        live.Object.SetActive(true);
    }

    protected override void OnCreated()
    {
        if (slider != null) slider.ValueChanged += OnFill;
    }

    protected override void OnStarted()
    {
        Instance = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnEnabled()
    {
        isDone = false;
        AdvertBridge.For(World).ShowInterstitial();
    }

    protected override void OnRemoved()
    {
        if (slider != null) slider.ValueChanged -= OnFill;
        if (instance == this) instance = null;
    }

    void IPhysicsStep.OnPhysicsStep()
    {
        if (slider != null) slider.Value -= 0.005f;
    }

    /// <summary>The tap button.</summary>
    public void TouchCheck()
    {
        if (slider != null) slider.Value += 0.1f;
    }

    void OnFill(float _) => CheckValue();

    /// <summary>Moves through the stages as the bar fills.</summary>
    public void CheckValue()
    {
        if (slider == null) return;
        var bridge = AdvertBridge.For(World);
        // A hair under the marks, so taps of 0.1 that add up to 0.6 in floating point still count as 0.6.
        if (slider.Value >= 0.2f - 1e-4f && !isAd)
        {
            isAd = true;
            if (!bridge.Suppressed) bridge.ShowInterstitial();
        }
        if (slider.Value >= 0.6f - 1e-4f && !isGet)
        {
            isGet = true;
            if (!bridge.Suppressed) bridge.RequestRewarded(AdEventKind.None, onCoins ??= AddCoins);
            StartRoutine(CloseLater());
        }
    }

    IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(1f);
        Close();
    }

    /// <summary>Closes the screen and runs its completion action; the screen waits for the next Show.</summary>
    public void Close()
    {
        isDone = true;
        var then = action;
        Object.SetActive(false);
        then?.Invoke();
    }

    static void AddCoins()
    {
        var store = SaveSystem.Store;
        store.SetInt(SaveSystem.CoinsKey, store.GetInt(SaveSystem.CoinsKey) + 50);
    }
}
