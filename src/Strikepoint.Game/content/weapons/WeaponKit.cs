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
    /// <summary>The arms' paints: shared by the arms of every weapon (see <see cref="FirstPersonArms"/>).</summary>
    public readonly Material sleeve = new("Arms Sleeve", new Color(0.27f, 0.31f, 0.37f));
    public readonly Material cuff = new("Arms Cuff", new Color(0.19f, 0.22f, 0.26f));
    public readonly Material glove = new("Arms Glove", new Color(0.4f, 0.31f, 0.22f));

    static readonly Lazy<Mesh> flashMesh = new(BuildFlashMesh);
    static readonly Lazy<Texture> flashTexture = new(PaintFlash);
    static readonly Lazy<Texture> smokePuff = new(() => Texture.SoftDisc(32, "Barrel Smoke"));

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

        // Three crossed quads: a star facing the eye and two flame tongues along the barrel.
        var flash = view.CreateChild("MuzzleFlash", hold + muzzle);
        flash.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.09f);
        flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = flashMesh.Value;
            r.Layer = RenderLayer.FirstPersonView;
            r.SharedMaterial = new Material(name + " Flash", new Color(1f, 0.82f, 0.5f), BlendMode.Additive)
            {
                TintColor = new Color(1f, 1f, 1f, 0f),
                MainTexture = flashTexture.Value,
                Unlit = true,
                DoubleSided = true,
            };
            r.CastShadows = false;
        });
        // A short reach and a modest colour: the flash (intensity 8 at the shot) lights the gun and a wall a
        // couple of metres off; as a flash it brightens what is dark and never turns a bright wall white.
        var light = view.CreateChild("MuzzleLight", hold + muzzle - new Vector3(0f, 0f, 0.08f));
        light.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(0.25f, 0.17f, 0.08f); l.Intensity = 0f; l.Range = 2.5f; l.Flash = true; });

        // Smoke puffs in the world, where the barrel shows; the weapon places the emitter at each puff.
        var smoke = weapons.World.CreateObject(name + " Barrel Smoke");
        var smokeEmitter = smoke.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnEnable = false;
            e.Loop = false;
            e.Duration = 0.03f;
            e.Rate = 60f;
            e.MaxParticles = 48;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 25f;
            e.SpeedMin = 0.15f;
            e.SpeedMax = 0.4f;
            e.LifetimeMin = 0.6f;
            e.LifetimeMax = 1.1f;
            e.SizeMin = 0.025f;
            e.SizeMax = 0.045f;
            e.EndSizeScale = 4f;
            e.Drag = 1.5f;
            e.Gravity = -0.03f;
            e.StartColor = new Color(0.78f, 0.78f, 0.76f, 0.28f);
            e.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
            e.Texture = smokePuff.Value;
        });

        var weapon = o.AddComponent<WeaponBehavior>(w =>
        {
            w.weaponMesh = mesh;
            w.muzzleFlash = flash.Transform;
            w.muzzleLightObj = light;
            w.weaponNumber = number;
            w.shadeWeapon = true;
            w.barrelSmokeParticles = smokeEmitter;
            w.barrelSmokeShots = 5;
            w.barrelSmokeOffset = new Vector3(hold.X * 0.8f, hold.Y * 0.6f, 0.25f);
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

    // ---- arms ----

    /// <summary>The arms holding a weapon: the right hand on <paramref name="grip"/>, the left on
    /// <paramref name="support"/> (points in model space). The right arm rides the view pivot, so the fire, ready and
    /// melee clips move it; the left rides the magazine when <paramref name="supportOnMagazine"/>, so it goes down and
    /// up with the reload, else the view pivot too.</summary>
    public void Hands(Rig rig, Vector3 grip, Vector3? support, bool supportOnMagazine = false, float leftSpread = 0.55f)
    {
        var view = rig.model.Transform.Parent!.Object;
        var hold = rig.model.Transform.LocalPosition;
        Arm(view, "Right Arm", hold + grip, new Vector3(0.3f, -0.38f, 1f), mirrored: false);
        if (support is { } s)
        {
            var parent = supportOnMagazine ? rig.magazine : view;
            // The magazine pivot already sits at the hold.
            var at = supportOnMagazine ? s : hold + s;
            Arm(parent, "Left Arm", at, new Vector3(-leftSpread, -0.45f, 1f), mirrored: true);
        }
    }

    void Arm(SceneObject parent, string name, Vector3 hand, Vector3 towardElbow, bool mirrored)
    {
        var arm = parent.CreateChild(name, hand);
        // Local +Z runs from the hand toward the elbow.
        arm.Transform.LocalRotation = MathEx.LookRotation(-Vector3.Normalize(towardElbow), Vector3.UnitY);
        float side = mirrored ? -1f : 1f;
        Box(arm, "Palm", new Vector3(0f, 0f, 0.01f), new Vector3(0.052f, 0.058f, 0.085f), glove);
        Box(arm, "Knuckles", new Vector3(-0.012f * side, 0.006f, -0.038f), new Vector3(0.046f, 0.05f, 0.03f), glove, new Vector3(0f, 0f, 12f * side));
        Box(arm, "Thumb", new Vector3(0.028f * side, 0.018f, -0.02f), new Vector3(0.018f, 0.018f, 0.055f), glove, new Vector3(0f, -25f * side, 0f));
        Box(arm, "Cuff", new Vector3(0f, 0f, 0.075f), new Vector3(0.068f, 0.072f, 0.05f), cuff);
        Box(arm, "Forearm", new Vector3(0f, 0f, 0.28f), new Vector3(0.074f, 0.08f, 0.37f), sleeve);
        Box(arm, "Sleeve Fold", new Vector3(0f, 0.036f, 0.2f), new Vector3(0.07f, 0.012f, 0.05f), cuff);
    }

    /// <summary>A flashlight under the barrel at <paramref name="at"/> (model space): a body, a lit lens, a faint
    /// cone and a spot and glow that the flashlight key switches together.</summary>
    public void Flashlight(Rig rig, Vector3 at, Transform? aimFrom)
    {
        var m = rig.model;
        Tube(m, "Flashlight", at, 0.024f, 0.07f, gunmetal);
        var lens = new Material("Flashlight Lens", new Color(1f, 0.95f, 0.8f)) { EmissionColor = new Color(0.9f, 0.85f, 0.7f), Unlit = true };
        Tube(m, "Flashlight Lens", at + new Vector3(0f, 0f, -0.037f), 0.02f, 0.004f, lens);
        var beamAt = m.CreateChild("Flashlight Beam", at + new Vector3(0f, 0f, -0.04f));
        var cone = beamAt.CreateChild("Beam Cone");
        // The cone mesh points along +Y; laid along the barrel it opens forward.
        cone.Transform.LocalRotation = MathEx.FromEuler(-90f, 0f, 0f);
        cone.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        cone.Transform.LocalScale = new Vector3(0.12f, 0.4f, 0.12f);
        var coneRenderer = cone.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cone;
            r.Layer = RenderLayer.FirstPersonView;
            // Added, so a dim colour is a faint beam; full alpha keeps it out of the player's fades.
            r.SharedMaterial = new Material("Flashlight Cone", new Color(0.07f, 0.066f, 0.056f, 1f), BlendMode.Additive) { Unlit = true, DoubleSided = true };
            r.CastShadows = false;
        });
        var spot = beamAt.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1f, 0.95f, 0.82f); l.Intensity = 2.2f; l.Range = 22f; l.SpotAngle = 34f; l.Fleeting = true; });
        var glow = beamAt.CreateChild("Flashlight Glow").AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.95f, 0.82f); l.Intensity = 0.35f; l.Range = 2f; l.Fleeting = true; });
        var w = rig.weapon;
        w.useLight = true;
        w.lightOn = false;
        w.spot = spot;
        w.point = glow;
        w.lightConeMesh = coneRenderer;
        w.lightBaseObj = aimFrom;
        w.ignoreMeshShading = null;
    }

    // ---- the flash's look ----

    static Mesh BuildFlashMesh()
    {
        // A star quad facing back at the eye (+Z) and two long quads crossed along the barrel (−Z), all centred on
        // the muzzle; the long ones reach three times as far forward as back.
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            uv.AddRange([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(new(-0.6f, -0.6f, 0f), new(0.6f, -0.6f, 0f), new(0.6f, 0.6f, 0f), new(-0.6f, 0.6f, 0f));
        Quad(new(-0.4f, 0f, 0.5f), new(0.4f, 0f, 0.5f), new(0.4f, 0f, -1.5f), new(-0.4f, 0f, -1.5f));
        Quad(new(0f, -0.4f, 0.5f), new(0f, 0.4f, 0.5f), new(0f, 0.4f, -1.5f), new(0f, -0.4f, -1.5f));
        var mesh = new Mesh("Muzzle Flash", v.ToArray(), idx.ToArray(), uvs: uv.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    static Texture PaintFlash()
    {
        // A hot core with six soft spikes, fading to nothing at the rim.
        const int size = 64;
        var t = new Texture(size, size, "Muzzle Flash") { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                float spikes = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 8f);
                float reach = 0.35f + 0.6f * spikes;
                float a = Math.Clamp(1f - d / reach, 0f, 1f);
                a = a * a;
                float core = Math.Clamp(1f - d / 0.3f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 0.85f + 0.15f * core, 0.6f + 0.4f * core, Math.Clamp(a + core, 0f, 1f)));
            }
        }
        t.Apply();
        return t;
    }
}
