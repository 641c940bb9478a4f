using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 6: the crossbow. Hold fire to draw, let go to loose a bolt: silent, slow, the heaviest single
/// hit after the marksman rifle when fully drawn. Bolts stick in what they hit and can be taken back once loose.</summary>
public static class Crossbow
{
    /// <summary>The bolt's mass; the draw's impulses below are sized to it (a full draw flies at about 75 m/s).</summary>
    public const float BoltMass = 0.08f;

    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, "Crossbow", WeaponSet.Crossbow, new Vector3(0.13f, -0.15f, -0.36f), new Vector3(0f, 0.035f, -0.3f), 1.5f * 1.15f, w =>
        {
            w.projectilePoolIndex = kit.boltPoolIndex;
            w.fireOnRelease = true;
            w.pullProjectileForce = true;
            w.projectileForce = 4.8f;
            w.minimumProjForce = 1.2f;
            w.maxHoldTime = 1.2f;
            w.pullTime = 0.35f;
            w.releaseTime = 0.6f;
            w.projSpawnForward = 0.6f;
            // The bolt carries its own damage (the template's, plus the draw's bonus); the bow's figure mirrors it.
            w.damage = 45;
            w.range = 100f;
            w.andoridFireRate = w.fireRate = 0.6f;
            w.bulletsPerClip = w.bulletsLeft = w.bulletsToReload = 1;
            w.ammo = 12;
            w.maxAmmo = 30;
            w.reloadTime = 1.5f;
            w.readyTime = 0.5f;
            w.shotSpread = 0f;
            w.kickUp = 1.5f;
            w.kickSide = 0.3f;
            w.kickRoll = 2f;
            w.silentShots = w.initialSilentShots = true;
            w.zoomFOV = 45f;
            w.fireSnd = WeaponKit.Sound(GameSounds.CrossbowTwang);
            w.reloadSnd = WeaponKit.Sound(GameSounds.BoltPump);
            w.pullSnd = WeaponKit.Sound(GameSounds.MagazineOut);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Tiller", new Vector3(0f, 0.0f, -0.08f), new Vector3(0.04f, 0.04f, 0.4f), kit.wood);
        WeaponKit.Box(m, "Rail", new Vector3(0f, 0.025f, -0.14f), new Vector3(0.012f, 0.01f, 0.3f), kit.gunmetal);
        WeaponKit.Box(m, "Stock", new Vector3(0f, -0.025f, 0.15f), new Vector3(0.036f, 0.08f, 0.12f), kit.wood);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.05f, 0.05f), new Vector3(0.028f, 0.07f, 0.035f), kit.wood, new Vector3(-15f, 0f, 0f));
        WeaponKit.Box(m, "Scope Rail", new Vector3(0f, 0.035f, 0.02f), new Vector3(0.02f, 0.012f, 0.08f), kit.gunmetal);
        // Two limbs swept back from the head of the tiller, the string between their tips.
        WeaponKit.Box(m, "Limb Left", new Vector3(-0.09f, 0.01f, -0.255f), new Vector3(0.18f, 0.012f, 0.02f), kit.gunmetal, new Vector3(0f, 18f, 0f));
        WeaponKit.Box(m, "Limb Right", new Vector3(0.09f, 0.01f, -0.255f), new Vector3(0.18f, 0.012f, 0.02f), kit.gunmetal, new Vector3(0f, -18f, 0f));
        WeaponKit.Box(m, "Prod Block", new Vector3(0f, 0.01f, -0.28f), new Vector3(0.05f, 0.03f, 0.04f), kit.gunmetal);
        // The string and the loaded bolt ride on the pull part, which the "Pull" clip draws back.
        WeaponKit.Box(rig.pullPart, "String", new Vector3(0f, 0.02f, -0.2f), new Vector3(0.34f, 0.004f, 0.004f), kit.cord);
        WeaponKit.Box(rig.pullPart, "Loaded Bolt", new Vector3(0f, 0.036f, -0.29f), new Vector3(0.008f, 0.008f, 0.22f), kit.brass);
        kit.Hands(rig, new Vector3(0.004f, -0.05f, 0.055f), new Vector3(0f, -0.035f, -0.15f));
        return rig.weapon;
    }

    /// <summary>The pooled bolt: a thin box the length of a bolt, flying point first, sticking where it lands.</summary>
    public static Template BoltTemplate(int poolIndex) => new("Crossbow Bolt", root =>
    {
        root.AddComponent<PhysicsBody>(b => b.Mass = BoltMass);
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.03f, 0.03f, 0.42f));
        root.AddComponent<ArrowProjectile>(a =>
        {
            a.damage = 45f;
            a.damageBonusBase = 45f;
            a.weaponNumber = WeaponSet.Crossbow;
            a.poolIndex = poolIndex;
        });
        var shaft = root.CreateChild("Shaft");
        shaft.Transform.LocalScale = new Vector3(0.012f, 0.012f, 0.42f);
        shaft.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Bolt Shaft", new Color(0.62f, 0.5f, 0.3f)); });
        var fletch = root.CreateChild("Fletching", new Vector3(0f, 0f, 0.17f));
        fletch.Transform.LocalScale = new Vector3(0.04f, 0.04f, 0.06f);
        fletch.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Bolt Fletching", new Color(0.75f, 0.15f, 0.12f)); });
    });
}
