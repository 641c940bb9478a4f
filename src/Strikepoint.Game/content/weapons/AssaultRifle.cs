/*
 * Builds the assault rifle's held object in one static call and hands back its WeaponBehavior.
 * kit.Weapon first creates the rig, with the callback setting the firing, ammunition, recoil and
 * sound values; primitive shapes are then hung on rig.model and rig.magazine, and hands and a
 * flashlight are added last. Parts are placed in the rig's own space, where forward is negative Z,
 * so neighbouring pieces meet only while their centres and sizes agree.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 5: the assault rifle. The all-rounder: harder rounds than the SMG at a steadier rate, and a
/// selector (semi, three-round burst, automatic) so it can reach across a yard or hose a doorway.</summary>
public static class AssaultRifle
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        // The factor before the callback is reloadTime times 1.15 (2.0 * 1.15 = 2.3), so a change
        // to the reload time belongs in both places.
        var rig = kit.Weapon(weapons, "Assault Rifle", WeaponSet.AssaultRifle, new Vector3(0.15f, -0.16f, -0.36f), new Vector3(0f, 0.02f, -0.46f), 2.0f * 1.15f, w =>
        {
            w.damage = 24;
            w.force = 160;
            w.range = 160f;
            w.andoridFireRate = w.fireRate = 0.1f;
            w.fireModeSelectable = true;
            w.burstAndAuto = true;
            w.burstShots = 3;
            // One assignment keeps capacity, loaded rounds and rounds per reload equal; ammo 90 is
            // three such magazines and maxAmmo 270 is nine.
            w.bulletsPerClip = w.bulletsLeft = w.bulletsToReload = 30;
            w.ammo = 90;
            w.maxAmmo = 270;
            w.reloadTime = 2.0f;
            w.readyTime = 0.55f;
            w.shotSpread = 0.022f;
            w.kickUp = 2f;
            w.kickSide = 1f;
            w.kickRoll = 4f;
            w.fireSnd = WeaponKit.Sound(GameSounds.RifleShot);
            w.reloadSnd = WeaponKit.Sound(GameSounds.MagazineIn);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Receiver", new Vector3(0f, 0.015f, -0.06f), new Vector3(0.045f, 0.06f, 0.26f), kit.olive);
        WeaponKit.Box(m, "Handguard", new Vector3(0f, 0.02f, -0.27f), new Vector3(0.048f, 0.05f, 0.17f), kit.polymer);
        // Centred at -0.4 with length 0.12, the barrel ends at Z -0.46, the same point as the
        // second vector given to kit.Weapon; lengthening it means moving that vector too.
        WeaponKit.Tube(m, "Barrel", new Vector3(0f, 0.02f, -0.4f), 0.016f, 0.12f, kit.steel);
        WeaponKit.Tube(m, "Flash Hider", new Vector3(0f, 0.02f, -0.465f), 0.024f, 0.03f, kit.gunmetal);
        WeaponKit.Box(m, "Carry Rail", new Vector3(0f, 0.052f, -0.08f), new Vector3(0.022f, 0.014f, 0.2f), kit.gunmetal);
        WeaponKit.Box(m, "Front Sight", new Vector3(0f, 0.06f, -0.33f), new Vector3(0.008f, 0.03f, 0.012f), kit.gunmetal);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.05f, 0.02f), new Vector3(0.032f, 0.085f, 0.042f), kit.polymer, new Vector3(-18f, 0f, 0f));
        WeaponKit.Box(m, "Stock", new Vector3(0f, 0.0f, 0.17f), new Vector3(0.04f, 0.07f, 0.2f), kit.olive);
        WeaponKit.Box(m, "Butt Pad", new Vector3(0f, -0.005f, 0.275f), new Vector3(0.042f, 0.09f, 0.014f), kit.polymer);
        // A charging handle, the ejection port, vent slots in the handguard and a sling loop.
        WeaponKit.Box(m, "Charging Handle", new Vector3(0f, 0.05f, 0.05f), new Vector3(0.03f, 0.008f, 0.016f), kit.steel);
        WeaponKit.Box(m, "Ejection Port", new Vector3(0.024f, 0.02f, -0.06f), new Vector3(0.002f, 0.016f, 0.05f), kit.steel);
        // Vents sit at Z -0.22, -0.25, -0.28 and -0.31, inside the handguard's -0.185 to -0.355. X
        // 0.0245 lets each plate stand just proud of the side face at 0.024.
        for (int i = 0; i < 4; i++)
            WeaponKit.Box(m, $"Handguard Vent {i + 1}", new Vector3(0.0245f, 0.022f, -0.22f - i * 0.03f), new Vector3(0.002f, 0.012f, 0.016f), kit.gunmetal);
        WeaponKit.Box(m, "Sling Loop", new Vector3(0f, -0.025f, -0.34f), new Vector3(0.006f, 0.02f, 0.012f), kit.steel);
        // A curved box magazine: two pieces, the lower canted forward.
        WeaponKit.Box(rig.magazine, "Magazine", new Vector3(0f, -0.055f, -0.11f), new Vector3(0.026f, 0.09f, 0.05f), kit.gunmetal, new Vector3(10f, 0f, 0f));
        WeaponKit.Box(rig.magazine, "Magazine Tip", new Vector3(0f, -0.11f, -0.125f), new Vector3(0.026f, 0.05f, 0.048f), kit.gunmetal, new Vector3(24f, 0f, 0f));
        // The first hand follows the grip and the second sits under the handguard, so move them
        // along with those parts.
        kit.Hands(rig, new Vector3(0.004f, -0.05f, 0.025f), new Vector3(0f, -0.025f, -0.26f));
        kit.Flashlight(rig, new Vector3(0.034f, 0.012f, -0.3f), null);
        return rig.weapon;
    }
}
