using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The boss tank, front toward −Z: a hull on two tracks with road wheels, bolted armour skirts and a front plate,
/// a turret that turns on its own centre with a long barrel and the shooting point at its muzzle, machine parts
/// that break (the engine, two fuel drums, the ammunition box and the radar), and the Matron riding in the
/// hatch. The hull, tracks and armour are the boss's damage parts (layer 23, most of a hit absorbed); the machine
/// parts are on the characters' layer so hits flash and break them, and pass on to the boss in full. The encounter
/// (<see cref="TankEncounter"/>) wires the level's cameras, waypoints and screens to it.
/// </summary>
public static class TankTemplate
{
    public const string Name = "Tank";
    public const string TurretName = "Turret";
    public const string ShootingPointName = "Shooting Point";

    /// <summary>Half the tank's width plus a margin: the radius the level's walkable grid is baked for.</summary>
    public const float NavRadius = 2.4f;
    public const float StartingHp = 1600f;

    static readonly Material Olive = new("Tank Olive", new Color(0.33f, 0.36f, 0.24f)) { MainTexture = Texture.Noise(64, 8, new Color(0.84f, 0.84f, 0.84f), Color.White, new GameRandom(0x7A4BUL)), WorldUvScale = 0.6f };
    static readonly Material Armour = new("Tank Armour", new Color(0.40f, 0.42f, 0.30f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.88f, 0.88f, 0.86f)) };
    static readonly Material TrackRubber = new("Tank Track", new Color(0.09f, 0.09f, 0.085f));
    static readonly Material Wheel = new("Tank Wheel", new Color(0.22f, 0.23f, 0.2f));
    static readonly Material GunSteel = new("Tank Gun", new Color(0.2f, 0.21f, 0.2f));
    static readonly Material Lamp = new("Tank Lamp", new Color(1f, 0.92f, 0.7f)) { EmissionColor = new Color(0.9f, 0.8f, 0.5f) };
    static readonly Material Pennant = new("Tank Pennant", new Color(0.75f, 0.12f, 0.1f));
    static readonly Material Hazard = new("Tank Hazard") { MainTexture = Texture.Checker(32, 4, new Color(0.92f, 0.74f, 0.12f), new Color(0.12f, 0.11f, 0.1f)) };

    static readonly Rgba32 EngineColour = new(96, 98, 92);
    static readonly Rgba32 DrumColour = new(200, 162, 56);
    static readonly Rgba32 AmmoColour = new(96, 104, 70);
    static readonly Rgba32 RadarColour = new(190, 192, 184);

    public static readonly Template Tank = new(Name, Build);

    static void Build(SceneObject root)
    {
        root.Layer = Layers.BossParts;
        var boss = root.AddComponent<TankFatLady>(b =>
        {
            b.hp = StartingHp;
            b.atkSpeedmin = 1.8f;
            b.atkSpeedmax = 3.2f;
            b.waypointChangingSpeed = 9f;
            b.fatAnimTriggers = [.. TankRider.Triggers];
            b.greeting_sfx = TankVoice.Greeting.Clip;
            foreach (var line in TankVoice.Hurt) b.damage_sfx.Add(line.Clip);
            b.defeated_sfx = TankVoice.Defeated.Clip;
            b.missile = TankMissileTemplate.Shell;
            b.explosion1 = TankVoice.Explosions[0];
            b.explosion2 = TankVoice.Explosions[1];
            b.explosion3 = TankVoice.Explosions[2];
            b.whiteFadeTimer = 4f;
            // A bright haze rather than a white-out: the burning wreck still shows through it until the level select.
            b.whiteColor = new Rgba32(255, 246, 230, 180);
            b.outroCamSpeed = 1f;
        });
        boss.bossParent_T = root.Transform;
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.6f; a.MinDistance = 12f; a.MaxDistance = 200f; });
        boss.navAgent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3.2f;
            a.Acceleration = 2.5f;
            a.AngularSpeed = 45f;
            a.Radius = NavRadius;
            a.StoppingDistance = 1f;
        });

        // ---- hull and running gear ----
        var hull = Armoured(root, "Hull", new Vector3(0f, 1.05f, 0f), new Vector3(2.5f, 1.1f, 6f), Olive, 90f, boss);
        Visual(hull, "Fenders", new Vector3(0f, 0.6f, 0f), new Vector3(3.6f / 2.5f, 0.2f / 1.1f, 6.3f / 6f), Olive);
        Visual(root, "Glacis", new Vector3(0f, 1.25f, -3.25f), new Vector3(2.4f, 0.9f, 0.6f), Olive, pitch: -35f);
        Visual(root, "Rear Plate", new Vector3(0f, 1.1f, 3.05f), new Vector3(2.4f, 0.8f, 0.15f), Olive);
        Visual(root, "Hazard Stripe", new Vector3(0f, 0.85f, 3.14f), new Vector3(2.2f, 0.18f, 0.04f), Hazard);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            Armoured(root, "Track " + s, new Vector3(1.6f * side, 0.55f, 0f), new Vector3(0.7f, 1.1f, 6.4f), TrackRubber, 90f, boss);
            for (int i = 0; i < 6; i++)
            {
                var wheel = root.CreateChild($"Wheel {s}{i}", new Vector3(1.96f * side, 0.45f, -2.5f + i));
                wheel.Layer = Layers.BossParts;
                wheel.Transform.LocalRotation = MathEx.FromEuler(0f, 0f, 90f);
                wheel.Transform.LocalScale = new Vector3(0.75f, 0.06f, 0.75f);
                wheel.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = Wheel; });
            }
            Armoured(root, "Skirt " + s, new Vector3(1.98f * side, 0.95f, 0f), new Vector3(0.12f, 0.6f, 5.6f), Armour, 75f, boss);
        }
        Armoured(root, "Front Plate", new Vector3(0f, 0.75f, -3.15f), new Vector3(2.6f, 0.5f, 0.16f), Armour, 75f, boss);
        // Details that make the silhouette a tank's: headlights, spare track links, exhausts, tow hooks.
        foreach (float side in new[] { -1f, 1f })
        {
            Visual(root, "Headlight " + side, new Vector3(0.95f * side, 1.55f, -3.42f), new Vector3(0.22f, 0.16f, 0.12f), Lamp);
            Visual(root, "Exhaust " + side, new Vector3(0.8f * side, 1.95f, 3.0f), new Vector3(0.16f, 0.5f, 0.16f), GunSteel, mesh: Mesh.Cylinder);
            Visual(root, "Tow Hook " + side, new Vector3(0.7f * side, 0.55f, -3.3f), new Vector3(0.12f, 0.2f, 0.25f), GunSteel);
        }
        for (int i = 0; i < 4; i++)
            Visual(root, "Spare Link " + i, new Vector3(-0.75f + i * 0.5f, 1.5f, -3.05f), new Vector3(0.42f, 0.08f, 0.35f), TrackRubber, pitch: -35f);

        // ---- machine parts ----
        MechPart(root, "Engine", new Vector3(0f, 1.85f, 2.2f), new Vector3(1.7f, 0.5f, 1.2f), Mesh.Box, EngineColour, 260f, false, boss);
        MechPart(root, "Fuel Drum L", new Vector3(-1.35f, 2.05f, 2.6f), new Vector3(0.7f, 0.45f, 0.7f), Mesh.Cylinder, DrumColour, 120f, true, boss);
        MechPart(root, "Fuel Drum R", new Vector3(1.35f, 2.05f, 2.6f), new Vector3(0.7f, 0.45f, 0.7f), Mesh.Cylinder, DrumColour, 120f, true, boss);

        // ---- turret ----
        var turret = root.CreateChild(TurretName, new Vector3(0f, 1.6f, 0.4f));
        turret.Layer = Layers.BossParts;
        boss.rotatingPoint = turret.Transform;
        Armoured(turret, "Turret Shell", new Vector3(0f, 0.45f, 0.1f), new Vector3(2.3f, 0.9f, 2.8f), Olive, 75f, boss);
        Visual(turret, "Turret Cheek", new Vector3(0f, 0.35f, -1.35f), new Vector3(1.8f, 0.6f, 0.4f), Olive, pitch: 25f);
        var hatch = turret.CreateChild("Hatch", new Vector3(0.35f, 0.95f, 0.6f));
        hatch.Layer = Layers.BossParts;
        Visual(hatch, "Hatch Rim", Vector3.Zero, new Vector3(0.9f, 0.1f, 0.9f), GunSteel, mesh: Mesh.Cylinder);
        MechPart(turret, "Ammo Box", new Vector3(-1.3f, 0.55f, 0.3f), new Vector3(0.32f, 0.55f, 1.2f), Mesh.Box, AmmoColour, 150f, false, boss);
        Visual(turret, "Radar Mast", new Vector3(-0.6f, 0.95f, 1.0f), new Vector3(0.07f, 0.22f, 0.07f), GunSteel);
        Visual(turret, "Antenna", new Vector3(0.9f, 1.8f, 1.1f), new Vector3(0.03f, 1.8f, 0.03f), GunSteel);
        Visual(turret, "Pennant", new Vector3(0.9f, 2.5f, 1.3f), new Vector3(0.02f, 0.25f, 0.4f), Pennant);
        MechPart(turret, "Radar", new Vector3(-0.6f, 1.25f, 1.0f), new Vector3(0.55f, 0.5f, 0.12f), Mesh.Box, RadarColour, 80f, true, boss);

        var barrel = turret.CreateChild("Barrel", new Vector3(0f, 0.5f, -1.3f));
        barrel.Layer = Layers.BossParts;
        Armoured(barrel, "Barrel Tube", new Vector3(0f, 0f, -1.6f), new Vector3(0.24f, 0.24f, 3.2f), GunSteel, 90f, boss);
        Visual(barrel, "Muzzle Brake", new Vector3(0f, 0f, -3.25f), new Vector3(0.4f, 0.3f, 0.35f), GunSteel);
        var shootingPoint = barrel.CreateChild(ShootingPointName, new Vector3(0f, 0f, -3.7f));
        boss.shootingPoint = shootingPoint.Transform;
        boss.missileShoot_p = TankEffects.MuzzleBlast(shootingPoint);

        TankRider.Build(hatch, boss);
    }

    /// <summary>A visible box (or other mesh) with no collider.</summary>
    static SceneObject Visual(SceneObject parent, string name, Vector3 at, Vector3 size, Material material, float pitch = 0f, Mesh? mesh = null)
    {
        var o = parent.CreateChild(name, at);
        o.Layer = Layers.BossParts;
        if (pitch != 0f) o.Transform.LocalRotation = MathEx.FromEuler(pitch, 0f, 0f);
        o.Transform.LocalScale = mesh == Mesh.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh ?? Mesh.Box; r.SharedMaterial = material; });
        return o;
    }

    /// <summary>A piece of the tank's shell: shots on it reach the boss lowered by <paramref name="reduction"/> percent.</summary>
    static SceneObject Armoured(SceneObject parent, string name, Vector3 at, Vector3 size, Material material, float reduction, TankFatLady boss)
    {
        var o = Visual(parent, name, at, size, material);
        o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        o.AddComponent<TankFatLadyDamagePart>(p => { p.tankfatLady = boss; p.damageReduction = reduction; });
        return o;
    }

    /// <summary>A breakable machine part: its own hit points, flashing red when hit, passing every hit to the boss.</summary>
    static void MechPart(SceneObject parent, string name, Vector3 at, Vector3 size, Mesh mesh, Rgba32 colour, float hp, bool breaksAway, TankFatLady boss)
    {
        var material = new Material("Tank " + name, colour.ToColor());
        var o = parent.CreateChild(name, at);
        o.Layer = Layers.Characters;
        o.Transform.LocalScale = mesh == Mesh.Cylinder ? new Vector3(size.X, size.Y, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        o.AddComponent<BoxCollider>(b => b.Size = mesh == Mesh.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One);
        o.AddComponent<TankFatLadyDamagePart>(p => { p.tankfatLady = boss; p.damageReduction = 0f; });
        o.AddComponent<DestructibleMechPart>(p =>
        {
            p.hp = hp;
            p.destruction_p = TankEffects.PartBurst;
            p.destroyedObjLeft = TankEffects.PartDebris;
            p.isParentedToOriginalParent = true;
            p.destroysOriginalMesh = breaksAway;
            p.animTime = 0.12f;
            p.startingColour = colour;
            p.flashyColour = new Rgba32(255, 40, 20);
            p.metalHit1_sfx = TankVoice.MetalHit1;
            p.metalHit2_sfx = TankVoice.MetalHit2;
        });
    }
}
