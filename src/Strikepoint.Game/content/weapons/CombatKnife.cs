using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 3: the combat knife. Silent, no ammunition, two body swings kill a soldier and a strike from
/// behind is a backstab; the price is reach.</summary>
public static class CombatKnife
{
    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, "Combat Knife", WeaponSet.Knife, new Vector3(0.15f, -0.16f, -0.3f), new Vector3(0f, 0f, -0.2f), 0f, w =>
        {
            w.isMeleeWep = true;
            w.doReload = false;
            w.nonReloadWeapon = true;
            w.ammo = 1;
            w.damage = 55;
            w.force = 60;
            w.range = 2.2f;
            w.meleeSwingDelay = 0.18f;
            w.andoridFireRate = w.fireRate = 0.5f;
            w.kickUp = w.kickSide = w.kickRoll = 0f;
            w.useWeaponKick = false;
            w.silentShots = w.initialSilentShots = true;
            w.canZoom = false;
            w.PistolSprintAnim = true;
            w.readyTime = 0.3f;
            w.fireSnd = WeaponKit.Sound(GameSounds.KnifeSwing);
            w.noammoSnd = null;
        });
        var m = rig.model;
        // Blade up and forward, edge down, so a swing reads as a cut and not a poke.
        WeaponKit.Box(m, "Blade", new Vector3(0f, 0.012f, -0.12f), new Vector3(0.005f, 0.03f, 0.16f), kit.blade, new Vector3(8f, 0f, 0f));
        WeaponKit.Box(m, "Spine", new Vector3(0f, 0.028f, -0.1f), new Vector3(0.007f, 0.006f, 0.12f), kit.steel, new Vector3(8f, 0f, 0f));
        WeaponKit.Box(m, "Guard", new Vector3(0f, 0f, -0.035f), new Vector3(0.016f, 0.055f, 0.012f), kit.gunmetal);
        WeaponKit.Box(m, "Handle", new Vector3(0f, -0.004f, 0.025f), new Vector3(0.022f, 0.03f, 0.1f), kit.polymer);
        WeaponKit.Box(m, "Pommel", new Vector3(0f, -0.004f, 0.08f), new Vector3(0.026f, 0.034f, 0.014f), kit.gunmetal);
        kit.Hands(rig, new Vector3(0.002f, -0.006f, 0.03f), null);
        return rig.weapon;
    }
}
