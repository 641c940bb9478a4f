namespace Strikepoint.Game.Platform;

/// <summary>
/// The seam between the game and whatever shows adverts: rewarded adverts that pay out through a callback,
/// interstitials and a banner. Found through <c>world.Services</c> (see <see cref="AdvertBridge.For"/>).
/// Every callback runs on the main thread, inside a frame or a button click, never from another thread.
/// </summary>
public interface IAdvertBridge
{
    /// <summary>While set, banners and interstitials are not shown and the chest-touch screen pays nothing.</summary>
    bool Suppressed { get; }

    /// <summary>
    /// Asks for a rewarded advert of <paramref name="kind"/>. <paramref name="completed"/> is called once with true
    /// when the advert was watched to the end (the reward is earned) or false when it was closed early or failed.
    /// A new request of the same kind replaces a pending one's callback.
    /// </summary>
    void RequestRewarded(AdEventKind kind, Action<bool> completed);

    /// <summary>Shows a full-screen advert between screens.</summary>
    void ShowInterstitial();

    void ShowBanner();

    void HideBanner();

    /// <summary>Shows the privacy policy (how and where is the bridge's business). Bridges that have none to
    /// show do nothing.</summary>
    void ShowPrivacyPolicy() { }
}
