using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>
/// The player's weapons, numbered by their place under the weapon root (0 bare hands, 1 a spare entry no slot grants,
/// then the pistol, knife, SMG, assault rifle, crossbow, marksman rifle, frag grenade and pump shotgun). Every weapon is
/// held from the start; the hub's slots decide which the player can reach (2 and 3 at first).
/// </summary>
public static class WeaponSet
{
    public const int Unarmed = 0;
    public const int Spare = 1;
    public const int Pistol = 2;
    public const int Knife = 3;
    public const int Smg = 4;
    public const int AssaultRifle = 5;
    public const int Crossbow = 6;
    public const int MarksmanRifle = 7;
    public const int Grenade = 8;
    public const int Shotgun = 9;
    public const int Count = 10;

    /// <summary>Builds the set under <paramref name="player"/>'s weapon root, its projectiles, bullet marks and trails in
    /// the level's object pool (made here when the level has none), and the shot effects on the root when it has none.
    /// Call it while the scene is being built or inside the player's template: the inventory takes its weapon order
    /// from the root's children when it is created.</summary>
    public static void Arm(World world, SceneObject player, int firstWeapon = Pistol)
    {
        var root = player.Transform.FindDeep("Weapons")?.Object;
        if (root == null)
        {
            world.Log.Error($"WeaponSet: '{player.Name}' has no weapon root; the player is unarmed");
            return;
        }
        if (root.Transform.Children.Count > 0)
        {
            world.Log.Warning($"WeaponSet: '{player.Name}' is armed already; the set is not added twice");
            return;
        }
        var pool = ObjectPool.Of(world) ?? world.CreateObject("Object Pool").AddComponent<ObjectPool>();
        // Index 0 is read as "not pooled" by projectiles: the marks come first, so a new pool gives it a mark.
        if (root.GetComponent<IWeaponEffects>() == null) ShotEffects.Attach(world, root, pool);

        var kit = new WeaponKit { boltPoolIndex = pool.entries.Count };
        root.AddComponent<FirstPersonArms>(a =>
        {
            a.sleeveMaterial = kit.sleeve;
            a.cuffMaterial = kit.cuff;
            a.gloveMaterial = kit.glove;
        });
        pool.entries.Add(new PoolEntry(Content.Weapons.Crossbow.BoltTemplate(kit.boltPoolIndex), 8, grow: false));
        kit.grenadePoolIndex = pool.entries.Count;
        pool.entries.Add(new PoolEntry(FragGrenade.ProjectileTemplate(kit.grenadePoolIndex), 4, grow: true));

        if (firstWeapon < 0 || firstWeapon >= Count)
        {
            world.Log.Warning($"WeaponSet: first weapon {firstWeapon} is not in the set; the pistol is");
            firstWeapon = Pistol;
        }
        var inventory = root.GetComponent<PlayerWeapons>();
        if (inventory != null)
        {
            inventory.firstWeapon = firstWeapon;
            inventory.grenadeWeapon = Grenade;
        }
        Build(root, kit);
    }

    /// <summary>The ten entries in number order; the pool slots of the projectiles come with <paramref name="kit"/>.</summary>
    public static void Build(SceneObject weaponRoot, WeaponKit kit)
    {
        kit.Empty(weaponRoot, "Unarmed", Unarmed, w => w.haveWeapon = true);
        // Keeps the numbering: no slot grants it and the cycle keys pass it by.
        kit.Empty(weaponRoot, "Spare Slot", Spare, w => w.cycleSelect = false);
        Content.Weapons.Pistol.Build(weaponRoot, kit).haveWeapon = true;
        CombatKnife.Build(weaponRoot, kit).haveWeapon = true;
        Content.Weapons.Smg.Build(weaponRoot, kit);
        Content.Weapons.AssaultRifle.Build(weaponRoot, kit);
        Content.Weapons.Crossbow.Build(weaponRoot, kit);
        Content.Weapons.MarksmanRifle.Build(weaponRoot, kit);
        FragGrenade.Build(weaponRoot, kit);
        PumpShotgun.Build(weaponRoot, kit);
    }

    /// <summary>Fills the hub's eight slots with weapons 2 to 9 (a test range without the slot progress).</summary>
    public static void GrantAllSlots(Flow.DataComps hub)
    {
        for (int slot = 0; slot < hub.weaponSlotEquippedGun.Length && slot + Pistol < Count; slot++)
        {
            hub.weaponSlotEquippedGun[slot] = slot + Pistol;
            if (slot < hub.weaponSlotStatus.Length) hub.weaponSlotStatus[slot] = true;
        }
    }
}
