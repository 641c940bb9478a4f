namespace Strikepoint.Game.Weapons;

/// <summary>Ammunition for one weapon (<see cref="AmmoPickup.weaponNumber"/>), <see cref="AmmoPickup.ammoToAdd"/>
/// rounds at a time; a pickup for a weapon the player lacks does nothing.</summary>
public sealed class BeamAmmoPickup : AmmoPickup
{
    protected override WeaponBehavior? Target() => WeaponBehaviorComponent;

    protected override int Amount(WeaponBehavior target) => ammoToAdd;
}
