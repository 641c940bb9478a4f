/*
 * Runs the settings overlay as one hidden tree that Build creates and Open or outside code
 * switches on through root. The component sits on the canvas, above root, and compares IsOpen with
 * wasOpen in OnFrame to notice either change and call Opened or Closed. OnAfterFrame then hands
 * the player's controls back and makes scrolling and the highlight follow the focus. The tabs,
 * pages, rows and scroll arrays share one index, the section's place in GameSettings.Sections, and
 * current picks the one on show. LayoutRows turns scroll into visible rows, so it has to run after
 * current or scroll changes.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The settings screen: one overlay with a section per tab (controls, mouse and gamepad, video, audio, interface,
/// comfort), every line applied and stored as it changes, a reset per section. It works with the mouse, with the
/// keys alone (arrows, Tab, Enter, Esc, Page Up and Page Down for the sections) and with a pad (d-pad or stick,
/// A, B, the bumpers). Opened with <see cref="Open"/> from anywhere (the menu's settings button), or by setting
/// <see cref="root"/> active (the pause screen's settings panel); while it is open over a level the player's
/// controls rest and the pause key does nothing, so Esc only closes the screen.
/// </summary>
public sealed class SettingsScreen : Component, IFrameUpdate, IAfterFrameUpdate
{
    public const int SortOrder = 30;
    /// <summary>
    /// Ten rows of 42 take 420 units, so the list spans 136 to 556 in the 660 high card. The bottom
    /// buttons start at 582 (660 - 30 - 48), so a larger count or row height soon runs into them.
    /// </summary>
    public const int VisibleRows = 10;
    const float RowHeight = 42f;
    const float CardWidth = 1080f, CardHeight = 660f;
    const float ContentTop = 136f;

    /// <summary>The screen itself; active while it is open.</summary>
    public SceneObject root = null!;
    public UiButton[] tabs = new UiButton[GameSettings.Sections.Length];
    public SceneObject[] pages = new SceneObject[GameSettings.Sections.Length];
    public UiButton resetButton = null!, backButton = null!;
    public UiText moreAbove = null!, moreBelow = null!;
    public RebindPrompt prompt = null!;
    public VolumeButton volumes = null!;

    readonly List<SceneObject>[] rows = new List<SceneObject>[GameSettings.Sections.Length];
    /// <summary>
    /// Maps a row object to its index within its own page, not to the page itself, so OnAfterFrame
    /// combines it with current. Build fills it once after the rows exist; a row added later would
    /// be missing here and would neither scroll nor light up.
    /// </summary>
    readonly Dictionary<SceneObject, int> rowIndex = new();
    /// <summary>
    /// The stripe now lit, or null; Light needs it to put the old row's colour back before lighting
    /// another.
    /// </summary>
    UiImage? lit;
    static readonly Color StripeLit = new(0.97f, 0.69f, 0.2f, 0.16f);
    /// <summary>
    /// Index of the top visible row per section, kept within 0 and row count minus VisibleRows (0
    /// for short pages). It is not reset on a tab change or on closing, so a section comes back
    /// where it was left.
    /// </summary>
    readonly int[] scroll = new int[GameSettings.Sections.Length];
    readonly List<BindingCell> cells = new();
    int current;
    /// <summary>
    /// The open state that Opened and Closed last dealt with, as opposed to IsOpen, which reads
    /// root directly.
    /// </summary>
    bool wasOpen;
    /// <summary>
    /// Set by Closed to ask the next OnAfterFrame to put playerMenuBefore back into the player.
    /// </summary>
    bool restorePlayer;
    PlayerState? player;
    bool playerMenuBefore;
    Action? onClosed;
    UiSelectable? returnFocus;

    /// <summary>The section on show (an index into <see cref="GameSettings.Sections"/>).</summary>
    public int CurrentSection => current;

    public bool IsOpen => root != null && root.ActiveSelf;

    /// <summary>Opens the world's settings screen (built on first use in a scene). <paramref name="closed"/> runs
    /// once when the player leaves it.</summary>
    public static SettingsScreen Open(World world, Action? closed = null)
    {
        // The search includes inactive objects so that an existing screen is reused instead of a
        // second one being built.
        var screen = world.FindComponent<SettingsScreen>(includeInactive: true) ?? Build(world);
        // Replaces any callback still waiting, also with null. The opening work itself (focus,
        // player, bindings) is done by Opened when OnFrame next sees root active.
        screen.onClosed = closed;
        screen.root.SetActive(true);
        return screen;
    }

    /// <summary>Leaves the screen (its back button, Esc, the pad's B).</summary>
    public void Close()
    {
        if (!IsOpen) return;
        root.SetActive(false);
        // Runs the closing work within this call; it clears wasOpen, so the next OnFrame does not
        // run it again.
        Closed();
    }

    /// <summary>Shows a section; <paramref name="focusFirst"/> puts the keyboard focus on its first line.</summary>
    public void ShowSection(int index, bool focusFirst = false)
    {
        // Out-of-range values land on the nearest end: with six pages, 9 becomes 5 and -1 becomes
        // 0.
        index = Math.Clamp(index, 0, pages.Length - 1);
        current = index;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == index);
            bool on = i == index;
            var fill = tabs[i].GetComponent<UiImage>()!;
            fill.Color = on ? HudStyle.Accent : HudStyle.Slate;
            var label = tabs[i].Object.GetComponentInChildren<UiText>()!;
            label.Color = on ? HudStyle.DarkInk : HudStyle.Ink;
        }
        // Reads current, so it must come after the assignment above. It also comes before the
        // focus step, because FirstControl picks from the rows that are in view.
        LayoutRows();
        if (focusFirst && FirstControl(index) is { } first) UiSystem.Of(World).Focus(first);
    }

    /// <summary>Puts the current section back to its defaults (bindings too, on the controls section).</summary>
    public void ResetSection()
    {
        string section = GameSettings.Sections[current];
        // The setting lines need no refresh here: each visible SettingControl listens to
        // GameSettings.Changed and redraws itself.
        GameSettings.ResetSection(section);
        if (section == GameSettings.Controls)
        {
            // Bindings are held by Rebinding rather than GameSettings, so they are reset
            // separately and the cells are told to redraw.
            Rebinding.ResetAll(World.Input);
            ShowCells();
        }
        // The music and effects volumes are kept in the save store, outside GameSettings, so the
        // section reset above does not cover them. The last UpdateVolume runs with both sliders at
        // their new values.
        if (section == GameSettings.Audio && volumes.musicVolSlider != null && volumes.sfxVolSlider != null)
        {
            volumes.musicVolSlider.Value = VolumeButton.FirstRunMusic;
            volumes.sfxVolSlider.Value = VolumeButton.FirstRunEffects;
            volumes.UpdateVolume();
        }
    }

    // ---- the frame ----

    void IFrameUpdate.OnFrame()
    {
        bool open = IsOpen;
        if (open && !wasOpen) Opened();
        else if (!open && wasOpen) Closed();
        // While the rebind prompt is up, page keys and the wheel may be the very input being
        // bound, so the screen ignores them.
        if (!open || prompt.IsOpen) return;

        var input = World.Input;
        // Sections wrap round. Adding the length first keeps the left side of % from going
        // negative: with six sections, going back from 0 gives (0 + 5) % 6 = 5.
        if (input.WasPressed(InputActions.MenuPreviousPage)) ShowSection((current + pages.Length - 1) % pages.Length, focusFirst: true);
        else if (input.WasPressed(InputActions.MenuNextPage)) ShowSection((current + 1) % pages.Length, focusFirst: true);

        // The wheel over the screen scrolls the list (the mouse belongs to the menus here, so read it raw).
        float wheel = input.Raw.GetValue(InputControl.MouseWheelUp) - input.Raw.GetValue(InputControl.MouseWheelDown);
        // Wheel up moves towards the top of the list, one row per frame whatever the size of the
        // wheel value.
        if (wheel != 0f) Scroll(wheel > 0f ? -1 : 1);
    }

    /// <summary>
    /// The restore step stands before the IsOpen test because it is needed just when the screen has
    /// closed.
    /// </summary>
    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (restorePlayer)
        {
            // After the frame that closed the screen: its Esc must not also reach the pause key.
            restorePlayer = false;
            // The player may have been removed while the screen was open, hence the IsRemoved
            // test.
            if (player != null && !player.IsRemoved) player.menuDisplayed = playerMenuBefore;
            player = null;
        }
        if (!IsOpen) return;
        var focused = UiSystem.Of(World).Focused;
        // With no visible keyboard focus, as in mouse use, no row is lit and the list is not moved
        // to follow one.
        if (focused == null || !UiSystem.Of(World).FocusShown)
        {
            Light(null);
            return;
        }
        // A tab that takes the keyboard focus shows its section.
        for (int i = 0; i < tabs.Length; i++)
            if (focused == tabs[i] && current != i) ShowSection(i);
        // Keep a line beyond the focused one in view, so the arrows can always reach it.
        for (var t = focused.Transform; t != null; t = t.Parent)
        {
            // Climbs from the focused control to the row that holds it. Controls outside the list,
            // such as the tabs or the back button, meet no row and end at Light(null) below.
            if (!rowIndex.TryGetValue(t.Object, out int index)) continue;
            int s = scroll[current], count = rows[current].Count;
            // Scrolls as soon as the focus reaches the last visible row, not after it. With 24
            // rows and s = 0, focus on row 9 gives min(14, 9 - 10 + 2) = 1, so row 10 comes into
            // view and can take the focus next.
            if (index >= s + VisibleRows - 1 && s + VisibleRows < count) scroll[current] = Math.Min(count - VisibleRows, index - VisibleRows + 2);
            else if (index <= s && s > 0) scroll[current] = Math.Max(0, index - 1);
            if (scroll[current] != s) LayoutRows();
            Light(t.Object);
            return;
        }
        Light(null);
    }

    // The focused line's stripe lights up, so a focused slider reads as clearly as a focused button.
    void Light(SceneObject? row)
    {
        // Relies on the stripe being the row's first child, which Row ensures by adding it before
        // the label.
        var stripe = row?.Transform.GetChild(0).Object.GetComponent<UiImage>();
        if (stripe == lit) return;
        // The stripe's parent is its row, whose index gives back the resting shade. An unknown row
        // falls back to 1, the fully transparent shade.
        if (lit != null) lit.Color = StripeColor(rowIndex.TryGetValue(lit.Object.Transform.Parent!.Object, out int i) ? i : 1);
        lit = stripe;
        if (lit != null) lit.Color = StripeLit;
    }

    /// <summary>
    /// Even rows get a faint white and odd rows none; the index is the place in the whole list, so
    /// a row keeps its shade while scrolling.
    /// </summary>
    static Color StripeColor(int index) => new(1f, 1f, 1f, index % 2 == 0 ? 0.035f : 0f);

    void Opened()
    {
        wasOpen = true;
        // The control that opened the screen gets the focus back when it closes.
        returnFocus = UiSystem.Of(World).Focused;
        // Null where the world has no player, such as a menu scene; then nothing is held or
        // restored.
        player = World.FindComponent<PlayerState>();
        if (player != null)
        {
            // If the screen reopens before OnAfterFrame has run the restore, menuDisplayed is
            // still the true set by the last opening. Reading it again would save that true and
            // leave the player's controls resting after the final close, so the earlier saved
            // value is kept.
            playerMenuBefore = restorePlayer ? playerMenuBefore : player.menuDisplayed;
            player.menuDisplayed = true;
        }
        // Cancels a restore still pending from the last close, which would otherwise free the
        // player's controls under the open screen.
        restorePlayer = false;
        ShowCells();
        // Uses current as it stands, so the screen reopens on the section last shown.
        ShowSection(current, focusFirst: true);
    }

    void Closed()
    {
        // Both Close and OnFrame lead here; this guard lets the closing work run once per opening.
        if (!wasOpen) return;
        wasOpen = false;
        // Only requests the restore; OnAfterFrame carries it out.
        restorePlayer = player != null;
        if (returnFocus != null && !returnFocus.IsRemoved) UiSystem.Of(World).Focus(returnFocus);
        returnFocus = null;
        var call = onClosed;
        // Cleared before the call, so a callback that opens the screen again can register a new
        // one without losing it.
        onClosed = null;
        call?.Invoke();
    }

    void Scroll(int by)
    {
        int count = rows[current].Count;
        // With 24 rows the furthest scroll is 14. A page of ten rows or fewer has an upper limit
        // of 0 and does not move.
        int s = Math.Clamp(scroll[current] + by, 0, Math.Max(0, count - VisibleRows));
        if (s == scroll[current]) return;
        scroll[current] = s;
        LayoutRows();
    }

    void LayoutRows()
    {
        var list = rows[current];
        int s = scroll[current];
        for (int i = 0; i < list.Count; i++)
        {
            bool on = i >= s && i < s + VisibleRows;
            if (list[i].ActiveSelf != on) list[i].SetActive(on);
            // Rows are placed relative to the scroll: with s = 3, row 5 lies at (5 - 3) * 42 = 84.
            // The height of 38 leaves a gap of 4 between rows.
            if (on) list[i].GetComponent<UiElement>()!.Place(Ui.TopLeft, new Vector2(1000f, RowHeight - 4f), new Vector2(0f, (i - s) * RowHeight));
        }
        moreAbove.Object.SetActive(s > 0);
        // With 24 rows the lower marker shows up to s = 13 and goes at 14, where 14 + 10 reaches
        // the count.
        moreBelow.Object.SetActive(s + VisibleRows < list.Count);
    }

    void ShowCells()
    {
        for (int i = 0; i < cells.Count; i++) cells[i].Show();
    }

    /// <summary>
    /// Looks through the visible rows from the scroll position down and skips rows without a
    /// control, such as the ACTION heading. Returns null if none has one, and ShowSection then
    /// leaves the focus alone.
    /// </summary>
    UiSelectable? FirstControl(int page)
    {
        var list = rows[page];
        int s = scroll[page];
        for (int i = s; i < list.Count && i < s + VisibleRows; i++)
        {
            var b = list[i].GetComponentInChildren<UiButton>();
            var sl = list[i].GetComponentInChildren<UiSlider>();
            // A slider placed directly on the row wins over a button found elsewhere in it;
            // otherwise the button is taken.
            if (sl != null && (b == null || sl.Transform.Parent == list[i].Transform)) return sl;
            if (b != null) return b;
        }
        return null;
    }

    // ---- building ----

    /// <summary>Builds the screen (closed) with its prompt on two canvases of its own.</summary>
    public static SettingsScreen Build(World world)
    {
        // Built first because BuildControls hands the prompt to every binding cell.
        var prompt = RebindPrompt.Build(world);
        var canvas = Ui.Canvas(world, "Settings", SortOrder);
        var screen = canvas.Object.AddComponent<SettingsScreen>();
        screen.prompt = prompt;
        screen.root = Ui.Panel(canvas.Transform, "SettingsScreen").Object;
        HudStyle.Backdrop(screen.root.Transform, new Color(0.02f, 0.025f, 0.035f, 0.62f));
        var card = HudStyle.Panel(screen.root.Transform, "Card", Ui.Center, new Vector2(CardWidth, CardHeight));
        HudStyle.Label(card.Transform, "Title", "SETTINGS", 34f, Ui.TopLeft, new Vector2(400f, 44f), new Vector2(40f, 22f), TextAlign.Left, bold: true, color: HudStyle.Ink, shadow: true);
        HudStyle.Label(card.Transform, "Saved", "Changes apply and are saved at once", 15f, Ui.TopRight, new Vector2(420f, 24f), new Vector2(-40f, 34f), TextAlign.Right, color: HudStyle.Muted);

        for (int i = 0; i < GameSettings.Sections.Length; i++)
        {
            // A for loop has one variable for all its passes, so the click handler needs its own
            // copy; with i itself, every tab would ask for the index after the last.
            int section = i;
            screen.tabs[i] = HudStyle.Button(card.Transform, "Tab " + GameSettings.Sections[i], GameSettings.Sections[i].ToUpperInvariant(),
                () => screen.ShowSection(section), Ui.TopLeft, new Vector2(160f, 40f), new Vector2(40f + i * 168f, 76f), ButtonKind.Secondary, 14f);
            var page = Ui.Element(card.Transform, "Page " + GameSettings.Sections[i], Ui.TopLeft, new Vector2(1000f, VisibleRows * RowHeight), new Vector2(40f, ContentTop));
            screen.pages[i] = page.Object;
            screen.rows[i] = new List<SceneObject>();
        }
        var rule = Ui.Image(card.Transform, "TabRule", Ui.TopLeft, new Vector2(1000f, 1f), new Color(1f, 1f, 1f, 0.12f), new Vector2(40f, 124f));
        rule.CatchesClicks = false;
        screen.moreAbove = HudStyle.Label(card.Transform, "MoreAbove", "\u25B2", 14f, Ui.TopRight, new Vector2(30f, 16f), new Vector2(-14f, ContentTop), color: HudStyle.Muted);
        screen.moreBelow = HudStyle.Label(card.Transform, "MoreBelow", "\u25BC more", 14f, Ui.TopRight, new Vector2(80f, 16f), new Vector2(-14f, ContentTop + VisibleRows * RowHeight - 12f), TextAlign.Right, color: HudStyle.Muted);

        // The page numbers here must match the order of GameSettings.Sections: the tab captions
        // and ResetSection go by that order, and a mismatch would show one section and reset
        // another.
        screen.BuildControls(world, screen.pages[0].Transform, screen.rows[0]);
        screen.BuildSettings(screen.pages[1].Transform, screen.rows[1], GameSettings.MouseAndPad);
        screen.BuildSettings(screen.pages[2].Transform, screen.rows[2], GameSettings.Video);
        screen.BuildAudio(world, screen.pages[3].Transform, screen.rows[3]);
        screen.BuildSettings(screen.pages[4].Transform, screen.rows[4], GameSettings.Interface);
        screen.BuildSettings(screen.pages[5].Transform, screen.rows[5], GameSettings.Comfort);
        // Done after every page is filled, so that all rows get their index.
        for (int p = 0; p < screen.rows.Length; p++)
            for (int i = 0; i < screen.rows[p].Count; i++) screen.rowIndex[screen.rows[p][i]] = i;

        screen.resetButton = HudStyle.Button(card.Transform, "Reset", "RESET TO DEFAULTS", screen.ResetSection, Ui.BottomLeft, new Vector2(250f, 48f), new Vector2(40f, -30f), ButtonKind.Secondary, 17f);
        screen.backButton = HudStyle.Button(card.Transform, "Back", "BACK", screen.Close, Ui.BottomRight, new Vector2(200f, 48f), new Vector2(-40f, -30f), ButtonKind.Primary, 18f);
        // OnFrame has no Esc or B handling of its own; the cancel mark is what routes them to this
        // button and so to Close.
        screen.backButton.IsCancel = true;
        HudStyle.Label(card.Transform, "Hint", "\u2191\u2193 move   \u2190\u2192 change   Enter choose   PgUp/PgDn or LB/RB section   Esc back", 14f,
            Ui.Bottom, new Vector2(520f, 20f), new Vector2(0f, -44f), color: new Color(1f, 1f, 1f, 0.45f));

        // Needs the tabs, rows and scroll markers to exist already, so it stands near the end. It
        // sets the first layout and colours before the screen is hidden.
        screen.ShowSection(0);
        screen.root.SetActive(false);
        return screen;
    }

    static SceneObject Row(Transform page, List<SceneObject> list, string label, float labelWidth = 480f)
    {
        var row = Ui.Element(page, "Row " + label, Ui.TopLeft, new Vector2(1000f, RowHeight - 4f)).Object;
        // The list does not hold this row yet, so its count equals the index the row is about to
        // get.
        var stripe = Ui.Image(row.Transform, "Stripe", Ui.Left, new Vector2(1000f, RowHeight - 4f), StripeColor(list.Count));
        stripe.CatchesClicks = false;
        HudStyle.Label(row.Transform, "Label", label, 18f, Ui.Left, new Vector2(labelWidth, 30f), new Vector2(14f, 0f), TextAlign.Left);
        list.Add(row);
        return row;
    }

    void BuildSettings(Transform page, List<SceneObject> list, string section)
    {
        foreach (var s in GameSettings.All)
            if (s.Section == section) SettingRow(page, list, s);
    }

    void SettingRow(Transform page, List<SceneObject> list, Setting s)
    {
        var row = Row(page, list, s.Label);
        if (s.Kind == SettingKind.Slider)
        {
            var slider = StyledSlider(row.Transform, s.Key);
            var value = HudStyle.Label(row.Transform, "Value", "", 17f, Ui.Right, new Vector2(110f, 30f), new Vector2(-10f, 0f), TextAlign.Right, bold: true);
            // The fields are set in the callback because SettingControl.OnCreated reads the
            // setting's range and hooks up the slider.
            row.AddComponent<SettingControl>(c => { c.setting = s; c.slider = slider; c.valueText = value; });
        }
        else
        {
            // Caption and click action start empty: SettingControl writes the current choice into
            // the text and sets OnClick and OnAdjust.
            var button = HudStyle.Button(row.Transform, s.Key, "", null, Ui.Right, new Vector2(380f, 32f), new Vector2(-10f, 0f), ButtonKind.Secondary, 16f);
            var text = button.Object.GetComponentInChildren<UiText>();
            row.AddComponent<SettingControl>(c => { c.setting = s; c.choice = button; c.valueText = text; });
        }
    }

    static UiSlider StyledSlider(Transform parent, string name)
    {
        // The 130 offset clears the value text on the right, which takes 10 + 110 = 120.
        var slider = Ui.Slider(parent, name, Ui.Right, new Vector2(300f, 10f), new Vector2(-130f, 0f));
        slider.TrackColor = new Color(1f, 1f, 1f, 0.14f);
        slider.FillColor = HudStyle.Accent;
        slider.HandleColor = HudStyle.Ink;
        slider.HandleSize = 14f;
        return slider;
    }

    void BuildAudio(World world, Transform page, List<SceneObject> list)
    {
        SettingRow(page, list, GameSettings.MasterVolume);
        // Music and effects: the volume sliders of the level hub and the progress store, with their own rules.
        var music = Row(page, list, "Music volume");
        var musicSlider = StyledSlider(music.Transform, "MusicVolume");
        var musicText = HudStyle.Label(music.Transform, "Value", "", 17f, Ui.Right, new Vector2(110f, 30f), new Vector2(-10f, 0f), TextAlign.Right, bold: true);
        var effects = Row(page, list, "Effects volume");
        var effectsSlider = StyledSlider(effects.Transform, "EffectsVolume");
        var effectsText = HudStyle.Label(effects.Transform, "Value", "", 17f, Ui.Right, new Vector2(110f, 30f), new Vector2(-10f, 0f), TextAlign.Right, bold: true);
        var store = SaveSystem.Store;
        // The stored volumes are loaded without notifying and before the handlers are attached, so
        // building the screen does not count as a change by the player.
        musicSlider.SetValueWithoutNotify(store.GetFloat(SaveSystem.TrackVolumeKey, VolumeButton.FirstRunMusic));
        effectsSlider.SetValueWithoutNotify(store.GetFloat(SaveSystem.SfxVolumeKey, VolumeButton.FirstRunEffects));
        // One VolumeButton on the music row serves both sliders. It has to be assigned before a
        // slider moves, because both handlers below go through the volumes field.
        volumes = music.AddComponent<VolumeButton>(v =>
        {
            v.musicVolSlider = musicSlider;
            v.sfxVolSlider = effectsSlider;
        });
        musicSlider.ValueChanged += _ => volumes.UpdateVolume();
        effectsSlider.ValueChanged += _ => volumes.UpdateVolume();
        music.AddComponent<SliderReadout>(r => { r.slider = musicSlider; r.text = musicText; });
        effects.AddComponent<SliderReadout>(r => { r.slider = effectsSlider; r.text = effectsText; });
        SettingRow(page, list, GameSettings.VoiceVolume);
        SettingRow(page, list, GameSettings.MuteOnFocusLoss);
        SettingRow(page, list, GameSettings.Captions);
        SettingRow(page, list, GameSettings.CaptionSize);
        _ = world;
    }

    void BuildControls(World world, Transform page, List<SceneObject> list)
    {
        SettingRow(page, list, GameSettings.CrouchMode);
        SettingRow(page, list, GameSettings.SprintMode);
        SettingRow(page, list, GameSettings.AimMode);
        // The heading is an ordinary row: it scrolls with the list and takes up an index, but
        // holds no control to focus.
        var header = Row(page, list, "ACTION", 300f);
        HudStyle.Label(header.Transform, "Keys", "KEYBOARD AND MOUSE", 13f, Ui.Left, new Vector2(330f, 30f), new Vector2(330f, 0f), bold: true, color: HudStyle.Muted);
        HudStyle.Label(header.Transform, "Pad", "GAMEPAD", 13f, Ui.Left, new Vector2(330f, 30f), new Vector2(668f, 0f), bold: true, color: HudStyle.Muted);
        foreach (var r in Rebinding.Rows)
        {
            var row = Row(page, list, r.Label, 300f);
            for (int d = 0; d < 2; d++)
            {
                var device = d == 0 ? BindingDevice.KeyboardMouse : BindingDevice.Gamepad;
                for (int slot = 0; slot < Rebinding.SlotsPerDevice; slot++)
                {
                    // Keyboard cells start at 330 and gamepad cells at 668, under their headings.
                    // The second gamepad slot starts at 330 + 338 + 166 = 834 and ends at 992,
                    // just inside the 1000 wide row.
                    float x = 330f + d * 338f + slot * 166f;
                    var button = HudStyle.Button(row.Transform, "Bind " + device + " " + slot, "", null, Ui.Left, new Vector2(158f, 32f), new Vector2(x, 0f), ButtonKind.Secondary, 15f);
                    var text = button.Object.GetComponentInChildren<UiText>();
                    // Copied for the callback, since slot is shared by the passes of its loop;
                    // device and r are new in each pass and can be captured directly.
                    int s = slot;
                    var cell = button.Object.AddComponent<BindingCell>(c =>
                    {
                        c.row = r;
                        c.device = device;
                        c.slot = s;
                        c.label = text;
                        c.prompt = prompt;
                    });
                    // Collected so that ShowCells can redraw them on opening and after a reset.
                    cells.Add(cell);
                }
            }
        }
        _ = world;
    }
}
