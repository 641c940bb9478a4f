/*
 * Plays whole level scenes headless and checks what a player would notice: screens, cursor,
 * ammunition, saved progress and advert rewards. A test makes a ShellWorld, loads a scene and
 * drives it through raw input with Click and Tap, then reads the handles in Shell, the settings
 * store or the requests noted by RecordingBridge. Shell is filled in by the two scenes registered
 * here, so it is usable only after one of them has loaded, and it is replaced when such a scene is
 * built again.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Tests.Flow;

/// <summary>An advert bridge that answers every rewarded request with <see cref="Answer"/> and records the kinds.</summary>
sealed class RecordingBridge : IAdvertBridge
{
    /// <summary>
    /// Read at each request, so a test can change it between two clicks. When false the reward
    /// callback is never called, like an advert closed early.
    /// </summary>
    public bool Answer = true;
    public readonly List<AdEventKind> Requests = new();

    public bool Suppressed => false;

    public void Initialise() { }

    public void Quit() { }

    public void RequestRewarded(AdEventKind kind, Action rewarded)
    {
        // Noted before the answer is considered, so refused requests count too. The reward runs
        // inside the call, which lets a test check its effect right after the click.
        Requests.Add(kind);
        if (Answer) rewarded();
    }

    public void ShowInterstitial() { }

    public void ShowBanner() { }

    public void HideBanner() { }
}

/// <summary>A world with the game's scenes on a store in a temporary folder (handed over as the host does),
/// a recording advert bridge, and a pointer that clicks through the real UI.</summary>
sealed class ShellWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-shell-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly SettingsStore Store;
    public readonly RecordingBridge Bridge = new();
    public LevelShellHandles Shell = null!;

    public ShellWorld(Action<SettingsStore>? seed = null)
    {
        Store = new SettingsStore(Folder);
        seed?.Invoke(Store);
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        // The store is offered as a service and not passed to SaveSystem here; the scene itself
        // has to pick it up, which the first test below verifies.
        World.Services.Set(Store);
        World.Services.Set<IAdvertBridge>(Bridge);
        GameScenes.Register(World);
        World.Scenes.Add("shell", scene =>
        {
            Shell = LevelShell.Build(scene, new LevelShellOptions { levelNum = 2 });
            var floor = World.CreateObject("Floor");
            // The box is 1 high and centred at -0.5, which puts its top at height 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        }, inBuildOrder: false);
        // The same arena under its own name, so the test holds the handles.
        World.Scenes.Add(HubTestScene.Name, scene => Shell = HubTestScene.Create(scene), inBuildOrder: false);
    }

    public ShellWorld Load(string scene)
    {
        World.LoadScene(scene);
        // A few frames let the new scene's components start and lay out the interface before a
        // test reads or clicks anything.
        World.Step(3);
        return this;
    }

    public RawInput Raw => World.Input.Raw;

    /// <summary>Presses and releases the left button over a control, a frame each, as a player would.</summary>
    public void Click(UiSelectable control)
    {
        var rect = control.Element!.ScreenRect;
        Raw.PointerPosition = rect.Center;
        // The pointer rests on the control for a frame of its own before the button goes down, so
        // the press finds the pointer already there.
        World.Step(1);
        Raw.SetDown(InputControl.MouseLeft, true);
        World.Step(1);
        Raw.SetDown(InputControl.MouseLeft, false);
        World.Step(1);
    }

    /// <summary>
    /// Press and release each get a frame, so two taps in a row arrive as two separate presses.
    /// </summary>
    public void Tap(InputControl key)
    {
        Raw.SetDown(key, true);
        World.Step(1);
        Raw.SetDown(key, false);
        World.Step(1);
    }

    /// <summary>
    /// The filter runs when the result is enumerated, so it reflects the log at that moment.
    /// </summary>
    public IEnumerable<string> Errors() => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Classes in the same collection do not run in parallel, which matters because the scenes change
/// the process-wide SaveSystem store.
/// </summary>
[Collection("SaveSystem")]
public class LevelShellTests
{
    [Theory]
    [InlineData(ProvingGroundScene.Name)]
    [InlineData(SandboxScene.Name)]
    [InlineData(RenderDemoScene.Name)]
    [InlineData("Level01")]
    public void A_scene_opened_directly_keeps_progress_in_the_host_store(string sceneName)
    {
        using var w = new ShellWorld();
        // Lies inside the world's own folder, so Dispose removes it as well.
        string elsewhere = Path.Combine(w.Folder, "elsewhere");
        // Whatever store was in use before (another world's, or none), the scene takes the host's.
        SaveSystem.Use(new SettingsStore(elsewhere));

        w.Load(sceneName);

        // Compares the instance, since another store on the same folder would not be the host's.
        Assert.Same(w.Store, SaveSystem.Store);
    }


    [Fact]
    public void The_large_ammo_counter_shows_nothing_for_bare_hands_and_the_knife_and_the_count_for_a_gun()
    {
        using var w = new ShellWorld().Load("shell");
        var texts = new List<UiText>();
        w.Shell.hud.ammoCounter.GetComponentsInChildren(texts, true);
        Assert.Equal(2, texts.Count);
        string Shown(int weapon)
        {
            w.Shell.playerWeapons!.SelectWeapon(weapon);
            // Leaves time for the weapon change to finish; the check after it makes sure the text
            // belongs to the requested weapon.
            w.World.RunFor(1.5f);
            Assert.Equal(weapon, w.Shell.playerWeapons.currentWeapon);
            Assert.All(texts, t => Assert.Equal(texts[0].Text, t.Text));
            return texts[0].Text;
        }

        // A pistol shows two numbers with a slash, the grenade below just one, and the weapons
        // without ammunition an empty text.
        Assert.Matches(@"^\d+ / \d+$", Shown(Content.Weapons.WeaponSet.Pistol));
        Assert.Equal("", Shown(Content.Weapons.WeaponSet.Unarmed));
        Assert.Equal("", Shown(Content.Weapons.WeaponSet.Knife));
        Assert.Matches(@"^\d+$", Shown(Content.Weapons.WeaponSet.Grenade));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(640, 480)]
    public void The_large_ammo_counter_never_covers_a_weapon_tile(int width, int height)
    {
        using var w = new ShellWorld().Load("shell");
        w.Raw.ScreenSize = new Vector2(width, height);
        // The new screen size takes effect in the layout during these frames, so the rectangles
        // must be read afterwards.
        w.World.Step(2);
        var counter = w.Shell.hud.ammoGroup.GetComponent<UiElement>()!.ScreenRect;
        var bar = w.Shell.hud.slotsGroup.GetComponent<UiElement>()!.ScreenRect;

        // Two rectangles are apart as soon as one axis separates them: the counter is wholly right
        // of, left of, below or above the bar. Touching edges count as apart, so a counter
        // starting at X 300 beside a bar ending at 300 passes.
        bool apart = counter.X >= bar.X + bar.Width || counter.X + counter.Width <= bar.X
            || counter.Y >= bar.Y + bar.Height || counter.Y + counter.Height <= bar.Y;
        Assert.True(apart, $"counter {counter} over the weapon bar {bar}");
        // Still on screen.
        Assert.InRange(counter.Y, 0f, height - counter.Height);
    }

    [Fact]
    public void The_shell_wires_every_hub_reference_and_lays_the_slots_out_from_the_store()
    {
        using var w = new ShellWorld(s => s.SetInt("WeaponSlot6", 1)).Load("shell");
        var h = w.Shell;
        var d = h.dataComps;

        Assert.Same(h.hub, w.World.FindWithTag(Tags.DataBase));
        Assert.NotNull(d.playerState_ref);
        Assert.NotNull(d.playerWeps_ref);
        Assert.NotNull(d.playerSpeaker_ref);
        Assert.NotNull(d.playerSpeaker_ref!.audioS);
        Assert.NotNull(d.hpBar);
        Assert.NotNull(d.heartSpriteBounce_ref);
        Assert.Same(h.pauseManager, d.pauseMan_ref);
        Assert.Same(d, d.playerState_ref!.dataComps);
        Assert.All(d.uiImages, Assert.NotNull);
        Assert.NotNull(w.World.Find(Tags.NpcManagerName)?.GetComponent<NPCRegistry>());

        Assert.Equal(9, d.weaponSlot.Length);
        Assert.All(d.weaponSlot, r => Assert.NotNull(r.wepImage));
        Assert.Equal(13, d.WeaponSlotsObj.Length);
        Assert.All(d.WeaponSlotsObj, Assert.NotNull);
        Assert.Equal(8, d.weaponImage.Length);
        Assert.Equal(8, d.weaponAmmoTxt.Length);
        Assert.All(d.weaponAmmoTxt, Assert.NotNull);

        // Tiles 1–3 always; slot 6 unlocked from the store, which also offers slot 7; slot 4 still for sale.
        bool[] shown = [true, true, true, false, false, true, false, false, true, false, false, true, false];
        // Positions 0 to 7 are the tiles of slots 1 to 8, and 8 to 12 the unlock buttons of slots
        // 4 to 8. The last three true values are thus tile 6, the button of slot 4 and the button
        // of slot 7.
        Assert.Equal(shown, d.WeaponSlotsObj.Select(o => o!.ActiveSelf).ToArray());
        // Starting weapons 2 and 3 fill slots 1 and 2 with their pictures; slot 6's weapon lands in slot 3.
        Assert.Equal([2, 3, 6], d.weaponSlotEquippedGun.Take(3).ToArray());
        // Weapon 2 has index 1 in the weapon table but fills the first tile, index 0; the table
        // goes by weapon number and the images by tile.
        Assert.Same(d.weaponSlot[1].wepImage, d.weaponImage[0]!.Sprite);

        Assert.False(h.hud.resultsScreen.ActiveSelf);
        Assert.Equal(2, h.hud.resultsDetails.Length);
        Assert.False(h.hud.pauseScreen.ActiveSelf);
        Assert.False(h.hud.loadingPanel.ActiveSelf);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Pause_key_and_resume_button_pause_the_game_hide_the_hud_and_free_the_cursor_until_resumed()
    {
        using var w = new ShellWorld().Load("shell");
        var hud = w.Shell.hud;
        Assert.True(w.World.Input.CursorCaptured);

        w.Tap(InputControl.Escape);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        Assert.True(hud.pauseScreen.ActiveSelf);
        Assert.All(hud.UiImages, o => Assert.False(o.ActiveSelf));
        Assert.False(w.World.Input.CursorCaptured);

        // The volume button shows the sliders; the music slider works while paused and stores its value.
        w.Click(hud.volumeToggle);
        // The sliders have only just appeared, so a frame passes before their rectangle is read.
        w.World.Step(1);
        var track = hud.musicSlider.Element!.ScreenRect;
        // Three quarters along the track should give a volume of about 0.75; the tolerance of 0.02
        // absorbs small differences between pointer position and slider value.
        w.Raw.PointerPosition = new Vector2(track.X + track.Width * 0.75f, track.Center.Y);
        w.World.Step(1);
        w.Raw.SetDown(InputControl.MouseLeft, true);
        w.World.Step(1);
        w.Raw.SetDown(InputControl.MouseLeft, false);
        w.World.Step(1);
        Assert.Equal(0.75f, w.Shell.dataComps.trackVolume, 0.02f);
        Assert.Equal(0.75f, w.Store.GetFloat("TrackVolume"), 0.02f);

        w.Click(hud.resumeButton);
        Assert.Equal(1f, w.World.Clock.TimeScale);
        Assert.False(hud.pauseScreen.ActiveSelf);
        Assert.All(hud.UiImages, o => Assert.True(o.ActiveSelf));
        Assert.True(w.World.Input.CursorCaptured);

        // The same key closes the screen again, so two taps must end where they began, with time
        // running.
        w.Tap(InputControl.Escape);
        w.Tap(InputControl.Escape);
        Assert.Equal(1f, w.World.Clock.TimeScale);
        Assert.False(hud.pauseScreen.ActiveSelf);
    }

    [Fact]
    public void Reviving_goes_through_the_bridge_and_grants_full_health_for_a_while_without_damage()
    {
        using var w = new ShellWorld().Load("shell");
        var player = w.Shell.playerState!;
        var hud = w.Shell.hud;
        // More damage than the player has health; the check for exactly 0 further down shows that
        // health does not go negative.
        player.ApplyDamage(250f);
        w.World.Step(1);
        Assert.True(hud.deathScreen.ActiveSelf);
        Assert.All(hud.UiImages, o => Assert.False(o.ActiveSelf));

        // An advert closed early grants nothing and leaves the screen up.
        w.Bridge.Answer = false;
        w.Click(hud.reviveButton);
        Assert.Equal(0f, player.hitPoints);
        Assert.True(hud.deathScreen.ActiveSelf);

        w.Bridge.Answer = true;
        w.Click(hud.reviveButton);
        // Two entries, because the refused advert was requested as well.
        Assert.Equal([AdEventKind.VideoClick, AdEventKind.VideoClick], w.Bridge.Requests);
        Assert.Equal(player.maximumHitPoints, player.hitPoints);
        Assert.Equal(1f, w.Shell.dataComps.hpBar!.FillAmount);
        Assert.False(hud.deathScreen.ActiveSelf);
        Assert.All(hud.UiImages, o => Assert.True(o.ActiveSelf));
        Assert.True(player.invulnerable);
        // Falls within the protected time, so health must stay full.
        player.ApplyDamage(30f);
        Assert.Equal(player.maximumHitPoints, player.hitPoints);
        w.World.RunFor(4.1f);
        Assert.False(player.invulnerable);
    }

    [Fact]
    public void Unlock_buttons_take_the_mouse_while_alt_is_held_and_award_the_slot_through_the_bridge()
    {
        using var w = new ShellWorld().Load("shell");
        var d = w.Shell.dataComps;
        var hud = w.Shell.hud;

        // In play the cursor belongs to the view; Alt lends it to the heads-up display.
        w.Click(hud.unlockButtons[0]);
        // The click was made right over the button, yet nothing was requested, because the cursor
        // is still captured by the view.
        Assert.Empty(w.Bridge.Requests);

        w.Raw.SetDown(InputControl.LeftAlt, true);
        w.World.Step(1);
        Assert.False(w.World.Input.CursorCaptured);
        // Moving the free cursor to the button does not turn the view.
        var root = w.Shell.player.Transform;
        // Kept for two comparisons: the pointer movement must leave it unchanged while Alt is
        // held, and the same movement must change it after Alt is released.
        var facing = root.Rotation;
        w.Raw.AddPointerDelta(new Vector2(300f, 0f));
        w.World.Step(1);
        Assert.Equal(facing, root.Rotation);
        w.Click(hud.unlockButtons[0]);
        w.Raw.SetDown(InputControl.LeftAlt, false);
        w.World.Step(1);

        Assert.Equal([AdEventKind.KillAll], w.Bridge.Requests);
        Assert.Equal(1, w.Store.GetInt("WeaponSlot4"));
        // Index 3 is the tile of slot 4, index 8 its unlock button and index 9 the button of slot
        // 5. Buying one slot thus hides its own offer and shows the next.
        Assert.True(d.WeaponSlotsObj[3]!.ActiveSelf);
        Assert.False(d.WeaponSlotsObj[8]!.ActiveSelf);
        Assert.True(d.WeaponSlotsObj[9]!.ActiveSelf);
        Assert.Contains(4, d.weaponSlotEquippedGun);
        Assert.True(w.World.Input.CursorCaptured);
        w.Raw.AddPointerDelta(new Vector2(300f, 0f));
        w.World.Step(1);
        Assert.NotEqual(facing, root.Rotation);
    }

    [Fact]
    public void The_ammo_offer_refills_the_empty_weapon_through_the_bridge_and_a_decline_keeps_it_away()
    {
        using var w = new ShellWorld().Load(HubTestScene.Name);
        var weapons = w.Shell.playerWeapons!;
        w.World.RunFor(0.5f);
        var pistol = (Strikepoint.Game.Weapons.WeaponBehavior)weapons.currentWeaponBehavior!;
        Assert.Equal(2, pistol.weaponNumber);
        // Both the loaded rounds and the reserve are emptied, so the pistol has nothing left to
        // reload from.
        pistol.bulletsLeft = 0;
        pistol.ammo = 0;
        w.World.Step(2);
        var hud = w.Shell.hud;
        Assert.True(hud.ammoScreen.ActiveSelf);
        Assert.False(w.World.Input.CursorCaptured);

        w.Click(hud.refillButton);
        Assert.Equal([AdEventKind.whosyourdaddy], w.Bridge.Requests);
        // Reserve and loaded rounds are added together, so the check holds even if a reload has
        // already moved some of them.
        Assert.Equal(weapons.giveAmmoClips * pistol.bulletsPerClip, pistol.ammo + pistol.bulletsLeft);
        Assert.False(hud.ammoScreen.ActiveSelf);

        pistol.bulletsLeft = 0;
        pistol.ammo = 0;
        w.World.Step(2);
        w.Click(hud.declineButton);
        // The pistol is still empty during these frames, so the offer would have a chance to come
        // back if the refusal were not remembered.
        w.World.Step(5);
        Assert.False(hud.ammoScreen.ActiveSelf);
        // Just the earlier refill is on the list; declining asks the bridge for nothing.
        Assert.Single(w.Bridge.Requests);
        Assert.True(w.World.Input.CursorCaptured);
        // The flag is static and outlives this world, so it is cleared for whichever test comes
        // next.
        PlayerWeapons.declinedAmmoOffer = false;
    }

    [Fact]
    public void The_hub_test_runs_headless_and_winning_it_stores_level_one_for_good()
    {
        using var w = new ShellWorld().Load(HubTestScene.Name);
        var h = w.Shell;
        w.World.RunFor(3f);
        Assert.Equal(3, h.mission.EnemyCounter);
        Assert.Equal("3", h.mission.enemiesLeftText!.Text);

        // K knocks down the dummy nearest the middle of the view; all three stand in front of the start.
        for (int i = 0; i < 3; i++) w.Tap(InputControl.K);
        Assert.Equal(0, h.mission.EnemyCounter);
        Assert.True(h.hud.resultsScreen.ActiveSelf);
        Assert.All(h.hud.UiImages, o => Assert.False(o.ActiveSelf));
        Assert.False(w.World.Input.CursorCaptured);

        w.World.RunFor(2.1f);
        Assert.True(h.hud.resultsDetails[0].ActiveSelf);
        Assert.Equal("Enemies eliminated: 3", h.hud.eliminatedText.Text);
        // The prefix accepts a time below ten seconds, as the exact second depends on the frames
        // spent on the taps.
        Assert.StartsWith("Time: 0:0", h.hud.timeText.Text);
        // A fresh store on the same folder (the next run of the game) still has the level.
        Assert.Equal(1, new SettingsStore(w.Folder).GetInt("Level01"));

        // The arena is its own next level: the button loads it behind the loading panel.
        w.Click(h.hud.nextLevelButton);
        bool panelSeen = false;
        // The scene's build replaces Shell before the scene is necessarily live, so the loop waits
        // for both. The limit of 240 frames turns a load that never finishes into a failed
        // assertion instead of a hang.
        for (int frame = 0; frame < 240 && (ReferenceEquals(w.Shell, h) || !w.Shell.hub.Scene.IsLive); frame++)
        {
            w.World.Step(1);
            // Looks at the old scene's panel through h and remembers a single sighting, since the
            // panel may be gone again when the loop ends.
            panelSeen |= h.hud.loadingPanel.ActiveInHierarchy;
        }
        Assert.True(panelSeen);
        Assert.True(w.Shell.hub.Scene.IsLive);
        w.World.Step(2);
        // The count is back at 3 after having reached 0, so the reloaded arena has its own living
        // dummies.
        Assert.Equal(3, w.Shell.mission.EnemyCounter);
        Assert.Empty(w.Errors());
    }
}
