using Strikepoint.Engine.Storage;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Every player setting beside the progress keys: its key, section, default and range, and the values in force,
/// kept in the same settings store as the progress (<see cref="SaveSystem.Store"/>). A change is written at once and
/// raises <see cref="Changed"/>; components that apply a setting read it when they need it (most every frame, from
/// a table, so a change shows in the next frame without anyone being told). The music and effects volumes are the
/// progress store's own "TrackVolume" and "SfxVolume" (see <see cref="VolumeButton"/>) and are not in this table.
/// </summary>
public static class GameSettings
{
    public const string Controls = "Controls";
    public const string MouseAndPad = "Mouse and gamepad";
    public const string Video = "Video";
    public const string Audio = "Audio";
    public const string Interface = "Interface";
    public const string Comfort = "Comfort";

    /// <summary>The sections in the order the settings screen shows them.</summary>
    public static readonly string[] Sections = [Controls, MouseAndPad, Video, Audio, Interface, Comfort];

    static readonly string[] HoldToggle = ["Hold", "Toggle"];

    // Controls.
    public static readonly Setting CrouchMode = new("CrouchMode", Controls, "Crouch", SettingKind.Choice, 1f, choices: HoldToggle);
    public static readonly Setting SprintMode = new("SprintMode", Controls, "Sprint", SettingKind.Choice, 0f, choices: HoldToggle);
    public static readonly Setting AimMode = new("AimMode", Controls, "Aim down the sights", SettingKind.Choice, 0f, choices: HoldToggle);

    // Mouse and gamepad.
    public static readonly Setting LookSensitivityX = new("LookSensitivityX", MouseAndPad, "Mouse sensitivity, horizontal", SettingKind.Slider, 1f, 0.1f, 5f, 0.05f, SettingFormat.Times);
    public static readonly Setting LookSensitivityY = new("LookSensitivityY", MouseAndPad, "Mouse sensitivity, vertical", SettingKind.Slider, 1f, 0.1f, 5f, 0.05f, SettingFormat.Times);
    public static readonly Setting InvertLookY = new("InvertLookY", MouseAndPad, "Invert mouse vertical", SettingKind.Toggle, 0f);
    public static readonly Setting ZoomSensitivity = new("ZoomSensitivity", MouseAndPad, "Sensitivity while aiming", SettingKind.Slider, 1f, 0.1f, 3f, 0.05f, SettingFormat.Times);
    public static readonly Setting PadLookSensitivity = new("PadLookSensitivity", MouseAndPad, "Gamepad look sensitivity", SettingKind.Slider, 1f, 0.1f, 5f, 0.05f, SettingFormat.Times);
    public static readonly Setting PadDeadZone = new("PadDeadZone", MouseAndPad, "Gamepad stick dead zone", SettingKind.Slider, 0.15f, 0f, 0.5f, 0.01f);
    public static readonly Setting PadInvertY = new("PadInvertY", MouseAndPad, "Invert gamepad vertical", SettingKind.Toggle, 0f);

    // Video.
    public static readonly Setting DisplayMode = new("DisplayMode", Video, "Display mode", SettingKind.Choice, 0f, choices: ["Windowed", "Borderless fullscreen"]);
    public static readonly Setting VSync = new("VSync", Video, "Vertical sync", SettingKind.Toggle, 1f);
    public static readonly Setting FrameCap = new("FrameCap", Video, "Frame-rate cap", SettingKind.Choice, 4f, choices: ["30", "60", "120", "144", "Unlimited"]);
    public static readonly Setting FieldOfView = new("FieldOfView", Video, "Field of view", SettingKind.Slider, 65f, 60f, 110f, 1f, SettingFormat.Whole);

    // Audio (music and effects are the progress store's keys; see the remarks above).
    public static readonly Setting MasterVolume = new("MasterVolume", Audio, "Master volume", SettingKind.Slider, 1f);
    public static readonly Setting VoiceVolume = new("VoiceVolume", Audio, "Voice volume", SettingKind.Slider, 1f);
    public static readonly Setting MuteOnFocusLoss = new("MuteOnFocusLoss", Audio, "Mute when the window loses focus", SettingKind.Toggle, 1f);
    public static readonly Setting Captions = new("Captions", Audio, "Captions", SettingKind.Toggle, 0f);
    public static readonly Setting CaptionSize = new("CaptionSize", Audio, "Caption size", SettingKind.Choice, 1f, choices: ["Small", "Medium", "Large"]);

