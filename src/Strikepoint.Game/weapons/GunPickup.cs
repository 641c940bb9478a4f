using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// A weapon lying in the level: the player's collecting sphere touching its volume puts weapon
/// <see cref="weaponIndex"/> into the next free heads-up slot, and the pickup goes 0.1 s later. Index 8 is the
/// grenade, which takes no slot: it only gives grenades.
/// </summary>
public sealed class GunPickup : Component, ITriggerHandler
{
    /// <summary>The level hub; found by the "DataBase" tag when left empty.</summary>
    public DataComps? dataComps;
    /// <summary>The weapon to unlock (1-based index into the hub's slot descriptions); 8 gives ammunition for
    /// weapon 8 instead.</summary>
    public int weaponIndex = 4;

    /// <summary>The index that means "ammunition for the grenade" rather than a new weapon.</summary>
    public const int AmmoOnlyIndex = 8;

    bool collected;

    protected override void OnCreated()
    {
        Layers.LetPlayerCollectPickups(World);
        if (dataComps == null) dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
    }

    public void OnTriggerEnter(Collider other)
    {
        // One collection per pickup: a second touch in the 0.1 s before it goes would hand out a second slot.
        if (collected || other == null || !other.Object.CompareTag(Tags.BlockMagnet)) return;
        collected = true;
        if (weaponIndex == AmmoOnlyIndex)
        {
            var inventory = dataComps?.playerWeps_ref ?? other.Object.Transform.Root.Object.GetComponentInChildren<PlayerWeapons>(true);
            if (inventory != null) inventory.GiveAmmo(AmmoOnlyIndex);
            else World.Log.Warning($"GunPickup '{Object.Name}': no weapon inventory to give grenades to");
        }
        else if (dataComps != null)
        {
            dataComps.EquipPickedUpWeapon(weaponIndex);
        }
        else
        {
            World.Log.Warning($"GunPickup '{Object.Name}': no level hub to take weapon {weaponIndex}");
        }
        StartRoutine(RemoveCo());
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    IEnumerator<Wait> RemoveCo()
    {
        var speaker = dataComps?.playerSpeaker_ref;
        if (speaker != null) speaker.SfxToPlay = 0;
        yield return Wait.Seconds(0.1f);
        Object.Remove();
    }
}
