using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// Level 1, "the depot": a walled compound at dusk-grey daylight. The player starts at the south gate looking up the
/// road at the guardhouse (a one-room block with a door and two windows). Behind it the yard opens out: crates, a
/// truck and a jeep, sandbag walls and a low concrete wall to duck behind. West stands the two-storey barracks, its
/// outside stair climbing to a balcony and an upper room with a guard on the roof above; east the warehouse, whose
/// two rooms share a doorway so the group in the back room hears a fight in the front one. Ten enemies: guards at
/// posts, two patrols round the yard (one walks its route once and then keeps the north gate) and the warehouse
/// group. Ammunition packs lie by the guardhouse, in the yard and in both buildings, with a heart in the barracks, one
/// in the warehouse and one by the road.
/// </summary>
public static class Level01Scene
{
    public const string Name = "Level01";

    /// <summary>Where the player's feet start, inside the south gate.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, 44f);

    /// <summary>What NPCs walk on and around, and what the grid is baked from.</summary>
    public const int WalkableMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Ground) | (1 << Layers.Walls) | (1 << Layers.Obstacles);

    /// <summary>The pistol's number in the player's weapon list: the ammunition packs refill it.</summary>
    public const int PistolNumber = Weapons.WeaponSet.Pistol;

    public static void Build(Scene scene) => Create(scene);

    public static LevelShellHandles Create(Scene scene)
    {
        var world = scene.World;
        var options = LevelShellOptions.For(LevelTable.Game.Find(Name)!);
        options.playerStart = PlayerStart;
        options.playerYaw = 0f;
        var shell = LevelShell.Build(scene, options);

        var m = new Materials(world);
        Lighting(world);
        Grounds(world, m);
        Guardhouse(world, m);
        Barracks(world, m);
        Warehouse(world, m);
        Yard(world, m);
        Pickups(world);
        Enemies(world);
        world.Navigation.BakeFromPhysicsOnLoad(WalkableMask);
        return shell;
    }

    // ================= light =================

    static void Lighting(World world)
    {
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("DepotSky", new Color(0.30f, 0.42f, 0.62f), new Color(0.86f, 0.80f, 0.70f), new Color(0.30f, 0.28f, 0.25f));
        rs.AmbientColor = new Color(0.34f, 0.35f, 0.40f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.80f, 0.77f, 0.72f);
        rs.FogDensity = 0.011f;
        var sun = world.CreateObject("Sun");
        // Low from the south-south-west, shining north up the yard: the faces the player walks toward are lit.
        sun.Transform.EulerAngles = new Vector3(-38f, 25f, 0f);
        rs.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 0.95f;
            l.Color = new Color(1f, 0.9f, 0.76f);
        });
    }

    static void Lamp(World world, string name, Vector3 at, Color color, float intensity = 1.4f, float range = 9f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    static readonly Color WarmLamp = new(1f, 0.82f, 0.55f);
    static readonly Color ColdLamp = new(0.7f, 0.85f, 1f);

    // ================= ground and perimeter =================

    static void Grounds(World world, Materials m)
    {
        Block(world, "Ground", new Vector3(0f, -0.25f, 0f), new Vector3(90f, 0.5f, 110f), m.Dirt, Layers.Ground);
        // The road from the south gate to the north gate, a little proud of the dirt so it reads.
        Slab(world, "Road", new Vector3(0f, 0.01f, 3f), new Vector3(7f, 0.02f, 90f), m.Asphalt);
        Slab(world, "Crossroad", new Vector3(0f, 0.012f, -6f), new Vector3(60f, 0.02f, 6f), m.Asphalt);

        // Perimeter: 3.5 m concrete with gates north and south.
        const float h = 3.5f;
        Block(world, "Perimeter W", new Vector3(-40f, h / 2, 0f), new Vector3(1f, h, 100f), m.Concrete, Layers.Walls);
        Block(world, "Perimeter E", new Vector3(40f, h / 2, 0f), new Vector3(1f, h, 100f), m.Concrete, Layers.Walls);
        Block(world, "Perimeter S-W", new Vector3(-22.5f, h / 2, 50f), new Vector3(36f, h, 1f), m.Concrete, Layers.Walls);
        Block(world, "Perimeter S-E", new Vector3(22.5f, h / 2, 50f), new Vector3(36f, h, 1f), m.Concrete, Layers.Walls);
        Block(world, "South Gate Bar", new Vector3(0f, 1.1f, 51.5f), new Vector3(9f, 0.2f, 0.2f), m.Hazard, Layers.Walls);
        Block(world, "South Gate Stop", new Vector3(0f, 1f, 53f), new Vector3(10f, 2f, 1f), m.Concrete, Layers.Walls);
        Block(world, "Perimeter N-W", new Vector3(-22.5f, h / 2, -50f), new Vector3(36f, h, 1f), m.Concrete, Layers.Walls);
        Block(world, "Perimeter N-E", new Vector3(22.5f, h / 2, -50f), new Vector3(36f, h, 1f), m.Concrete, Layers.Walls);
        Block(world, "North Gate", new Vector3(0f, 1.5f, -51.5f), new Vector3(10f, 3f, 0.4f), m.Metal, Layers.Walls);

        // A concrete kerb and a ditch bank either side of the approach: cover for the first fight.
        Block(world, "Approach Barrier W", new Vector3(-5.5f, 0.5f, 34f), new Vector3(3f, 1f, 0.6f), m.Concrete, Layers.Obstacles);
        Block(world, "Approach Barrier E", new Vector3(6f, 0.5f, 30f), new Vector3(3f, 1f, 0.6f), m.Concrete, Layers.Obstacles);
        Block(world, "Gate Hut", new Vector3(-8f, 1.3f, 46f), new Vector3(3f, 2.6f, 3f), m.Plaster, Layers.Walls);
        Lamp(world, "Gate Lamp", new Vector3(-6f, 3.2f, 44f), WarmLamp, 0.6f, 7f);
    }

    // ================= buildings =================

    /// <summary>An opening in a wall: <paramref name="At"/> metres from the wall's start to its centre.</summary>
    readonly record struct Opening(float At, float Width, float Bottom, float Top)
    {
        public static Opening Door(float at, float width = 1.8f) => new(at, width, 0f, 2.3f);
        public static Opening Window(float at, float width = 1.6f) => new(at, width, 1.05f, 2.1f);
    }

    /// <summary>A straight wall from <paramref name="from"/> along +X (alongX) or +Z, standing on from.Y, with openings.</summary>
    static void Wall(World world, string name, Vector3 from, float length, bool alongX, float height, float thickness, Material mat, params Opening[] openings)
    {
        var dir = alongX ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 Size(float len, float h) => alongX ? new Vector3(len, h, thickness) : new Vector3(thickness, h, len);
        // Openings may be listed in any order; the wall is laid from its start.
        Array.Sort(openings, (a, b) => a.At.CompareTo(b.At));
        float cursor = 0f;
        int piece = 0;
        foreach (var o in openings)
        {
            float start = o.At - o.Width / 2, end = o.At + o.Width / 2;
            if (start > cursor)
                Block(world, $"{name} {piece++}", from + dir * ((cursor + start) / 2) + new Vector3(0f, height / 2, 0f), Size(start - cursor, height), mat, Layers.Walls);
            if (o.Bottom > 0f)
                Block(world, $"{name} {piece++}", from + dir * o.At + new Vector3(0f, o.Bottom / 2, 0f), Size(o.Width, o.Bottom), mat, Layers.Walls);
            if (o.Top < height)
                Block(world, $"{name} {piece++}", from + dir * o.At + new Vector3(0f, (o.Top + height) / 2, 0f), Size(o.Width, height - o.Top), mat, Layers.Walls);
            cursor = end;
        }
        if (cursor < length)
            Block(world, $"{name} {piece}", from + dir * ((cursor + length) / 2) + new Vector3(0f, height / 2, 0f), Size(length - cursor, height), mat, Layers.Walls);
    }

    static void Guardhouse(World world, Materials m)
    {
        // 10 × 7 m, 3.2 m high, centred on (0, 17); the door faces the player down the road.
        const float x0 = -5f, x1 = 5f, z0 = 13.5f, z1 = 20.5f, h = 3.2f, t = 0.3f;
        Block(world, "Guardhouse Floor", new Vector3(0f, 0.05f, 17f), new Vector3(10f, 0.1f, 7f), m.Tile, Layers.Ground);
        Wall(world, "Guardhouse S", new Vector3(x0, 0f, z1), 10f, true, h, t, m.Plaster, Opening.Window(2f), Opening.Door(5f), Opening.Window(8f));
        Wall(world, "Guardhouse N", new Vector3(x0, 0f, z0), 10f, true, h, t, m.Plaster, Opening.Door(7.5f), Opening.Window(3f));
        Wall(world, "Guardhouse W", new Vector3(x0, 0f, z0), 7f, false, h, t, m.Plaster, Opening.Window(3.5f));
        Wall(world, "Guardhouse E", new Vector3(x1, 0f, z0), 7f, false, h, t, m.Plaster);
        Block(world, "Guardhouse Roof", new Vector3(0f, h + 0.15f, 17f), new Vector3(10.8f, 0.3f, 7.8f), m.Roof, Layers.Walls);
        Block(world, "Guardhouse Desk", new Vector3(-1.8f, 0.45f, 15.4f), new Vector3(2.2f, 0.9f, 0.8f), m.Wood, Layers.Props);
        Block(world, "Guardhouse Locker", new Vector3(-4.4f, 1f, 14.3f), new Vector3(0.8f, 2f, 0.6f), m.Metal, Layers.Props);
        Lamp(world, "Guardhouse Lamp", new Vector3(0f, 2.9f, 17f), WarmLamp, 0.55f, 6.5f);
    }

    static void Barracks(World world, Materials m)
    {
        // Two storeys, 14 × 9 m, west of the yard (x −30..−16, z −22..−13). Ground floor 3.4 m; upper floor at 3.6 m.
        const float x0 = -30f, z0 = -22f, w = 14f, d = 9f, h1 = 3.4f, slab = 0.2f, h2 = 3f, t = 0.3f;
        const float up = h1 + slab;
        Block(world, "Barracks Floor", new Vector3(x0 + w / 2, 0.05f, z0 + d / 2), new Vector3(w, 0.1f, d), m.Tile, Layers.Ground);
        // Ground floor: door on the east side (into the yard) and on the south; windows all round.
        Wall(world, "Barracks G-E", new Vector3(x0 + w, 0f, z0), d, false, h1, t, m.Brick, Opening.Window(2f), Opening.Door(5.5f));
        Wall(world, "Barracks G-S", new Vector3(x0, 0f, z0 + d), w, true, h1, t, m.Brick, Opening.Window(3f), Opening.Door(7f), Opening.Window(11f));
        Wall(world, "Barracks G-N", new Vector3(x0, 0f, z0), w, true, h1, t, m.Brick, Opening.Window(4f), Opening.Window(10f));
        Wall(world, "Barracks G-W", new Vector3(x0, 0f, z0), d, false, h1, t, m.Brick);
        Block(world, "Barracks Inner Wall", new Vector3(x0 + 6f, h1 / 2, z0 + 2.4f), new Vector3(0.2f, h1, 4.8f), m.Plaster, Layers.Walls);
        Block(world, "Barracks Bunk 1", new Vector3(x0 + 2f, 0.5f, z0 + 1.2f), new Vector3(2f, 1f, 0.9f), m.Metal, Layers.Props);
        Block(world, "Barracks Bunk 2", new Vector3(x0 + 2f, 0.5f, z0 + 4.2f), new Vector3(2f, 1f, 0.9f), m.Metal, Layers.Props);
        Block(world, "Barracks Table", new Vector3(x0 + 10f, 0.4f, z0 + 3f), new Vector3(2f, 0.8f, 1.2f), m.Wood, Layers.Props);
        Lamp(world, "Barracks Lamp Low", new Vector3(x0 + 9f, 3f, z0 + 4.5f), WarmLamp, 0.7f, 8f);

        // Upper floor: a slab over the whole ground floor, walls with windows, door to the balcony on the south.
        Block(world, "Barracks Slab", new Vector3(x0 + w / 2, h1 + slab / 2, z0 + d / 2), new Vector3(w, slab, d), m.Concrete, Layers.Ground);
        Wall(world, "Barracks U-E", new Vector3(x0 + w, up, z0), d, false, h2, t, m.Brick, Opening.Window(4.5f, 2.2f));
        Wall(world, "Barracks U-S", new Vector3(x0, up, z0 + d), w, true, h2, t, m.Brick, Opening.Window(3f), Opening.Door(10.5f));
        Wall(world, "Barracks U-N", new Vector3(x0, up, z0), w, true, h2, t, m.Brick, Opening.Window(7f, 2.4f));
        Wall(world, "Barracks U-W", new Vector3(x0, up, z0), d, false, h2, t, m.Brick);
        Block(world, "Barracks Roof", new Vector3(x0 + w / 2, up + h2 + 0.15f, z0 + d / 2), new Vector3(w + 0.6f, 0.3f, d + 0.6f), m.Roof, Layers.Walls);
        Block(world, "Barracks Crates Up", new Vector3(x0 + 2f, up + 0.5f, z0 + 2f), new Vector3(1.6f, 1f, 1.6f), m.Crate, Layers.Props);
        Lamp(world, "Barracks Lamp High", new Vector3(x0 + 7f, up + 2.6f, z0 + 4.5f), ColdLamp, 0.6f, 8f);

        // Balcony along the south face, with a rail, reached by an outside stair rising eastward along the wall.
        const float bz = z0 + d + 1.2f;
        Block(world, "Barracks Balcony", new Vector3(x0 + 10.5f, up - 0.1f, bz), new Vector3(7f, 0.2f, 2.4f), m.Concrete, Layers.Ground);
        Block(world, "Balcony Rail S", new Vector3(x0 + 10.5f, up + 0.5f, bz + 1.15f), new Vector3(7f, 1f, 0.1f), m.Metal, Layers.Walls);
        Block(world, "Balcony Rail W", new Vector3(x0 + 7.05f, up + 0.5f, bz), new Vector3(0.1f, 1f, 2.4f), m.Metal, Layers.Walls);
        // The stair climbs westward along the south face from the yard, its top step landing on the balcony.
        const int steps = 15;
        float rise = up / steps, tread = 0.34f;
        float stairX0 = x0 + w + 0.2f + steps * tread;   // the bottom step, east of the building
        for (int i = 0; i < steps; i++)
        {
            float top = rise * (i + 1);
            float cx = stairX0 - tread * (i + 0.5f);
            Block(world, $"Barracks Stair {i + 1}", new Vector3(cx, top / 2, bz), new Vector3(tread, top, 2.4f), m.Concrete, Layers.Ground);
        }
        Block(world, "Stair Landing", new Vector3(x0 + w + 0.1f, up - 0.1f, bz), new Vector3(0.6f, 0.2f, 2.4f), m.Concrete, Layers.Ground);
        Block(world, "Stair Rail", new Vector3(stairX0 - steps * tread / 2, up / 2 + 0.5f, bz + 1.15f), new Vector3(steps * tread, 0.1f, 0.1f), m.Metal, Layers.Obstacles);

    }

    static void Warehouse(World world, Materials m)
    {
        // 16 × 10 m, 4.5 m high, east of the yard (x 18..34, z −14..−4): a front room facing the yard and a back room
        // behind a dividing wall with one doorway, so a fight in front is heard at the back.
        const float x0 = 18f, z0 = -14f, w = 16f, d = 10f, h = 4.5f, t = 0.35f;
        Block(world, "Warehouse Floor", new Vector3(x0 + w / 2, 0.05f, z0 + d / 2), new Vector3(w, 0.1f, d), m.Concrete, Layers.Ground);
        Wall(world, "Warehouse W", new Vector3(x0, 0f, z0), d, false, h, t, m.Metal, Opening.Door(6f, 3f), Opening.Window(2f));
        Wall(world, "Warehouse S", new Vector3(x0, 0f, z0 + d), w, true, h, t, m.Metal, Opening.Window(3f), Opening.Door(12f));
        Wall(world, "Warehouse N", new Vector3(x0, 0f, z0), w, true, h, t, m.Metal, Opening.Window(12f));
        Wall(world, "Warehouse E", new Vector3(x0 + w, 0f, z0), d, false, h, t, m.Metal);
        Wall(world, "Warehouse Divider", new Vector3(x0 + 8f, 0f, z0), d, false, h, 0.25f, m.Plaster, Opening.Door(3.5f, 1.8f));
        Block(world, "Warehouse Roof", new Vector3(x0 + w / 2, h + 0.15f, z0 + d / 2), new Vector3(w + 0.6f, 0.3f, d + 0.6f), m.Roof, Layers.Walls);
        // Front room: pallets to fight across. Back room: a crate stack and a workbench.
        Block(world, "Pallet Stack 1", new Vector3(x0 + 3f, 0.6f, z0 + 3f), new Vector3(1.6f, 1.2f, 1.2f), m.Crate, Layers.Props);
        Block(world, "Pallet Stack 2", new Vector3(x0 + 5f, 0.9f, z0 + 7.5f), new Vector3(1.4f, 1.8f, 1.4f), m.Crate, Layers.Props);
        Block(world, "Back Crates", new Vector3(x0 + 13.5f, 0.75f, z0 + 2f), new Vector3(2f, 1.5f, 1.6f), m.Crate, Layers.Props);
        Block(world, "Workbench", new Vector3(x0 + 12f, 0.45f, z0 + 8.6f), new Vector3(3f, 0.9f, 1f), m.Wood, Layers.Props);
        Lamp(world, "Warehouse Lamp Front", new Vector3(x0 + 4f, 4f, z0 + 5f), ColdLamp, 0.7f, 9f);
        Lamp(world, "Warehouse Lamp Back", new Vector3(x0 + 12f, 4f, z0 + 5f), WarmLamp, 0.8f, 9f);
    }

    // ================= the yard =================

    static void Yard(World world, Materials m)
    {
        // Crates in loose groups, some stacked two high: cover at crouch and standing height.
        (float x, float z, int high)[] crates =
        [
            (-9f, 6f, 1), (-10.2f, 6.4f, 2), (-8.8f, 4.8f, 1),
            (9f, 4f, 2), (10.2f, 4.2f, 1),
            (-4f, -14f, 1), (-5.2f, -14.3f, 1), (-4.6f, -14.2f, 2),
            (12f, -22f, 2), (13.2f, -21.6f, 1),
            (-12f, -30f, 1), (6f, -32f, 2),
        ];
        for (int i = 0; i < crates.Length; i++)
        {
            var (x, z, high) = crates[i];
            for (int k = 0; k < high; k++)
                Block(world, $"Crate {i}.{k}", new Vector3(x, 0.55f + k * 1.1f, z), new Vector3(1.1f, 1.1f, 1.1f), m.Crate, Layers.Props);
        }

        // Sandbag walls, waist high, facing the approach; a low concrete wall across the middle of the yard.
        Block(world, "Sandbags W", new Vector3(-6f, 0.45f, 9f), new Vector3(3.5f, 0.9f, 0.8f), m.Sandbag, Layers.Obstacles);
        Block(world, "Sandbags E", new Vector3(6.5f, 0.45f, 10f), new Vector3(3f, 0.9f, 0.8f), m.Sandbag, Layers.Obstacles);
        Block(world, "Low Wall", new Vector3(-2f, 0.6f, -1f), new Vector3(8f, 1.2f, 0.4f), m.Concrete, Layers.Obstacles);
        Block(world, "Sandbags Warehouse", new Vector3(14f, 0.45f, -2f), new Vector3(0.8f, 0.9f, 3.5f), m.Sandbag, Layers.Obstacles);
        Block(world, "Sandbags Barracks", new Vector3(-13f, 0.45f, -7.5f), new Vector3(3f, 0.9f, 0.8f), m.Sandbag, Layers.Obstacles);

        // Vehicles as boxes: a covered truck by the crossroad and a jeep by the barracks.
        Vehicle(world, m, "Truck", new Vector3(7f, 0f, -9f), 90f, new Vector3(2.5f, 1.3f, 7f), new Vector3(2.4f, 1.6f, 4.8f), m.Canvas);
        Vehicle(world, m, "Jeep", new Vector3(-10f, 0f, -18f), 20f, new Vector3(1.9f, 0.9f, 4f), new Vector3(1.7f, 0.6f, 1.8f), m.Olive);

        // A water tower in the north-east corner, for height on the skyline, and fuel drums by the truck.
        Block(world, "Tower Legs", new Vector3(30f, 3f, -38f), new Vector3(3f, 6f, 3f), m.Metal, Layers.Walls);
        Block(world, "Tower Tank", new Vector3(30f, 7.2f, -38f), new Vector3(4.2f, 2.6f, 4.2f), m.Rust, Layers.Walls);
        for (int i = 0; i < 3; i++)
        {
            var drum = world.CreateObject($"Drum {i + 1}");
            drum.Layer = Layers.Props;
            drum.Tag = Game.Weapons.SurfaceTags.Metal;
            drum.Transform.Position = new Vector3(2.5f + i * 0.75f, 0.45f, -13.5f + (i % 2) * 0.4f);
            drum.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.6f);
            drum.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = m.Rust; r.Static = true; });
            drum.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        }
        Lamp(world, "Yard Lamp", new Vector3(0f, 5f, -6f), WarmLamp, 0.5f, 10f);
        Block(world, "Yard Lamp Post", new Vector3(0.6f, 2.5f, -6f), new Vector3(0.15f, 5f, 0.15f), m.Metal, Layers.Obstacles);
    }

    static void Vehicle(World world, Materials m, string name, Vector3 at, float yaw, Vector3 body, Vector3 cab, Material top)
    {
        var rot = MathEx.FromEuler(0f, yaw, 0f);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        float wheel = 0.45f;
        Block(world, name + " Chassis", at + new Vector3(0f, wheel + body.Y / 2, 0f), body, m.Olive, Layers.Obstacles, rot);
        Block(world, name + " Cab", at + fwd * (body.Z / 2 - cab.Z / 2) + new Vector3(0f, wheel + body.Y + cab.Y / 2, 0f), cab, top, Layers.Obstacles, rot);
        // Skirt under the chassis so nobody walks or shoots under it.
        Block(world, name + " Wheels", at + new Vector3(0f, wheel / 2, 0f), new Vector3(body.X * 0.96f, wheel, body.Z * 0.9f), m.Tyre, Layers.Obstacles, rot);
    }

    // ================= pickups =================

    static void Pickups(World world)
    {
        AmmoPack(world, new Vector3(-3.5f, 0f, 23f));
        AmmoPack(world, new Vector3(3.8f, 0.1f, 19.6f));
        AmmoPack(world, new Vector3(-7f, 0f, -2.5f));
        AmmoPack(world, new Vector3(-27f, 0.1f, -16f));
        AmmoPack(world, new Vector3(21f, 0.1f, -6f));
        AmmoPack(world, new Vector3(31.5f, 0.1f, -11f));
        Heart(world, new Vector3(-22f, 0.1f, -20.5f));
        Heart(world, new Vector3(24f, 0.1f, -12.8f));
        Heart(world, new Vector3(8.5f, 0f, 12f));
    }

    /// <summary>An ammunition pack (a magazine for the weapon in hand) with its base on <paramref name="feet"/>.</summary>
    public static void AmmoPack(World world, Vector3 feet) => world.Spawn(Devices.DeviceTemplates.AmmoPack(PistolNumber), feet, Quaternion.Identity);

    /// <summary>A heart worth 40 hit points with its base on <paramref name="feet"/>.</summary>
    public static void Heart(World world, Vector3 feet) => world.Spawn(Devices.DeviceTemplates.Heart(40f), feet, Quaternion.Identity);

    // ================= enemies =================

    static void Enemies(World world)
    {
        // The approach: a pistol guard on the guardhouse's front step who sees the road only from 18 m, and a
        // rifleman inside by the desk who hears the first shots.
        Place(world, EnemyTemplates.PistolGuard("Gate Guard", ai => Post(ai, 18f)), new Vector3(1.8f, 0f, 22.2f), 150f);
        Place(world, EnemyTemplates.Rifleman("Desk Guard", ai => Post(ai, 22f, listenRange: 24f)), new Vector3(2.5f, 0f, 16.2f), 200f);

        // Yard patrol: a loop of the yard's west half, walked back and forth.
        var loop = Route(world, "Yard Patrol Route", new Vector3(-10f, 0f, 2f), new Vector3(-12f, 0f, -8f), new Vector3(-3f, 0f, -10f), new Vector3(-2f, 0f, 3f));
        Place(world, EnemyTemplates.Rifleman("Yard Patroller", ai => Patrol(ai, loop, once: false)), loop.Transform.GetChild(0).Position, 0f);
        // A second patrol walks from the warehouse to the north gate once, then keeps the gate.
        var once = Route(world, "Gate Patrol Route", new Vector3(12f, 0f, -4f), new Vector3(8f, 0f, -20f), new Vector3(3f, 0f, -34f), new Vector3(1f, 0f, -44f));
        Place(world, EnemyTemplates.Rifleman("Gate Patroller", ai => Patrol(ai, once, once: true)), once.Transform.GetChild(0).Position, 0f);

        // Barracks: a pistol guard at the east door, a rifleman upstairs at the window, one on the balcony.
        Place(world, EnemyTemplates.PistolGuard("Barracks Door Guard", ai => Post(ai, 20f)), new Vector3(-18f, 0f, -15.8f), 270f);
        Place(world, EnemyTemplates.Rifleman("Barracks Upstairs", ai => Post(ai, 26f, listenRange: 26f)), new Vector3(-20f, 3.6f, -17f), 270f);
        Place(world, EnemyTemplates.Rifleman("Balcony Lookout", ai => Post(ai, 28f)), new Vector3(-19f, 3.6f, -11.8f), 225f);

        // The warehouse's back room: two riflemen and a shotgunner who wait until they hear a fight through the
        // doorway, then come through it.
        Place(world, EnemyTemplates.Rifleman("Warehouse Crew 1", ai => Post(ai, 20f, listenRange: 30f)), new Vector3(29f, 0f, -10f), 90f);
        Place(world, EnemyTemplates.Shotgunner("Warehouse Crew 2", ai => Post(ai, 18f, listenRange: 30f)), new Vector3(30.5f, 0f, -7f), 110f);
        Place(world, EnemyTemplates.Rifleman("Warehouse Crew 3", ai => Post(ai, 20f, listenRange: 30f)), new Vector3(28.5f, 0f, -12f), 70f);
    }

    static WaypointGroup Route(World world, string name, params Vector3[] points)
    {
        var root = world.CreateObject(name);
        for (int i = 0; i < points.Length; i++)
            world.CreateObject($"{name} {i + 1}", root.Transform).Transform.Position = points[i];
        return root.AddComponent<WaypointGroup>();
    }

    /// <summary>Guards its spot; sees the player from <paramref name="attackRange"/> metres.</summary>
    static void Post(AI ai, float attackRange, float? listenRange = null)
    {
        ai.standWatch = true;
        ai.attackRange = attackRange;
        if (listenRange is { } l) ai.listenRange = l;
    }

    static void Patrol(AI ai, WaypointGroup route, bool once)
    {
        ai.standWatch = false;
        ai.waypointGroup = route;
        ai.firstWaypoint = 1;
        ai.patrolOnce = once;
        ai.attackRange = 26f;
        ai.listenRange = 26f;
    }

    static void Place(World world, Template template, Vector3 feet, float yaw) => world.Spawn(template, feet, MathEx.FromEuler(0f, yaw, 0f));

    // ================= building blocks =================

    static SceneObject Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Tag = Materials.SurfaceOf(material);
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; });
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A painted surface with no collider of its own (it lies on the ground).</summary>
    static void Slab(World world, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(mr => { mr.Mesh = Mesh.Box; mr.SharedMaterial = material; mr.Static = true; mr.CastShadows = false; });
    }

    sealed class Materials
    {
        public readonly Material Dirt, Asphalt, Concrete, Plaster, Brick, Metal, Roof, Tile, Wood, Crate, Sandbag, Olive, Canvas, Tyre, Rust, Hazard;

        public Materials(World world)
        {
            var rnd = world.Random;
            Dirt = new Material("Depot Dirt", new Color(0.56f, 0.50f, 0.40f)) { MainTexture = Texture.Noise(64, 8, new Color(0.8f, 0.8f, 0.8f), Color.White, rnd), WorldUvScale = 0.25f };
            Asphalt = new Material("Depot Asphalt", new Color(0.30f, 0.30f, 0.31f)) { MainTexture = Texture.Noise(64, 8, new Color(0.85f, 0.85f, 0.85f), Color.White, rnd), WorldUvScale = 0.4f };
            Concrete = new Material("Depot Concrete", new Color(0.66f, 0.65f, 0.62f)) { MainTexture = Texture.Noise(64, 8, new Color(0.86f, 0.86f, 0.86f), Color.White, rnd), WorldUvScale = 0.5f };
            Plaster = new Material("Depot Plaster", new Color(0.78f, 0.72f, 0.60f)) { MainTexture = Texture.Noise(64, 8, new Color(0.9f, 0.9f, 0.9f), Color.White, rnd), WorldUvScale = 0.5f };
            Brick = new Material("Depot Brick", new Color(0.58f, 0.33f, 0.26f)) { MainTexture = Texture.Checker(64, 8, Color.White, new Color(0.85f, 0.82f, 0.8f)), WorldUvScale = 0.8f };
            Metal = new Material("Depot Sheet Metal", new Color(0.44f, 0.48f, 0.50f)) { MainTexture = Texture.Checker(64, 16, Color.White, new Color(0.88f, 0.88f, 0.9f)), WorldUvScale = 0.5f };
            Roof = new Material("Depot Roof", new Color(0.30f, 0.27f, 0.25f));
            Tile = new Material("Depot Tile", new Color(0.62f, 0.60f, 0.56f)) { MainTexture = Texture.Checker(64, 8, Color.White, new Color(0.86f, 0.86f, 0.86f)), WorldUvScale = 1f };
            Wood = new Material("Depot Wood", new Color(0.48f, 0.34f, 0.22f));
            Crate = new Material("Depot Crate", new Color(0.66f, 0.50f, 0.30f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.82f, 0.82f, 0.82f)) };
            Sandbag = new Material("Depot Sandbags", new Color(0.64f, 0.58f, 0.42f)) { MainTexture = Texture.Noise(32, 4, new Color(0.82f, 0.82f, 0.82f), Color.White, rnd), WorldUvScale = 1.5f };
            Olive = new Material("Depot Olive", new Color(0.30f, 0.34f, 0.22f));
            Canvas = new Material("Depot Canvas", new Color(0.42f, 0.42f, 0.30f));
            Tyre = new Material("Depot Tyre", new Color(0.1f, 0.1f, 0.1f));
            Rust = new Material("Depot Rust", new Color(0.52f, 0.30f, 0.18f));
            Hazard = new Material("Depot Hazard") { MainTexture = Texture.Checker(32, 4, new Color(0.9f, 0.75f, 0.1f), new Color(0.1f, 0.1f, 0.1f)) };
        }

        /// <summary>What a shot into a block of this paint strikes, by the paint's name.</summary>
        public static string SurfaceOf(Material material) => material.Name switch
        {
            "Depot Dirt" or "Depot Sandbags" => Game.Weapons.SurfaceTags.Dirt,
            "Depot Sheet Metal" or "Depot Rust" or "Depot Olive" or "Depot Hazard" or "Depot Roof" => Game.Weapons.SurfaceTags.Metal,
            "Depot Wood" or "Depot Crate" => Game.Weapons.SurfaceTags.Wood,
            "Depot Canvas" or "Depot Tyre" => Game.Weapons.SurfaceTags.NoHitMark,
            _ => Game.Weapons.SurfaceTags.Stone,
        };
    }
}
