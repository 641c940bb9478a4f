using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.Weapons;

/// <summary>
/// What every weapon builder shares: the first-person rig each weapon hangs in, the few materials the models are
/// painted with, the pool slots of the projectiles, and the box, cylinder and ball parts the models are made of.
/// </summary>
public sealed class WeaponKit
{
    public readonly Material gunmetal = new("Weapon Gunmetal", new Color(0.19f, 0.19f, 0.21f));
    public readonly Material steel = new("Weapon Steel", new Color(0.42f, 0.43f, 0.46f));
    public readonly Material polymer = new("Weapon Polymer", new Color(0.2f, 0.21f, 0.19f));
    public readonly Material wood = new("Weapon Wood", new Color(0.42f, 0.26f, 0.14f));
    public readonly Material tan = new("Weapon Tan", new Color(0.55f, 0.47f, 0.33f));
    public readonly Material blade = new("Weapon Blade", new Color(0.74f, 0.76f, 0.8f));
    public readonly Material olive = new("Weapon Olive", new Color(0.27f, 0.33f, 0.2f));
    public readonly Material brass = new("Weapon Brass", new Color(0.72f, 0.56f, 0.24f));
    public readonly Material glass = new("Weapon Lens", new Color(0.18f, 0.35f, 0.45f));
    public readonly Material cord = new("Weapon String", new Color(0.85f, 0.82f, 0.74f));
    public readonly Material shell = new("Weapon Shell", new Color(0.62f, 0.12f, 0.1f));

    /// <summary>Pool slot of the crossbow bolt and of the thrown grenade.</summary>
    public int boltPoolIndex, grenadePoolIndex;

    /// <summary>The parts a builder fills: the model below the clip pivots, and the pieces clips move.</summary>
    public readonly struct Rig(SceneObject obj, SceneObject model, SceneObject magazine, SceneObject pullPart, WeaponBehavior weapon)
    {
        public readonly SceneObject obj = obj, model = model, magazine = magazine, pullPart = pullPart;
        public readonly WeaponBehavior weapon = weapon;
    }

    /// <summary>
    /// A weapon object laid out as the clips expect (sprint pivots, the mesh with the weapon clips, the view pivot
    /// with its magazine and pull part), with a muzzle flash and light at <paramref name="muzzle"/> in model space.
    /// </summary>
    /// <param name="hold">Where the model sits in the view (the hold offset is below the pivots, which the clips and
    /// the motion code turn about their origins).</param>
    /// <param name="reloadSeconds">Length of this weapon's "Reload" clip; 0 keeps the library's.</param>
    public Rig Weapon(SceneObject weapons, string name, int number, Vector3 hold, Vector3 muzzle, float reloadSeconds, Action<WeaponBehavior> designer)
    {
        var o = weapons.CreateChild(name);
        o.AddComponent<ClipPlayer>(ClipLibrary.AddSprintClips);
        var mesh = o.CreateChild("SprintPivot").CreateChild("SprintBob").CreateChild("Mesh");
        var view = mesh.CreateChild("ViewPivot");
        var magazine = view.CreateChild("Magazine");
        var pullPart = view.CreateChild("PullPart");
        mesh.AddComponent<ClipPlayer>(p => ClipLibrary.AddWeaponClips(p, reloadSeconds));
        var model = view.CreateChild("Model", hold);
        // The magazine and pull part move with the clips but sit where the model holds them.
        magazine.Transform.LocalPosition = hold;
        pullPart.Transform.LocalPosition = hold;

        var flash = view.CreateChild("MuzzleFlash", hold + muzzle);
        flash.Transform.LocalScale = new Vector3(0.14f, 0.14f, 1f);
        flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Quad;
            r.Layer = RenderLayer.FirstPersonView;
            r.SharedMaterial = new Material(name + " Flash", new Color(1f, 0.85f, 0.5f), BlendMode.Additive) { TintColor = new Color(1f, 1f, 1f, 0f) };
            r.CastShadows = false;
        });
        var light = view.CreateChild("MuzzleLight", hold + muzzle - new Vector3(0f, 0f, 0.08f));
        light.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.8f, 0.5f); l.Intensity = 0f; l.Range = 4f; });

        var weapon = o.AddComponent<WeaponBehavior>(w =>
        {
            w.weaponMesh = mesh;
            w.muzzleFlash = flash.Transform;
            w.muzzleLightObj = light;
            w.weaponNumber = number;
            w.noammoSnd = Sound(GameSounds.DryFire);
            w.readySnd = Sound(GameSounds.WeaponReady);
            designer(w);
            // The hub's slot for a weapon carries its own number.
            w.weaponIndex = w.weaponNumber;
        });
        return new Rig(o, model, magazine, pullPart, weapon);
    }

    /// <summary>A weapon entry with nothing to hold (bare hands, the spare slot).</summary>
    public WeaponBehavior Empty(SceneObject weapons, string name, int number, Action<WeaponBehavior> designer)
    {
        var o = weapons.CreateChild(name);
        return o.AddComponent<WeaponBehavior>(w =>
        {
            w.unarmed = true;
            w.isMeleeWep = true;
            w.doReload = false;
            // Bare hands keep one "round", or the out-of-ammunition offer would show for them.
            w.ammo = 1;
            w.weaponNumber = w.weaponIndex = number;
            designer(w);
        });
    }

    public static AudioClip? Sound(string name) => GameSounds.Has(name) ? GameSounds.Get(name) : null;

    /// <summary>A box part: <paramref name="at"/> its centre, <paramref name="size"/> its full size.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 at, Vector3 size, Material material, Vector3 euler = default)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = size;
        if (euler != Vector3.Zero) o.Transform.LocalRotation = MathEx.FromEuler(euler.X, euler.Y, euler.Z);
        Paint(o, Mesh.Box, material);
        return o;
    }

    /// <summary>A round part lying along the model's length (barrels, tubes, scopes).</summary>
    public static SceneObject Tube(SceneObject parent, string name, Vector3 at, float diameter, float length, Material material)
    {
        var o = parent.CreateChild(name, at);
        // The cylinder stands along Y, two units tall: lay it along Z.
        o.Transform.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(diameter, length * 0.5f, diameter);
        Paint(o, Mesh.Cylinder, material);
        return o;
    }

    public static SceneObject Ball(SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = size;
        Paint(o, Mesh.Sphere, material);
        return o;
    }

    static void Paint(SceneObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.Layer = RenderLayer.FirstPersonView; r.CastShadows = false; });
}
