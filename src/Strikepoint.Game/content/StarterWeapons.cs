using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content;

/// <summary>
/// The player's starting kit for a level: bare hands (0), an empty slot 1, the pistol (2) and the knife (3), as real
/// <see cref="WeaponBehavior"/>s under the weapon root, with bullet marks from the level's object pool.
/// </summary>
/// <remarks>HACK: until the weapon set with its models and sounds lands in content; then levels take it from there
/// and this file goes.</remarks>
public static class StarterWeapons
{
    public const int Pistol = 2;
    public const int Knife = 3;

    /// <summary>Builds the kit under <paramref name="player"/>'s weapon root and an object pool for its marks.</summary>
    public static void Arm(World world, SceneObject player)
    {
        var root = player.Transform.FindDeep("Weapons")?.Object;
        if (root == null)
        {
            world.Log.Error($"StarterWeapons: '{player.Name}' has no weapon root; the player is unarmed");
            return;
        }
        // The shell arms every player with the full set; this kit takes its place.
        var armed = root.Transform.Children;
        for (int i = armed.Count - 1; i >= 0; i--) armed[i].Object.RemoveNow();
        if (ObjectPool.Of(world) == null)
            world.CreateObject("Object Pool").AddComponent<ObjectPool>(p => p.entries.Add(new PoolEntry(WeaponEffectsStandIn.MarkTemplate(), 24, grow: false)));
        if (root.GetComponent<IWeaponEffects>() == null) root.AddComponent<WeaponEffectsStandIn>(e => e.markPoolIndex = 0);
        root.GetComponent<PlayerWeapons>()!.firstWeapon = Pistol;

        var metal = new Material("Starter Gunmetal", new Color(0.16f, 0.16f, 0.18f));
        var grip = new Material("Starter Grip", new Color(0.24f, 0.2f, 0.16f));
        var blade = new Material("Starter Blade", new Color(0.7f, 0.72f, 0.75f));

        Weapon(root, "Unarmed", null, w => { w.unarmed = true; w.isMeleeWep = true; w.doReload = false; w.ammo = 1; w.weaponNumber = 0; w.haveWeapon = true; });
        // Slot 1 holds nothing the player owns; it keeps the numbering of the full set.
        Weapon(root, "Empty Slot", null, w => { w.unarmed = true; w.isMeleeWep = true; w.doReload = false; w.ammo = 1; w.weaponNumber = 1; w.cycleSelect = false; });
        Weapon(root, "Pistol", mesh =>
        {
            Part(mesh, "Slide", new Vector3(0f, 0.02f, -0.08f), new Vector3(0.035f, 0.04f, 0.2f), metal);
            Part(mesh, "Grip", new Vector3(0f, -0.05f, -0.01f), new Vector3(0.03f, 0.1f, 0.045f), grip);
        }, w =>
        {
            w.weaponNumber = Pistol;
            w.haveWeapon = true;
            w.damage = 26;
            w.force = 120;
            w.range = 120f;
            w.andoridFireRate = w.fireRate = 0.22f;
            w.semiAuto = true;
            w.bulletsPerClip = 12;
            w.bulletsLeft = 12;
            w.bulletsToReload = 12;
            w.ammo = 48;
            w.reloadTime = 1.4f;
            w.readyTime = 0.45f;
            w.shotSpread = 0.02f;
            w.kickUp = 2.5f;
            w.kickSide = 0.8f;
            w.kickRoll = 4f;
            w.PistolSprintAnim = true;
            w.fireSnd = Sound(Audio.GameSounds.PistolShot);
            w.reloadSnd = Sound(Audio.GameSounds.MagazineIn);
            w.noammoSnd = Sound(Audio.GameSounds.DryFire);
        });
        Weapon(root, "Knife", mesh =>
        {
            Part(mesh, "Blade", new Vector3(0f, 0.01f, -0.12f), new Vector3(0.012f, 0.03f, 0.18f), blade);
            Part(mesh, "Handle", new Vector3(0f, 0f, 0.01f), new Vector3(0.025f, 0.035f, 0.1f), grip);
        }, w =>
        {
            w.weaponNumber = Knife;
            w.haveWeapon = true;
            w.isMeleeWep = true;
            w.doReload = false;
            w.ammo = 1;
            w.nonReloadWeapon = true;
            w.damage = 55;
            w.range = 2.2f;
            w.meleeSwingDelay = 0.2f;
            w.andoridFireRate = w.fireRate = 0.55f;
            w.kickUp = w.kickSide = w.kickRoll = 0f;
            w.silentShots = true;
            w.initialSilentShots = true;
            w.fireSnd = Sound(Audio.GameSounds.KnifeSwing);
        });
    }

    static Engine.Audio.AudioClip? Sound(string name) => Audio.GameSounds.Has(name) ? Audio.GameSounds.Get(name) : null;

    static void Weapon(SceneObject weapons, string name, Action<SceneObject>? model, Action<WeaponBehavior> designer)
    {
        var o = weapons.CreateChild(name);
        o.AddComponent<ClipPlayer>(ClipLibrary.AddSprintClips);
        var mesh = o.CreateChild("SprintPivot").CreateChild("SprintBob").CreateChild("Mesh");
        var view = mesh.CreateChild("ViewPivot");
        view.CreateChild("Magazine");
        view.CreateChild("PullPart");
        mesh.AddComponent<ClipPlayer>(p => ClipLibrary.AddWeaponClips(p));
        // The hold offset sits below the pivots, which the motion code and the clips move about their origins.
        var held = view.CreateChild("Model", new Vector3(0.14f, -0.15f, -0.34f));
        model?.Invoke(held);
        var flash = held.CreateChild("MuzzleFlash", new Vector3(0f, 0.02f, -0.22f));
        flash.Transform.LocalScale = new Vector3(0.12f, 0.12f, 1f);
        flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Quad;
            r.Layer = RenderLayer.FirstPersonView;
            r.SharedMaterial = new Material("Starter Flash", new Color(1f, 0.85f, 0.5f), BlendMode.Additive) { TintColor = new Color(1f, 1f, 1f, 0f) };
            r.CastShadows = false;
        });
        var light = held.CreateChild("MuzzleLight", new Vector3(0f, 0f, -0.3f));
        light.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.8f, 0.5f); l.Intensity = 0f; l.Range = 6f; });
        o.AddComponent<WeaponBehavior>(w =>
        {
            w.weaponMesh = mesh;
            w.muzzleFlash = flash.Transform;
            w.muzzleLightObj = light;
            designer(w);
            // The hub's slot for a starting weapon carries its own number.
            w.weaponIndex = w.weaponNumber;
        });
    }

    static void Part(SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; r.Layer = RenderLayer.FirstPersonView; r.CastShadows = false; });
    }
}
