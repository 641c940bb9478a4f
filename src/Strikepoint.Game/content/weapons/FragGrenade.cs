using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>Weapon 8: the frag grenade. Hold to pull the pin (the longer the hold, the harder the throw and the
/// shorter the fuse left), let go to throw. No magazine: each throw takes one from the pouch; the G key throws one
/// off-hand from any weapon.</summary>
public static class FragGrenade
{
    public const float GrenadeMass = 0.4f;

    public static WeaponBehavior Build(SceneObject weapons, WeaponKit kit)
    {
        var rig = kit.Weapon(weapons, PlayerWeapons.GrenadeObjectName, WeaponSet.Grenade, new Vector3(0.14f, -0.12f, -0.34f), new Vector3(0f, 0f, -0.05f), 0f, w =>
        {
            w.projectilePoolIndex = kit.grenadePoolIndex;
            w.doReload = false;
            w.nonReloadWeapon = false;
            w.fireOnRelease = true;
            w.pullProjectileForce = true;
            w.projectileForce = 6f;
            w.minimumProjForce = 3f;
            w.maxHoldTime = 1.5f;
            w.pullTime = 0.4f;
            w.releaseTime = 0.6f;
            w.projSpawnForward = 0.6f;
            w.projRotUp = 0.05f;
            w.projRotSide = 0.03f;
            w.fuseTime = 3f;
            w.damage = 0;
            w.andoridFireRate = w.fireRate = 1f;
            w.bulletsPerClip = 1;
            w.bulletsLeft = 0;
            w.ammo = 3;
            w.maxAmmo = 8;
            w.readyTime = 0.4f;
            w.useWeaponKick = false;
            w.kickUp = w.kickSide = w.kickRoll = 0f;
            w.canZoom = false;
            w.PistolSprintAnim = true;
            w.fireSnd = WeaponKit.Sound(GameSounds.GrenadePinThrow);
            w.pullSnd = WeaponKit.Sound(GameSounds.MagazineOut);
            w.noammoSnd = null;
        });
        var m = rig.model;
        WeaponKit.Ball(m, "Body", Vector3.Zero, new Vector3(0.062f, 0.07f, 0.062f), kit.olive);
        WeaponKit.Box(m, "Fuse", new Vector3(0f, 0.043f, 0f), new Vector3(0.02f, 0.02f, 0.02f), kit.steel);
        WeaponKit.Box(m, "Spoon", new Vector3(0.0f, 0.02f, 0.028f), new Vector3(0.012f, 0.06f, 0.006f), kit.steel, new Vector3(-12f, 0f, 0f));
        // The pin ring is the pull part: the "Pull" clip draws it out.
        WeaponKit.Box(rig.pullPart, "Pin Ring", new Vector3(-0.018f, 0.048f, 0f), new Vector3(0.022f, 0.022f, 0.004f), kit.brass, new Vector3(0f, 90f, 0f));
        kit.Hands(rig, new Vector3(0.006f, -0.03f, 0.012f), null);
        return rig.weapon;
    }

    /// <summary>The pooled grenade: a small heavy ball that rolls and bounces until its fuse runs out.</summary>
    public static Template ProjectileTemplate(int poolIndex) => new("Frag Grenade", root =>
    {
        root.AddComponent<PhysicsBody>(b => { b.Mass = GrenadeMass; b.Restitution = 0.3f; b.AngularDamping = 0.5f; });
        root.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        root.AddComponent<GrenadeProjectile>(g =>
        {
            g.damage = 200f;
            g.radius = 6f;
            g.poolIndex = poolIndex;
            g.thrownByPlayer = true;
        });
        var look = root.CreateChild("Body");
        look.Transform.LocalScale = new Vector3(0.1f, 0.11f, 0.1f);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = new Material("Grenade Body", new Color(0.27f, 0.33f, 0.2f)); });
    });
}
