using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Platform;

/// <summary>What the house card is showing.</summary>
public enum HouseAdvertMode
{
    Hidden,
    Rewarded,
    Interstitial,
}

/// <summary>
/// Runs the house advert card for <see cref="HouseAdvertBridge"/>: the countdown (on real time, so a paused game
/// still counts), the close button that stops a rewarded card early without its reward, and the banner strip.
/// Lives across scene loads on its own canvas, above every other screen.
/// </summary>
public sealed class HouseAdvertScreen : Component, IFrameUpdate, IAfterFrameUpdate
{
    public SceneObject? card;
    public SceneObject? banner;
    /// <summary>The privacy statement, shown over everything until closed.</summary>
    public SceneObject? privacy;
    public UiButton? privacyCloseButton;
    public UiText? countdownText;
    public UiImage? countdownRing;
    public UiText? footerText;
    public UiText? closeLabel;
    public UiButton? closeButton;

    internal HouseAdvertBridge? bridge;

    float remaining, length;
    // While a card is up the player's controls rest (the cursor is free and Esc only closes the card), as under
    // any menu; restored after the frame that closed it, so its Esc does not also reach the pause key.
    PlayerState? player;
    bool holding, playerMenuBefore;
    int shownSeconds = -1;
    AdEventKind kind;

    public HouseAdvertMode Mode { get; private set; }

    /// <summary>True once the card has run its full time.</summary>
    public bool Finished => Mode != HouseAdvertMode.Hidden && remaining <= 0f;

    public float Remaining => remaining;

    protected override void OnCreated()
    {
        card?.SetActive(false);
        banner?.SetActive(false);
        privacy?.SetActive(false);
        if (closeButton != null) closeButton.OnClick = Close;
        if (privacyCloseButton != null) privacyCloseButton.OnClick = HidePrivacy;
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnRemoved() => World.SceneLoaded -= OnSceneLoaded;

    // A banner belongs to the screen that asked for it.
    void OnSceneLoaded(Scene _) => HideBanner();

    internal void ShowRewarded(AdEventKind kind, float seconds)
    {
        if (Mode == HouseAdvertMode.Rewarded) World.Log.Info("Adverts: a rewarded card replaces the one showing, unpaid");
        this.kind = kind;
        Open(HouseAdvertMode.Rewarded, seconds);
    }

    internal void ShowInterstitial(float seconds)
    {
        // A card already up covers the screen; a second one on top of it would only stack.
        if (Mode != HouseAdvertMode.Hidden) return;
        Open(HouseAdvertMode.Interstitial, seconds);
    }

    internal void ShowBanner() => banner?.SetActive(true);

    internal void ShowPrivacy() => privacy?.SetActive(true);

    /// <summary>The privacy statement's close button.</summary>
    public void HidePrivacy() => privacy?.SetActive(false);

    internal void HideBanner() => banner?.SetActive(false);

    void Open(HouseAdvertMode mode, float seconds)
    {
        Mode = mode;
        length = Math.Max(seconds, 0.01f);
        remaining = length;
        shownSeconds = -1;
        card?.SetActive(true);
        Refresh();
        World.Log.Info("Adverts: showing a house " + (mode == HouseAdvertMode.Rewarded ? "rewarded advert for " + kind : "interstitial"));
    }

    /// <summary>The close button: after a full rewarded card it pays; before, it pays nothing. An interstitial
    /// closes only once its time has run.</summary>
    public void Close()
    {
        if (Mode == HouseAdvertMode.Hidden) return;
        if (Mode == HouseAdvertMode.Interstitial && !Finished) return;
        var was = Mode;
        bool earned = was == HouseAdvertMode.Rewarded && Finished;
        Mode = HouseAdvertMode.Hidden;
        card?.SetActive(false);
        if (was == HouseAdvertMode.Rewarded && !earned) World.Log.Info("Adverts: rewarded advert closed early; no reward");
        if (earned) bridge?.Earned(kind);
    }

    bool Blocking => Mode != HouseAdvertMode.Hidden || (privacy != null && privacy.ActiveSelf);

    void IFrameUpdate.OnFrame()
    {
        bridge?.Poll();
        if (Blocking && !holding)
        {
            player = World.FindComponent<PlayerState>();
            if (player != null)
            {
                playerMenuBefore = player.menuDisplayed;
                player.menuDisplayed = true;
            }
            holding = true;
        }
        if (Mode == HouseAdvertMode.Hidden || remaining <= 0f) return;
        remaining -= World.Clock.UnscaledDeltaTime;
        if (remaining < 0f) remaining = 0f;
        Refresh();
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (!holding || Blocking) return;
        holding = false;
        if (player != null && !player.IsRemoved) player.menuDisplayed = playerMenuBefore;
        player = null;
    }

    void Refresh()
    {
        if (countdownRing != null) countdownRing.FillAmount = remaining / length;
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        bool rewarded = Mode == HouseAdvertMode.Rewarded;
        if (countdownText != null) countdownText.Text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "\u2713";
        if (footerText != null)
            footerText.Text = seconds > 0
                ? (rewarded ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s  \u00b7  closing now forfeits it" : "You can close this in " + seconds.ToString(CultureInfo.InvariantCulture) + " s")
                : (rewarded ? "Reward earned" : "Thanks for watching");
        if (closeLabel != null) closeLabel.Text = seconds > 0 ? (rewarded ? "CLOSE" : "WAIT") : (rewarded ? "COLLECT" : "CLOSE");
        if (closeButton != null) closeButton.Interactable = rewarded || seconds <= 0;
    }
}
