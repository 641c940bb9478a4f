namespace Strikepoint.Game.Platform;

/// <summary>
/// The seam between the game and whatever shows adverts: rewarded adverts that pay out through a callback,
/// interstitials and a banner. Found through <c>world.Services</c> (see <see cref="AdvertBridge.For"/>).
/// Every callback runs on the main thread, inside a frame or a button click, never from another thread.
/// </summary>
public interface IAdvertBridge
{
    /// <summary>While set, banners and interstitials are not shown and the chest-touch screen pays nothing.
    /// Starts set; only a location answer outside the suppressed list (or a developer switch) clears it.</summary>
    bool Suppressed { get; }

    /// <summary>Prepares the advert services; safe to call more than once.</summary>
    void Initialise();

    /// <summary>
    /// Asks for a rewarded advert of <paramref name="kind"/>. The bridge keeps one callback per kind (a new
    /// request replaces the earlier one) and runs it once the advert was watched to the end. An advert closed
    /// early or one that fails runs nothing.
    /// </summary>
    void RequestRewarded(AdEventKind kind, Action rewarded);

    /// <summary>Shows a full-screen advert between screens.</summary>
    void ShowInterstitial();

    void ShowBanner();

    void HideBanner();

    /// <summary>Shows the privacy policy (how and where is the bridge's business). Bridges that have none to
    /// show do nothing.</summary>
    void ShowPrivacyPolicy() { }

    /// <summary>The first-run notice's decline: the bridge decides what leaving means.</summary>
    void Quit();
}
