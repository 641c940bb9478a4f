using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Content.LevelTemplates;

namespace Strikepoint.Game.Content;

/// <summary>
/// A yard for trying the player's movement: crates to weave through, barrels, a pool to swim in (with a ramp out),
/// a walkable ramp and a slope too steep to climb, stairs up to a platform, a crouch passage and a tunnel low
/// enough that only prone gets through, ledges one of which a jump clears, and a wall to lean around. A grid floor
/// (1 m squares) makes speed and bob easy to judge. Not part of the build order: `--scene proving`.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = "proving";

    /// <summary>Where the player's feet start, facing north (−Z) up the yard.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, 10f);

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var m = new Materials(world);
        Lighting(world);

        // ---- ground: one slab with a hole for the pool (x 8..16, z −10..−2) ----
        Block(world, "Ground West", new Vector3(-11f, -0.25f, 0f), new Vector3(38f, 0.5f, 60f), m.Floor, Layers.Ground);
        Block(world, "Ground East", new Vector3(23f, -0.25f, 0f), new Vector3(14f, 0.5f, 60f), m.Floor, Layers.Ground);
        Block(world, "Ground North", new Vector3(12f, -0.25f, -20f), new Vector3(8f, 0.5f, 20f), m.Floor, Layers.Ground);
        Block(world, "Ground South", new Vector3(12f, -0.25f, 14f), new Vector3(8f, 0.5f, 32f), m.Floor, Layers.Ground);
        Block(world, "Wall North", new Vector3(0f, 1.5f, -30.25f), new Vector3(60f, 3f, 0.5f), m.Wall, Layers.Walls);
        Block(world, "Wall South", new Vector3(0f, 1.5f, 30.25f), new Vector3(60f, 3f, 0.5f), m.Wall, Layers.Walls);
        Block(world, "Wall West", new Vector3(-30.25f, 1.5f, 0f), new Vector3(0.5f, 3f, 60f), m.Wall, Layers.Walls);
        Block(world, "Wall East", new Vector3(30.25f, 1.5f, 0f), new Vector3(0.5f, 3f, 60f), m.Wall, Layers.Walls);

        Crates(world, m);
        Barrels(world, m);
        Pool(world, m);
        RampsAndStairs(world, m);
        Passages(world, m);
        Ledges(world, m);

        // A lone wall near the start: lean out from behind it (Q / E).
        Block(world, "Lean Wall", new Vector3(-3f, 1.25f, 5f), new Vector3(2.5f, 2.5f, 0.4f), m.Wall, Layers.Walls);

        // A target stand at the start to try each surface's marks: a steel plate, a wooden board and a glass pane.
        Block(world, "Target Steel", new Vector3(-1.4f, 1.3f, 7f), new Vector3(1.2f, 1.2f, 0.06f), m.Gunmetal, Layers.Walls);
        Block(world, "Target Board", new Vector3(0f, 1.3f, 7f), new Vector3(1.2f, 1.2f, 0.08f), m.Crate, Layers.Walls);
        Block(world, "Target Pane", new Vector3(1.4f, 1.3f, 7f), new Vector3(1.2f, 1.2f, 0.03f), m.Glass, Layers.Walls);

        // ---- NPC patrol spot ----
        // NPC bodies go here: two on the patrol route below, walking the loop around the crate yard. The route's
        // points are plain markers for now; the NPC kit turns them into a waypoint group.
        var patrol = world.CreateObject("NPC Patrol Route");
        patrol.Transform.Position = new Vector3(-8f, 0f, -6f);
        Vector3[] route = [new(-12f, 0f, -2f), new(-3f, 0f, -2f), new(-3f, 0f, -11f), new(-12f, 0f, -11f)];
        for (int i = 0; i < route.Length; i++)
            world.CreateObject($"Patrol Point {i + 1}", patrol.Transform).Transform.Position = route[i];
        ProvingGroundNpcs.Add(world, patrol);

        // ---- damage props: barrels, a mine, breakable crates and a damage zone (ProvingGroundProps) ----
        ProvingGroundProps.Add(world);

        var hub = Hub(world);
        var player = PlayerTemplate.Spawn(world, PlayerStart, 0f);
        var state = player.GetComponent<PlayerState>()!;
        hub.data.playerState_ref = state;
        hub.data.playerWeps_ref = player.GetComponentInChildren<PlayerWeapons>(true);
        hub.pause.playerState_ref = state;
        state.dataComps = hub.data;
        Crosshair(world, hub.canvas, state);
        Weapons.WeaponSet.Arm(world, player);
        Weapons.WeaponSet.GrantAllSlots(hub.data);
    }

    static void Lighting(World world)
    {
        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("ProvingSky", new Color(0.26f, 0.46f, 0.80f), new Color(0.80f, 0.85f, 0.90f), new Color(0.34f, 0.32f, 0.29f));
        rs.AmbientColor = new Color(0.36f, 0.38f, 0.44f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.76f, 0.81f, 0.88f);
        rs.FogDensity = 0.012f;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        rs.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 0.9f;
            l.Color = new Color(1f, 0.95f, 0.86f);
        });
    }

    static void Crates(World world, Materials m)
    {
        // A loose yard of crates west of the start, some stacked, to strafe and sprint between.
        (float x, float z, int high)[] crates = [(-6, 0, 1), (-7.2f, -0.3f, 2), (-9, 1.5f, 1), (-10.5f, -1.5f, 1), (-8, -4, 2), (-5.5f, -6.5f, 1), (-11, -7, 1), (-9.5f, -9.5f, 2), (-4.5f, -9.5f, 1)];
        foreach (var (x, z, high) in crates)
            for (int k = 0; k < high; k++)
                Block(world, $"Crate {x},{z},{k}", new Vector3(x, 0.5f + k, z), Vector3.One, m.Crate, Layers.Props);
    }

    static void Barrels(World world, Materials m)
    {
        // Plain props for now (the props kit may turn them into explosives).
        Vector3[] spots = [new(3f, 0f, 2f), new(3.7f, 0f, 2.4f), new(3.3f, 0f, 1.2f), new(-1.5f, 0f, -4f), new(5.5f, 0f, -9f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var b = world.CreateObject($"Barrel {i + 1}");
            b.Tag = Game.Weapons.SurfaceTags.Metal;
            b.Layer = Layers.Props;
            b.Transform.Position = spots[i] + new Vector3(0f, 0.45f, 0f);
            b.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.6f);
            b.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = m.Barrel; });
            b.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        }
    }

    static void Pool(World world, Materials m)
    {
        // 8 × 8 m, 2.5 m deep, water up to 0.3 m below the rim; a ramp along the north side walks back out.
        const float bottom = -2.5f, surface = -0.3f;
        Block(world, "Pool Floor", new Vector3(12f, bottom - 0.25f, -6f), new Vector3(8f, 0.5f, 8f), m.Tile, Layers.Ground);
        Block(world, "Pool Wall W", new Vector3(7.75f, bottom * 0.5f, -6f), new Vector3(0.5f, -bottom, 8f), m.Tile, Layers.Walls);
        Block(world, "Pool Wall E", new Vector3(16.25f, bottom * 0.5f, -6f), new Vector3(0.5f, -bottom, 8f), m.Tile, Layers.Walls);
        Block(world, "Pool Wall N", new Vector3(12f, bottom * 0.5f, -10.25f), new Vector3(8f, -bottom, 0.5f), m.Tile, Layers.Walls);
        Block(world, "Pool Wall S", new Vector3(12f, bottom * 0.5f, -1.75f), new Vector3(8f, -bottom, 0.5f), m.Tile, Layers.Walls);
        // Ramp from the pool floor at the west end up to the rim at the east end.
        float run = 6.5f, rise = -bottom;
        float length = MathF.Sqrt(run * run + rise * rise);
        float angle = MathF.Atan2(rise, run) * MathEx.Rad2Deg;
        Block(world, "Pool Ramp", new Vector3(16f - run * 0.5f, bottom * 0.5f - 0.2f, -9.2f), new Vector3(length, 0.4f, 1.6f), m.Tile, Layers.Ground, MathEx.FromEuler(0f, 0f, angle));

        var water = world.CreateObject("Pool Water");
        water.Layer = Layers.Water;
        water.Tag = Game.Weapons.SurfaceTags.Water;
        water.Transform.Position = new Vector3(12f, (bottom + surface) * 0.5f, -6f);
        water.AddComponent<BoxCollider>(c => { c.Size = new Vector3(8f, surface - bottom, 8f); c.IsTrigger = true; });
        water.AddComponent<WaterVolume>();
        var top = world.CreateObject("Pool Surface");
        top.Transform.Position = new Vector3(12f, surface - 0.01f, -6f);
        top.Transform.LocalScale = new Vector3(8f, 0.02f, 8f);
        top.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = m.Water; r.CastShadows = false; });
    }

    static void RampsAndStairs(World world, Materials m)
    {
        // East of the start: a 20° ramp up to a 2 m platform from the south, stairs (8 × 0.25 m) up its north side, and beside
        // them a 55° face that is too steep to walk up.
        const float height = 2f;
        Block(world, "Platform", new Vector3(20f, height * 0.5f, 4f), new Vector3(4f, height, 4f), m.Concrete, Layers.Ground);
        float run = height / MathF.Tan(20f * MathEx.Deg2Rad);
        float length = MathF.Sqrt(run * run + height * height);
        Block(world, "Ramp 20", new Vector3(20f, height * 0.5f - 0.2f, 6f + run * 0.5f), new Vector3(3f, 0.4f, length), m.Concrete, Layers.Ground, MathEx.FromEuler(20f, 0f, 0f));

        for (int i = 0; i < 8; i++)
        {
            float h = 0.25f * (i + 1);
            Block(world, $"Step {i + 1}", new Vector3(20f, h * 0.5f, 1.825f - 0.35f * (7 - i)), new Vector3(3f, h, 0.35f), m.Concrete, Layers.Ground);
        }

        float steepRun = height / MathF.Tan(55f * MathEx.Deg2Rad);
        float steepLength = MathF.Sqrt(steepRun * steepRun + height * height);
        Block(world, "Slope 55", new Vector3(22f + steepRun * 0.5f, height * 0.5f - 0.2f, 4f), new Vector3(steepLength, 0.4f, 4f), m.Warning, Layers.Ground, MathEx.FromEuler(0f, 0f, -55f));
    }

    static void Passages(World world, Materials m)
    {
        // North of the start, side by side: a crouch passage (1.4 m clear) and a crawl tunnel (0.85 m clear).
        Tunnel(world, m, "Crouch Passage", new Vector3(-1.5f, 0f, -16f), 1.4f);
        Tunnel(world, m, "Crawl Tunnel", new Vector3(2.5f, 0f, -16f), 0.85f);
    }

    static void Tunnel(World world, Materials m, string name, Vector3 entry, float clearance)
    {
        const float length = 6f, width = 1.6f, wall = 0.4f, roof = 0.5f;
        var c = entry + new Vector3(0f, 0f, -length * 0.5f);
        Block(world, name + " Roof", c + new Vector3(0f, clearance + roof * 0.5f, 0f), new Vector3(width + 2f * wall, roof, length), m.Concrete, Layers.Walls);
        Block(world, name + " Side L", c + new Vector3(-(width + wall) * 0.5f, clearance * 0.5f, 0f), new Vector3(wall, clearance, length), m.Concrete, Layers.Walls);
        Block(world, name + " Side R", c + new Vector3((width + wall) * 0.5f, clearance * 0.5f, 0f), new Vector3(wall, clearance, length), m.Concrete, Layers.Walls);
        // A stripe over the mouth so each opening reads from across the yard.
        Block(world, name + " Mark", entry + new Vector3(0f, clearance + roof + 0.05f, -0.2f), new Vector3(width + 2f * wall, 0.1f, 0.4f), m.Warning, Layers.Walls);
    }

    static void Ledges(World world, Materials m)
    {
        // West of the tunnels: a 1.0 m ledge a jump gets onto, a 0.3 m kerb walked straight up, and a 1.6 m wall that stops you.
        Block(world, "Kerb", new Vector3(-9f, 0.15f, -15f), new Vector3(3f, 0.3f, 3f), m.Concrete, Layers.Ground);
        Block(world, "Ledge", new Vector3(-9f, 0.5f, -18.5f), new Vector3(3f, 1f, 4f), m.Concrete, Layers.Ground);
        Block(world, "High Ledge", new Vector3(-9f, 0.8f, -22.5f), new Vector3(3f, 1.6f, 4f), m.Warning, Layers.Ground);
    }

    sealed class HubParts
    {
        public DataComps data = null!;
        public PauseManager pause = null!;
        public Transform canvas = null!;
    }

    static HubParts Hub(World world)
    {
        // A small level hub: health bar, pause and death screens. No mission, no slots.
        var parts = new HubParts();
        var canvas = Ui.Canvas(world, "HUD");
        parts.canvas = canvas.Transform;
        var barBack = Ui.Image(canvas.Transform, "Health Back", Ui.BottomLeft, new Vector2(260f, 18f), new Color(0f, 0f, 0f, 0.45f), new Vector2(24f, -24f));
        barBack.Element!.Pivot = Ui.BottomLeft;
        var bar = Ui.Image(barBack.Transform, "Health", Ui.Left, new Vector2(252f, 10f), new Color(0.85f, 0.2f, 0.18f, 0.95f), new Vector2(4f, 0f));
        bar.Element!.Pivot = Ui.Left;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;

        var overlays = Ui.Canvas(world, "Overlays", 10);
        var pauseScreen = Ui.Backdrop(overlays.Transform, "Pause", new Color(0f, 0f, 0f, 0.55f)).Object;
        Ui.Text(pauseScreen.Transform, "Paused", "PAUSED", 56f, Ui.Center, new Vector2(600f, 80f));
        Ui.Text(pauseScreen.Transform, "Hint", "Esc to resume", 24f, Ui.Center, new Vector2(600f, 40f), new Vector2(0f, 60f));
        pauseScreen.SetActive(false);
        var deathScreen = Ui.Backdrop(overlays.Transform, "Death", new Color(0.3f, 0f, 0f, 0.55f)).Object;
        Ui.Text(deathScreen.Transform, "Dead", "YOU DIED", 56f, Ui.Center, new Vector2(600f, 80f));
        deathScreen.SetActive(false);

        var hubObj = world.CreateObject("Hub");
        hubObj.Tag = Tags.DataBase;
        parts.data = hubObj.AddComponent<DataComps>(d =>
        {
            d.hpBar = bar;
            d.uiImages = [barBack.Object];
        });
        parts.pause = hubObj.AddComponent<PauseManager>(p =>
        {
            p.pauseCanvasObj = pauseScreen;
            p.deathCanvasObj = deathScreen;
            p.dataComps_ref = parts.data;
        });
        parts.data.pauseMan_ref = parts.pause;
        return parts;
    }

    static void Crosshair(World world, Transform canvas, PlayerState state)
    {
        var group = world.CreateObject("Crosshair", canvas);
        group.AddComponent<UiElement>(e => e.Stretch());
        var ticks = new UiElement?[4];
        Vector2[] sizes = [new(2f, 8f), new(2f, 8f), new(8f, 2f), new(8f, 2f)];
        string[] names = ["Up", "Down", "Left", "Right"];
        for (int i = 0; i < 4; i++)
            ticks[i] = Ui.Image(group.Transform, "Tick " + names[i], Ui.Center, sizes[i], new Color(1f, 1f, 1f, 0.85f)).Element;
        var dot = Ui.Image(group.Transform, "Dot", Ui.Center, new Vector2(2f, 2f), new Color(1f, 1f, 1f, 0.9f)).Element;
        group.AddComponent<AimCrosshair>(c =>
        {
            c.playerState = state;
            c.ticks = ticks;
            c.dot = dot;
        });
    }

    static SceneObject Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer, Quaternion? rotation = null)
        => Blocks.Block(world, name, center, size, material, layer, rotation, Materials.SurfaceOf(material));

    sealed class Materials
    {
        public readonly Material Floor, Wall, Crate, Barrel, Concrete, Tile, Water, Warning, Gunmetal, Grip, Glass;

        public Materials(World world)
        {
            Floor = new Material("Yard", Color.White) { MainTexture = Texture.Checker(64, 2, new Color(0.58f, 0.58f, 0.55f), new Color(0.47f, 0.48f, 0.47f)), WorldUvScale = 0.5f };
            Wall = new Material("YardWall", new Color(0.78f, 0.74f, 0.68f)) { MainTexture = Texture.Noise(64, 8, new Color(0.86f, 0.86f, 0.86f), Color.White, world.Random), WorldUvScale = 0.5f };
            Crate = new Material("Crate", new Color(0.70f, 0.50f, 0.28f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.84f, 0.84f, 0.84f)) };
            Barrel = new Material("Barrel", new Color(0.62f, 0.16f, 0.12f));
            Concrete = new Material("Concrete", new Color(0.66f, 0.66f, 0.68f)) { MainTexture = Texture.Noise(64, 4, new Color(0.82f, 0.82f, 0.84f), Color.White, world.Random), WorldUvScale = 0.5f };
            Tile = new Material("PoolTile", new Color(0.72f, 0.86f, 0.92f)) { MainTexture = Texture.Checker(32, 8, Color.White, new Color(0.8f, 0.88f, 0.92f)), WorldUvScale = 0.5f };
            Water = new Material("Water", new Color(0.15f, 0.45f, 0.70f, 0.55f), BlendMode.Transparent);
            Gunmetal = new Material("Gunmetal", new Color(0.32f, 0.34f, 0.37f));
            Grip = new Material("Grip", new Color(0.13f, 0.12f, 0.11f));
            Warning = new Material("Warning", new Color(0.90f, 0.68f, 0.12f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.25f, 0.25f, 0.25f)) };
            Glass = new Material("Pane", new Color(0.6f, 0.8f, 0.9f, 0.35f), BlendMode.Transparent);
        }

        /// <summary>What a shot into a block of this paint strikes.</summary>
        public static string SurfaceOf(Material material) => material.Name switch
        {
            "Crate" => Game.Weapons.SurfaceTags.Wood,
            "Barrel" or "Warning" or "Gunmetal" => Game.Weapons.SurfaceTags.Metal,
            "Pane" => Game.Weapons.SurfaceTags.Glass,
            "Water" => Game.Weapons.SurfaceTags.Water,
            _ => Game.Weapons.SurfaceTags.Stone,
        };
    }
}
