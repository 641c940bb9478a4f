using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The level hub's directory: how a level's components reach the player, the weapons, the overlays, the volumes
/// and the eight heads-up weapon slots. Lives on the one object tagged "DataBase".
/// </summary>
public sealed class DataComps : Component
{
    /// <summary>One record per weapon number; weapon number n uses entry n − 1.</summary>
    public sealed class WeaponSlot
    {
        public string weaponName = "";
        /// <summary>Set when the weapon is placed in a heads-up slot.</summary>
        public bool hasGun;
        public int wepNumber;
        /// <summary>Picture shown in the slot.</summary>
        public Sprite? wepImage;
        public Component? wepBehaviour_ref;
    }

    public const int HudSlots = 8;

    public float sfxVolume = 0.8f;
    public float trackVolume = 0.5f;
    public UiImage? hpBar;
    public PauseManager? pauseMan_ref;
    public PlayerState? playerState_ref;
    public PlayerWeapons? playerWeps_ref;
    public PlayerSpeaker? playerSpeaker_ref;
    /// <summary>Every heads-up element the overlays hide and show.</summary>
    public SceneObject?[] uiImages = Array.Empty<SceneObject?>();
    public WeaponSlot[] weaponSlot = Array.Empty<WeaponSlot>();
    /// <summary>Entries 0–7 the slot tiles of slots 1–8; entries 8–12 the unlock buttons of slots 4–8.</summary>
    public SceneObject?[] WeaponSlotsObj = Array.Empty<SceneObject?>();
    public int[] weaponSlotEquippedGun = new int[HudSlots];
    public UiImage?[] weaponImage = new UiImage?[HudSlots];
    public UiText?[] weaponAmmoTxt = new UiText?[HudSlots];
    public bool[] weaponSlotStatus = new bool[HudSlots];
    public int nextSlotToEquip;
    public SpriteBounce? heartSpriteBounce_ref;
    public bool pauseSwitch;

    /// <summary>Shows the pause screen when set true, hides it when set false.</summary>
    public bool PauseSwitch
    {
        get => pauseSwitch;
        set
        {
            pauseSwitch = value;
            if (pauseMan_ref == null) return;
            if (value) pauseMan_ref.ActivatePauseCanvas();
            else pauseMan_ref.DeactivatePauseCanvas();
        }
    }

    protected override void OnCreated()
    {
        pauseMan_ref ??= GetComponent<PauseManager>();
        if (SaveSystem.GetFirstTime())
        {
            sfxVolume = 0.8f;
            trackVolume = 0.5f;
            SaveSystem.SetSfxVolume(sfxVolume);
            SaveSystem.SetTrackVolume(trackVolume);
        }
        else
        {
            trackVolume = SaveSystem.GetTrackvolume();
            sfxVolume = SaveSystem.GetSfxvolume();
        }
    }

    protected override void OnStarted()
    {
        // Every component created in the first level has seen the first-run flag before this clears it.
        if (SaveSystem.GetFirstTime()) SaveSystem.SetFirstTime(0);
    }

    /// <summary>Places weapon number <paramref name="index"/> in the first free heads-up slot, or, with every slot
    /// taken, in the slot chosen last. Only the display changes; the inventory holds every weapon already.</summary>
    public void EquipPickedUpWeapon(int index)
    {
        for (int i = 0; i < weaponSlotStatus.Length; i++)
        {
            if (!weaponSlotStatus[i]) { nextSlotToEquip = i; break; }
        }
        int slot = nextSlotToEquip;
        if (slot < 0 || slot >= weaponSlotStatus.Length || slot >= weaponSlotEquippedGun.Length)
        {
            World.Log.Warning($"DataComps: no heads-up slot {slot} for weapon {index}");
            return;
        }
        weaponSlotStatus[slot] = true;
        weaponSlotEquippedGun[slot] = index;

        if (index < 1 || index > weaponSlot.Length)
        {
            World.Log.Warning($"DataComps: weapon {index} has no weapon record (there are {weaponSlot.Length}); its slot shows no picture");
            return;
        }
        var record = weaponSlot[index - 1];
        record.hasGun = true;
        if (slot < weaponImage.Length && weaponImage[slot] is { } image) image.Sprite = record.wepImage;
    }

    /// <summary>Slot buttons 1 to 8: equip the weapon number stored for that slot.</summary>
    public void WepSlotEquipWeapon(int slotNumber)
    {
        if (slotNumber < 1 || slotNumber > weaponSlotEquippedGun.Length)
        {
            World.Log.Warning($"DataComps: there is no heads-up slot {slotNumber}");
            return;
        }
        playerWeps_ref?.SelectWeapon(weaponSlotEquippedGun[slotNumber - 1]);
    }

    /// <summary>Equips a weapon number directly (bindable).</summary>
    public void SelectWeapon(int wepindex) => playerWeps_ref?.SelectWeapon(wepindex);
}
