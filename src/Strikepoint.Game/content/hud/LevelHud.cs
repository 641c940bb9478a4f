/*
 * Builds a level's whole interface once and keeps references to the pieces that other code
 * updates. Build makes three canvases, then runs private methods that each fill one group or
 * screen and store its objects in fields of the same instance. Some steps read fields set by
 * earlier ones: the ammunition counter needs the slot bar, the replay button needs the results
 * card, and the cursor component needs the finished screens. Behaviour lives in the components
 * attached along the way and in button callbacks to the pause manager, the advert manager, the
 * slot data and the player. The screens start hidden, and this class does not open them itself.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The screens of a level, built in code: the heads-up display (health and heart, enemies left, crosshair and hit
/// marker, the eight weapon slots with their unlock buttons, the ammunition counter) and the overlays (pause,
/// death, ammunition offer, no-internet notice, results, loading) on their own canvas above it, plus the
/// full-screen fade and hurt flash on top. Every button is bound to the hub's operations here.
/// </summary>
public sealed class LevelHud
{
    /// <summary>
    /// The three orders stack the canvases: overlays over the display, fades over both. As the fade
    /// canvas lies over every button, its full-screen images have to let clicks through.
    /// </summary>
    public const int HudSortOrder = 0;
    public const int OverlaySortOrder = 10;
    public const int FadeSortOrder = 100;

    /// <summary>
    /// One slot takes 96 + 8 = 104 units, the step used to place sockets, tiles and unlock buttons
    /// alike. Slot 4 therefore starts at 3 × 104 = 312 for all three.
    /// </summary>
    const float TileWidth = 96f, TileHeight = 76f, TileGap = 8f;

    /// <summary>
    /// The references below are declared non-null but hold null until Build has run the step that
    /// sets them, so an instance made with plain new is not usable.
    /// </summary>
    public Canvas hudCanvas = null!;
    public Canvas overlayCanvas = null!;
    public Canvas fadeCanvas = null!;

    // ---- heads-up elements (each top-level group is one entry of the hub's uiImages) ----
    public SceneObject healthGroup = null!, enemiesGroup = null!, crosshairGroup = null!, slotsGroup = null!, ammoGroup = null!;
    /// <summary>
    /// Drawn with a horizontal fill over its track, so a change in health is a change of the fill
    /// and not of the element's size.
    /// </summary>
    public UiImage hpBar = null!;
    public SpriteBounce heart = null!;
    public UiText enemiesLeftText = null!;
    public SceneObject hitMarker = null!;
    public UiElement[] crosshairTicks = new UiElement[4];
    /// <summary>The 13 slot objects: tiles of slots 1–8, then the unlock buttons of slots 4–8.</summary>
    public SceneObject[] slotObjects = new SceneObject[13];
    /// <summary>
    /// The arrays of the eight tiles are indexed by slot number minus one: slot 3 is index 2.
    /// </summary>
    public UiButton[] slotButtons = new UiButton[DataComps.HudSlots];
    public UiImage[] slotPictures = new UiImage[DataComps.HudSlots];
    public UiText[] slotAmmo = new UiText[DataComps.HudSlots];
    /// <summary>Unlock buttons of slots 4 to 8 (index 0 is slot 4).</summary>
    public UiButton[] unlockButtons = new UiButton[5];
    /// <summary>
    /// The inner counter, not its frame; the frame is ammoGroup. Moving this object leaves the
    /// frame's own placement alone.
    /// </summary>
    public SceneObject ammoCounter = null!;

    // ---- overlays ----
    public SceneObject pauseScreen = null!, deathScreen = null!, ammoScreen = null!, noInternetScreen = null!, resultsScreen = null!, loadingPanel = null!;
    public UiButton resumeButton = null!, pauseRestartButton = null!, pauseLevelSelectButton = null!;
    public UiButton reviveButton = null!, deathRestartButton = null!, deathLevelSelectButton = null!;
    public UiButton refillButton = null!, declineButton = null!, noInternetButton = null!;
    public UiButton nextLevelButton = null!, resultsLevelSelectButton = null!, resultsRestartButton = null!, watchReplayButton = null!;
    /// <summary>
    /// Holder of the volume, settings and privacy buttons and the slider rows on the pause card.
    /// </summary>
    public SceneObject settingsControls = null!;
    public UiSlider musicSlider = null!, effectsSlider = null!, sensitivitySlider = null!;
    public UiButton volumeToggle = null!, settingsButton = null!, privacyButton = null!;
    public Sensitivity sensitivity = null!;
    public SettingsScreen settingsScreen = null!;
    /// <summary>
    /// Set as a side effect of SliderRow, which compares the row's label text; BuildPause then
    /// passes them to the volume toggle.
    /// </summary>
    SceneObject musicLabel = null!, effectsLabel = null!;
    /// <summary>
    /// Index 0 is the eliminated line and index 1 the time line; both start inactive, apart from
    /// the results screen's own state.
    /// </summary>
    public SceneObject[] resultsDetails = new SceneObject[2];
    public UiText eliminatedText = null!, timeText = null!;
    public UiSlider progressSlider = null!;
    public UiText loadingTitle = null!;
    /// <summary>
    /// Both live on the fade canvas. The fade is added after the hurt flash and so draws over it.
    /// </summary>
    public UiImage fadeImage = null!, hurtImage = null!;

    /// <summary>The heads-up groups the overlays hide and show.</summary>
    public SceneObject[] UiImages => [healthGroup, enemiesGroup, crosshairGroup, slotsGroup, ammoGroup];

    /// <summary>The screens that need the pointer.</summary>
    public SceneObject[] Overlays => [pauseScreen, deathScreen, ammoScreen, noInternetScreen, resultsScreen, loadingPanel];

    /// <summary>Builds every screen and binds its buttons. The hub's components exist but are not created yet.</summary>
    public static LevelHud Build(World world, DataComps data, PauseManager pause, KillAllEnemiesMission mission, OriginAdManager adverts,
        Func<PlayerState?> player, string levelTitle, string nextSceneName)
    {
        // The methods below fill this instance, so their order matters wherever one reads what
        // another has set.
        var hud = new LevelHud();
        hud.hudCanvas = Ui.Canvas(world, "HUD", HudSortOrder);
        hud.overlayCanvas = Ui.Canvas(world, "Overlays", OverlaySortOrder);
        hud.fadeCanvas = Ui.Canvas(world, "Screen Fade", FadeSortOrder);

        hud.BuildHealth();
        hud.BuildEnemies();
        hud.BuildCrosshair();
        // Has to come before the ammunition counter, which looks up the slot bar's element to keep
        // clear of it.
        hud.BuildSlots(data, adverts);
        hud.BuildAmmoCounter();

        var o = hud.overlayCanvas.Transform;
        // Later siblings draw on top: the pause screen can open over the death screen, the offer or the results,
        // and the notice and the loading panel cover everything.
        hud.BuildAmmoOffer(o, pause, adverts);
        hud.BuildDeath(o, pause, adverts);
        // A next scene name that the world's scene list does not know gives false here, and the
        // results then leave out the next level button.
        hud.BuildResults(o, pause, levelTitle, world.Scenes.Get(nextSceneName) != null);
        // Runs after BuildResults because it adds its button to the card made there.
        hud.BuildWatchReplay(world);
        hud.BuildPause(o, pause, player, levelTitle);
        hud.BuildNoInternet(o, pause);
        hud.BuildLoading(o, nextSceneName);
        hud.BuildFades();

        // Overlays makes a new array from the fields as they stand, so it is read after the last
        // screen is built. Read earlier, it would hold nulls for the screens still to come.
        hud.overlayCanvas.Object.AddComponent<OverlayCursor>(c => c.overlays = hud.Overlays);
        hud.overlayCanvas.Object.AddComponent<ResultsReadout>(r =>
        {
            // The texts were created with the results screen; the readout gets the mission and the
            // two lines directly and has nothing to search for.
            r.mission = mission;
            r.eliminatedText = hud.eliminatedText;
            r.timeText = hud.timeText;
        });
        return hud;
    }

    // ---- heads-up display ----

    void BuildHealth()
    {
        // Offsets run right and down from the anchor: (24, 22) moves a top left panel inwards,
        // while right and bottom anchors need negative values for the same effect.
        var panel = HudStyle.Panel(hudCanvas.Transform, "Health", Ui.TopLeft, new Vector2(332f, 60f), new Vector2(24f, 22f), HudStyle.HudFill);
        // The display lies over the game view, so its purely decorative parts give up clicks; the
        // weapon tiles and unlock buttons keep them.
        panel.CatchesClicks = false;
        healthGroup = panel.Object;
        // The heart pulses about its own centre, so it sits centred in a holder.
        var holder = Ui.Element(panel.Transform, "HeartHolder", Ui.Left, new Vector2(44f, 44f), new Vector2(10f, 0f));
        var heartImage = Ui.Image(holder.Transform, "Heart", Ui.Center, new Vector2(40f, 40f), HudStyle.Danger);
        heartImage.Sprite = HudPictures.Heart;
        heartImage.CatchesClicks = false;
        heart = heartImage.Object.AddComponent<SpriteBounce>(b =>
        {
            b.maxScale = 1.12f;
            b.minScale = 0.94f;
            b.animTime = 0.45f;
        });
        // Label and track start at x 66, which is 12 past the heart holder (10 + 44 = 54). The
        // track ends at 66 + 250 = 316, leaving 16 of the panel's 332 on the right.
        HudStyle.Label(panel.Transform, "HealthLabel", "HEALTH", 12f, Ui.TopLeft, new Vector2(120f, 16f), new Vector2(66f, 9f), TextAlign.Left, bold: true, color: HudStyle.Muted);
        var track = Ui.Image(panel.Transform, "HealthTrack", Ui.TopLeft, new Vector2(250f, 16f), new Color(0f, 0f, 0f, 0.55f), new Vector2(66f, 30f));
        track.CatchesClicks = false;
        track.Object.AddComponent<UiOutline>(x => { x.Color = new Color(1f, 1f, 1f, 0.16f); x.Thickness = 1f; });
        hpBar = Ui.Backdrop(track.Transform, "HealthFill", new Color(0.86f, 0.2f, 0.18f, 1f));
        hpBar.FillMethod = FillMethod.Horizontal;
        hpBar.CatchesClicks = false;
        // A lighter band on the upper half gives the bar some depth.
        var sheen = Ui.Image(hpBar.Transform, "Sheen", Ui.Top, new Vector2(0f, 0f), new Color(1f, 1f, 1f, 0.14f));
        // Anchors set apart stretch the band with the bar: full width and 45% of the height, 0.45
        // × 16 = 7.2 units. The size is zero because it would add to that stretch.
        sheen.Element!.AnchorMin = new Vector2(0f, 0f);
        sheen.Element!.AnchorMax = new Vector2(1f, 0.45f);
        sheen.Element!.Pivot = new Vector2(0.5f, 0f);
        sheen.Element!.Size = Vector2.Zero;
        sheen.CatchesClicks = false;
    }

    /// <summary>
    /// Builds the counter in the top right corner. The number reads 0 until other code writes
    /// enemiesLeftText.
    /// </summary>
    void BuildEnemies()
    {
        var panel = HudStyle.Panel(hudCanvas.Transform, "Enemies", Ui.TopRight, new Vector2(220f, 60f), new Vector2(-24f, 22f), HudStyle.HudFill);
        panel.CatchesClicks = false;
        enemiesGroup = panel.Object;
        var icon = Ui.Image(panel.Transform, "EnemiesIcon", Ui.Left, new Vector2(34f, 34f), HudStyle.Danger, new Vector2(14f, 0f));
        icon.Sprite = HudPictures.Target;
        icon.CatchesClicks = false;
        HudStyle.Label(panel.Transform, "EnemiesLabel", "ENEMIES LEFT", 12f, Ui.Left, new Vector2(110f, 20f), new Vector2(60f, 0f), TextAlign.Left, bold: true, color: HudStyle.Muted);
        // The number's box spans x 146 to 206 and the caption's 60 to 170, so they overlap by 24.
        // Opposite alignments hold the texts apart; a longer caption or larger digits would use up
        // that room.
        enemiesLeftText = HudStyle.Label(panel.Transform, "EnemiesLeft", "0", 32f, Ui.Right, new Vector2(60f, 44f), new Vector2(-14f, 0f), TextAlign.Right, bold: true, shadow: true);
    }

    /// <summary>
    /// Builds four ticks, a dot and the hit marker around one centred element, so hiding
    /// crosshairGroup hides the lot.
    /// </summary>
    void BuildCrosshair()
    {
        var group = Ui.Element(hudCanvas.Transform, "Crosshair", Ui.Center, new Vector2(48f, 48f));
        crosshairGroup = group.Object;
        var ink = new Color(1f, 1f, 1f, 0.9f);
        // The four ticks in the order the framework's crosshair moves them: up, down, left, right.
        crosshairTicks[0] = Bar("Up", new Vector2(2f, 9f), new Vector2(0f, -10f));
        // A tick is 9 long and centred 10 from the middle, so at rest it covers 5.5 to 14.5 and
        // leaves a gap around the dot.
        crosshairTicks[1] = Bar("Down", new Vector2(2f, 9f), new Vector2(0f, 10f));
        crosshairTicks[2] = Bar("Left", new Vector2(9f, 2f), new Vector2(-10f, 0f));
        crosshairTicks[3] = Bar("Right", new Vector2(9f, 2f), new Vector2(10f, 0f));
        // The returned element is dropped on purpose: the dot is not in crosshairTicks, so code
        // that spreads the ticks leaves it in the centre.
        Bar("Dot", new Vector2(2f, 2f), Vector2.Zero);
        var marker = Ui.Image(group.Transform, "HitMarker", Ui.Center, new Vector2(30f, 30f), new Color(1f, 0.93f, 0.9f, 0.95f));
        marker.Sprite = HudPictures.HitMarker;
        marker.CatchesClicks = false;
        hitMarker = marker.Object;
        // Starts hidden, since no hit has been scored when the level opens.
        hitMarker.SetActive(false);

        // Returns the element and not the image, because callers keep it to move the tick. The
        // dark outline keeps a white tick readable on a bright background.
        UiElement Bar(string name, Vector2 size, Vector2 offset)
        {
            var img = Ui.Image(group.Transform, name, Ui.Center, size, ink, offset);
            img.CatchesClicks = false;
            img.Object.AddComponent<UiOutline>(x => { x.Color = new Color(0f, 0f, 0f, 0.5f); x.Thickness = 1f; });
            return img.Element!;
        }
    }

    /// <summary>
    /// Builds the bar in layers at the same positions: a permanent socket, the weapon tile over it
    /// and, for slots 4 to 8, an unlock button over both. Which layer shows is a matter of the
    /// objects' active states, so nothing has to be moved when a slot opens.
    /// </summary>
    void BuildSlots(DataComps data, OriginAdManager adverts)
    {
        // Eight tiles have seven gaps between them: 8 × 96 + 7 × 8 = 824 units, which centres the
        // bar exactly.
        float width = DataComps.HudSlots * TileWidth + (DataComps.HudSlots - 1) * TileGap;
        var group = Ui.Element(hudCanvas.Transform, "WeaponSlots", Ui.Bottom, new Vector2(width, TileHeight), new Vector2(0f, -18f));
        slotsGroup = group.Object;
        // These local arrays exist to be handed to the highlight component at the end. They share
        // the index slot minus one.
        var tileFills = new UiImage?[DataComps.HudSlots];
        var rims = new UiOutline?[DataComps.HudSlots];
        var keys = new UiText?[DataComps.HudSlots];
        var empties = new SceneObject?[DataComps.HudSlots];
        var locks = new SceneObject?[DataComps.HudSlots];

        for (int i = 0; i < DataComps.HudSlots; i++)
        {
            // Declared inside the loop so that the click callback below captures its own number. A
            // callback using i would see the value left when the loop ended, the same for all
            // tiles.
            int slot = i + 1;
            var at = new Vector2(i * (TileWidth + TileGap), 0f);

            // The socket stays when a tile is hidden, so the bar always shows eight places; locked ones a padlock.
            var socket = Ui.Image(group.Transform, "Socket" + slot, Ui.TopLeft, new Vector2(TileWidth, TileHeight), new Color(0.04f, 0.05f, 0.06f, 0.35f), at);
            socket.CatchesClicks = false;
            socket.Object.AddComponent<UiOutline>(x => { x.Color = new Color(1f, 1f, 1f, 0.07f); x.Thickness = 1f; });
            // Slots 1 to 3 get no padlock, so locks[0] to locks[2] stay null and its reader has to
            // accept that.
            if (slot >= 4)
            {
                var lockIcon = Ui.Image(socket.Transform, "Locked", Ui.Center, new Vector2(26f, 26f), new Color(1f, 1f, 1f, 0.22f));
                lockIcon.Sprite = HudPictures.Padlock;
                lockIcon.CatchesClicks = false;
                locks[i] = lockIcon.Object;
            }

            var tile = Ui.Image(group.Transform, "Slot" + slot, Ui.TopLeft, new Vector2(TileWidth, TileHeight), HudStyle.HudFill, at);
            tileFills[i] = tile;
            // The outline is kept for the highlight component, which is why these tiles have no
            // ButtonRim, unlike the unlock buttons.
            rims[i] = tile.Object.AddComponent<UiOutline>(x => { x.Color = new Color(1f, 1f, 1f, 0.14f); x.Thickness = 1.5f; });
            slotButtons[i] = tile.Object.AddComponent<UiButton>(b =>
            {
                b.OnClick = () => data.WepSlotEquipWeapon(slot);
                // The tint multiplies the tile's colour. The fill is very dark, so it takes 1.5 to
                // make the hover visible where the house buttons use 1.12.
                b.HoverColor = new Color(1.5f, 1.5f, 1.5f, 1f);
                b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
            });
            keys[i] = HudStyle.Label(tile.Transform, "Key", slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 13f, Ui.TopLeft, new Vector2(16f, 16f), new Vector2(6f, 4f), TextAlign.Left, bold: true, color: HudStyle.Muted);
            // Created without a sprite; slotPictures gives other code the image on which to set
            // the weapon's silhouette.
            var picture = Ui.Image(tile.Transform, "Picture", Ui.Center, new Vector2(80f, 30f), new Color(0.93f, 0.93f, 0.9f, 0.95f), new Vector2(0f, -3f));
            picture.CatchesClicks = false;
            slotPictures[i] = picture;
            // Sits exactly where the picture does, so the two are alternatives. Both go to the
            // highlight component below.
            empties[i] = HudStyle.Label(tile.Transform, "Empty", "EMPTY", 11f, Ui.Center, new Vector2(80f, 20f), new Vector2(0f, -3f), bold: true, color: new Color(1f, 1f, 1f, 0.25f)).Object;
            slotAmmo[i] = HudStyle.Label(tile.Transform, "Ammo", "", 14f, Ui.BottomRight, new Vector2(84f, 18f), new Vector2(-6f, -3f), TextAlign.Right, bold: true, shadow: true);
            slotObjects[i] = tile.Object;
            // Slots 1 to 3 are always open; 4 to 8 show once unlocked.
            tile.Object.SetActive(slot <= 3);
        }

        // Index k stands for slot k + 4, so 0 to 4 give slots 4 to 8. Running after the tile loop
        // puts these buttons over the tiles at the same places.
        for (int k = 0; k < unlockButtons.Length; k++)
        {
            int slot = k + 4;
            var at = new Vector2((slot - 1) * (TileWidth + TileGap), 0f);
            var img = Ui.Image(group.Transform, "Unlock" + slot, Ui.TopLeft, new Vector2(TileWidth, TileHeight), new Color(0.13f, 0.36f, 0.2f, 0.9f), at);
            img.Object.AddComponent<UiOutline>(x => { x.Color = new Color(0.55f, 0.95f, 0.65f, 0.35f); x.Thickness = 1.5f; });
            var button = img.Object.AddComponent<UiButton>(b =>
            {
                // The callback passes the slot number, not k, to the advert manager; slot is again
                // a fresh variable in each pass.
                b.OnClick = () => adverts.RewardedWepSlot(slot);
                b.NormalColor = new Color(0.9f, 0.9f, 0.9f, 1f);
                b.HoverColor = new Color(1.3f, 1.3f, 1.3f, 1f);
                b.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
            });
            img.Object.AddComponent<ButtonRim>();
            var lockIcon = Ui.Image(img.Transform, "Padlock", Ui.Top, new Vector2(24f, 24f), new Color(1f, 1f, 1f, 0.9f), new Vector2(0f, 10f));
            lockIcon.Sprite = HudPictures.Padlock;
            lockIcon.CatchesClicks = false;
            HudStyle.Label(img.Transform, "Caption", "\u25B6 UNLOCK", 13f, Ui.Bottom, new Vector2(90f, 18f), new Vector2(0f, -20f), bold: true);
            HudStyle.Label(img.Transform, "AdNote", "WATCH AD", 10f, Ui.Bottom, new Vector2(90f, 14f), new Vector2(0f, -6f), bold: true, color: new Color(0.75f, 0.95f, 0.8f, 0.85f));
            HudStyle.Label(img.Transform, "Key", slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 13f, Ui.TopLeft, new Vector2(16f, 16f), new Vector2(6f, 4f), TextAlign.Left, bold: true, color: new Color(1f, 1f, 1f, 0.45f));
            unlockButtons[k] = button;
            // Follows the eight tiles: k from 0 to 4 fills indices 8 to 12, the last five of the
            // 13. A different number of tiles would need this 8 and the array length changed
            // together.
            slotObjects[8 + k] = img.Object;
            // Of the unlock buttons, the one for slot 4 starts visible; 5 to 8 wait, showing their
            // padlocked sockets.
            img.Object.SetActive(slot == 4);
        }

        // Added after both loops because it takes their results.
        group.Object.AddComponent<WeaponSlotHighlight>(h =>
        {
            h.dataComps = data;
            h.tiles = tileFills;
            h.rims = rims;
            h.keyLabels = keys;
            h.pictures = slotPictures;
            h.emptyLabels = empties;
            h.socketLocks = locks;
            // Slicing an array copies it, so this has to run once indices 8 to 12 are filled. The
            // other arrays are shared, and a later change to one of their entries is seen by both
            // sides.
            h.unlockButtons = slotObjects[8..];
        });
    }

    /// <summary>
    /// Draws the figures twice, dark below and light above, for a drop shadow. Each text has its
    /// own AmmoText, so the two are written separately and need the same size, weight and alignment
    /// to line up.
    /// </summary>
    void BuildAmmoCounter()
    {
        // The outer frame is placed clear of the weapon bar; the counter inside it moves by the weapon's offsets.
        var frame = Ui.Element(hudCanvas.Transform, "AmmoCounter", Ui.BottomRight, new Vector2(200f, 56f), new Vector2(-28f, -28f));
        ammoGroup = frame.Object;
        // The null check covers a missing slot bar: the placement then gets null for it and the
        // build goes on.
        frame.Object.AddComponent<AmmoCounterPlacement>(p => p.weaponBar = slotsGroup?.GetComponent<UiElement>());
        var group = Ui.Element(frame.Transform, "Counter", Ui.Center, new Vector2(200f, 56f));
        // The counter object draws the shadow; its first child, drawn over it, the bright figures.
        var shadow = group.Object.AddComponent<UiText>(t =>
        {
            t.FontSize = 40f;
            t.Bold = true;
            t.Alignment = TextAlign.Right;
            t.Color = new Color(0f, 0f, 0f, 0.6f);
        });
        group.Object.AddComponent<AmmoText>(a => a.text = shadow);
        // Two units up and to the left, so the dark copy shows at the lower right.
        var front = Ui.Element(group.Transform, "AmmoFront", Ui.Center, new Vector2(200f, 56f), new Vector2(-2f, -2f));
        var text = front.Object.AddComponent<UiText>(t =>
        {
            t.FontSize = 40f;
            t.Bold = true;
            t.Alignment = TextAlign.Right;
            t.Color = HudStyle.Ink;
        });
        front.Object.AddComponent<AmmoText>(a => a.text = text);
        // The shadow's object is the parent of the bright text, so moving or hiding the counter
        // takes both along.
        ammoCounter = group.Object;
    }

    // ---- overlays ----

    static SceneObject Screen(Transform parent, string name, Color dim)
    {
        // Shared base of the six screens. The backdrop is the first child, so it lies under what
        // callers add later, and it stops clicks from reaching the display below.
        var root = Ui.Panel(parent, name).Object;
        HudStyle.Backdrop(root.Transform, dim);
        // Hidden while it is built; children added afterwards keep their own active state and
        // appear with the root.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds the centred card with its heading: title from y 30 to 86, rule at 92 and, if given, a
    /// subtitle from 108 to 156. Callers place their own content below that, the highest at 166.
    /// </summary>
    static UiImage Card(SceneObject screen, Vector2 size, string title, Color titleColor, string? subtitle = null, float titleSize = 44f)
    {
        var card = HudStyle.Panel(screen.Transform, "Card", Ui.Center, size);
        HudStyle.Label(card.Transform, "Title", title, titleSize, Ui.Top, new Vector2(size.X - 40f, 56f), new Vector2(0f, 30f), bold: true, color: titleColor, shadow: true);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 92f), 64f, titleColor);
        if (subtitle != null)
        {
            var sub = HudStyle.Label(card.Transform, "Subtitle", subtitle, 18f, Ui.Top, new Vector2(size.X - 80f, 48f), new Vector2(0f, 108f), color: HudStyle.Muted);
            // The box is 48 high, room for two lines of 18 point type; a longer text would run
            // into the content below.
            sub.WordWrap = true;
        }
        return card;
    }

    /// <summary>
    /// Builds the pause screen, including the sliders, their saved values and the components that
    /// react to them. Buttons and settings share one card: three buttons at steps of 66 end at y
    /// 352, and the settings area runs from 372 to 572 of 640.
    /// </summary>
    void BuildPause(Transform parent, PauseManager pause, Func<PlayerState?> player, string levelTitle)
    {
        pauseScreen = Screen(parent, "PauseScreen", HudStyle.Dim);
        var card = Card(pauseScreen, new Vector2(560f, 640f), "PAUSED", HudStyle.Accent, levelTitle);
        var buttons = new Vector2(340f, 54f);
        // The player is asked for at the click, not now, as there may be none yet while the level
        // is being built. With no player the click does nothing.
        resumeButton = HudStyle.Button(card.Transform, "Resume", "RESUME", () => player()?.TogglePause(), Ui.Top, buttons, new Vector2(0f, 166f), ButtonKind.Primary);
        resumeButton.IsDefault = true;
        pauseRestartButton = HudStyle.Button(card.Transform, "Restart", "RESTART", pause.RestartButton, Ui.Top, buttons, new Vector2(0f, 232f));
        pauseLevelSelectButton = HudStyle.Button(card.Transform, "LevelSelect", "LEVEL SELECT", pause.LevelSelectButton, Ui.Top, buttons, new Vector2(0f, 298f));

        // The settings area: the volume toggle with its two sliders, this level's look sensitivity, the full
        // settings screen and the privacy policy.
        var settings = Ui.Element(card.Transform, "SettingsControls", Ui.Top, new Vector2(460f, 200f), new Vector2(0f, 372f));
        settingsControls = settings.Object;
        var divider = Ui.Image(settings.Transform, "Divider", Ui.Top, new Vector2(460f, 1f), new Color(1f, 1f, 1f, 0.12f));
        divider.CatchesClicks = false;
        var panel = pauseScreen.AddComponent<SettingsPanel>();
        // Built from the world, not under the pause card; the panel component gets its root to
        // show.
        settingsScreen = SettingsScreen.Build(hudCanvas.World);
        panel.settingsPanel = settingsScreen.root;
        // Has no action yet because the component that handles it is created further down, after
        // the sliders it needs.
        volumeToggle = HudStyle.Button(settings.Transform, "Volume", "VOLUME", null, Ui.TopLeft, new Vector2(140f, 38f), new Vector2(0f, 16f), ButtonKind.Secondary, 16f);
        settingsButton = HudStyle.Button(settings.Transform, "Settings", "SETTINGS", panel.ShowSettingsPanel, Ui.Top, new Vector2(160f, 38f), new Vector2(0f, 16f), ButtonKind.Secondary, 16f);
        privacyButton = HudStyle.Button(settings.Transform, "Privacy", "PRIVACY", panel.ShowPrivacyPolicy, Ui.TopRight, new Vector2(140f, 38f), new Vector2(0f, 16f), ButtonKind.Secondary, 16f);
        sensitivitySlider = SliderRow(settings.Transform, "Look sensitivity", 70f, out var sensitivityValue);
        // The range is set before the start value, so that 1 is placed within the limits that
        // apply to it.
        sensitivitySlider.MinValue = Sensitivity.MinSensitivity;
        sensitivitySlider.MaxValue = Sensitivity.MaxSensitivity;
        sensitivitySlider.KeyStep = 0.05f;
        sensitivitySlider.SetValueWithoutNotify(1f);
        sensitivity = pauseScreen.AddComponent<Sensitivity>(c => c.sensitivitySlider = sensitivitySlider);
        // The event's own value is ignored: the component already holds the slider.
        sensitivitySlider.ValueChanged += _ => sensitivity.UpdateSensitivity();
        sensitivityValue.Object.AddComponent<SliderReadout>(r => { r.slider = sensitivitySlider; r.text = sensitivityValue; r.multiplier = true; });
        musicSlider = SliderRow(settings.Transform, "Music", 110f, out var musicValue);
        effectsSlider = SliderRow(settings.Transform, "Effects", 146f, out var effectsValue);
        HudStyle.Label(card.Transform, "Hint", "Esc to resume  \u2022  in play, hold Alt to click the weapon bar", 14f, Ui.Bottom, new Vector2(520f, 20f), new Vector2(0f, -18f), color: new Color(1f, 1f, 1f, 0.4f));

        var store = SaveSystem.Store;
        // Saved volumes, or the first run values when nothing is stored, go in without notice and
        // before the handlers are attached. Restoring them therefore does not count as a change by
        // the player.
        musicSlider.SetValueWithoutNotify(store.GetFloat(SaveSystem.TrackVolumeKey, VolumeButton.FirstRunMusic));
        effectsSlider.SetValueWithoutNotify(store.GetFloat(SaveSystem.SfxVolumeKey, VolumeButton.FirstRunEffects));
        var volumes = pauseScreen.AddComponent<VolumeButton>(v =>
        {
            // The slot data sits on the same object as the pause manager, so it is found from
            // there and needs no further parameter.
            v.dataComps = pause.GetComponent<DataComps>();
            v.musicVolSlider = musicSlider;
            v.sfxVolSlider = effectsSlider;
            // A row consists of label, slider and readout, so two rows make six objects. One left
            // out would stay on screen when the others are toggled.
            v.objectsToToggle = [musicSlider.Object, effectsSlider.Object, musicLabel, effectsLabel, musicValue.Object, effectsValue.Object];
        });
        volumeToggle.OnClick = volumes.DisplaySliders;
        musicSlider.ValueChanged += _ => volumes.UpdateVolume();
        effectsSlider.ValueChanged += _ => volumes.UpdateVolume();
        musicValue.Object.AddComponent<SliderReadout>(r => { r.slider = musicSlider; r.text = musicValue; });
        effectsValue.Object.AddComponent<SliderReadout>(r => { r.slider = effectsSlider; r.text = effectsValue; });

        // Makes one row in three columns of the 460 wide area: label from 0 to 150, slider 160 to
        // 390, readout 400 to 460. The slider is 10 high in a row of 24, so 7 down centres it.
        UiSlider SliderRow(Transform parent, string label, float y, out UiText value)
        {
            var text = HudStyle.Label(parent, label + "Label", label, 17f, Ui.TopLeft, new Vector2(150f, 24f), new Vector2(0f, y), TextAlign.Left);
            // The text shown also picks the field to set, so renaming "Music" or "Effects" leaves
            // the field null and the toggle without that label.
            if (label == "Music") musicLabel = text.Object;
            if (label == "Effects") effectsLabel = text.Object;
            var slider = Ui.Slider(parent, label + "Slider", Ui.TopLeft, new Vector2(230f, 10f), new Vector2(160f, y + 7f));
            slider.TrackColor = new Color(1f, 1f, 1f, 0.14f);
            slider.FillColor = HudStyle.Accent;
            slider.HandleColor = HudStyle.Ink;
            slider.HandleSize = 14f;
            value = HudStyle.Label(parent, label + "Value", "", 16f, Ui.TopRight, new Vector2(60f, 24f), new Vector2(0f, y), TextAlign.Right, bold: true);
            return slider;
        }
    }

    /// <summary>
    /// Builds the death screen. Revive is the default button and goes to the advert manager, while
    /// the other two go to the pause manager and cost no advert.
    /// </summary>
    void BuildDeath(Transform parent, PauseManager pause, OriginAdManager adverts)
    {
        deathScreen = Screen(parent, "DeathScreen", new Color(0.14f, 0.01f, 0.01f, 0.74f));
        var card = Card(deathScreen, new Vector2(540f, 430f), "YOU DIED", HudStyle.Danger, "Watch a short advert to get back up with full health, or start the level again.");
        var size = new Vector2(340f, 54f);
        reviveButton = HudStyle.Button(card.Transform, "Revive", "REVIVE", adverts.Rewarded, Ui.Top, new Vector2(340f, 60f), new Vector2(0f, 184f), ButtonKind.Advert, 24f);
        reviveButton.IsDefault = true;
        deathRestartButton = HudStyle.Button(card.Transform, "Restart", "RESTART", pause.RestartButton, Ui.Top, size, new Vector2(0f, 262f));
        deathLevelSelectButton = HudStyle.Button(card.Transform, "LevelSelect", "LEVEL SELECT", pause.LevelSelectButton, Ui.Top, size, new Vector2(0f, 326f));
    }

    void BuildAmmoOffer(Transform parent, PauseManager pause, OriginAdManager adverts)
    {
        ammoScreen = Screen(parent, "AmmoOffer", new Color(0.02f, 0.025f, 0.035f, 0.5f));
        var card = Card(ammoScreen, new Vector2(520f, 300f), "OUT OF AMMO", HudStyle.Accent, "Watch a short advert to refill this weapon.", 36f);
        refillButton = HudStyle.Button(card.Transform, "Refill", "REFILL", adverts.RewardedAmmo, Ui.Top, new Vector2(210f, 56f), new Vector2(0f, 196f), ButtonKind.Advert);
        refillButton.IsDefault = true;
        declineButton = HudStyle.Button(card.Transform, "Decline", "NO THANKS", pause.DeactivateAmmoCanvasNOAD, Ui.Top, new Vector2(210f, 56f), new Vector2(0f, 196f));
        // Both buttons were created at the same place and are spread here: 2 × 210 + 16 = 436
        // wide, centres at −113 and +113. Row checks a button's own active flag, so they count
        // although the screen around them is hidden.
        HudStyle.Row([refillButton, declineButton], 210f, 16f, 196f);
    }

    /// <summary>
    /// A notice with one way out: the button hands over to the pause manager to close it.
    /// </summary>
    void BuildNoInternet(Transform parent, PauseManager pause)
    {
        noInternetScreen = Screen(parent, "NoInternet", HudStyle.Dim);
        var card = Card(noInternetScreen, new Vector2(520f, 300f), "NO CONNECTION", HudStyle.Accent, "Adverts need an internet connection. Check your connection and try again.", 36f);
        noInternetButton = HudStyle.Button(card.Transform, "Ok", "OK", pause.DeactivateNoInternetCanvas, Ui.Top, new Vector2(220f, 56f), new Vector2(0f, 206f), ButtonKind.Primary);
        noInternetButton.IsDefault = true;
    }

    /// <summary>
    /// Builds the results with placeholder figures, which the readout component replaces. An empty
    /// level title falls back to "Level cleared".
    /// </summary>
    void BuildResults(Transform parent, PauseManager pause, string levelTitle, bool nextExists)
    {
        resultsScreen = Screen(parent, "Results", HudStyle.Dim);
        var card = Card(resultsScreen, new Vector2(620f, 500f), "MISSION COMPLETE", HudStyle.Accent, levelTitle.Length > 0 ? levelTitle + " cleared" : "Level cleared");
        resultsCard = card;
        var e = HudStyle.Label(card.Transform, "Eliminated", "Enemies eliminated: 0", 24f, Ui.Top, new Vector2(520f, 34f), new Vector2(0f, 180f), bold: true);
        var t = HudStyle.Label(card.Transform, "Time", "Time: 0:00", 24f, Ui.Top, new Vector2(520f, 34f), new Vector2(0f, 224f), bold: true);
        eliminatedText = e;
        timeText = t;
        resultsDetails[0] = e.Object;
        resultsDetails[1] = t.Object;
        e.Object.SetActive(false);
        t.Object.SetActive(false);

        var size = new Vector2(176f, 56f);
        nextLevelButton = HudStyle.Button(card.Transform, "NextLevel", "NEXT LEVEL", pause.NextLEvelButton, Ui.Top, size, default, ButtonKind.Primary);
        nextLevelButton.IsDefault = true;
        resultsLevelSelectButton = HudStyle.Button(card.Transform, "LevelSelect", "LEVEL SELECT", pause.LevelSelectButton, Ui.Top, size);
        resultsRestartButton = HudStyle.Button(card.Transform, "Restart", "RESTART", pause.RestartButton, Ui.Top, size);
        // A level whose next scene is not in the game yet offers only the other two ways out.
        if (!nextExists) nextLevelButton.Object.SetActive(false);
        // Has to follow the hiding above, because Row skips inactive buttons. Three give 3 × 176 +
        // 2 × 14 = 556 and centres at −190, 0 and 190; without the next level the remaining two
        // move to −95 and 95.
        HudStyle.Row([nextLevelButton, resultsLevelSelectButton, resultsRestartButton], 176f, 14f, 346f);
    }

    /// <summary>
    /// Kept between BuildResults, which sets it, and BuildWatchReplay, which adds to it.
    /// </summary>
    UiImage resultsCard = null!;

    // The run just finished, in the replay viewer: offered wherever runs are being recorded.
    void BuildWatchReplay(World world)
    {
        // The replay keeper and the scene's name are looked up at the click, so the callback holds
        // neither from build time. If the keeper is gone by then, nothing happens.
        watchReplayButton = HudStyle.Button(resultsCard.Transform, "WatchReplay", "WATCH REPLAY", () => world.Services.Get<Flow.Replays.ReplayKeeper>()?.WatchLatest(world.ActiveScene.Name),
            Ui.Top, new Vector2(260f, 46f), new Vector2(0f, 420f), ButtonKind.Secondary, 18f);
        // Decided once, here: without a keeper at build time the button stays hidden unless other
        // code shows it.
        if (world.Services.Get<Flow.Replays.ReplayKeeper>() == null) watchReplayButton.Object.SetActive(false);
    }

    /// <summary>
    /// The dimming colour is fully opaque here, so the level behind cannot be seen while the next
    /// one loads.
    /// </summary>
    void BuildLoading(Transform parent, string nextSceneName)
    {
        loadingPanel = Screen(parent, "Loading", new Color(0.03f, 0.035f, 0.045f, 1f));
        loadingTitle = HudStyle.Label(loadingPanel.Transform, "Title", "LOADING", 44f, Ui.Center, new Vector2(600f, 60f), new Vector2(0f, -60f), bold: true, color: HudStyle.Ink);
        HudStyle.Label(loadingPanel.Transform, "Next", SceneTitles.Title(nextSceneName), 20f, Ui.Center, new Vector2(600f, 30f), new Vector2(0f, -14f), color: HudStyle.Muted);
        progressSlider = Ui.Slider(loadingPanel.Transform, "Progress", Ui.Center, new Vector2(520f, 10f), new Vector2(0f, 34f));
        progressSlider.TrackColor = new Color(1f, 1f, 1f, 0.12f);
        progressSlider.FillColor = HudStyle.Accent;
        // No handle and no input turn the slider into a plain progress bar that loading code
        // moves.
        progressSlider.HandleSize = 0f;
        progressSlider.Interactable = false;
        HudStyle.Label(loadingPanel.Transform, "Tip", "Tip: keys 1 to 8 pick a weapon; hold Alt to click the weapon bar.", 16f, Ui.Bottom, new Vector2(800f, 24f), new Vector2(0f, -48f), color: new Color(1f, 1f, 1f, 0.45f));
    }

    void BuildFades()
    {
        // Starts with zero alpha, so it is invisible until other code raises it.
        hurtImage = Ui.Backdrop(fadeCanvas.Transform, "HurtFlash", new Color(0.75f, 0.04f, 0.03f, 0f));
        hurtImage.CatchesClicks = false;
        // Black at the start so the level fades in; the restart fade turns it back to black.
        fadeImage = Ui.Backdrop(fadeCanvas.Transform, "Fade", Color.Black);
        // Clicks pass from the start: a pause in the first moments (game time stopped, the fade held) must not
        // leave the pause screen's buttons under it.
        fadeImage.CatchesClicks = false;
        fadeImage.Object.AddComponent<CameraFader>(f =>
        {
            f.startAnimColour = Color.Black;
            f.endAnimColour = new Color(0f, 0f, 0f, 0f);
            f.fadeTime = 0.6f;
        });
    }
}
