/*
 * Assembles the marksman rifle: kit.Weapon makes the rig and runs the callback that sets its
 * stats, then the body, scope and magazine are added as simple shapes before the hands are placed.
 * The finished rig's WeaponBehavior is returned. The aiming offsets in the callback depend on both
 * the rig's resting position and the height of the scope built later, so those three have to
 * change together.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 7: the marksman rifle. Semi-automatic, scoped (aim to zoom in close), one body shot short of a
/// kill and a head shot that always is; each shot climbs the view, so follow-ups cost time.</summary>
public static class MarksmanRifle
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        // As the reload time is 2.3, the factor here repeats it times 1.15, giving 2.645; keep the
        // two in step.
        var rig = kit.Weapon(weapons, "Marksman Rifle", WeaponSet.MarksmanRifle, new Vector3(0.15f, -0.17f, -0.38f), new Vector3(0f, 0.015f, -0.56f), 2.3f * 1.15f, w =>
        {
            w.damage = 75;
            w.force = 260;
            w.range = 300f;
            w.andoridFireRate = w.fireRate = 0.45f;
            w.semiAuto = true;
            // The three magazine counts share one value; ammo 32 makes four loads of 8 and maxAmmo
            // 80 makes ten.
            w.bulletsPerClip = w.bulletsLeft = w.bulletsToReload = 8;
            w.ammo = 32;
            w.maxAmmo = 80;
            w.reloadTime = 2.3f;
            w.readyTime = 0.7f;
            w.shotSpread = 0.012f;
            w.kickUp = 5f;
            w.kickSide = 1.2f;
            w.kickRoll = 6f;
            w.useViewClimb = true;
            w.viewClimbUp = 1.4f;
            w.viewClimbSide = 0.6f;
            w.zoomFOV = 20f;
            w.zoomSensitivity = 0.25f;
            w.showZoomedCrosshair = true;
            // Aimed, the scope sits on the eye line.
            w.weaponZoomXPosition = -0.15f;
            // These offsets cancel the resting position: X is 0.15 - 0.15 = 0, and Y is -0.17 +
            // 0.095 = -0.075, which the scope's own height of 0.072 brings to -0.003, almost dead
            // centre.
            w.weaponZoomYPosition = 0.095f;
            w.fireSnd = WeaponKit.Sound(GameSounds.MarksmanShot);
            w.reloadSnd = WeaponKit.Sound(GameSounds.MagazineIn);
        });
        var m = rig.model;
        WeaponKit.Box(m, "Receiver", new Vector3(0f, 0.012f, -0.08f), new Vector3(0.042f, 0.05f, 0.24f), kit.gunmetal);
        WeaponKit.Box(m, "Forend", new Vector3(0f, 0.0f, -0.28f), new Vector3(0.044f, 0.045f, 0.18f), kit.tan);
        // The front end lies at -0.45 - 0.11 = -0.56, matching the second vector passed to
        // kit.Weapon in both height and depth.
        WeaponKit.Tube(m, "Barrel", new Vector3(0f, 0.015f, -0.45f), 0.016f, 0.22f, kit.steel);
        WeaponKit.Tube(m, "Muzzle Brake", new Vector3(0f, 0.015f, -0.55f), 0.026f, 0.04f, kit.gunmetal);
        WeaponKit.Box(m, "Grip", new Vector3(0f, -0.05f, 0.03f), new Vector3(0.032f, 0.085f, 0.042f), kit.tan, new Vector3(-18f, 0f, 0f));
        WeaponKit.Box(m, "Stock", new Vector3(0f, -0.005f, 0.18f), new Vector3(0.04f, 0.075f, 0.22f), kit.tan);
        WeaponKit.Box(m, "Cheek Rest", new Vector3(0f, 0.04f, 0.17f), new Vector3(0.036f, 0.02f, 0.12f), kit.tan);
        // The scope: a long tube on two rings, wider bells at both ends, the lens catching the light.
        WeaponKit.Box(m, "Scope Ring Front", new Vector3(0f, 0.05f, -0.13f), new Vector3(0.022f, 0.03f, 0.016f), kit.gunmetal);
        WeaponKit.Box(m, "Scope Ring Rear", new Vector3(0f, 0.05f, -0.02f), new Vector3(0.022f, 0.03f, 0.016f), kit.gunmetal);
        // The tube runs from Z -0.205 to 0.055, so it reaches into both bells and leaves no gap;
        // all scope pieces share height 0.072, which the aiming offset relies on.
        WeaponKit.Tube(m, "Scope", new Vector3(0f, 0.072f, -0.075f), 0.03f, 0.26f, kit.gunmetal);
        WeaponKit.Tube(m, "Scope Objective", new Vector3(0f, 0.072f, -0.2f), 0.044f, 0.05f, kit.gunmetal);
        WeaponKit.Tube(m, "Scope Eyepiece", new Vector3(0f, 0.072f, 0.06f), 0.038f, 0.04f, kit.gunmetal);
        // The objective's front face is at -0.225 and this disc spans -0.224 to -0.228, so it
        // shows in front instead of being buried.
        WeaponKit.Tube(m, "Lens", new Vector3(0f, 0.072f, -0.226f), 0.038f, 0.004f, kit.glass);
        WeaponKit.Box(rig.magazine, "Magazine", new Vector3(0f, -0.04f, -0.1f), new Vector3(0.026f, 0.06f, 0.07f), kit.gunmetal);
        kit.Hands(rig, new Vector3(0.004f, -0.05f, 0.035f), new Vector3(0f, -0.035f, -0.28f));
        return rig.weapon;
    }
}
