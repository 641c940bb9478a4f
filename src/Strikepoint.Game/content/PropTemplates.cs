using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content;

/// <summary>
/// Props that take damage, built to read at a glance: a red explosive barrel with a yellow-and-black hazard band,
/// a wooden crate with dark edge beams that breaks into planks, a flat land mine with a blinking red lamp, and a
/// glowing hazard floor for damage zones. Templates are shared recipes; place them with <c>world.Spawn</c>.
/// </summary>
public static class PropTemplates
{
    /// <summary>Height of the barrel; its origin is its centre, so place it this / 2 above the floor.</summary>
    public const float BarrelHeight = 0.9f;
    public const float BarrelRadius = 0.3f;
    /// <summary>Edge of the crate; its origin is its centre.</summary>
    public const float CrateSize = 1f;

    static readonly Lazy<Looks> looks = new(() => new Looks());
    static readonly Lazy<Template> barrel = new(BuildBarrel);
    static readonly Lazy<Template> crate = new(BuildCrate);
    static readonly Lazy<Template> crateDebris = new(BuildCrateDebris);
    static readonly Lazy<Template> mine = new(BuildMine);

    /// <summary>Explodes when shot (30 hit points) after a 0.1 s fuse: 150 damage within 7 m. Origin at its centre.</summary>
    public static Template ExplosiveBarrel => barrel.Value;

    /// <summary>A 1 m crate on the breakable layer (40 hit points) that falls apart into planks. Origin at its centre.</summary>
    public static Template BreakableCrate => crate.Value;

    /// <summary>The planks a broken crate leaves; they clear away after 8 s.</summary>
    public static Template CrateDebris => crateDebris.Value;

    /// <summary>A pressure mine: steps in a 0.9 m circle set it off, as do shots and blasts. Origin on the floor.</summary>
    public static Template Mine => mine.Value;

    /// <summary>A glowing patch of floor <paramref name="size"/> (x, z) metres that hurts those standing in it.
    /// Origin on the floor.</summary>
    public static Template DamageZone(Vector2 size, float damagePerSecond = 20f) => new("Damage Zone", root =>
    {
        var l = looks.Value;
        float w = MathF.Max(size.X, 0.5f), d = MathF.Max(size.Y, 0.5f);
        root.Layer = Layers.Default;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(w, 2f, d);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        root.AddComponent<Framework.DamageZone>(z => z.damagePerSecond = damagePerSecond);
        Part(root, "Glow", new Vector3(0f, 0.02f, 0f), new Vector3(w, 0.02f, d), Mesh.Box, l.ZoneGlow);
        // A striped kerb around the edge so the patch reads as a hazard from across the yard.
        const float kerb = 0.12f;
        Part(root, "Kerb N", new Vector3(0f, 0.04f, -d * 0.5f), new Vector3(w + kerb, 0.08f, kerb), Mesh.Box, l.Hazard);
        Part(root, "Kerb S", new Vector3(0f, 0.04f, d * 0.5f), new Vector3(w + kerb, 0.08f, kerb), Mesh.Box, l.Hazard);
        Part(root, "Kerb W", new Vector3(-w * 0.5f, 0.04f, 0f), new Vector3(kerb, 0.08f, d), Mesh.Box, l.Hazard);
        Part(root, "Kerb E", new Vector3(w * 0.5f, 0.04f, 0f), new Vector3(kerb, 0.08f, d), Mesh.Box, l.Hazard);
        var glow = root.CreateChild("Glow Light", new Vector3(0f, 0.4f, 0f));
        glow.AddComponent<Light>(li =>
        {
            li.Type = LightType.Point;
            li.Color = new Color(1f, 0.45f, 0.15f);
            li.Intensity = 1.2f;
            li.Range = MathF.Max(w, d) + 1.5f;
        });
    });

