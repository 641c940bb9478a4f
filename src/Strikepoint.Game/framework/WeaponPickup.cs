using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A weapon lying on the ground (an NPC's dropped gun). Using it gives the player that weapon and its ammunition
/// through the weapon inventory, then it goes away. Tagged "Usable" so the player's use ray offers it.
/// </summary>
public sealed class WeaponPickup : Component, IFrameUpdate
{
    /// <summary>Number of the weapon it gives (its index in the inventory).</summary>
    public int weaponNumber;
    /// <summary>Rounds added to the reserve; 0 gives what the inventory's ammunition refill gives.</summary>
    public int ammoToAdd;
    public AudioClip? pickupSound;
    public float pickupVolume = 1f;

    bool taken;
    float clearAt = float.PositiveInfinity;

    protected override void OnCreated() => Object.Tag = Tags.Usable;

    // A pooled copy starts each drop afresh: untaken and with no stay time of the last one.
    protected override void OnEnabled()
    {
        taken = false;
        clearAt = float.PositiveInfinity;
    }

    /// <summary>Clears the pickup away <paramref name="delay"/> game seconds from now (back to its pool, or removed);
    /// zero, negative or NaN does nothing. A due time the frame hook checks, not a routine per drop.</summary>
    public void DestroyAfter(float delay)
    {
        if (!(delay > 0f) || !float.IsFinite(delay)) return;
        clearAt = World.Clock.Time + delay;
    }

    void IFrameUpdate.OnFrame()
    {
        if (World.Clock.Time < clearAt || Object.IsRemoved) return;
        clearAt = float.PositiveInfinity;
        TemplatePool.ReleaseOrRemove(World, Object);
    }

    /// <summary>Gives weapon <see cref="weaponNumber"/> and its ammunition to <paramref name="user"/>'s inventory.</summary>
    public void PickUpItem(SceneObject user)
    {
        if (taken || Object.IsRemoved) return;
        var inventory = user?.GetComponentInChildren<PlayerWeapons>(true);
        if (inventory == null)
        {
            World.Log.Warning($"WeaponPickup on '{Object.Name}': '{user?.Name ?? "nobody"}' has no weapon inventory to take weapon {weaponNumber}");
            return;
        }
        var weapon = inventory.WeaponAt(weaponNumber);
        if (weapon == null)
        {
            World.Log.Warning($"WeaponPickup on '{Object.Name}': the inventory has no weapon {weaponNumber}; pickup left where it is");
            return;
        }
        long add = ammoToAdd > 0 ? ammoToAdd : (long)inventory.giveAmmoClips * Math.Max(weapon.bulletsPerClip, 1);
        weapon.ammo = (int)Math.Clamp((long)weapon.ammo + add, 0L, Math.Max(weapon.maxAmmo, weapon.ammo));
        weapon.haveWeapon = true;
        taken = true;
        PositionalSound.PlayClipAt(World, pickupSound, Transform.Position, pickupVolume, 1f, 1f, 1f, 500f);
        TemplatePool.ReleaseOrRemove(World, Object);
    }
}
