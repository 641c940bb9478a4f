/*
 * Builds a self-contained demo room in code: lights, static props, a few moving objects and a
 * control panel over them. Build is the entry point; it makes the shared materials before the
 * objects that use them, and the panel last, because the panel is handed the lamp's light, the
 * soldier's ClipCycler and the camera's AudioSource and looks the camera up in the world. After
 * that the nested components carry the scene: lamp, camera and orb work out their place from the
 * world clock, the shooter reuses a pool of marks, and the cycler steps through clips on its own
 * timer. User input comes back through SandboxPanel, whose slider and buttons call SetLamp,
 * ClipCycler.Next, ToggleBoard and Play.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content;

/// <summary>
/// A lit room where every kind of thing the game is made of can be seen and heard at once: props in matte,
/// glossy, emissive, textured and glass materials; a lamp circling on a routine; a fountain; a glowing orb
/// with a fading trail; bullet marks that appear on a target board and fade away on tweens; a soldier cycling
/// through the character clips; a panel with a slider, a fill bar and buttons that click; and a sound board
/// that plays every sound of the set. Not part of the game's build order (open it with --scene sandbox).
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>Where the soldier stands; the camera circles it.</summary>
    static readonly Vector3 Stage = new(0.2f, 0f, -1.6f);

    /// <summary>
    /// Z of the back wall's room-facing side, not of its centre: the wall is 0.5 thick and centred
    /// 0.25 behind this, at -6.25. Things hung on the wall add a small positive offset to sit in
    /// front of it.
    /// </summary>
    const float BackWallZ = -6f;

    /// <summary>
    /// The order follows the dependencies: m comes before Room, Props and TargetBoard, and lamp,
    /// figure and speaker before the panel that takes them as arguments. The camera must also exist
    /// by then, since the panel searches the world for it and the soldier's name tag is placed
    /// through it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        Lighting(world);
        var m = new Materials(world);
        Room(world, m);
        Props(world, m);

        var lamp = OrbitingLamp(world);
        Fountain(world);
        TrailOrb(world);
        TargetBoard(world, m);
        var figure = Soldier(world);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.ShowFirstPersonLayer = false; });
        camera.AddComponent<AudioListener>();
        // A spatial blend of 0 plays sounds flat wherever the camera is, which suits clicks and
        // previews. SandboxPanel sends its one-shot sounds through this source; loops get sources
        // of their own.
        var speaker = camera.AddComponent<AudioSource>(a => { a.SpatialBlend = 0f; a.Volume = 0.9f; });
        // The pivot comes to (0.2, 1.3, -2.0), so at the middle of its swing the camera stands at
        // (0.5, 1.9, 3.9), just inside the floor's front edge at z = 4. A larger Z offset would
        // carry it past that edge.
        camera.AddComponent<SlowOrbitCamera>(c =>
        {
            c.pivot = Stage + new Vector3(0f, 1.3f, -0.4f);
            c.offset = new Vector3(0.3f, 0.6f, 5.9f);
            c.swingDegrees = 9f;
            c.period = 44f;
        });

        SandboxPanel.Build(world, lamp, figure, speaker);
    }

    // ---- look ----------------------------------------------------------------------------------------------

    static void Lighting(World world)
    {
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("SandboxSky", new Color(0.06f, 0.08f, 0.17f), new Color(0.36f, 0.28f, 0.36f), new Color(0.1f, 0.09f, 0.09f));
        rs.AmbientColor = new Color(0.24f, 0.25f, 0.31f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.2f, 0.19f, 0.24f);
        rs.FogDensity = 0.018f;

        var sun = world.CreateObject("Moon");
        sun.Transform.EulerAngles = new Vector3(-50f, -30f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.5f; l.Color = new Color(0.75f, 0.8f, 1f); });

        // A warm fill over the left props and a cool one by the fountain, so nothing falls to flat ambient.
        PointLight(world, "Fill Warm", new Vector3(-3.4f, 2.6f, -0.8f), new Color(1f, 0.78f, 0.55f), 1f, 5.5f);
        PointLight(world, "Fill Cool", new Vector3(3.4f, 2.4f, -2.4f), new Color(0.55f, 0.75f, 1f), 0.9f, 5f);
    }

    /// <summary>
    /// For lights that stay put. The lamp, the orb and the muzzle flash add a Light to their own
    /// object instead, because theirs must move or switch with it.
    /// </summary>
    static Light PointLight(World world, string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    /// <summary>The room's shared materials, one of each kind the renderer offers.</summary>
    sealed class Materials
    {
        /// <summary>
        /// Props share these instances through SharedMaterial, so a change to one shows on
        /// everything that uses it: Trim, for example, covers the skirting, the cornice, the glass
        /// frame, the plinth and the board's frame.
        /// </summary>
        public readonly Material Floor, Wall, Trim, Crate, Stone, Clay, Lacquer, Neon, NeonPink, Glass, Amber, Board, Brass;

        public Materials(World world)
        {
            Floor = new Material("Sandbox Floor") { MainTexture = Texture.Checker(64, 8, new Color(0.58f, 0.57f, 0.55f), new Color(0.40f, 0.41f, 0.43f)), WorldUvScale = 0.5f };
            // Wall and Stone pass world.Random to the noise, the same generator BulletMarkShooter
            // draws from, so adding or reordering noise textures here can shift the shots that
            // follow from a given seed.
            Wall = new Material("Sandbox Wall", new Color(0.46f, 0.45f, 0.47f)) { MainTexture = Texture.Noise(64, 6, new Color(0.78f, 0.78f, 0.8f), Color.White, world.Random), WorldUvScale = 0.6f };
            Trim = new Material("Sandbox Trim", new Color(0.22f, 0.23f, 0.26f));
            Crate = new Material("Crate", new Color(0.76f, 0.55f, 0.32f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.78f, 0.78f, 0.78f)) };
            Stone = new Material("Stone") { MainTexture = Texture.Noise(64, 4, new Color(0.34f, 0.35f, 0.39f), new Color(0.64f, 0.64f, 0.68f), world.Random) };
            Clay = new Material("Matte Clay", new Color(0.70f, 0.42f, 0.30f));
            // Left white because the ball's red, its highlight and its rim are all baked into the
            // vertex colours by GlossySphere.
            Lacquer = new Material("Lacquer", Color.White);
            Neon = new Material("Neon", new Color(0.1f, 0.3f, 0.35f)) { Unlit = true, EmissionColor = new Color(0.2f, 0.95f, 1f) };
            NeonPink = new Material("Neon Pink", new Color(0.35f, 0.1f, 0.25f)) { Unlit = true, EmissionColor = new Color(1f, 0.25f, 0.7f) };
            Glass = new Material("Glass", new Color(0.55f, 0.8f, 1f, 0.3f), BlendMode.Transparent);
            Amber = new Material("Amber Glass", new Color(1f, 0.62f, 0.2f, 0.45f), BlendMode.Transparent);
            Board = new Material("Target Board") { MainTexture = TargetTexture() };
            Brass = new Material("Brass", new Color(0.78f, 0.62f, 0.3f));
        }
    }

    /// <summary>
    /// A Box is placed by its centre, so its faces lie half a size away: the floor, centred at
    /// -0.25 and 0.5 thick, has its top at y = 0, and the side walls have their inner faces at x =
    /// -6 and 6. The floor runs from z = -7 to 4, and the front stays open for the camera.
    /// </summary>
    static void Room(World world, Materials m)
    {
        Box(world, "Floor", new Vector3(0, -0.25f, -1.5f), new Vector3(13, 0.5f, 11), m.Floor);
        Box(world, "Wall Back", new Vector3(0, 2f, BackWallZ - 0.25f), new Vector3(13, 4, 0.5f), m.Wall);
        Box(world, "Wall Left", new Vector3(-6.25f, 2f, -1.5f), new Vector3(0.5f, 4, 11), m.Wall);
        Box(world, "Wall Right", new Vector3(6.25f, 2f, -1.5f), new Vector3(0.5f, 4, 11), m.Wall);
        // The skirting is 0.06 deep and centred 0.02 out, so it reaches 0.05 into the room while
        // its back is buried 0.01 in the wall. That keeps the two surfaces from sharing a plane
        // and flickering.
        Box(world, "Skirting Back", new Vector3(0, 0.1f, BackWallZ + 0.02f), new Vector3(12, 0.2f, 0.06f), m.Trim);
        Box(world, "Cornice Back", new Vector3(0, 3.95f, BackWallZ + 0.05f), new Vector3(12.6f, 0.12f, 0.14f), m.Trim);
        // The neon strip: emissive, so it glows whatever the lights do; a point light beside it spills its colour.
        Box(world, "Neon", new Vector3(4.1f, 3.4f, BackWallZ + 0.07f), new Vector3(2.8f, 0.12f, 0.12f), m.Neon);
        Box(world, "Neon Low", new Vector3(4.3f, 3.12f, BackWallZ + 0.07f), new Vector3(2f, 0.08f, 0.08f), m.NeonPink);
        PointLight(world, "Neon Spill", new Vector3(4.2f, 3.1f, BackWallZ + 0.6f), new Color(0.6f, 0.6f, 1f), 1.2f, 3.2f);
    }

    static void Props(World world, Materials m)
    {
        Box(world, "Crate A", new Vector3(-4.3f, 0.5f, -3.2f), Vector3.One, m.Crate);
        Box(world, "Crate B", new Vector3(-3.15f, 0.45f, -3.7f), new Vector3(0.9f), m.Crate);
        // Crate C rests on Crate A: A's top is at y = 1 and C is 0.9 high, so its centre is at
        // 1.45. If either is resized, this height must follow.
        Box(world, "Crate C", new Vector3(-3.9f, 1.45f, -3.4f), new Vector3(0.9f), m.Crate, yaw: 18f);
        Box(world, "Pillar", new Vector3(-5.2f, 2f, -5.2f), new Vector3(1f, 4f, 1f), m.Stone);
        Box(world, "Clay Block", new Vector3(3.4f, 0.4f, -0.5f), new Vector3(1.1f, 0.8f, 0.8f), m.Clay, yaw: -20f);
        Shape(world, "Clay Drum", Mesh.Cylinder, new Vector3(-4.6f, 0.45f, -1.2f), new Vector3(0.8f, 0.45f, 0.8f), m.Clay);

        // The glossy ball: lit like the rest, with a highlight and a darker rim painted into its vertex colours.
        Shape(world, "Pedestal", Mesh.Cylinder, new Vector3(3.4f, 1.05f, -0.5f), new Vector3(0.32f, 0.25f, 0.32f), m.Brass);
        Shape(world, "Glossy Ball", GlossySphere(new Color(0.78f, 0.06f, 0.09f)), new Vector3(3.4f, 1.57f, -0.5f), new Vector3(0.55f), m.Lacquer);

        // Glass: a clear pane with the crates and the orb seen through it, and a block of amber glass up front.
        Box(world, "Glass Pane", new Vector3(-2.2f, 1.05f, -1.2f), new Vector3(1.5f, 2.1f, 0.06f), m.Glass, yaw: 32f);
        Box(world, "Amber Glass", new Vector3(-1.35f, 0.33f, 0.45f), new Vector3(0.66f), m.Amber, yaw: 25f);
        // Shares the pane's X, Z and 32 degree yaw. Change them together, or the pane no longer
        // stands in its frame.
        Box(world, "Glass Frame", new Vector3(-2.2f, 0.04f, -1.2f), new Vector3(1.6f, 0.08f, 0.14f), m.Trim, yaw: 32f);

        // A cylinder's Y scale is half its height in these placements, so the plinth reaches y =
        // 0.06 + 0.06 = 0.12, which is the height the soldier's root is set to.
        Shape(world, "Plinth", Mesh.Cylinder, Stage + new Vector3(0f, 0.06f, 0f), new Vector3(1.9f, 0.06f, 1.9f), m.Trim);
        Shape(world, "Plinth Rim", Mesh.Cylinder, Stage + new Vector3(0f, 0.02f, 0f), new Vector3(2.05f, 0.02f, 2.05f), m.Brass);
    }

    // ---- moving things --------------------------------------------------------------------------------------

    static Light OrbitingLamp(World world)
    {
        var lamp = world.CreateObject("Orbiting Lamp");
        var light = lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.86f, 0.62f); l.Intensity = 2.4f; l.Range = 6.5f; });
        // The halo below has a MeshRenderer too, and SandboxPanel.Build asks for just one from
        // under the lamp as the bulb to brighten. Keep the bulb the first child.
        var bulb = lamp.CreateChild("Bulb");
        bulb.Transform.LocalScale = new Vector3(0.2f);
        bulb.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = new Material("Bulb", new Color(1f, 0.95f, 0.8f)) { Unlit = true, EmissionColor = new Color(1f, 0.85f, 0.55f) };
            r.CastShadows = false;
        });
        var halo = lamp.CreateChild("Halo");
        halo.Transform.LocalScale = new Vector3(0.45f);
        halo.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = new Material("Halo", new Color(1f, 0.8f, 0.5f, 0.13f), BlendMode.Additive) { Unlit = true };
            r.CastShadows = false;
        });
        lamp.AddComponent<OrbitRoutine>(o =>
        {
            // With a bob of 0.35 around 2.2, the lamp's height runs between 1.85 and 2.55.
            o.center = Stage + new Vector3(0f, 2.2f, 0f);
            o.radius = 2.3f;
            o.period = 9f;
            o.bob = 0.35f;
        });
        return light;
    }

    static void Fountain(World world)
    {
        // The foot of the fountain on the floor; the other parts are offset from it, so changing
        // it moves them all. The spout's top is at 0.7 + 0.35 = 1.05, and the jet starts 0.01
        // above that.
        var at = new Vector3(4.5f, 0f, -4.4f);
        var stone = new Material("Basin", new Color(0.6f, 0.6f, 0.62f));
        Shape(world, "Basin", Mesh.Cylinder, at + new Vector3(0, 0.22f, 0), new Vector3(1.8f, 0.22f, 1.8f), stone);
        Shape(world, "Basin Water", Mesh.Cylinder, at + new Vector3(0, 0.4f, 0), new Vector3(1.62f, 0.04f, 1.62f),
            new Material("Water", new Color(0.25f, 0.5f, 0.75f, 0.7f), BlendMode.Transparent));
        Shape(world, "Spout", Mesh.Cylinder, at + new Vector3(0, 0.7f, 0), new Vector3(0.18f, 0.35f, 0.18f), stone);

        var jet = world.CreateObject("Fountain Jet");
        jet.Transform.Position = at + new Vector3(0, 1.06f, 0);
        jet.AddComponent<ParticleEmitter>(p =>
        {
            p.EmitAxis = Vector3.UnitY;
            p.SpreadAngle = 14f;
            // At most about 300 x 1.25 = 375 drops are alive at once, well below the cap of 700.
            // If Rate times LifetimeMax is raised past the cap, MaxParticles starts to thin the
            // jet.
            p.Rate = 300f;
            p.MaxParticles = 700;
            p.LifetimeMin = 0.9f;
            p.LifetimeMax = 1.25f;
            p.SpeedMin = 3.6f;
            p.SpeedMax = 4.4f;
            p.Gravity = 1f;
            p.SizeMin = 0.05f;
            p.SizeMax = 0.1f;
            p.EndSizeScale = 1.6f;
            p.StartColor = new Color(0.8f, 0.95f, 1f, 1f);
            p.EndColor = new Color(0.35f, 0.6f, 1f, 0.15f);
            p.Texture = Texture.SoftDisc(32, "Droplet");
        });
        PointLight(world, "Fountain Glow", at + new Vector3(0, 0.9f, 0.6f), new Color(0.4f, 0.7f, 1f), 0.9f, 3f);
    }

    static void TrailOrb(World world)
    {
        var orb = world.CreateObject("Trail Orb");
        orb.Transform.LocalScale = new Vector3(0.18f);
        orb.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = new Material("Orb", new Color(1f, 0.7f, 0.3f)) { Unlit = true, EmissionColor = new Color(1f, 0.55f, 0.15f) };
            r.CastShadows = false;
        });
        orb.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.55f, 0.2f); l.Intensity = 1.6f; l.Range = 3f; });
        // The line has its own object instead of being a child of the orb, so the orb's 0.18 scale
        // and its motion do not act on it. TrailOrbMotion feeds it the same world positions it
        // gives the orb.
        var trail = world.CreateObject("Orb Trail");
        var line = trail.AddComponent<LineRenderer>(l =>
        {
            l.SetWidth(0.16f, 0.02f);
            l.SetColors(new Color(1f, 0.8f, 0.4f, 0.95f), new Color(1f, 0.25f, 0.05f, 0f));
            l.Additive = true;
        });
        orb.AddComponent<TrailOrbMotion>(t =>
        {
            t.center = new Vector3(-2.4f, 2.3f, -3f);
            t.size = new Vector3(1.25f, 0.5f, 0.8f);
            t.trail = line;
        });
    }

    static void TargetBoard(World world, Materials m)
    {
        // The board is 0.12 deep, so a centre 0.06 in front of the wall sets its back flush
        // against the wall and its face at BackWallZ + 0.12.
        var center = new Vector3(1.6f, 2.15f, BackWallZ + 0.06f);
        Box(world, "Target Board", center, new Vector3(2.2f, 1.7f, 0.12f), m.Board);
        Box(world, "Board Frame", center + new Vector3(0, -0.9f, 0.02f), new Vector3(2.3f, 0.1f, 0.16f), m.Trim);

        var sparks = world.CreateObject("Hit Sparks");
        var emitter = sparks.AddComponent<ParticleEmitter>(p =>
        {
            // With no start on enable, no loop and a rate of zero, sparks come only when
            // BulletMarkShooter calls Emit. Each burst of 26 lives at most 0.55 s, less than the
            // 0.75 s between shots, so bursts do not pile up toward the cap of 120.
            p.PlayOnEnable = false;
            p.Loop = false;
            p.Rate = 0f;
            p.EmitAxis = Vector3.UnitZ;
            p.SpreadAngle = 55f;
            p.MaxParticles = 120;
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.55f;
            p.SpeedMin = 1.5f;
            p.SpeedMax = 4f;
            p.Gravity = 1.2f;
            p.SizeMin = 0.05f;
            p.SizeMax = 0.09f;
            p.StartColor = new Color(1f, 0.85f, 0.45f);
            p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
            p.Additive = true;
        });

        // A fixed pool, kept inactive until the shooter needs it. At one shot every 0.75 s a mark
        // comes round again after 8 x 0.75 = 6 s, while holding and fading take 1.4 + 2.2 = 3.6 s,
        // so it has vanished by then. With fewer than five marks, fades would be cut short.
        var marks = new SceneObject[8];
        var markMaterial = new Material("Bullet Mark", Color.White, BlendMode.Transparent) { MainTexture = BulletMarkTexture() };
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = world.CreateObject("Bullet Mark " + i);
            mark.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad; r.SharedMaterial = markMaterial; r.CastShadows = false; });
            mark.SetActive(false);
            marks[i] = mark;
        }
        var shooter = world.CreateObject("Target Shooter");
        shooter.AddComponent<BulletMarkShooter>(s =>
        {
            s.marks = marks;
            s.sparks = emitter;
            // The board's face is 0.06 from its centre; the further 0.005 lifts the marks off that
            // plane, where they would flicker against the wood.
            s.surfaceCenter = new Vector3(center.X, center.Y, center.Z + 0.065f);
            // The board's half size is 1.1 by 0.85, so this keeps the spread of mark centres 0.15
            // short of each edge.
            s.halfSize = new Vector2(0.95f, 0.7f);
        });
    }

    /// <summary>
    /// Builds the figure in layers: rig limbs with box meshes, then head gear, rifle and muzzle
    /// flash, and last the clip player with the cycler that drives it. The cycler is returned so
    /// that the panel can wire its labels and its button to it.
    /// </summary>
    static ClipCycler Soldier(World world)
    {
        var uniform = new Material("Sandbox Uniform", new Color(0.34f, 0.38f, 0.27f));
        var vest = new Material("Sandbox Vest", new Color(0.16f, 0.17f, 0.15f));
        var skin = new Material("Sandbox Skin", new Color(0.80f, 0.62f, 0.48f));
        var boots = new Material("Sandbox Boots", new Color(0.12f, 0.1f, 0.09f));
        var gunMetal = new Material("Sandbox Rifle", new Color(0.12f, 0.12f, 0.13f));

        var root = world.CreateObject("Soldier");
        root.Transform.Position = Stage + new Vector3(0f, 0.12f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 240f, 0f);
        HumanoidRig.Build(root, (limb, spec) =>
        {
            var mesh = limb.CreateChild(limb.Name + " Mesh", spec.Center);
            // The size goes on a child mesh and not on the limb, because scaling the limb would
            // also stretch whatever hangs below it, such as the helmet, the goggles and the rifle.
            mesh.Transform.LocalScale = spec.Size;
            var mat = spec.Name switch
            {
                HumanoidRig.Head or HumanoidRig.HandL or HumanoidRig.HandR or HumanoidRig.Neck => skin,
                HumanoidRig.Chest => vest,
                HumanoidRig.FootL or HumanoidRig.FootR => boots,
                _ => uniform,
            };
            mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = mat; });
        });
        // A helmet makes the head read as a soldier's from across the room.
        var head = root.Transform.FindDeep(HumanoidRig.Head)!;
        var helmet = head.Object.CreateChild("Helmet", new Vector3(0f, 0.2f, -0.01f));
        helmet.Transform.LocalScale = new Vector3(0.25f, 0.1f, 0.27f);
        helmet.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = uniform; });
        // Goggles on the face, so which way the soldier faces is plain even in silhouette.
        var goggles = head.Object.CreateChild("Goggles", new Vector3(0f, 0.14f, -0.125f));
        goggles.Transform.LocalScale = new Vector3(0.19f, 0.045f, 0.03f);
        goggles.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = boots; });

        var hand = root.Transform.FindDeep(HumanoidRig.HandR)!;
        // The aim raises the arm about 103 degrees, so a rifle that points along the arm's line there points
        // back and down from the hand at rest: held muzzle-down while idle, level when the shot clip aims.
        var gun = hand.Object.CreateChild("Rifle", new Vector3(0f, -0.16f, 0.03f));
        gun.Transform.LocalEulerAngles = new Vector3(-103f, 0f, 0f);
        var body = gun.CreateChild("Body");
        body.Transform.LocalScale = new Vector3(0.05f, 0.08f, 0.55f);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = gunMetal; });
        var mag = gun.CreateChild("Magazine", new Vector3(0f, -0.08f, -0.06f));
        mag.Transform.LocalScale = new Vector3(0.04f, 0.12f, 0.07f);
        mag.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = gunMetal; });
        // The glowing ball and its light sit on one object, so ClipCycler switches both with a
        // single SetActive. It starts hidden and shows only briefly after each shot.
        var flash = gun.CreateChild("Flash", new Vector3(0f, 0.01f, -0.36f));
        flash.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.16f);
        flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = new Material("Sandbox Flash", new Color(1f, 0.85f, 0.45f)) { Unlit = true, EmissionColor = new Color(1f, 0.75f, 0.3f) };
            r.CastShadows = false;
        });
        flash.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.7f, 0.3f); l.Intensity = 3f; l.Range = 4f; });
        flash.SetActive(false);

        // The cycler looks clips up on this player by name, so AddNpcClips must supply idle, walk,
        // run and shoot.
        var player = root.AddComponent<ClipPlayer>(ClipLibrary.AddNpcClips);
        return root.AddComponent<ClipCycler>(c =>
        {
            c.player = player;
            c.flash = flash;
        });
    }

    // ---- building blocks ------------------------------------------------------------------------------------

    static SceneObject Box(World world, string name, Vector3 position, Vector3 size, Material material, float yaw = 0f)
    {
        // The box mesh is scaled directly, so position is the centre and size the full extent. The
        // renderer is marked Static, so use this only for things that stay put; the moving objects
        // set up their own renderers.
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; r.Static = true; });
        return o;
    }

    /// <summary>
    /// Like Box, but for any mesh and without rotation. The scale multiplies the mesh's own size,
    /// so it is not always the extent: the ball at 0.55 is 0.55 wide, while a cylinder with a Y
    /// scale of 0.25 is 0.5 tall.
    /// </summary>
    static void Shape(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.Static = true; });
    }

    /// <summary>A fine sphere whose vertex colours carry a soft highlight toward the upper left and a darker rim,
    /// which is how lacquer reads without a specular term in the shader.</summary>
    static Mesh GlossySphere(Color baseColor)
    {
        // The ball needs a mesh of its own, since colours written into the shared Mesh.Sphere
        // would show on the bulb, the halo and the orb as well. The fine division gives the small
        // highlight enough vertices to look round.
        var mesh = Mesh.CreateSphere(0.5f, 48, 32, "Glossy Sphere");
        var vertices = mesh.Vertices.ToArray();
        var normals = mesh.Normals.ToArray();
        var colors = new Color[vertices.Length];
        // Both directions are fixed in the mesh's own space, so the highlight does not follow the
        // viewer. That holds up here because the ball is not rotated and the camera swings only 9
        // degrees to either side.
        var toLight = Vector3.Normalize(new Vector3(-0.5f, 0.75f, 0.6f));
        var toEye = Vector3.Normalize(new Vector3(0.1f, 0.2f, 1f));
        var half = Vector3.Normalize(toLight + toEye);
        for (int i = 0; i < vertices.Length; i++)
        {
            // Normalizing a zero-length vector gives NaN, which would spoil the vertex's colour,
            // so such a normal is replaced by straight up.
            var n = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            // The power sets how tight the glow is. Ten degrees away from the half vector the
            // cosine is 0.985: to the 48th power that is about 0.48, a small bright spot, while
            // the 6th power below still leaves about 0.91, a broad sheen.
            float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 48f);
            float sheen = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 6f) * 0.25f;
            // Zero where the surface faces the eye and 1 at the silhouette and behind it, where
            // Max holds the dot product at zero. At 1 the base colour drops to 1 - 0.45 = 55
            // percent.
            float rim = MathF.Pow(1f - MathF.Max(0f, Vector3.Dot(n, toEye)), 3f);
            var c = baseColor * (1f - 0.45f * rim) * (1f + sheen);
            // Multiplying by 1.2 and capping at 1 gives the highlight a solid white core about 5
            // degrees in radius before it falls off. WithAlpha sets the opacity to 1 whatever the
            // scaling did to it.
            colors[i] = Color.Lerp(c.WithAlpha(1f), Color.White, Math.Min(1f, spec * 1.2f));
        }
        mesh.SetData(vertices, mesh.Indices.ToArray(), normals, mesh.Uvs.ToArray(), colors);
        return mesh;
    }

    /// <summary>A painted target on a plank: rings of red and off-white on pale wood grain.</summary>
    static Texture TargetTexture()
    {
        const int size = 128;
        var t = new Texture(size, size, "Target");
        var wood = new Color(0.72f, 0.58f, 0.40f);
        var red = new Color(0.75f, 0.12f, 0.1f);
        var paper = new Color(0.93f, 0.9f, 0.82f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The half pixel samples each pixel at its centre, so u and v run evenly from
                // about -0.496 to 0.496 and the rings sit in the exact middle.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                // The sine over v makes stripes along the plank and the inner sine over u bends
                // them. The factor stays between 0.8 and 1.
                float grain = 0.9f + 0.1f * MathF.Sin(v * 90f + MathF.Sin(u * 7f) * 3f);
                var c = wood * grain;
                // The 1.6 narrows the rings sideways in the picture. The board then stretches it
                // 2.2 by 1.7, a squared ratio of about 1.67, so the rings come out nearly round.
                // Change this with the board's proportions.
                float r = MathF.Sqrt(u * u * 1.6f + v * v) * 2f;
                if (r < 0.82f)
                {
                    // The limit of 0.82 holds five rings of 0.164, numbered 0 to 4 from the
                    // centre, with even ones red. For example r = 0.2 gives 1.2, cut to ring 1,
                    // which is paper; the bullseye and the outermost ring are red.
                    int ring = (int)(r / 0.164f);
                    c = ring % 2 == 0 ? red : paper;
                }
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A bullet mark: a black hole, a scorched ring fading out and a few short cracks.</summary>
    static Texture BulletMarkTexture()
    {
        const int size = 64;
        var t = new Texture(size, size, "Bullet Mark");
        // A generator of its own with a fixed seed makes the mark the same on each run and takes
        // no draws from world.Random.
        var rng = new GameRandom(0xB0_11E7);
        Span<float> crackAngles = stackalloc float[6];
        for (int i = 0; i < crackAngles.Length; i++) crackAngles[i] = rng.Range(0f, MathF.Tau);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coordinates run from -1 to 1, so r is about 1 at the middle of an edge. The
                // painting ends by r = 0.75, which leaves the border fully transparent and hides
                // the quad's square shape.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
                float alpha, shade;
                if (r < 0.16f) { alpha = 1f; shade = 0.03f; }
                else if (r < 0.22f) { alpha = 1f; shade = 0.25f; }
                else
                {
                    // Falls from 1 at the hole's edge, r = 0.22, to 0 at r = 0.72. Squaring it
                    // softens the outer part: halfway, at r = 0.47, alpha is 0.5 x 0.5 x 0.85, or
                    // about 0.21.
                    float scorch = Math.Clamp(1f - (r - 0.22f) / 0.5f, 0f, 1f);
                    alpha = scorch * scorch * 0.85f;
                    shade = 0.12f;
                    foreach (float ca in crackAngles)
                    {
                        // Atan2 gives -pi to pi while the crack angles run from 0 to tau, so the
                        // difference is wrapped to the shorter way round: -0.1 and 6.18 are about
                        // 0.003 apart, not 6.28. Multiplying by r turns the angle into an arc
                        // length, which gives a crack the same width along its whole length.
                        float d = MathF.Abs(MathF.IEEERemainder(a - ca, MathF.Tau)) * r;
                        // A crack fades outward but stands out beyond the scorch: at r = 0.6 it
                        // has an alpha of 0.9 x 0.2 + 0.1 = 0.28, where the scorch has about 0.05.
                        // Max keeps the scorch where that is the darker of the two.
                        if (d < 0.025f && r < 0.75f) { alpha = Math.Max(alpha, 0.9f * (1f - r / 0.75f) + 0.1f); shade = 0.06f; }
                    }
                }
                t.SetPixel(x, y, new Color(shade, shade * 0.95f, shade * 0.9f, alpha));
            }
        t.Apply();
        return t;
    }

    // ---- components -----------------------------------------------------------------------------------------

    /// <summary>Circles its object about a centre on a routine, bobbing a little, so the light sweeps over the props.</summary>
    sealed class OrbitRoutine : Component
    {
        public Vector3 center;
        public float radius = 2f;
        public float period = 8f;
        public float bob;

        protected override void OnStarted() => StartRoutine("Orbit", Orbit());

        IEnumerator<Wait> Orbit()
        {
            while (true)
            {
                // The place comes straight from the clock instead of being added up each frame, so
                // the frame rate cannot make the orbit drift. The period is a divisor here and
                // must not be zero.
                float t = World.Clock.Time;
                float a = t / period * MathF.Tau;
                // The height uses twice the angle, so the lamp rises and falls twice in each turn.
                Transform.Position = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * bob, MathF.Sin(a) * radius);
                yield return Wait.Frame;
            }
        }
    }

    /// <summary>Swings the camera slowly left and right about the stage so the room shows its depth.</summary>
    sealed class SlowOrbitCamera : Component, IFrameUpdate
    {
        public Vector3 pivot;
        public Vector3 offset = new(0f, 1.5f, 7f);
        public float swingDegrees = 12f;
        public float period = 40f;

        /// <summary>
        /// Placing it at start as well means the camera does not wait for its first frame update at
        /// the spot where it was created.
        /// </summary>
        protected override void OnStarted() => Place();

        void IFrameUpdate.OnFrame() => Place();

        void Place()
        {
            // The sine carries the yaw between minus and plus swingDegrees: with 9 degrees and a
            // period of 44 s it is at 9 after 11 s and back at 0 after 22 s. Turning the offset
            // about the vertical axis keeps the camera's height and its distance from the pivot
            // constant.
            float yaw = swingDegrees * MathF.Sin(World.Clock.Time / period * MathF.Tau) * MathEx.Deg2Rad;
            var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            Transform.Position = pivot + turned;
            Transform.LookAt(pivot);
        }
    }

    /// <summary>Flies an orb along a figure of eight and drags a line behind it whose far end fades to nothing.</summary>
    sealed class TrailOrbMotion : Component, IFrameUpdate
    {
        public Vector3 center;
        public Vector3 size = Vector3.One;
        public float period = 5f;
        public LineRenderer? trail;
        public int points = 64;
        public float spacingSeconds = 0.022f;

        /// <summary>
        /// Newest point first, with the orb's present place at index 0. It is empty until OnStarted
        /// sizes it, so OnFrame depends on OnStarted having run.
        /// </summary>
        Vector3[] history = [];
        float sinceSample;

        protected override void OnStarted()
        {
            // A line needs two points, so the length never falls below that whatever points says.
            // Filling the array with the starting place keeps the line folded up at the orb
            // instead of stretching it from the origin.
            history = new Vector3[Math.Max(2, points)];
            var p = PositionAt(World.Clock.Time);
            Array.Fill(history, p);
            if (trail != null) trail.PositionCount = history.Length;
        }

        void IFrameUpdate.OnFrame()
        {
            var p = PositionAt(World.Clock.Time);
            Transform.Position = p;
            sinceSample += World.Clock.DeltaTime;
            // The head follows the orb every frame; older points shift down the line at a steady rate, so the
            // ribbon's length is time, and its colour ramp fades the oldest part out.
            if (sinceSample >= spacingSeconds)
            {
                // Restarting from zero allows one shift per frame at most and rounds the step up
                // to whole frames: at 60 frames a second 0.022 s becomes two frames, 0.033 s, and
                // the 63 steps between 64 points span about 2.1 s.
                sinceSample = 0f;
                // Array.Copy treats overlapping ranges as if it went through a temporary copy, so
                // this shifts everything one place and drops the oldest point. A simple forward
                // loop would smear the first point over the whole array.
                Array.Copy(history, 0, history, 1, history.Length - 1);
            }
            // Kept outside the if, so that the line's head stays on the orb in frames where no
            // point is shifted.
            history[0] = p;
            trail?.SetPositions(history);
        }

        Vector3 PositionAt(float t)
        {
            float a = t / period * MathF.Tau;
            // X runs at the base angle and Y at twice that, which draws the eight, crossing at the
            // centre when a is 0 and pi. Z bends it in depth: with the scene's size, a = pi/4
            // gives an offset of about (0.88, 0.5, 0.57).
            return center + new Vector3(MathF.Sin(a) * size.X, MathF.Sin(a * 2f) * size.Y, MathF.Sin(a * 2f) * MathF.Cos(a) * size.Z);
        }
    }

    /// <summary>Puts bullet marks on the target board one after another, with a spray of sparks, and lets each
    /// fade away on a tween before its quad is used again.</summary>
    sealed class BulletMarkShooter : Component
    {
        public SceneObject[] marks = [];
        public ParticleEmitter? sparks;
        public Vector3 surfaceCenter;
        public Vector2 halfSize = new(1f, 1f);
        public float interval = 0.75f;
        public float holdSeconds = 1.4f;
        public float fadeSeconds = 2.2f;

        int next;

        protected override void OnStarted() => StartRoutine("Shoot", Shoot());

        IEnumerator<Wait> Shoot()
        {
            while (marks.Length > 0)
            {
                var rng = World.Random;
                // The index walks the pool in a ring, so this is the mark that was used longest
                // ago. The loop condition covers an empty pool, for which the modulo below would
                // divide by zero.
                var mark = marks[next];
                next = (next + 1) % marks.Length;
                // Shots group toward the middle, as a decent shot's would.
                var spot = surfaceCenter + new Vector3(
                    (rng.Value() + rng.Value() - 1f) * halfSize.X,
                    (rng.Value() + rng.Value() - 1f) * halfSize.Y, 0f);
                // A fade still running on this mark has to stop first, or it would go on lowering
                // the alpha that is about to be restored.
                Tween.Stop(mark);
                mark.SetActive(true);
                mark.Transform.Position = spot;
                mark.Transform.EulerAngles = new Vector3(0f, 0f, rng.Range(0f, 360f));
                mark.Transform.LocalScale = new Vector3(rng.Range(0.3f, 0.42f));
                var r = mark.GetComponent<MeshRenderer>()!;
                // The previous fade ended at zero alpha, so without this reset a reused mark would
                // stay invisible.
                r.Material.Color = Color.White;
                Tween.FadeTo(mark, 0f, fadeSeconds, delay: holdSeconds, ease: Ease.QuadIn);
                if (sparks != null)
                {
                    // The sparks start slightly in front of the mark, clear of the board's
                    // surface.
                    sparks.Transform.Position = spot + new Vector3(0f, 0f, 0.02f);
                    sparks.Emit(26);
                }
                yield return Wait.Seconds(interval);
            }
        }
    }

    /// <summary>
    /// Runs the soldier through "idle", "walk", "run" and "shoot", cross-fading every few seconds (or at once on
    /// <see cref="Next"/>), and keeps the clip's name floating above its head. While shooting it fires a burst
    /// with a muzzle flash.
    /// </summary>
    internal sealed class ClipCycler : Component, IFrameUpdate, IAfterFrameUpdate
    {
        public ClipPlayer? player;
        public SceneObject? flash;
        public float cycleSeconds = 2.5f;
        public float fadeSeconds = 0.35f;
        public float shotInterval = 0.7f;
        /// <summary>
        /// SandboxPanel.Build fills in tag, label, readout and view after this component has been
        /// created, so the code here has to cope with each of them being null.
        /// </summary>
        public UiElement? tag;
        public UiText? label;
        public UiText? readout;
        public Camera? view;

        static readonly string[] Clips = [ClipNames.Idle, ClipNames.Walk, ClipNames.Run, ClipNames.Shoot];
        /// <summary>
        /// Built once, so that changing clips joins no strings. Static initializers run in textual
        /// order, so this must stay below Clips; both arrays are read with the same index and need
        /// the same length and order.
        /// </summary>
        static readonly string[] Readouts = ["Clip: " + Clips[0], "Clip: " + Clips[1], "Clip: " + Clips[2], "Clip: " + Clips[3]];

        int index;
        float inClip, sinceShot;

        public string CurrentClip => Clips[index];

        protected override void OnStarted()
        {
            if (player == null) return;
            // The shoot clip holds its aim between shots here, so fading out of it never drops the rifle first.
            player[ClipNames.Shoot].WrapMode = ClipWrap.Clamp;
            player.Play(Clips[0]);
            ShowName();
        }

        /// <summary>Cross-fades to the next clip now and restarts the cycle's clock.</summary>
        public void Next()
        {
            if (player == null) return;
            // Wraps from the last clip to the first. Both the timer in OnFrame and the panel's
            // button come through here, and resetting inClip gives the new clip its full
            // cycleSeconds either way.
            index = (index + 1) % Clips.Length;
            inClip = 0f;
            if (Clips[index] == ClipNames.Shoot)
            {
                // The clip clamps at its end, so on a later visit it would only show its final
                // pose unless rewound. Zeroing sinceShot as well keeps the flash in step with the
                // clip.
                player.Rewind(ClipNames.Shoot);
                sinceShot = 0f;
            }
            player.CrossFade(Clips[index], fadeSeconds);
            ShowName();
        }

        void IFrameUpdate.OnFrame()
        {
            float dt = World.Clock.DeltaTime;
            inClip += dt;
            // Next can change index, so it runs before the test below, which then sees the new
            // clip in the same frame.
            if (inClip >= cycleSeconds) Next();
            if (player == null) return;

            // At the default times shots start about 0, 0.7, 1.4 and 2.1 s into the clip, four in
            // a visit of 2.5 s. The else branch matters when Next leaves the clip in the middle of
            // a flash, which would otherwise stay lit.
            if (Clips[index] == ClipNames.Shoot)
            {
                sinceShot += dt;
                if (sinceShot >= shotInterval)
                {
                    sinceShot = 0f;
                    player.Rewind(ClipNames.Shoot);
                }
                // The clip kicks at 0.06 s; the flash is up for two or three frames from there.
                bool up = sinceShot >= 0.06f && sinceShot < 0.11f;
                flash?.SetActive(up);
            }
            else if (flash != null && flash.ActiveSelf) flash.SetActive(false);
        }

        void IAfterFrameUpdate.OnAfterFrame()
        {
            var el = tag;
            var canvas = el?.Canvas;
            if (el == null || canvas == null || view == null) return;
            // This runs after the frame updates, when SlowOrbitCamera has already moved the
            // camera. Projected earlier, the tag could trail a frame behind the soldier's head.
            var screen = view.WorldToScreenPoint(Transform.Position + new Vector3(0f, 2.25f, 0f));
            // A depth of zero or less means the point is level with or behind the camera, where
            // its projection would land in a false spot. The finite test keeps a failed projection
            // out of the layout.
            el.Visible = screen.Z > 0f && float.IsFinite(screen.X);
            if (el.Visible) el.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        }

        void ShowName()
        {
            if (label != null) label.Text = Clips[index];
            if (readout != null) readout.Text = Readouts[index];
        }
    }

    /// <summary>The sandbox's controls: a panel with the lamp slider, a fill bar and buttons, and the sound board.</summary>
    sealed class SandboxPanel : Component, IFrameUpdate
    {
        public Light? lamp;
        public MeshRenderer? bulb;
        public UiImage? fill;
        public UiText? valueText;
        public AudioSource? speaker;
        public UiElement? board;
        public UiText? boardButtonLabel;
        public readonly List<UiButton> buttons = [];

        /// <summary>
        /// One source for each looping sound, keyed by entry name. Play creates it on first use and
        /// keeps it after stopping, so the next start reuses it.
        /// </summary>
        readonly Dictionary<string, AudioSource> loops = [];
        /// <summary>
        /// Runs parallel to buttons by index and holds the state each button had in the last frame.
        /// </summary>
        readonly List<SelectionState> lastStates = [];

        /// <summary>
        /// The component is created first because the click handlers capture it; its widget fields
        /// are filled in at the end, once the widgets exist. The handlers read those fields only
        /// when clicked, so the gap does no harm.
        /// </summary>
        public static void Build(World world, Light lamp, ClipCycler figure, AudioSource speaker)
        {
            var canvas = Ui.Canvas(world, "Sandbox UI", sortOrder: 5);
            var root = canvas.Transform;
            var panel = canvas.Object.AddComponent<SandboxPanel>(p =>
            {
                p.lamp = lamp;
                p.bulb = lamp.Object.GetComponentInChildren<MeshRenderer>();
                p.speaker = speaker;
            });

            var card = HudStyle.Panel(root, "Controls", Ui.TopLeft, new Vector2(300f, 318f), new Vector2(20f, 20f));
            var c = card.Transform;
            HudStyle.Label(c, "Title", "SANDBOX", 26f, Ui.TopLeft, new Vector2(260f, 34f), new Vector2(20f, 14f), TextAlign.Left, bold: true);
            HudStyle.Rule(c, Ui.TopLeft, new Vector2(20f, 50f));
            var clipReadout = HudStyle.Label(c, "Clip", "Clip: idle", 17f, Ui.TopRight, new Vector2(150f, 30f), new Vector2(-20f, 16f), TextAlign.Right, color: HudStyle.Muted);

            HudStyle.Label(c, "Lamp Label", "Lamp intensity", 17f, Ui.TopLeft, new Vector2(200f, 24f), new Vector2(20f, 66f), TextAlign.Left, color: HudStyle.Muted);
            var value = HudStyle.Label(c, "Lamp Value", "", 17f, Ui.TopRight, new Vector2(80f, 24f), new Vector2(-20f, 66f), TextAlign.Right, bold: true);
            var slider = Ui.Slider(c, "Lamp Slider", Ui.TopLeft, new Vector2(260f, 22f), new Vector2(20f, 96f));
            slider.MinValue = 0f;
            // SetLamp divides by this same 5 to get its fraction, so the two must be changed
            // together.
            slider.MaxValue = 5f;
            // Sets the handle without raising ValueChanged. The bar, the number and the bulb are
            // brought into line by the SetLamp call at the end, when fill and valueText have been
            // assigned.
            slider.SetValueWithoutNotify(lamp.Intensity);
            slider.FillColor = HudStyle.Accent;

            HudStyle.Label(c, "Power Label", "Power", 17f, Ui.TopLeft, new Vector2(200f, 24f), new Vector2(20f, 130f), TextAlign.Left, color: HudStyle.Muted);
            var track = Ui.Image(c, "Power Track", Ui.TopLeft, new Vector2(260f, 16f), new Color(0f, 0f, 0f, 0.45f), new Vector2(20f, 158f));
            track.Object.AddComponent<UiOutline>(o => { o.Color = HudStyle.PanelRim; o.Thickness = 1f; });
            var bar = Ui.Image(track.Transform, "Power Fill", Ui.TopLeft, new Vector2(260f, 16f), HudStyle.Good);
            bar.FillMethod = FillMethod.Horizontal;
            bar.CatchesClicks = false;

            var next = HudStyle.Button(c, "Next Clip", "Next clip", null, Ui.TopLeft, new Vector2(260f, 42f), new Vector2(20f, 192f), ButtonKind.Primary, 20f);
            var boardButton = HudStyle.Button(c, "Sound Board Button", "Sound board", null, Ui.TopLeft, new Vector2(260f, 42f), new Vector2(20f, 244f), fontSize: 20f);
            next.OnClick = () => { panel.Click(); figure.Next(); };
            boardButton.OnClick = () => { panel.Click(); panel.ToggleBoard(); };

            // The clip's name over the soldier's head, on a small dark tag so it reads against any wall.
            var tag = HudStyle.Panel(root, "Clip Tag", Ui.TopLeft, new Vector2(112f, 34f), fill: new Color(0.05f, 0.06f, 0.08f, 0.78f));
            // A pivot in the middle of an edge centres the tag sideways on the point ClipCycler
            // gives it. The tag wanders over the screen, so it must not catch clicks meant for
            // what lies under it.
            tag.Element!.Pivot = new Vector2(0.5f, 1f);
            tag.CatchesClicks = false;
            var tagText = HudStyle.Label(tag.Transform, "Clip Tag Text", "idle", 21f, Ui.Center, new Vector2(112f, 34f), bold: true, color: HudStyle.Accent);
            figure.tag = tag.Element;
            figure.label = tagText;
            figure.readout = clipReadout;
            figure.view = world.FindComponent<Camera>();

            HudStyle.Label(root, "Hint", "Drag the slider  \u00B7  Next clip cross-fades the soldier  \u00B7  Sound board plays every sound",
                15f, Ui.BottomLeft, new Vector2(900f, 24f), new Vector2(22f, -14f), TextAlign.Left, color: HudStyle.Muted, shadow: true);

            panel.fill = bar;
            panel.valueText = value;
            panel.buttons.Add(next);
            panel.buttons.Add(boardButton);
            panel.board = BuildBoard(root, panel);
            panel.boardButtonLabel = boardButton.Object.GetComponentInChildren<UiText>();
            slider.ValueChanged += panel.SetLamp;
            panel.SetLamp(slider.Value);
        }

        /// <summary>
        /// Fills the card column by column: x depends on the column alone, and y runs down through
        /// the headings and buttons of its groups. Each play button also joins panel.buttons, which
        /// gives it the hover tick.
        /// </summary>
        static UiElement BuildBoard(Transform root, SandboxPanel panel)
        {
            const float buttonW = 146f, buttonH = 30f, gap = 6f, colGap = 12f, top = 58f;
            (string title, SoundGroup group)[] groups =
            [
                ("Weapons", SoundGroup.Weapons), ("Impacts", SoundGroup.Impacts), ("Player", SoundGroup.Player),
                ("Soldiers", SoundGroup.Npc), ("Menus", SoundGroup.Ui), ("Loops", SoundGroup.Ambient),
            ];
            // Columns: weapons take two; the short groups share a column, heading and all.
            int[][] columns = [[0], [0], [2], [3, 5], [1, 4]];
            // Weapons 0 to 8 go into the first column and the rest into the second. The tests on
            // col below take it that columns 0 and 1 are the weapon columns, so reordering columns
            // means changing them too.
            const int weaponSplit = 9;

            // The width is five columns, four gaps and 20 of margin on each side: 730 + 48 + 40 =
            // 818. The 5 and the 4 have to follow the length of columns.
            var card = HudStyle.Panel(root, "Sound Board", Ui.TopRight, new Vector2(5 * buttonW + 4 * colGap + 40f, 500f), new Vector2(-20f, 20f));
            var c = card.Transform;
            HudStyle.Label(c, "Board Title", "SOUND BOARD", 24f, Ui.TopLeft, new Vector2(400f, 32f), new Vector2(20f, 12f), TextAlign.Left, bold: true);
            HudStyle.Label(c, "Board Note", "All synthesized at start-up", 15f, Ui.TopRight, new Vector2(300f, 28f), new Vector2(-20f, 16f), TextAlign.Right, color: HudStyle.Muted);

            var weapons = new List<SoundEntry>();
            foreach (var e in GameSounds.Entries) if (e.Group == SoundGroup.Weapons) weapons.Add(e);

            for (int col = 0; col < columns.Length; col++)
            {
                float x = 20f + col * (buttonW + colGap);
                float y = top;
                foreach (int g in columns[col])
                {
                    var (title, group) = groups[g];
                    bool secondWeaponColumn = group == SoundGroup.Weapons && col == 1;
                    // The second weapon column gets an empty heading that still takes its height,
                    // so its buttons line up with the first column's. Adding col to the name keeps
                    // the two headings' names apart.
                    HudStyle.Label(c, "Heading " + title + col, secondWeaponColumn ? "" : title.ToUpperInvariant(), 14f, Ui.TopLeft,
                        new Vector2(buttonW, 22f), new Vector2(x, y), TextAlign.Left, bold: true, color: HudStyle.Accent);
                    y += 26f;
                    int i = 0;
                    foreach (var e in GameSounds.Entries)
                    {
                        if (e.Group != group) continue;
                        // Counted before the split test, so both weapon columns number the same
                        // entries alike. Counting only the entries that are kept would stop the
                        // second column from ever reaching the split.
                        int at = i++;
                        if (group == SoundGroup.Weapons && (col == 0 ? at >= weaponSplit : at < weaponSplit)) continue;
                        var entry = e;
                        var b = HudStyle.Button(c, "Play " + e.Name, e.Loop ? "\u25B6 " + e.Label : e.Label, null, Ui.TopLeft,
                            new Vector2(buttonW, buttonH), new Vector2(x, y), fontSize: 15f);
                        // Assigned after creation because the handler passes the button itself to
                        // Play, which rewrites its label for loops.
                        b.OnClick = () => panel.Play(entry, b);
                        panel.buttons.Add(b);
                        // A row takes 36. In a column with one group the buttons start at 58 + 26
                        // = 84, so eleven of them end at 474 and a twelfth would run past the
                        // card's height of 500.
                        y += buttonH + gap;
                    }
                    y += 10f;
                }
            }
            card.Object.SetActive(false);
            return card.Element!;
        }

        void IFrameUpdate.OnFrame()
        {
            // A soft tick when the pointer moves onto a button, as menus do.
            while (lastStates.Count < buttons.Count) lastStates.Add(SelectionState.Normal);
            for (int i = 0; i < buttons.Count; i++)
            {
                var s = buttons[i].State;
                // Only a change from Normal to Hovered ticks, so a button returning from another
                // state, such as a press, stays quiet. The activity test leaves out buttons on the
                // hidden board.
                if (s == SelectionState.Hovered && lastStates[i] == SelectionState.Normal && buttons[i].IsActiveAndEnabled)
                    speaker?.PlayOneShot(GameSounds.Get(GameSounds.UiHover), 0.5f);
                lastStates[i] = s;
            }
        }

        public void Click() => speaker?.PlayOneShot(GameSounds.Get(GameSounds.UiClick));

        public void ToggleBoard()
        {
            if (board == null) return;
            // The board's own active state is the only record of whether it is open, so no
            // separate flag can fall out of step with it.
            bool show = !board.Object.ActiveSelf;
            board.Object.SetActive(show);
            if (boardButtonLabel != null) boardButtonLabel.Text = show ? "Hide sound board" : "Sound board";
        }

        public void Play(SoundEntry entry, UiButton button)
        {
            var clip = GameSounds.Get(entry.Name);
            if (!entry.Loop)
            {
                speaker?.PlayOneShot(clip);
                return;
            }
            // A looping entry works as a switch: the first click creates its source and starts it,
            // the next stops it. Different loops have different sources, so several can sound
            // together.
            if (!loops.TryGetValue(entry.Name, out var source))
            {
                // The source goes on the panel's object and not on the board card, so a loop plays
                // on while the board is hidden.
                source = Object.AddComponent<AudioSource>(a =>
                {
                    a.Clip = clip;
                    a.Loop = true;
                    a.SpatialBlend = 0f;
                    a.Group = entry.Name == GameSounds.MusicLoop ? AudioGroup.Music : AudioGroup.Effects;
                });
                loops[entry.Name] = source;
            }
            var label = button.Object.GetComponentInChildren<UiText>();
            if (source.IsPlaying)
            {
                source.Stop();
                // Uses the same mark and label that BuildBoard gave the button, so a stopped loop
                // looks as it did before it was played.
                if (label != null) label.Text = "\u25B6 " + entry.Label;
            }
            else
            {
                source.Play();
                if (label != null) label.Text = "\u25A0 " + entry.Label;
            }
        }

        public void SetLamp(float intensity)
        {
            if (lamp != null) lamp.Intensity = intensity;
            // The fraction of the slider's range: the starting intensity of 2.4 gives 0.48.
            float k = intensity / 5f;
            if (fill != null)
            {
                fill.FillAmount = k;
                // The bar keeps the Good colour up to half and then blends toward Danger: an
                // intensity of 3.75 gives k = 0.75 and an even mix, and 5 gives full Danger.
                fill.Color = Color.Lerp(HudStyle.Good, HudStyle.Danger, Math.Clamp((k - 0.5f) * 2f, 0f, 1f));
            }
            if (valueText != null) valueText.Text = intensity.ToString("0.0");
            // The bulb keeps a quarter of its glow at zero, so it stays visible when the lamp is
            // down; at 2.4 the factor is about 0.83 and at 5 it is 1.45, just under the cap.
            if (bulb != null) bulb.Material.EmissionColor = new Color(1f, 0.85f, 0.55f) * Math.Clamp(0.25f + k * 1.2f, 0f, 1.5f);
        }
    }
}
