using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Storage;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Typed access to every progress key, so no other component spells one. One get/set pair per key.
/// The store itself is the engine's settings store; the host hands it over at start-up with <see cref="Use"/>.
/// </summary>
public static class SaveSystem
{
    static SettingsStore? store;
    static bool warned;

    /// <summary>Points every call at this store (the host's, or a test's).</summary>
    public static void Use(SettingsStore settings)
    {
        store = settings;
        warned = false;
    }

    /// <summary>The store calls go to, or null before one was given.</summary>
    public static SettingsStore? Current => store;

    /// <summary>The store in use, or a throwaway one in the user's private temp folder when the host gave none
    /// (logged once).</summary>
    public static SettingsStore Store
    {
        get
        {
            if (store != null) return store;
            if (!warned)
            {
                Log.Default.Warning("SaveSystem: no settings store was given; progress goes to a temporary folder");
                warned = true;
            }
            // One folder, the user's own, reused by every such run rather than a new one left behind each time.
            store = new SettingsStore(Path.Combine(DataFolder.PrivateTempFolder(), "unsaved"));
            return store;
        }
    }

    public const string LevelTutKey = "LevelTut";
    public const string FirstTimeKey = "FirstTimePlaying";
    public const string LastCompletedLevelKey = "LastCompletedLevel";
    public const string TrackVolumeKey = "TrackVolume";
    public const string SfxVolumeKey = "SfxVolume";
    public const string IsFirstKey = "isFirst";
    public const string CoinsKey = "COINS";

    /// <summary>"LevelTut" for 0, "Level01" … "Level05" for 1 … 5.</summary>
    public static string LevelKey(int level) => level switch
    {
        0 => LevelTutKey,
        1 => "Level01",
        2 => "Level02",
        3 => "Level03",
        4 => "Level04",
        5 => "Level05",
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>"WeaponSlot4" … "WeaponSlot8".</summary>
    public static string WeaponSlotKey(int slot) => slot is >= 4 and <= 8
        ? "WeaponSlot" + (char)('0' + slot)
        : throw new ArgumentOutOfRangeException(nameof(slot));

    public static void SetFirstTime(int value) => Store.SetInt(FirstTimeKey, value);
    /// <summary>True while no level has been started on this install (absent reads as 1).</summary>
    public static bool GetFirstTime() => Store.GetInt(FirstTimeKey, 1) == 1;

    public static void SetLastCompletedLevel(int value) => Store.SetInt(LastCompletedLevelKey, value);
    public static int GetLastCompletedLevel() => Store.GetInt(LastCompletedLevelKey);

    public static void SetLevelTut(int value) => Store.SetInt(LevelTutKey, value);
    public static int GetLevelTut() => Store.GetInt(LevelTutKey);

    public static void SetLevel1(int value) => Store.SetInt("Level01", value);
    public static int GetLevel1() => Store.GetInt("Level01");
    public static void SetLevel2(int value) => Store.SetInt("Level02", value);
    public static int GetLevel2() => Store.GetInt("Level02");
    public static void SetLevel3(int value) => Store.SetInt("Level03", value);
    public static int GetLevel3() => Store.GetInt("Level03");
    public static void SetLevel4(int value) => Store.SetInt("Level04", value);
    public static int GetLevel4() => Store.GetInt("Level04");
    public static void SetLevel5(int value) => Store.SetInt("Level05", value);
    public static int GetLevel5() => Store.GetInt("Level05");

    public static void SetWepSlot4(int value) => Store.SetInt("WeaponSlot4", value);
    public static int GetWepSlot4() => Store.GetInt("WeaponSlot4");
    public static void SetWepSlot5(int value) => Store.SetInt("WeaponSlot5", value);
    public static int GetWepSlot5() => Store.GetInt("WeaponSlot5");
    public static void SetWepSlot6(int value) => Store.SetInt("WeaponSlot6", value);
    public static int GetWepSlot6() => Store.GetInt("WeaponSlot6");
    public static void SetWepSlot7(int value) => Store.SetInt("WeaponSlot7", value);
    public static int GetWepSlot7() => Store.GetInt("WeaponSlot7");
    public static void SetWepSlot8(int value) => Store.SetInt("WeaponSlot8", value);
    public static int GetWepSlot8() => Store.GetInt("WeaponSlot8");

    public static void SetTrackVolume(float value) => Store.SetFloat(TrackVolumeKey, value);
    /// <summary>The music volume, 0..1: a stored value outside that (a hand edit, an old bug) is clamped and logged.</summary>
    public static float GetTrackvolume() => Volume(TrackVolumeKey);

    public static void SetSfxVolume(float value) => Store.SetFloat(SfxVolumeKey, value);
    /// <summary>The effects volume, 0..1, clamped and logged like the music volume.</summary>
    public static float GetSfxvolume() => Volume(SfxVolumeKey);

    static float Volume(string key)
    {
        float stored = Store.GetFloat(key);
        float volume = Math.Clamp(stored, 0f, 1f);
        if (volume != stored)
            Log.Default.Warning($"SaveSystem: '{key}' holds {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0..1; read as {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return volume;
    }

    /// <summary>Slot key value for slot 4 … 8 (0 outside that range).</summary>
    public static int GetWepSlot(int slot) => slot switch
    {
        4 => GetWepSlot4(),
        5 => GetWepSlot5(),
        6 => GetWepSlot6(),
        7 => GetWepSlot7(),
        8 => GetWepSlot8(),
        _ => 0,
    };

    public static void SetWepSlot(int slot, int value)
    {
        switch (slot)
        {
            case 4: SetWepSlot4(value); break;
            case 5: SetWepSlot5(value); break;
            case 6: SetWepSlot6(value); break;
            case 7: SetWepSlot7(value); break;
            case 8: SetWepSlot8(value); break;
        }
    }

    /// <summary>The stored value of level <paramref name="levelNum"/>'s key (0 the tutorial); 0 outside 0 … 5.</summary>
    public static int GetLevel(int levelNum) => levelNum switch
    {
        0 => GetLevelTut(),
        1 => GetLevel1(),
        2 => GetLevel2(),
        3 => GetLevel3(),
        4 => GetLevel4(),
        5 => GetLevel5(),
        _ => 0,
    };

    /// <summary>Stores a level as completed: 0 the tutorial, 1 … 5 the levels; any other number writes nothing.</summary>
    public static void SetLevelCompleted(int levelNum)
    {
        switch (levelNum)
        {
            case 0: SetLevelTut(1); break;
            case 1: SetLevel1(1); break;
            case 2: SetLevel2(1); break;
            case 3: SetLevel3(1); break;
            case 4: SetLevel4(1); break;
            case 5: SetLevel5(1); break;
        }
    }
}