    static Template BuildBarrel() => new("Explosive Barrel", root =>
    {
        var l = looks.Value;
        root.Layer = Layers.Default;
        root.Tag = SurfaceTags.Metal;
        root.AddComponent<PhysicsBody>(b => { b.Mass = 25f; b.Friction = 0.7f; });
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(BarrelRadius * 2f, BarrelHeight, BarrelRadius * 2f));
        root.AddComponent<ExplosiveObject>(e =>
        {
            e.hitPoints = 30f;
            e.fuse = 0.1f;
            e.damage = 150f;
            e.radius = 7f;
        });
        // Mesh.Cylinder is radius 0.5, height 2 along Y: scale to the barrel.
        var cylinder = new Vector3(BarrelRadius * 2f, BarrelHeight * 0.5f, BarrelRadius * 2f);
        Part(root, "Shell", Vector3.Zero, cylinder, Mesh.Cylinder, l.BarrelRed);
        Part(root, "Hazard Band", new Vector3(0f, 0.1f, 0f), new Vector3(cylinder.X * 1.03f, 0.075f, cylinder.Z * 1.03f), Mesh.Cylinder, l.Hazard);
        Part(root, "Rim Top", new Vector3(0f, BarrelHeight * 0.5f - 0.03f, 0f), new Vector3(cylinder.X * 1.04f, 0.02f, cylinder.Z * 1.04f), Mesh.Cylinder, l.BarrelDark);
        Part(root, "Rim Bottom", new Vector3(0f, -BarrelHeight * 0.5f + 0.03f, 0f), new Vector3(cylinder.X * 1.04f, 0.02f, cylinder.Z * 1.04f), Mesh.Cylinder, l.BarrelDark);
        Part(root, "Rib", new Vector3(0f, -0.18f, 0f), new Vector3(cylinder.X * 1.02f, 0.015f, cylinder.Z * 1.02f), Mesh.Cylinder, l.BarrelDark);
        Part(root, "Bung", new Vector3(0.14f, BarrelHeight * 0.5f + 0.005f, 0f), new Vector3(0.06f, 0.01f, 0.06f), Mesh.Cylinder, l.Steel);
    });

    static Template BuildCrate() => new("Breakable Crate", root =>
    {
        var l = looks.Value;
        root.Layer = Layers.Props;
        root.Tag = SurfaceTags.Wood;
        root.AddComponent<PhysicsBody>(b => { b.Mass = 30f; b.Friction = 0.8f; });
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(CrateSize));
        root.AddComponent<BreakableObject>(b =>
        {
            b.hitPoints = 40f;
            b.brokenTemplate = CrateDebris;
        });
        CrateLook(root);
    });

    /// <summary>The crate's boards, edge beams and braces under <paramref name="root"/> (a 1 m cube about its
    /// origin); the breakable crate and the level crates share it.</summary>
    public static void CrateLook(SceneObject root)
    {
        var l = looks.Value;
        const float s = CrateSize, beam = 0.09f;
        Part(root, "Boards", Vector3.Zero, new Vector3(s * 0.98f), Mesh.Box, l.CrateWood);
        float e = (s - beam) * 0.5f;
        // Twelve edge beams: four along each axis.
        for (int i = 0; i < 4; i++)
        {
            float a = (i & 1) == 0 ? -e : e, b = (i & 2) == 0 ? -e : e;
            Part(root, "Beam X" + i, new Vector3(0f, a, b), new Vector3(s, beam, beam), Mesh.Box, l.CrateBeam);
            Part(root, "Beam Y" + i, new Vector3(a, 0f, b), new Vector3(beam, s, beam), Mesh.Box, l.CrateBeam);
            Part(root, "Beam Z" + i, new Vector3(a, b, 0f), new Vector3(beam, beam, s), Mesh.Box, l.CrateBeam);
        }
        // A diagonal brace on the two faces a player sees first.
        float diag = s * MathF.Sqrt(2f) * 0.9f;
        Part(root, "Brace N", new Vector3(0f, 0f, -s * 0.5f), new Vector3(beam, diag, beam * 0.6f), Mesh.Box, l.CrateBeam, MathEx.FromEuler(0f, 0f, 45f));
        Part(root, "Brace S", new Vector3(0f, 0f, s * 0.5f), new Vector3(beam, diag, beam * 0.6f), Mesh.Box, l.CrateBeam, MathEx.FromEuler(0f, 0f, -45f));
    }

    static Template BuildCrateDebris() => new("Crate Debris", root =>
    {
        var l = looks.Value;
        root.AddComponent<CorpseRemover>(r => r.bodyStayTime = 8f);
        // Planks fly apart a little; a seeded source so every break of this template looks the same.
        (Vector3 at, Vector3 size, Vector3 push)[] planks =
        [
            (new(0f, 0.35f, -0.42f), new(0.95f, 0.22f, 0.06f), new(0f, 1.5f, -1.6f)),
            (new(0f, -0.1f, 0.42f), new(0.95f, 0.22f, 0.06f), new(0.3f, 1.2f, 1.7f)),
            (new(-0.42f, 0.1f, 0f), new(0.06f, 0.22f, 0.95f), new(-1.7f, 1.4f, 0.2f)),
            (new(0.42f, -0.2f, 0.1f), new(0.06f, 0.22f, 0.95f), new(1.6f, 1.0f, -0.3f)),
            (new(0f, 0.45f, 0f), new(0.9f, 0.06f, 0.22f), new(0.2f, 2.2f, 0.1f)),
            (new(0.1f, -0.4f, -0.1f), new(0.22f, 0.06f, 0.9f), new(-0.4f, 0.6f, 0.4f)),
        ];
        for (int i = 0; i < planks.Length; i++)
        {
            var (at, size, push) = planks[i];
            var p = root.CreateChild("Plank " + i, at);
            p.Layer = Layers.NoBulletMarks;
            p.Transform.LocalScale = size;
            p.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = (i & 1) == 0 ? l.CrateWood : l.CrateBeam; });
            p.AddComponent<PhysicsBody>(b => { b.Mass = 2f; b.Velocity = push; b.AngularVelocity = new Vector3(push.Z, 0.5f, -push.X) * 2f; });
            p.AddComponent<BoxCollider>();
        }
    });

    static Template BuildMine() => new("Land Mine", root =>
    {
        var l = looks.Value;
        root.Layer = Layers.Default;
        root.Tag = SurfaceTags.Metal;
        // A small solid case that shots can hit, and the pressure circle around it.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.09f, 0.5f); c.Center = new Vector3(0f, 0.045f, 0f); });
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.9f; c.Center = new Vector3(0f, 0.3f, 0f); c.IsTrigger = true; });
        Part(root, "Casing", new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.04f, 0.5f), Mesh.Cylinder, l.MineCasing);
        Part(root, "Pressure Plate", new Vector3(0f, 0.085f, 0f), new Vector3(0.26f, 0.008f, 0.26f), Mesh.Cylinder, l.Steel);
        var lamp = root.CreateChild("Blink Light", new Vector3(0.16f, 0.09f, 0f));
        lamp.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = l.Lamp; r.CastShadows = false; });
        lamp.Transform.LocalScale = new Vector3(0.05f);
        lamp.AddComponent<Light>(li =>
        {
            li.Type = LightType.Point;
            li.Color = new Color(1f, 0.1f, 0.05f);
            li.Intensity = 1.5f;
            li.Range = 2.5f;
        });
        root.AddComponent<MineObject>(m =>
        {
            m.hitPoints = 10f;
            m.damage = 120f;
            m.radius = 4.5f;
            m.blinkObj = lamp;
        });
    });

    static void Part(SceneObject root, string name, Vector3 at, Vector3 scale, Mesh mesh, Material material, Quaternion? rotation = null)
    {
        var p = root.CreateChild(name, at);
        p.Transform.LocalScale = scale;
        if (rotation is { } r0) p.Transform.LocalRotation = r0;
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>The props' materials, made once.</summary>
    sealed class Looks
    {
        public readonly Material BarrelRed, BarrelDark, Hazard, Steel, CrateWood, CrateBeam, MineCasing, Lamp, ZoneGlow;

        public Looks()
        {
            var random = new GameRandom(0x9A0_95UL);
            BarrelRed = new Material("BarrelRed", new Color(0.72f, 0.1f, 0.07f)) { MainTexture = Texture.Noise(32, 4, new Color(0.86f, 0.86f, 0.86f), Color.White, random) };
            BarrelDark = new Material("BarrelRim", new Color(0.32f, 0.06f, 0.05f));
            Hazard = new Material("HazardStripes", Color.White) { MainTexture = Stripes() };
            Steel = new Material("Steel", new Color(0.55f, 0.57f, 0.6f));
            CrateWood = new Material("CrateWood", new Color(0.78f, 0.58f, 0.34f)) { MainTexture = Planks(random) };
            CrateBeam = new Material("CrateBeam", new Color(0.42f, 0.28f, 0.15f));
            MineCasing = new Material("MineCasing", new Color(0.27f, 0.3f, 0.2f));
            Lamp = new Material("MineLamp", new Color(1f, 0.15f, 0.1f)) { EmissionColor = new Color(1f, 0.1f, 0.05f), Unlit = true };
            ZoneGlow = new Material("ZoneGlow", new Color(1f, 0.42f, 0.1f, 0.45f), BlendMode.Transparent) { EmissionColor = new Color(0.6f, 0.2f, 0.04f) };
        }

        static Texture Stripes()
        {
            // Diagonal yellow and black bands; wide rather than tall so a thin band round a barrel keeps them slanted.
            var t = new Texture(64, 8, "HazardStripes");
            var yellow = new Color(0.95f, 0.76f, 0.1f);
            var black = new Color(0.08f, 0.08f, 0.08f);
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    t.SetPixel(x, y, ((x + y) / 4 & 1) == 0 ? yellow : black);
            t.Apply();
            return t;
        }

        static Texture Planks(GameRandom random)
        {
            // Horizontal boards with darker seams between them and a little grain noise.
            var t = new Texture(32, 32, "CratePlanks");
            for (int y = 0; y < t.Height; y++)
            {
                bool seam = y % 8 == 0;
                for (int x = 0; x < t.Width; x++)
                {
                    float v = seam ? 0.55f : 0.86f + 0.14f * random.Value();
                    t.SetPixel(x, y, new Color(v, v, v));
                }
            }
            t.Apply();
            return t;
        }
    }
}
