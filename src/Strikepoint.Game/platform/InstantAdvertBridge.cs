namespace Strikepoint.Game.Platform;

/// <summary>
/// A stand-in bridge that shows nothing and earns every rewarded advert at once, so the reward paths can be
/// played and tested before the desktop advert screen exists. It counts what was asked of it.
/// </summary>
public sealed class InstantAdvertBridge : IAdvertBridge
{
    public bool Suppressed { get; set; }

    /// <summary>Rewarded requests by kind (index = the kind's value).</summary>
    public int[] RewardedRequests { get; } = new int[7];

    public int Interstitials { get; private set; }

    public bool BannerShown { get; private set; }

    public void RequestRewarded(AdEventKind kind, Action<bool> completed)
    {
        int k = (int)kind;
        if (k >= 0 && k < RewardedRequests.Length) RewardedRequests[k]++;
        completed?.Invoke(true);
    }

    public void ShowInterstitial() => Interstitials++;

    public void ShowBanner() => BannerShown = true;

    public void HideBanner() => BannerShown = false;

    /// <summary>Times the privacy policy was asked for.</summary>
    public int PrivacyPolicyRequests { get; private set; }

    public void ShowPrivacyPolicy() => PrivacyPolicyRequests++;
}
