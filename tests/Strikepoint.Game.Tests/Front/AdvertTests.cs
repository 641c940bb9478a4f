/*
 * Exercises the game's own advert cards through HouseAdvertBridge, and the screens that ask for
 * them: the chest, the banner, native and box triggers, the cross-promotion button and the browser
 * launch. A test requests a card, steps the world past its countdown and closes it, since a reward
 * is paid on closing and not when the countdown ends. The bridge's request counters and the
 * shell's list of opened pages show what was asked for. The location lookup decides whether
 * adverts are suppressed.
 */
using Strikepoint.Engine.Host;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Tests.Front;

/// <summary>
/// The tests read and write shared saved values such as the coins, and xUnit does not run classes
/// of one collection in parallel.
/// </summary>
[Collection("SaveSystem")]
public class AdvertTests
{
    /// <summary>
    /// Gives each test its own world with a scene loaded; the caller has to dispose it.
    /// </summary>
    static FrontWorld Empty(bool adverts = true) => new FrontWorld(adverts: adverts).Load("Empty");

    [Fact]
    public void A_rewarded_card_closed_early_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        using var w = Empty();
        int paid = 0;
        w.Bridge.RequestRewarded(AdEventKind.VideoClick, () => paid++);
        var card = w.Bridge.Screen!;
        Assert.Equal(HouseAdvertMode.Rewarded, card.Mode);
        w.World.RunFor(3f);
        // Three of the five seconds have passed, so the card shows 2 left, and closing it now
        // forfeits the reward.
        Assert.Equal("2", card.countdownText!.Text);
        w.Click(card.closeButton!);
        Assert.Equal(HouseAdvertMode.Hidden, card.Mode);
        Assert.Equal(0, paid);

