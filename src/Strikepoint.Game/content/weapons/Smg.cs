using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 4: the submachine gun. The fastest trigger and the weakest round: it wins up close and sprays
/// wider the longer it is held; a butt stroke with the melee key for whoever gets too near.</summary>
public static class Smg
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, "SMG", WeaponSet.Smg, new Vector3(0.14f, -0.15f, -0.34f), new Vector3(0f, 0.02f, -0.3f), 1.8f * 1.15f, w =>
        {
            w.damage = 15;
            w.force = 90;
            w.range = 70f;
            w.andoridFireRate = w.fireRate = 0.07f;
            w.bulletsPerClip = w.bulletsLeft = w.bulletsToReload = 30;
            w.ammo = 120;
            w.maxAmmo = 300;
            w.reloadTime = 1.8f;
            w.readyTime = 0.45f;
            w.shotSpread = 0.03f;
            w.useRecoilIncrease = true;
            w.shotsBeforeRecoil = 5;
            w.kickUp = 1.4f;
            w.kickSide = 0.9f;
            w.kickRoll = 3f;
            w.offhandMeleeAttack = true;
            w.offhandMeleeDamage = 50f;
            w.offhandMeleeRange = 1.6f;
            w.meleeSnd = WeaponKit.Sound(GameSounds.Punch);
            w.fireSnd = WeaponKit.Sound(GameSounds.SmgShot);
            w.reloadSnd = WeaponKit.Sound(GameSounds.MagazineIn);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Receiver", new Vector3(0f, 0.015f, -0.08f), new Vector3(0.042f, 0.05f, 0.24f), kit.gunmetal);
        WeaponKit.Tube(m, "Barrel", new Vector3(0f, 0.02f, -0.25f), 0.018f, 0.1f, kit.steel);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.045f, -0.01f), new Vector3(0.03f, 0.08f, 0.04f), kit.polymer, new Vector3(-15f, 0f, 0f));
        WeaponKit.Box(m, "Foregrip", new Vector3(0f, -0.03f, -0.17f), new Vector3(0.03f, 0.05f, 0.035f), kit.polymer);
        // A folding wire stock reaching back past the grip.
        WeaponKit.Box(m, "Stock Upper", new Vector3(0f, 0.025f, 0.1f), new Vector3(0.012f, 0.012f, 0.14f), kit.steel);
        WeaponKit.Box(m, "Stock Lower", new Vector3(0f, -0.02f, 0.11f), new Vector3(0.012f, 0.012f, 0.12f), kit.steel, new Vector3(-18f, 0f, 0f));
        WeaponKit.Box(m, "Butt", new Vector3(0f, 0.0f, 0.17f), new Vector3(0.014f, 0.07f, 0.015f), kit.polymer);
        WeaponKit.Box(m, "Sight", new Vector3(0f, 0.05f, -0.06f), new Vector3(0.02f, 0.02f, 0.03f), kit.gunmetal);
        // A cocking handle, a ventilated barrel shroud and a steel trigger guard.
        WeaponKit.Box(m, "Cocking Handle", new Vector3(-0.026f, 0.03f, -0.13f), new Vector3(0.012f, 0.01f, 0.02f), kit.steel);
        WeaponKit.Tube(m, "Shroud", new Vector3(0f, 0.02f, -0.23f), 0.026f, 0.06f, kit.polymer);
        for (int i = 0; i < 3; i++)
            WeaponKit.Box(m, $"Shroud Vent {i + 1}", new Vector3(0f, 0.034f, -0.21f - i * 0.018f), new Vector3(0.02f, 0.002f, 0.008f), kit.steel);
        WeaponKit.Box(m, "Trigger Guard", new Vector3(0f, -0.012f, -0.045f), new Vector3(0.008f, 0.006f, 0.045f), kit.steel);
        // A straight stick magazine under the receiver, ahead of the grip.
        WeaponKit.Box(rig.magazine, "Magazine", new Vector3(0f, -0.07f, -0.09f), new Vector3(0.024f, 0.12f, 0.034f), kit.gunmetal);
        kit.Hands(rig, new Vector3(0.004f, -0.045f, -0.005f), new Vector3(0f, -0.045f, -0.17f));
        kit.Flashlight(rig, new Vector3(0.032f, 0.0f, -0.2f), null);
        return rig.weapon;
    }
}
