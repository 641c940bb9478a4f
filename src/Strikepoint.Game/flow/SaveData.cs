using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Reads the stored progress when a level's hub is created, re-applies the unlocked weapon slots to the hub, and
/// is the one place that awards a weapon slot.
/// </summary>
public sealed class SaveData : Component
{
    public bool isFirstTime;
    public int lastCompletedLevel;
    public bool wepSlot4;
    public bool wepSlot5;
    public bool wepSlot6;
    public bool wepSlot7;
    public bool wepSlot8;
    /// <summary>Entry i: level key i is non-zero, in the order "LevelTut", "Level01" … "Level05".</summary>
    public bool[] levelsCompleted = new bool[6];
    /// <summary>Designer switch: every level is written as completed on creation.</summary>
    public bool allLevelsAvailable;

    DataComps? dataComps;

    /// <summary>Web address the connectivity probe opens; a setting of the host (environment variable
    /// STRIKEPOINT_PROBE_URL), never built into the code. Empty means no probe: the probe answers false.</summary>
    public static string connectivityProbeUrl = Environment.GetEnvironmentVariable("STRIKEPOINT_PROBE_URL") ?? "";

    /// <summary>How long the probe waits before it gives up.</summary>
    public static TimeSpan connectivityProbeTimeout = TimeSpan.FromSeconds(5);

    protected override void OnCreated()
    {
        if (allLevelsAvailable)
        {
            SaveSystem.SetLevelTut(1);
            SaveSystem.SetLevel1(1);
            SaveSystem.SetLevel2(1);
            SaveSystem.SetLevel3(1);
            SaveSystem.SetLevel4(1);
            SaveSystem.SetLevel5(1);
        }
        isFirstTime = SaveSystem.GetFirstTime();
        lastCompletedLevel = SaveSystem.GetLastCompletedLevel();

        if (dataComps == null)
        {
            dataComps = GetComponent<DataComps>();
            if (dataComps != null)
            {
                // The two starting weapons fill the first two heads-up slots.
                dataComps.EquipPickedUpWeapon(2);
                dataComps.EquipPickedUpWeapon(3);
            }
        }

        if (levelsCompleted.Length < 6) Array.Resize(ref levelsCompleted, 6);
        levelsCompleted[0] = SaveSystem.GetLevelTut() != 0;
        levelsCompleted[1] = SaveSystem.GetLevel1() != 0;
        levelsCompleted[2] = SaveSystem.GetLevel2() != 0;
        levelsCompleted[3] = SaveSystem.GetLevel3() != 0;
        levelsCompleted[4] = SaveSystem.GetLevel4() != 0;
        levelsCompleted[5] = SaveSystem.GetLevel5() != 0;

        for (int slot = 4; slot <= 8; slot++)
        {
            if (SaveSystem.GetWepSlot(slot) != 1) continue;
            switch (slot)
            {
                case 4: wepSlot4 = true; break;
                case 5: wepSlot5 = true; break;
                case 6: wepSlot6 = true; break;
                case 7: wepSlot7 = true; break;
                case 8: wepSlot8 = true; break;
            }
            if (dataComps != null)
            {
                ApplySlotLayout(slot);
                dataComps.EquipPickedUpWeapon(WeaponForSlot(slot));
            }
        }
    }

    /// <summary>The weapon-slot reward: unlocks slot 4 … 8 for good and grants its weapon.</summary>
    public void AwardSlot(int slotNum)
    {
        // The advert has already run when this is called, so the reward is granted even when the connectivity
        // flag says offline: unlocking is a local write and dropping it would cheat the player.
        var player = dataComps?.playerState_ref;
        if (player != null && !player.isConnected)
            World.Log.Info($"AwardSlot {slotNum}: granted while offline");

        if (slotNum is >= 4 and <= 8)
        {
            SaveSystem.SetWepSlot(slotNum, 1);
            if (dataComps != null) ApplySlotLayout(slotNum);
            else World.Log.Warning($"AwardSlot {slotNum}: no hub on '{Object.Name}', the slot is saved but not shown");
        }
        dataComps?.EquipPickedUpWeapon(WeaponForSlot(slotNum));
    }

    /// <summary>Clears the whole store: progress, settings and the first-run notice.</summary>
    public void DeleteSaveData() => SaveSystem.Store.DeleteAll();

    /// <summary>Opens a read stream to the configured address and closes it: true when that worked. Never throws;
    /// gives up after <see cref="connectivityProbeTimeout"/>. Blocks the calling thread.</summary>
    public static bool HasConnection()
    {
        if (string.IsNullOrWhiteSpace(connectivityProbeUrl)) return false;
        if (!Uri.TryCreate(connectivityProbeUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            using var http = new HttpClient { Timeout = connectivityProbeTimeout };
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = http.Send(request, HttpCompletionOption.ResponseHeadersRead);
            using var stream = response.Content.ReadAsStream();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Weapon number a slot grants: slot 8 grants weapon 9, the others their own number.</summary>
    public static int WeaponForSlot(int slot) => slot == 8 ? 9 : slot;

    /// <summary>Shows the slot's tile, hides its unlock button and shows the next slot's unlock button.</summary>
    void ApplySlotLayout(int slot)
    {
        var objs = dataComps!.WeaponSlotsObj;
        SetActive(objs, slot - 1, true);      // tile of slot N is entry N − 1
        SetActive(objs, slot + 4, false);     // unlock button of slot N is entry N + 4
        if (slot < 8) SetActive(objs, slot + 5, true);
    }

    void SetActive(SceneObject?[] objs, int index, bool active)
    {
        if (index >= 0 && index < objs.Length && objs[index] is { } o) o.SetActive(active);
        else World.Log.Warning($"SaveData: the hub has no weapon-slot object {index}");
    }
}
