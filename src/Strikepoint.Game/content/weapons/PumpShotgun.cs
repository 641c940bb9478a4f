using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 9: the pump shotgun. Eight pellets in a wide cone: a kill at arm's length, little past 15 m. One
/// shell at a time into the tube, so a reload can be broken off to fire.</summary>
public static class PumpShotgun
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, "Pump Shotgun", WeaponSet.Shotgun, new Vector3(0.15f, -0.165f, -0.36f), new Vector3(0f, 0.025f, -0.5f), 0f, w =>
        {
            w.projectileCount = 8;
            w.damage = 13;
            w.force = 70;
            w.range = 45f;
            w.andoridFireRate = w.fireRate = 0.85f;
            w.semiAuto = true;
            w.bulletsPerClip = w.bulletsLeft = 6;
            w.bulletsToReload = 1;
            w.ammo = 24;
            w.maxAmmo = 60;
            w.reloadTime = 0.55f;
            w.reloadLastTime = 0.9f;
            w.readyTime = 0.6f;
            w.shotSpread = 0.085f;
            w.kickUp = 6f;
            w.kickSide = 2f;
            w.kickRoll = 8f;
            w.fireAnimSpeed = 0.8f;
            w.fireSnd = WeaponKit.Sound(GameSounds.ShotgunBlast);
            w.reloadSnd = WeaponKit.Sound(GameSounds.ShellInsert);
            w.reloadLastSnd = WeaponKit.Sound(GameSounds.BoltPump);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Receiver", new Vector3(0f, 0.01f, -0.05f), new Vector3(0.046f, 0.06f, 0.2f), kit.gunmetal);
        WeaponKit.Tube(m, "Barrel", new Vector3(0f, 0.028f, -0.31f), 0.026f, 0.38f, kit.steel);
        WeaponKit.Tube(m, "Magazine Tube", new Vector3(0f, -0.004f, -0.29f), 0.024f, 0.32f, kit.gunmetal);
        // The pump, ribbed so it reads as the part that slides.
        WeaponKit.Box(m, "Pump", new Vector3(0f, -0.006f, -0.26f), new Vector3(0.044f, 0.04f, 0.13f), kit.wood);
        for (int i = 0; i < 4; i++)
            WeaponKit.Box(m, $"Pump Rib {i + 1}", new Vector3(0f, -0.027f, -0.215f - i * 0.03f), new Vector3(0.046f, 0.006f, 0.008f), kit.gunmetal);
        WeaponKit.Box(m, "Bead", new Vector3(0f, 0.045f, -0.49f), new Vector3(0.006f, 0.006f, 0.006f), kit.brass);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.045f, 0.07f), new Vector3(0.032f, 0.07f, 0.045f), kit.wood, new Vector3(-30f, 0f, 0f));
        WeaponKit.Box(m, "Stock", new Vector3(0f, -0.03f, 0.2f), new Vector3(0.042f, 0.08f, 0.22f), kit.wood, new Vector3(-6f, 0f, 0f));
        WeaponKit.Box(m, "Recoil Pad", new Vector3(0f, -0.04f, 0.31f), new Vector3(0.044f, 0.095f, 0.016f), kit.polymer, new Vector3(-6f, 0f, 0f));
        // A shell in the loading gate, which the reload clip lifts with the "magazine".
        WeaponKit.Tube(rig.magazine, "Shell", new Vector3(0f, -0.03f, -0.04f), 0.02f, 0.065f, kit.shell);
        kit.Hands(rig, new Vector3(0.004f, -0.045f, 0.075f), new Vector3(0f, -0.035f, -0.26f));
        return rig.weapon;
    }
}
