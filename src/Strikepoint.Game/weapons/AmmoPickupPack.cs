namespace Strikepoint.Game.Weapons;

/// <summary>An ammunition pack: one magazine for whatever weapon the player holds when collecting it.</summary>
public sealed class AmmoPickupPack : AmmoPickup
{
    // Re-read at every pickup: the weapon in hand changes.
    protected override WeaponBehavior? Target() => inventory?.currentWeaponBehavior as WeaponBehavior;

    protected override int Amount(WeaponBehavior target) => target.bulletsPerClip;
}
