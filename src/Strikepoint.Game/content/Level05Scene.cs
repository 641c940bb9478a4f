using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Tank;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content;

/// <summary>
/// Level 5, "the quarry": a walled quarry floor in the last orange light, where the Matron's tank has its circuit.
/// The player comes in at the south end behind a sandbag line; the floor ahead is broken by concrete blast walls
/// and stacks of shipping containers tall enough to take a lobbed shell, with open lanes between them where the
/// tank drives from waypoint to waypoint. Four soldiers of the tank's escort hold the container stacks and the
/// north bunker. Ammunition and first aid lie behind the cover. The intro shows the tank rolling out of the north
/// end; the fight ends when the tank and its escort are down.
/// </summary>
public static class Level05Scene
{
    public const string Name = "Level05";

    public static readonly Vector3 PlayerStart = new(0f, 0f, 36f);

    /// <summary>What the walkable grid is baked from: the level's own geometry (the tank and its parts are not).</summary>
    public const int WalkableMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Walls) | (1 << Layers.Obstacles);

    /// <summary>Where the tank starts: the north end, facing the player's way.</summary>
    public static readonly Vector3 TankStart = new(0f, 0f, -24f);

    /// <summary>The tank's circuit: open ground between the cover, clear of walls by more than its width.</summary>
    public static readonly Vector3[] Waypoints =
    [
        new(0f, 0f, -20f), new(-15f, 0f, -10f), new(15f, 0f, -10f), new(-12f, 0f, 4f), new(12f, 0f, 4f), new(0f, 0f, -4f),
    ];

    public static void Build(Scene scene) => Create(scene);

    public static LevelShellHandles Create(Scene scene)
    {
        var world = scene.World;
        var row = LevelTable.Game.Find(Name);
        var options = row != null ? LevelShellOptions.For(row) : new LevelShellOptions { levelNum = 5 };
        options.playerStart = PlayerStart;
        options.playerYaw = 0f;
        var shell = LevelShell.Build(scene, options);

        var m = new Materials(world);
        Lighting(world);
        Quarry(world, m);
        Cover(world, m);
        Pickups(world);
        Escort(world);
        Boss(world);
        TankEncounter.Wire(world, shell);
        world.Navigation.BakeFromPhysicsOnLoad(WalkableMask, new NavBakeSettings { AgentRadius = TankTemplate.NavRadius, CellSize = 0.5f });
        return shell;
    }

    // ================= light =================

    static void Lighting(World world)
    {
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("QuarrySky", new Color(0.36f, 0.40f, 0.58f), new Color(0.98f, 0.68f, 0.42f), new Color(0.34f, 0.26f, 0.2f));
        rs.AmbientColor = new Color(0.38f, 0.33f, 0.34f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.92f, 0.68f, 0.50f);
        rs.FogDensity = 0.012f;
        var sun = world.CreateObject("Sun");
        // Low in the west: long shadows across the quarry floor, the tank's face lit as it comes south.
        sun.Transform.EulerAngles = new Vector3(-24f, 118f, 0f);
        rs.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.05f;
            l.Color = new Color(1f, 0.78f, 0.56f);
        });
    }

    // ================= the quarry =================

    static void Quarry(World world, Materials m)
    {
        // The floor is plain level geometry: shells burst on it.
        Block(world, "Quarry Floor", new Vector3(0f, -0.25f, -2f), new Vector3(90f, 0.5f, 96f), m.Gravel, Layers.Default);
        Slab(world, "Haul Road", new Vector3(0f, 0.01f, 0f), new Vector3(8f, 0.02f, 84f), m.Packed);
        Slab(world, "Cross Track", new Vector3(0f, 0.012f, -4f), new Vector3(60f, 0.02f, 7f), m.Packed);

        // Rock faces all round: slabs of uneven height, each a little turned, so the edge reads as cut stone.
        var random = new GameRandom(0x0051_A77EUL);
        for (int i = 0; i < 12; i++)
        {
            float z = -44f + i * 7.6f;
            RockSlab(world, m, $"West Face {i}", new Vector3(-42f, 0f, z), random, alongZ: true);
            RockSlab(world, m, $"East Face {i}", new Vector3(42f, 0f, z), random, alongZ: true);
        }
        for (int i = 0; i < 11; i++)
        {
            float x = -38f + i * 7.6f;
            RockSlab(world, m, $"North Face {i}", new Vector3(x, 0f, -47f), random, alongZ: false);
            if (MathF.Abs(x) > 6f) RockSlab(world, m, $"South Face {i}", new Vector3(x, 0f, 43f), random, alongZ: false);
        }
        // The south cut the player came in by, closed by a gate.
        Block(world, "South Gate", new Vector3(0f, 1.6f, 44f), new Vector3(9f, 3.2f, 0.4f), m.Rust, Layers.Walls);
        Block(world, "Gate Post W", new Vector3(-4.8f, 2f, 44f), new Vector3(0.6f, 4f, 0.6f), m.Concrete, Layers.Walls);
        Block(world, "Gate Post E", new Vector3(4.8f, 2f, 44f), new Vector3(0.6f, 4f, 0.6f), m.Concrete, Layers.Walls);

        // Spoil heaps at the foot of the faces: turned boxes half sunk in the floor.
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (35f + random.Value() * 2f), 0.4f, -38f + i * 8f);
            Block(world, "Spoil " + i, at, new Vector3(4f + random.Value() * 2f, 2f, 3f + random.Value() * 2f), m.Rock, Layers.Default,
                MathEx.FromEuler(random.Range(-8f, 8f), random.Range(0f, 90f), random.Range(-8f, 8f)));
        }
        Lamp(world, "Gate Lamp", new Vector3(-3.5f, 4.2f, 42.5f), new Color(1f, 0.8f, 0.5f), 0.8f, 9f);
        Lamp(world, "Bunker Lamp", new Vector3(0f, 3.6f, -36f), new Color(1f, 0.75f, 0.45f), 1f, 10f);
    }

    static void RockSlab(World world, Materials m, string name, Vector3 foot, GameRandom random, bool alongZ)
    {
        float h = 7f + random.Value() * 5f;
        var size = alongZ ? new Vector3(3f + random.Value(), h, 8.2f) : new Vector3(8.2f, h, 3f + random.Value());
        var rot = MathEx.FromEuler(random.Range(-3f, 3f), random.Range(-6f, 6f), random.Range(-3f, 3f));
        Block(world, name, foot + new Vector3(0f, h / 2f - 0.5f, 0f), size, random.Value() < 0.5f ? m.Rock : m.RockDark, Layers.Default, rot);
    }

    // ================= cover =================

    static void Cover(World world, Materials m)
    {
        // The start: a sandbag line with a gap, low enough to see over, and two blast walls to duck behind.
        Block(world, "Start Sandbags W", new Vector3(-5f, 0.55f, 30f), new Vector3(6f, 1.1f, 1.2f), m.Sandbag, Layers.Default);
        Block(world, "Start Sandbags E", new Vector3(5f, 0.55f, 30f), new Vector3(6f, 1.1f, 1.2f), m.Sandbag, Layers.Default);
        BlastWall(world, m, "Start Wall W", new Vector3(-9f, 0f, 24f), 0f);
        BlastWall(world, m, "Start Wall E", new Vector3(9f, 0f, 24f), 0f);

        // Midfield: container stacks the escort holds, blast walls in pairs along the lanes.
        Container(world, m, "Container W1", new Vector3(-24f, 0f, 16f), 90f, m.ContainerBlue);
        Container(world, m, "Container W2", new Vector3(-24f, 2.6f, 16.6f), 86f, m.ContainerRed);
        Container(world, m, "Container E1", new Vector3(24f, 0f, 16f), 90f, m.ContainerRust);
        Container(world, m, "Container E2", new Vector3(27f, 0f, 12f), 0f, m.ContainerBlue);
        Container(world, m, "Container NW", new Vector3(-26f, 0f, -20f), 20f, m.ContainerRust);
        Container(world, m, "Container NE", new Vector3(26f, 0f, -22f), -15f, m.ContainerRed);
        BlastWall(world, m, "Lane Wall W1", new Vector3(-4f, 0f, 15f), 0f);
        BlastWall(world, m, "Lane Wall E1", new Vector3(5f, 0f, 14f), 0f);
        BlastWall(world, m, "Lane Wall W2", new Vector3(-25f, 0f, 2f), 90f);
        BlastWall(world, m, "Lane Wall E2", new Vector3(25f, 0f, 2f), 90f);
        BlastWall(world, m, "Centre Wall", new Vector3(0f, 0f, 10f), 0f);

        // The north bunker the tank rolls out past: a squat concrete box with a firing slot.
        Block(world, "Bunker Back", new Vector3(0f, 1.5f, -40f), new Vector3(12f, 3f, 1f), m.Concrete, Layers.Walls);
        Block(world, "Bunker West", new Vector3(-12f, 1.4f, -36f), new Vector3(5f, 2.8f, 1f), m.Concrete, Layers.Walls);
        Block(world, "Bunker East", new Vector3(12f, 1.4f, -36f), new Vector3(5f, 2.8f, 1f), m.Concrete, Layers.Walls);
        Block(world, "Bunker Roof Trim", new Vector3(0f, 3.05f, -40f), new Vector3(12.4f, 0.2f, 1.3f), m.Hazard, Layers.Walls);

        // Rubble a player can crouch by; small, plain.
        Block(world, "Rubble 1", new Vector3(-14f, 0.35f, 24f), new Vector3(1.6f, 0.7f, 1.2f), m.Rock, Layers.Default, MathEx.FromEuler(0f, 30f, 6f));
        Block(world, "Rubble 2", new Vector3(15f, 0.35f, 22f), new Vector3(1.4f, 0.7f, 1.4f), m.RockDark, Layers.Default, MathEx.FromEuler(4f, 70f, 0f));
        Block(world, "Rubble 3", new Vector3(-8f, 0.3f, -28f), new Vector3(1.8f, 0.6f, 1.2f), m.Rock, Layers.Default, MathEx.FromEuler(0f, 15f, -5f));
    }

    /// <summary>A 3 m blast wall, 5 m long: a slab on a wider foot with a cap, high enough to take a shell.</summary>
    static void BlastWall(World world, Materials m, string name, Vector3 foot, float yaw)
    {
        var rot = MathEx.FromEuler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Block(world, name, At(0f, 1.5f, 0f), new Vector3(5f, 3f, 0.5f), m.Concrete, Layers.Default, rot);
        Block(world, name + " Foot", At(0f, 0.2f, 0f), new Vector3(5.2f, 0.4f, 1.1f), m.ConcreteDark, Layers.Default, rot);
        Block(world, name + " Cap", At(0f, 3.05f, 0f), new Vector3(5.1f, 0.12f, 0.62f), m.ConcreteDark, Layers.Default, rot);
    }

    /// <summary>A 6 m shipping container standing on <paramref name="foot"/>, ribbed along its sides.</summary>
    static void Container(World world, Materials m, string name, Vector3 foot, float yaw, Material paint)
    {
        var rot = MathEx.FromEuler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        Block(world, name, At(0f, 1.3f, 0f), new Vector3(2.44f, 2.6f, 6.06f), paint, Layers.Default, rot);
        for (int i = 0; i < 5; i++)
        {
            float z = -2.4f + i * 1.2f;
            Slab(world, $"{name} Rib L{i}", At(-1.25f, 1.3f, z), new Vector3(0.06f, 2.4f, 0.12f), m.ContainerTrim, rot);
            Slab(world, $"{name} Rib R{i}", At(1.25f, 1.3f, z), new Vector3(0.06f, 2.4f, 0.12f), m.ContainerTrim, rot);
        }
        Slab(world, name + " Doors", At(0f, 1.3f, 3.05f), new Vector3(2.3f, 2.45f, 0.05f), m.ContainerTrim, rot);
    }

    // ================= pickups, escort, boss =================

    static void Pickups(World world)
    {
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(-2f, 0f, 31.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(2.5f, 0f, 31.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(-9f, 0f, 25.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(9f, 0f, 25.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(-4f, 0f, 16.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(5f, 0f, 15.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(0f, 0f, 11.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(-24f, 0f, 21f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(24f, 0f, 21f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Heart(40f), new Vector3(-8f, 0f, 25.6f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Heart(40f), new Vector3(8f, 0f, 25.6f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Heart(40f), new Vector3(1f, 0f, 11.6f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Heart(40f), new Vector3(-22f, 0f, 3f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Heart(40f), new Vector3(22f, 0f, 3f), Quaternion.Identity);
    }

    static void Escort(World world)
    {
        Place(world, EnemyTemplates.Rifleman("Escort West", ai => Post(ai, 26f)), new Vector3(-20.5f, 0f, 12f), 200f);
        Place(world, EnemyTemplates.Rifleman("Escort East", ai => Post(ai, 26f)), new Vector3(20.5f, 0f, 12f), 160f);
        Place(world, EnemyTemplates.PistolGuard("Bunker Guard West", ai => Post(ai, 22f)), new Vector3(-8f, 0f, -33f), 180f);
        Place(world, EnemyTemplates.Shotgunner("Bunker Guard East", ai => Post(ai, 18f)), new Vector3(8f, 0f, -33f), 180f);
    }

    static void Post(AI ai, float attackRange)
    {
        ai.standWatch = true;
        ai.attackRange = attackRange;
        ai.listenRange = 40f;
    }

    static void Place(World world, Template template, Vector3 feet, float yaw) => world.Spawn(template, feet, MathEx.FromEuler(0f, yaw, 0f));

    static void Boss(World world)
    {
        world.Spawn(TankTemplate.Tank, TankStart, MathEx.FromEuler(0f, 180f, 0f));
        for (int i = 0; i < Waypoints.Length; i++)
            world.CreateObject(TankEncounter.WaypointPrefix + (i + 1)).Transform.Position = Waypoints[i];
        // The intro looks at the tank from low on its left front; the outro circles the wreck in the open centre.
        Marker(world, TankEncounter.IntroCameraSpot, new Vector3(-8f, 1.8f, -11f), TankStart + new Vector3(0f, 2f, 0f));
        var wreck = new Vector3(0f, 0f, -6f);
        Marker(world, TankEncounter.WreckSpot, wreck, wreck + new Vector3(0f, 0f, 1f));
        Marker(world, TankEncounter.OutroCameraSpot, wreck + new Vector3(13f, 5.5f, 6f), wreck + new Vector3(0f, 1.5f, 0f));
    }

    static void Marker(World world, string name, Vector3 at, Vector3 lookAt)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
    }

    // ================= building blocks =================

    static SceneObject Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; });
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Trim and paint with no collider of its own.</summary>
    static void Slab(World world, string name, Vector3 center, Vector3 size, Material material, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; });
    }

    static void Lamp(World world, string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    sealed class Materials
    {
        public readonly Material Gravel, Packed, Rock, RockDark, Concrete, ConcreteDark, Sandbag, Rust, Hazard,
            ContainerBlue, ContainerRed, ContainerRust, ContainerTrim;

        public Materials(World world)
        {
            var rnd = world.Random;
            Texture Grain(float low) => Texture.Noise(64, 8, new Color(low, low, low), Color.White, rnd);
            Gravel = new Material("Quarry Gravel", new Color(0.62f, 0.52f, 0.42f)) { MainTexture = Grain(0.78f), WorldUvScale = 0.3f };
            Packed = new Material("Quarry Haul Road", new Color(0.50f, 0.42f, 0.35f)) { MainTexture = Grain(0.82f), WorldUvScale = 0.4f };
            Rock = new Material("Quarry Rock", new Color(0.66f, 0.50f, 0.38f)) { MainTexture = Grain(0.7f), WorldUvScale = 0.25f };
            RockDark = new Material("Quarry Rock Dark", new Color(0.52f, 0.40f, 0.32f)) { MainTexture = Grain(0.72f), WorldUvScale = 0.25f };
            Concrete = new Material("Quarry Concrete", new Color(0.70f, 0.68f, 0.64f)) { MainTexture = Grain(0.86f), WorldUvScale = 0.5f };
            ConcreteDark = new Material("Quarry Concrete Trim", new Color(0.50f, 0.49f, 0.47f));
            Sandbag = new Material("Quarry Sandbags", new Color(0.66f, 0.58f, 0.42f)) { MainTexture = Grain(0.8f), WorldUvScale = 1.5f };
            Rust = new Material("Quarry Rust", new Color(0.52f, 0.30f, 0.18f));
            Hazard = new Material("Quarry Hazard") { MainTexture = Texture.Checker(32, 4, new Color(0.9f, 0.75f, 0.1f), new Color(0.1f, 0.1f, 0.1f)) };
            ContainerBlue = new Material("Container Blue", new Color(0.20f, 0.34f, 0.52f)) { MainTexture = Grain(0.86f), WorldUvScale = 0.5f };
            ContainerRed = new Material("Container Red", new Color(0.60f, 0.20f, 0.16f)) { MainTexture = Grain(0.86f), WorldUvScale = 0.5f };
            ContainerRust = new Material("Container Rust", new Color(0.56f, 0.36f, 0.20f)) { MainTexture = Grain(0.8f), WorldUvScale = 0.5f };
            ContainerTrim = new Material("Container Trim", new Color(0.18f, 0.18f, 0.19f));
        }
    }
}
