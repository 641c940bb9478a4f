using Strikepoint.Engine.Host;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Platform;

/// <summary>
/// The desktop's advert bridge. There is no advert network on the desktop: every advert is a house card for the
/// game itself, shown in the window (<see cref="HouseAdvertScreen"/>). A rewarded card counts down and pays its
/// kind's callback only when it was watched to the end; closed early it pays nothing. Interstitials and the banner
/// are house cards too.
/// <para>Suppression starts set. It is cleared only when the location lookup (off unless an address is
/// configured) answers with a place outside <see cref="suppressedPlaces"/>, or by the developer switch.</para>
/// </summary>
public sealed class HouseAdvertBridge : IAdvertBridge
{
    /// <summary>Path of the card's template in <see cref="TemplateResources"/>.</summary>
    public const string ScreenPath = "Prefab/UIPrefab/HouseAdvert";

    /// <summary>Web address of the location service; a setting of the host (environment variable
    /// STRIKEPOINT_LOCATION_URL), never built into the code. Empty: no lookup, adverts stay suppressed.</summary>
    public static string locationUrl = Environment.GetEnvironmentVariable("STRIKEPOINT_LOCATION_URL") ?? "";

    /// <summary>Places where adverts are not shown: large cities and one province, matched against the
    /// answer's city and province without regard to case.</summary>
    public static readonly string[] suppressedPlaces =
    [
        "Beijing", "Shanghai", "Guangzhou", "Shenzhen", "Chengdu", "Hangzhou", "Wuhan", "Chongqing", "Tianjin",
        "Nanjing", "Xi'an", "Suzhou", "Zhengzhou", "Changsha", "Dongguan", "Shenyang", "Qingdao", "Hefei",
        "Foshan", "Ningbo", "Kunming", "Dalian", "Xiamen", "Harbin", "Jinan", "Fuzhou", "Wuxi", "Changchun",
        "Guangdong",
    ];

    /// <summary>Seconds a rewarded card runs before its reward is earned.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialSeconds = 3f;

    readonly World world;
    readonly Action?[] rewardCallbacks = new Action?[7];
    LocationLookup? lookup;
    bool initialised;
    HouseAdvertScreen? screen;

    public HouseAdvertBridge(World world) => this.world = world;

    public bool Suppressed { get; private set; } = true;

    /// <summary>The last location answer, when one arrived.</summary>
    public JsonData? Location { get; private set; }

    /// <summary>Rewards paid, by kind (index = the kind's value).</summary>
    public int[] RewardsPaid { get; } = new int[7];

    /// <summary>Rewarded adverts asked for, by kind.</summary>
    public int[] RewardedRequests { get; } = new int[7];

    /// <summary>Interstitials asked for (a card already up takes the place of a second one).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>The developer switch: shows adverts whatever the location.</summary>
    public void ClearSuppression()
    {
        Suppressed = false;
        world.Log.Info("Adverts: suppression cleared by the developer switch");
    }

    public void Initialise()
    {
        if (initialised) return;
        initialised = true;
        if (string.IsNullOrWhiteSpace(locationUrl))
            world.Log.Info("Adverts: no location service configured; adverts stay suppressed");
        else
            lookup = LocationLookup.Start(locationUrl, world.Log);
        EnsureScreen();
    }

    /// <summary>Uses a lookup already under way (or finished) instead of starting one.</summary>
    public void UseLookup(LocationLookup lookup)
    {
        initialised = true;
        this.lookup = lookup;
        EnsureScreen();
    }

    /// <summary>Acts on a finished lookup; called once a frame by the screen.</summary>
    internal void Poll()
    {
        if (lookup == null || !lookup.TryTake(out var answer)) return;
        lookup = null;
        if (answer == null)
        {
            world.Log.Info("Adverts: the location lookup failed; adverts stay suppressed");
            return;
        }
        Location = answer;
        if (IsSuppressedPlace(answer.data))
        {
            world.Log.Info($"Adverts: location '{answer.data.city}' is on the suppressed list");
            return;
        }
        Suppressed = false;
        world.Log.Info("Adverts: location outside the suppressed list; adverts on");
    }

    public static bool IsSuppressedPlace(data place)
    {
        foreach (var p in suppressedPlaces)
            if (string.Equals(p, place.city.Trim(), StringComparison.OrdinalIgnoreCase)
                || string.Equals(p, place.province.Trim(), StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    public void RequestRewarded(AdEventKind kind, Action rewarded)
    {
        int k = (int)kind;
        if (k < 0 || k >= rewardCallbacks.Length)
        {
            world.Log.Warning($"Adverts: unknown rewarded kind {k}");
            return;
        }
        rewardCallbacks[k] = rewarded;
        RewardedRequests[k]++;
        var s = EnsureScreen();
        if (s == null) return;
        s.ShowRewarded(kind, rewardedSeconds);
    }

    public void ShowInterstitial()
    {
        InterstitialRequests++;
        EnsureScreen()?.ShowInterstitial(interstitialSeconds);
    }

    public void ShowBanner() => EnsureScreen()?.ShowBanner();

    public void HideBanner() => screen?.HideBanner();

    public void Quit() => HostShell.For(world).Quit();

    /// <summary>The game's own statement: there is no advert network on the desktop to say anything else.</summary>
    public void ShowPrivacyPolicy() => EnsureScreen()?.ShowPrivacy();

    /// <summary>The card of <paramref name="kind"/> was watched to the end and closed: pay its callback.</summary>
    internal void Earned(AdEventKind kind)
    {
        int k = (int)kind;
        RewardsPaid[k]++;
        world.Log.Info("Adverts: reward earned for " + kind);
        rewardCallbacks[k]?.Invoke();
    }

    HouseAdvertScreen? EnsureScreen()
    {
        if (screen != null && !screen.IsRemoved && !screen.Object.IsRemoved) return screen;
        screen = null;
        var template = TemplateResources.Load(world, ScreenPath);
        if (template == null) return null;
        var obj = world.Spawn(template);
        obj.KeepAcrossLoads();
        screen = obj.GetComponent<HouseAdvertScreen>();
        if (screen == null)
        {
            world.Log.Error($"Adverts: the template at '{ScreenPath}' has no HouseAdvertScreen");
            obj.RemoveNow();
            return null;
        }
        screen.bridge = this;
        return screen;
    }

    /// <summary>The live card screen, once it exists.</summary>
    public HouseAdvertScreen? Screen => screen;
}
