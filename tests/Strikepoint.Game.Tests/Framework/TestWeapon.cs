/*
 * Stands in for a real weapon when the inventory is tested. Tests set the public fields directly,
 * while the inventory reads and writes the same values through the interface, so both sides see
 * each other's changes.
 */
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>A weapon for inventory tests: plain fields behind the inventory's interface, and a record of every
/// ready call with the inventory's switching flag at that moment.</summary>
sealed class TestWeapon : Component, IInventoryWeapon
{
    public int weaponNumber;
    public int bulletsLeft = 10;
    public int ammo = 30;
    public int bulletsPerClip = 10;
    public int maxAmmo = 100;
    public bool doReload = true;
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool isOffhandThrow;

    /// <summary>
    /// One entry per InitializeWeapon call, in call order. Without an inventory set, the entry is
    /// false.
    /// </summary>
    public readonly List<bool> readyCalls = new();
    public PlayerWeapons? inventory;

    /// <summary>
    /// Implemented explicitly because the interface's properties have the same names as the fields,
    /// and a class cannot declare both under one name.
    /// </summary>
    int IInventoryWeapon.weaponNumber => weaponNumber;
    int IInventoryWeapon.bulletsLeft { get => bulletsLeft; set => bulletsLeft = value; }
    int IInventoryWeapon.ammo { get => ammo; set => ammo = value; }
    int IInventoryWeapon.bulletsPerClip => bulletsPerClip;
    int IInventoryWeapon.maxAmmo => maxAmmo;
    bool IInventoryWeapon.doReload => doReload;
    bool IInventoryWeapon.haveWeapon { get => haveWeapon; set => haveWeapon = value; }
    bool IInventoryWeapon.cycleSelect => cycleSelect;
    bool IInventoryWeapon.isOffhandThrow { get => isOffhandThrow; set => isOffhandThrow = value; }
    float IInventoryWeapon.shootStartTime => -16f;
    bool IInventoryWeapon.silentShots => false;

    public void InitializeWeapon() => readyCalls.Add(inventory?.switching ?? false);
}
