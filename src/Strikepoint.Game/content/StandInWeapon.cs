using System.Globalization;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// A weapon with rounds and nothing else: it fires when asked (<see cref="TryFire"/>), reloads by itself when the
/// magazine is empty, and writes its counts where the real weapon will, into every heads-up slot holding its
/// number ("loaded/reserve") and into the ammunition counter. Enough for the inventory to switch to it and raise
/// the out-of-ammunition offer.
/// </summary>
/// <remarks>HACK: a stand-in for the hubtest arena until the weapon component exists.</remarks>
public sealed class StandInWeapon : Component, IInventoryWeapon, IFrameUpdate
{
    public int weaponNumber;
    public int bulletsLeft = 12;
    public int ammo = 36;
    public int bulletsPerClip = 12;
    public int maxAmmo = 240;
    public bool doReload = true;
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool isOffhandThrow;
    public float shootStartTime = GameTime.Never;
    public bool silentShots;
    public float reloadTime = 1.1f;
    /// <summary>False for bare hands and blades: their slot shows no count.</summary>
    public bool showsCount = true;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.15f;

    public bool reloading;
    DataComps? dataComps;
    PlayerWeapons? inventory;
    int shownLoaded = int.MinValue, shownReserve = int.MinValue;
    float nextShot;

    int IInventoryWeapon.weaponNumber => weaponNumber;
    int IInventoryWeapon.bulletsLeft { get => bulletsLeft; set => bulletsLeft = value; }
    int IInventoryWeapon.ammo { get => ammo; set => ammo = value; }
    int IInventoryWeapon.bulletsPerClip => bulletsPerClip;
    int IInventoryWeapon.maxAmmo => maxAmmo;
    bool IInventoryWeapon.doReload => doReload;
    bool IInventoryWeapon.haveWeapon { get => haveWeapon; set => haveWeapon = value; }
    bool IInventoryWeapon.cycleSelect => cycleSelect;
    bool IInventoryWeapon.isOffhandThrow { get => isOffhandThrow; set => isOffhandThrow = value; }
    float IInventoryWeapon.shootStartTime => shootStartTime;
    bool IInventoryWeapon.silentShots => silentShots;

    protected override void OnStarted()
    {
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        inventory = GetComponentInParent<PlayerWeapons>();
        WriteCounts();
    }

    public void InitializeWeapon()
    {
        reloading = false;
        shownLoaded = int.MinValue;
        WriteCounts();
    }

    /// <summary>Spends a round if one is loaded and the weapon is ready; true when a shot went off.</summary>
    public bool TryFire()
    {
        float now = World.Clock.Time;
        if (reloading || bulletsLeft < 1 || now < nextShot || (inventory != null && inventory.switching)) return false;
        bulletsLeft--;
        shootStartTime = now;
        nextShot = now + fireRate;
        return true;
    }

    void IFrameUpdate.OnFrame()
    {
        if (doReload && !reloading && bulletsLeft < 1 && ammo > 0) StartRoutine("Reload", Reload());
        WriteCounts();
    }

    IEnumerator<Wait> Reload()
    {
        reloading = true;
        yield return Wait.Seconds(reloadTime);
        int take = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        bulletsLeft += take;
        ammo -= take;
        reloading = false;
    }

    void WriteCounts()
    {
        if (inventory != null && inventory.currentWeapon == weaponNumber && inventory.ammoGuiObj != null)
        {
            var counter = inventory.ammoGuiObj;
            Counter(counter.GetComponent<AmmoText>());
            if (counter.Transform.ChildCount > 0) Counter(counter.Transform.GetChild(0).Object.GetComponent<AmmoText>());
        }
        if (bulletsLeft == shownLoaded && ammo == shownReserve) return;
        shownLoaded = bulletsLeft;
        shownReserve = ammo;
        var data = dataComps;
        if (data == null) return;
        string? text = null;
        for (int i = 0; i < data.weaponSlotEquippedGun.Length && i < data.weaponAmmoTxt.Length; i++)
        {
            if (data.weaponSlotEquippedGun[i] != weaponNumber || !data.weaponSlotStatus[i] || data.weaponAmmoTxt[i] is not { } t) continue;
            text ??= !showsCount ? ""
                : doReload ? bulletsLeft.ToString(CultureInfo.InvariantCulture) + "/" + ammo.ToString(CultureInfo.InvariantCulture)
                : ammo.ToString(CultureInfo.InvariantCulture);
            t.Text = text;
        }
    }

    void Counter(AmmoText? a)
    {
        if (a == null) return;
        if (a.text != null) a.text.Enabled = showsCount;
        a.loaded = bulletsLeft;
        a.reserve = ammo;
        a.showMags = doReload;
    }
}
