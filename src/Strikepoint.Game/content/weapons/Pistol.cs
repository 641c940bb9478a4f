using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 2: the sidearm. Semi-automatic, accurate enough for heads at mid range, a quick reload; the
/// weapon the player starts with, so it has to carry the first fights.</summary>
public static class Pistol
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, "Pistol", WeaponSet.Pistol, new Vector3(0.12f, -0.11f, -0.36f), new Vector3(0f, 0.025f, -0.2f), 1.4f * 1.15f, w =>
        {
            w.damage = 28;
            w.force = 120;
            w.range = 120f;
            w.andoridFireRate = w.fireRate = 0.17f;
            w.semiAuto = true;
            w.bulletsPerClip = w.bulletsLeft = w.bulletsToReload = 12;
            w.ammo = 48;
            w.maxAmmo = 120;
            w.reloadTime = 1.4f;
            w.readyTime = 0.4f;
            w.shotSpread = 0.015f;
            w.kickUp = 2.5f;
            w.kickSide = 0.8f;
            w.kickRoll = 4f;
            w.PistolSprintAnim = true;
            w.zoomFOV = 50f;
            w.fireSnd = WeaponKit.Sound(GameSounds.PistolShot);
            w.reloadSnd = WeaponKit.Sound(GameSounds.MagazineIn);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Slide", new Vector3(0f, 0.025f, -0.09f), new Vector3(0.034f, 0.036f, 0.2f), kit.gunmetal);
        WeaponKit.Box(m, "Frame", new Vector3(0f, -0.002f, -0.08f), new Vector3(0.03f, 0.02f, 0.17f), kit.polymer);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.055f, -0.005f), new Vector3(0.03f, 0.1f, 0.045f), kit.polymer, new Vector3(-12f, 0f, 0f));
        WeaponKit.Box(m, "Trigger Guard", new Vector3(0f, -0.025f, -0.055f), new Vector3(0.008f, 0.006f, 0.045f), kit.polymer);
        WeaponKit.Box(m, "Rear Sight", new Vector3(0f, 0.047f, 0.0f), new Vector3(0.028f, 0.008f, 0.008f), kit.gunmetal);
        WeaponKit.Box(m, "Front Sight", new Vector3(0f, 0.047f, -0.18f), new Vector3(0.006f, 0.008f, 0.008f), kit.gunmetal);
        // Details that break up the slab: a steel barrel lip, grip serrations on the slide, the ejection port,
        // white sight dots and a textured grip panel.
        WeaponKit.Tube(m, "Barrel Lip", new Vector3(0f, 0.022f, -0.19f), 0.014f, 0.006f, kit.steel);
        for (int i = 0; i < 4; i++)
            WeaponKit.Box(m, $"Serration {i + 1}", new Vector3(0f, 0.027f, -0.005f - i * 0.008f), new Vector3(0.036f, 0.026f, 0.003f), kit.steel);
        WeaponKit.Box(m, "Ejection Port", new Vector3(0.006f, 0.044f, -0.06f), new Vector3(0.018f, 0.003f, 0.04f), kit.steel);
        WeaponKit.Box(m, "Sight Dot L", new Vector3(-0.008f, 0.052f, 0.0f), new Vector3(0.003f, 0.003f, 0.002f), kit.cord);
        WeaponKit.Box(m, "Sight Dot R", new Vector3(0.008f, 0.052f, 0.0f), new Vector3(0.003f, 0.003f, 0.002f), kit.cord);
        WeaponKit.Box(m, "Grip Panel", new Vector3(0f, -0.058f, -0.003f), new Vector3(0.033f, 0.06f, 0.03f), kit.tan, new Vector3(-12f, 0f, 0f));
        // The magazine drops out of the grip with the reload clip.
        WeaponKit.Box(rig.magazine, "Magazine Base", new Vector3(0f, -0.107f, 0.005f), new Vector3(0.032f, 0.012f, 0.05f), kit.gunmetal);
        kit.Hands(rig, new Vector3(0.004f, -0.052f, 0.002f), new Vector3(-0.012f, -0.08f, -0.012f), supportOnMagazine: true, leftSpread: 0.85f);
        return rig.weapon;
    }
}