        w.Bridge.RequestRewarded(AdEventKind.VideoClick, () => paid++);
        w.World.RunFor(5.1f);
        Assert.True(card.Finished);
        // Watching to the end is not enough: the callback waits for the card to be closed.
        Assert.Equal(0, paid);
        w.Click(card.closeButton!);
        // The second click comes after the callback has been used up, so the count stays at 1.
        w.Click(card.closeButton!);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_so_a_paused_game_still_earns_its_revive()
    {
        using var w = Empty();
        int paid = 0;
        w.World.Clock.TimeScale = 0f;
        w.Bridge.RequestRewarded(AdEventKind.VideoClick, () => paid++);
        // With the time scale at 0, game time stands still for all 360 steps. Only a countdown on
        // unscaled time can finish here and pay.
        w.World.Step(6 * 60);
        w.Click(w.Bridge.Screen!.closeButton!);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_new_request_of_a_kind_replaces_the_callback_of_the_last_one()
    {
        using var w = Empty();
        var paid = new List<string>();
        w.Bridge.RequestRewarded(AdEventKind.VideoClick, () => paid.Add("first"));
        // Asked for while the first card is still up. Only one callback is kept per kind, so
        // closing the card runs the second alone.
        w.Bridge.RequestRewarded(AdEventKind.VideoClick, () => paid.Add("second"));
        w.World.RunFor(5.1f);
        w.Bridge.Screen!.Close();
        Assert.Equal(["second"], paid);
    }

    [Fact]
    public void The_privacy_button_shows_the_games_own_statement_until_it_is_closed()
    {
        // Adverts are off here, yet the privacy statement has to open all the same.
        using var w = Empty(adverts: false);
        w.Bridge.ShowPrivacyPolicy();
        var screen = w.Bridge.Screen!;
        Assert.True(screen.privacy!.ActiveSelf);
        w.World.Step(2);
        w.Click(screen.privacyCloseButton!);
        Assert.False(screen.privacy.ActiveSelf);
    }

    [Fact]
    public void Esc_over_a_card_in_a_level_closes_the_card_and_leaves_the_pause_screen_up()
    {
        using var w = new Strikepoint.Game.Tests.Flow.ShellWorld();
        var bridge = new HouseAdvertBridge(w.World);
        // Registered before the level loads, so that whatever looks up the advert service during
        // the load finds this bridge.
        w.World.Services.Set<IAdvertBridge>(bridge);
        w.Load("shell");
        w.Tap(Strikepoint.Engine.Input.InputControl.Escape);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        bridge.ShowPrivacyPolicy();
        w.World.Step(2);
        // This key press must go to the card alone. If the pause screen took it as well, the time
        // scale would return to 1 here and not at the third press.
        w.Tap(Strikepoint.Engine.Input.InputControl.Escape);
        Assert.False(bridge.Screen!.privacy!.ActiveSelf);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        w.Tap(Strikepoint.Engine.Input.InputControl.Escape);
        Assert.Equal(1f, w.World.Clock.TimeScale);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_time()
    {
        using var w = Empty();
        w.Bridge.ShowInterstitial();
        var card = w.Bridge.Screen!;
        w.World.RunFor(1f);
        // Called after 1 s, Close does nothing and the card stays up; by 3.1 s in total the same
        // call hides it.
        card.Close();
        Assert.Equal(HouseAdvertMode.Interstitial, card.Mode);
        Assert.False(card.closeButton!.Interactable);
        w.World.RunFor(2.1f);
        card.Close();
        Assert.Equal(HouseAdvertMode.Hidden, card.Mode);
    }

    [Fact]
    public void Six_quick_taps_on_the_chest_show_one_interstitial_at_a_fifth_and_pay_50_coins_once_the_advert_is_watched()
    {
        using var w = Empty();
        bool closed = false;
        CheckTouch.Show(w.World, () => closed = true);
        w.World.Step(1);
        var chest = CheckTouch.Instance!;
        // Opening the chest already asks for one interstitial, so the taps below add only one
        // more, even though they go on past the fifth of the slider.
        Assert.Equal(1, w.Bridge.InterstitialRequests);
        for (int i = 0; i < 6; i++) chest.TouchCheck();
        Assert.Equal(2, w.Bridge.InterstitialRequests);
        Assert.Equal(1, w.Bridge.RewardedRequests[(int)AdEventKind.None]);
        // The chest closes and runs its action about a second after the taps, before the rewarded
        // card has finished, so there are no coins yet.
        w.World.RunFor(1.05f);
        Assert.True(closed);
        Assert.False(chest.Object.ActiveSelf);
        Assert.Equal(0, w.Store.GetInt("COINS"));
        // Together with the 1.05 s above this makes 5.15 s, just past the five-second countdown,
        // so closing the card now pays the 50 coins.
        w.World.RunFor(4.1f);
        w.Bridge.Screen!.Close();
        Assert.Equal(50, w.Store.GetInt("COINS"));

        // Shown again, the same screen starts over.
        CheckTouch.Show(w.World, null);
        Assert.Same(chest, CheckTouch.Instance);
        // The screen object is reused, so flags left set from the last showing would block its
        // advert and reward this time.
        Assert.False(chest.isAd || chest.isGet);
        Assert.Equal(0f, chest.slider!.Value);
    }

    [Fact]
    public void Suppressed_the_chest_still_closes_and_runs_its_action_but_asks_for_no_second_advert_or_reward()
    {
        using var w = Empty(adverts: false);
        bool closed = false;
        CheckTouch.Show(w.World, () => closed = true);
        w.World.Step(1);
        for (int i = 0; i < 6; i++) CheckTouch.Instance!.TouchCheck();
        w.World.RunFor(1.05f);
        Assert.True(closed);
        // The bridge counts requests even while suppressed, so the one made on opening still
        // shows; the taps add none.
        Assert.Equal(1, w.Bridge.InterstitialRequests);
        Assert.Equal(0, w.Bridge.RewardedRequests.Sum());
    }

    [Fact]
    public void The_trigger_components_ask_only_when_adverts_are_on_and_the_box_falls_back_to_an_interstitial()
    {
        foreach (bool on in new[] { false, true })
        {
            using var w = Empty(adverts: on);
            var o = w.World.CreateObject("Triggers");
            o.AddComponent<ShowBanner>();
            o.AddComponent<ShowNative>();
            o.AddComponent<ShowBox>();
            w.World.RunFor(1.1f);
            var screen = w.Bridge.Screen;
            // With adverts off the screen or its banner may not exist, and a missing one counts as
            // not shown.
            Assert.Equal(on, screen?.banner?.ActiveSelf ?? false);
            // Off: the box's plain interstitial. On: the native one, then the chest's own when it opens.
            Assert.Equal(on ? 2 : 1, w.Bridge.InterstitialRequests);
            Assert.Equal(on, CheckTouch.Instance?.Object.ActiveSelf ?? false);
        }
    }

    /// <summary>
    /// Each row pairs an answer with whether adverts stay suppressed. Only a complete answer naming
    /// a place off the list turns them on; a reply without data, text that is not JSON and no
    /// answer at all leave them off.
    /// </summary>
    public static TheoryData<string?, bool> Answers => new()
    {
        { """{"code":"0","data":{"country":"DE","province":"Berlin","city":"Berlin","ip":"1.2.3.4","server_time":"1"}}""", false },
        { """{"code":"0","data":{"country":"CN","province":"Sichuan","city":"chengdu","ip":"","server_time":""}}""", true },
        { """{"code":"0","data":{"country":"CN","province":"Guangdong","city":"Zhuhai"}}""", true },
        { """{"code":"0"}""", true },
        { "not json", true },
        { null, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Adverts_come_on_only_when_the_lookup_answers_with_a_place_off_the_list(string? answer, bool suppressed)
    {
        using var w = Empty(adverts: false);
        if (answer != null) w.Bridge.UseLookup(LocationLookup.FromAnswer(answer));
        else w.Bridge.Initialise();
        w.World.Step(2);
        Assert.Equal(suppressed, w.Bridge.Suppressed);
    }

    /// <summary>
    /// The flag tells whether a title is left to show once this game's own entry has been taken
    /// out.
    /// </summary>
    public static TheoryData<MoreGamesKey[], bool> PromotionLists => new()
    {
        { [MoreGamesKey.Strikepoint], false },
        { [MoreGamesKey.Strikepoint, MoreGamesKey.SkyRaid], true },
        // Of two neighbours equal to this title the second survives the walk, so this title can still be drawn.
        { [MoreGamesKey.Strikepoint, MoreGamesKey.Strikepoint], true },
    };

    [Theory]
    [MemberData(nameof(PromotionLists))]
    public void The_cross_promotion_button_shows_another_title_when_one_is_left(MoreGamesKey[] keys, bool pictured)
    {
        using var w = Empty();
        var icon = new Sprite(Texture.Solid(Color.White));
        var canvas = Ui.Canvas(w.World, "Promo");
        var image = Ui.Image(canvas.Transform, "Button", Ui.Center, new System.Numerics.Vector2(10f, 10f), Color.White);
        var more = canvas.Object.AddComponent<MoreGames>(m =>
        {
            m.thisGame = MoreGamesKey.Strikepoint;
            // All entries share one icon, so the picture proves that some title was drawn but not
            // which one.
            m.gameList = keys.Select(k => new MoreGames.GameList { GameKeyName = k, gameIcon = icon, url = "https://example.com/" + k }).ToArray();
            m.buttonImage = image;
        });
        w.World.Step(2);
        Assert.Equal(pictured, image.Sprite != null);
        // With no title left, the button has no picture and pressing it must open no page.
        more.OpenTheIndexGameURL();
        Assert.Equal(pictured ? 1 : 0, w.Shell.OpenedPages.Count);
    }

    /// <summary>
    /// Spaces around an address are accepted. Other schemes, local paths, a host without a scheme
    /// and a scheme without a host are refused, as are empty and null.
    /// </summary>
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://example.com/games/sky-raid", true },
        { "http://example.com", true },
        { "  https://example.com/a?b=c  ", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "/usr/bin/xterm", false },
        { "example.com", false },
        { "https://", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_http_and_https_addresses_reach_the_browser_and_the_rest_are_logged(string? address, bool opens)
    {
        using var w = Empty();
        Assert.Equal(opens, HostShell.OpenWebPage(w.World, address));
        Assert.Equal(opens ? 1 : 0, w.Shell.OpenedPages.Count);
        // A refusal must leave a log entry as well as return false, so that a dead button can be
        // traced.
        if (!opens) Assert.Contains(w.LogLines.Entries, e => e.Message.StartsWith("Not opening", StringComparison.Ordinal));
    }
}