    // Interface.
    public static readonly Setting HudScale = new("HudScale", Interface, "HUD scale", SettingKind.Slider, 1f, 0.75f, 1.5f, 0.05f);
    public static readonly Setting HudSafeArea = new("HudSafeArea", Interface, "Keep the HUD in 16:9 on wide screens", SettingKind.Toggle, 1f);
    public static readonly Setting CrosshairStyle = new("CrosshairStyle", Interface, "Crosshair", SettingKind.Choice, 0f, choices: ["Cross", "Cross and dot", "Dot", "Circle"]);
    public static readonly Setting CrosshairSize = new("CrosshairSize", Interface, "Crosshair size", SettingKind.Slider, 1f, 0.5f, 2f, 0.05f);
    public static readonly Setting CrosshairColour = new("CrosshairColour", Interface, "Crosshair colour", SettingKind.Choice, 0f, choices: ["White", "Green", "Yellow", "Cyan", "Magenta"]);
    public static readonly Setting CrosshairOutline = new("CrosshairOutline", Interface, "Crosshair outline", SettingKind.Toggle, 1f);
    public static readonly Setting HitMarker = new("HitMarker", Interface, "Hit marker", SettingKind.Toggle, 1f);
    public static readonly Setting DamageIndicator = new("DamageIndicator", Interface, "Damage direction indicator", SettingKind.Toggle, 1f);
    public static readonly Setting HitSounds = new("HitSounds", Interface, "Hit and kill sounds", SettingKind.Toggle, 1f);
    public static readonly Setting Difficulty = new("Difficulty", Interface, "Difficulty", SettingKind.Choice, 1f, choices: ["Easy", "Normal", "Hard"]);
    public static readonly Setting TeamPalette = new("TeamPalette", Interface, "Ally and enemy marking", SettingKind.Choice, 0f, choices: ["Standard", "Colour-blind safe"]);

    // Comfort.
    public static readonly Setting HeadBob = new("HeadBob", Comfort, "Head bob", SettingKind.Slider, 1f);
    public static readonly Setting ViewRoll = new("ViewRoll", Comfort, "View roll (lean, reload)", SettingKind.Slider, 1f);
    public static readonly Setting CameraKick = new("CameraKick", Comfort, "Recoil camera kick", SettingKind.Slider, 1f);
    public static readonly Setting ScreenShake = new("ScreenShake", Comfort, "Screen shake", SettingKind.Slider, 1f);
    public static readonly Setting PauseOnFocusLoss = new("PauseOnFocusLoss", Comfort, "Pause when the window loses focus", SettingKind.Toggle, 1f);

    /// <summary>Every setting, section by section.</summary>
    public static readonly Setting[] All =
    [
        CrouchMode, SprintMode, AimMode,
        LookSensitivityX, LookSensitivityY, InvertLookY, ZoomSensitivity, PadLookSensitivity, PadDeadZone, PadInvertY,
        DisplayMode, VSync, FrameCap, FieldOfView,
        MasterVolume, VoiceVolume, MuteOnFocusLoss, Captions, CaptionSize,
        HudScale, HudSafeArea, CrosshairStyle, CrosshairSize, CrosshairColour, CrosshairOutline, HitMarker, DamageIndicator, HitSounds, Difficulty, TeamPalette,
        HeadBob, ViewRoll, CameraKick, ScreenShake, PauseOnFocusLoss,
    ];

    static readonly float[] values = new float[All.Length];
    static SettingsStore? loadedFrom;

    static GameSettings()
    {
        for (int i = 0; i < All.Length; i++) All[i].Index = i;
    }

    /// <summary>Raised after any setting changes (the setting that changed).</summary>
    public static event Action<Setting>? Changed;

    /// <summary>The value in force: the stored one, or the default.</summary>
    public static float Get(Setting setting)
    {
        EnsureLoaded();
        return values[setting.Index];
    }

    /// <summary>A toggle's value (any value of a slider above zero counts as on).</summary>
    public static bool IsOn(Setting setting) => Get(setting) > 0.5f;

    /// <summary>A choice's index.</summary>
    public static int Choice(Setting setting) => (int)Get(setting);

    /// <summary>Changes a setting, writes it to the store and tells <see cref="Changed"/>. Out-of-range values are clamped.</summary>
    public static void Set(Setting setting, float value)
    {
        EnsureLoaded();
        float v = setting.Clamp(value);
        float old = values[setting.Index];
        values[setting.Index] = v;
        Write(setting, v);
        if (old != v) Changed?.Invoke(setting);
    }

    /// <summary>Puts every setting of a section back to its default and removes its stored keys.</summary>
    public static void ResetSection(string section)
    {
        EnsureLoaded();
        var store = SaveSystem.Store;
        bool writeThrough = store.WriteThrough;
        store.WriteThrough = false;
        try
        {
            for (int i = 0; i < All.Length; i++)
            {
                var s = All[i];
                if (s.Section != section) continue;
                values[i] = s.Default;
                store.DeleteKey(s.Key);
            }
            store.Save();
        }
        finally { store.WriteThrough = writeThrough; }
        for (int i = 0; i < All.Length; i++)
            if (All[i].Section == section) Changed?.Invoke(All[i]);
    }

    /// <summary>Reads every value again from the store (after the store was swapped or edited from outside).</summary>
    public static void Reload()
    {
        var store = SaveSystem.Store;
        loadedFrom = store;
        for (int i = 0; i < All.Length; i++)
        {
            var s = All[i];
            float stored = !store.HasKey(s.Key) ? s.Default
                : s.Kind == SettingKind.Slider ? store.GetFloat(s.Key, s.Default)
                : store.GetInt(s.Key, (int)s.Default);
            float v = s.Clamp(stored);
            if (store.HasKey(s.Key) && v != stored)
                store.Log.Warning($"settings: stored {s.Key} = {stored} is out of range; using {v}");
            values[i] = v;
        }
    }

    static void EnsureLoaded()
    {
        if (!ReferenceEquals(loadedFrom, SaveSystem.Store)) Reload();
    }

    static void Write(Setting s, float v)
    {
        var store = SaveSystem.Store;
        if (s.Kind == SettingKind.Slider) store.SetFloat(s.Key, v);
        else store.SetInt(s.Key, (int)v);
    }
}
