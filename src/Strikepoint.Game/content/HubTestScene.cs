using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Content;

/// <summary>
/// A walled arena for trying the level shell: three enemy soldiers ahead of the start (the level's enemies; they
/// stand and take hits but never fight back, and fall as corpses that drop their rifles),
/// an SMG pickup on the left for the next free slot, a spike pad (the framework's damage zone) on the right to reach the death screen, a heart and an
/// ammunition pack beside it, a crate to break, and a jump pad at the back that throws the player onto the pillar's platform. The player carries the weapon set the shell arms every level with. Keys of this arena only: K knocks down the soldier in view, N raises the no-internet
/// notice. Winning stores "Level01"; the results screen's next level is the arena again.
/// </summary>
public static class HubTestScene
{
    public const string Name = SceneTitles.HubTest;

    public static void Build(Scene scene) => Create(scene);

    /// <summary>Builds the arena and returns the shell's handles (tests reach the hub and the HUD through them).</summary>
    public static LevelShellHandles Create(Scene scene)
    {
        var world = scene.World;
        var shell = LevelShell.Build(scene, new LevelShellOptions
        {
            levelNum = 1,
            levelTitle = "Hub Test Arena",
            // The arena is its own next level, so the results screen's loading bar can be tried here.
            nextSceneName = Name,
            playerStart = new Vector3(0f, 0f, 9f),
            playerYaw = 0f,
        });

        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("ArenaSky", new Color(0.24f, 0.42f, 0.72f), new Color(0.80f, 0.83f, 0.86f), new Color(0.28f, 0.27f, 0.25f));
        rs.AmbientColor = new Color(0.36f, 0.37f, 0.42f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.76f, 0.80f, 0.86f);
        rs.FogDensity = 0.012f;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.9f; l.Color = new Color(1f, 0.96f, 0.9f); });

        var floor = new Material("ArenaFloor") { MainTexture = Texture.Checker(64, 8, new Color(0.55f, 0.56f, 0.55f), new Color(0.44f, 0.45f, 0.46f)), WorldUvScale = 0.25f };
        var wall = new Material("ArenaWall", new Color(0.72f, 0.70f, 0.66f)) { MainTexture = Texture.Noise(64, 8, new Color(0.85f, 0.85f, 0.85f), Color.White, world.Random), WorldUvScale = 0.5f };
        var trim = new Material("Trim", new Color(0.28f, 0.30f, 0.34f));
        var crate = new Material("Crate", new Color(0.66f, 0.50f, 0.30f)) { MainTexture = Texture.Checker(32, 4, Color.White, new Color(0.82f, 0.82f, 0.82f)) };

        // The arena: 30 × 30 m, walls 4 m high.
        Solid(world, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(30f, 0.5f, 30f), floor, Layers.Ground);
        Solid(world, "WallNorth", new Vector3(0f, 2f, -15f), new Vector3(30f, 4f, 0.6f), wall, Layers.Walls);
        Solid(world, "WallSouth", new Vector3(0f, 2f, 15f), new Vector3(30f, 4f, 0.6f), wall, Layers.Walls);
        Solid(world, "WallWest", new Vector3(-15f, 2f, 0f), new Vector3(0.6f, 4f, 30f), wall, Layers.Walls);
        Solid(world, "WallEast", new Vector3(15f, 2f, 0f), new Vector3(0.6f, 4f, 30f), wall, Layers.Walls);
        Solid(world, "CoverLeft", new Vector3(-6f, 0.6f, 2f), new Vector3(2.4f, 1.2f, 1.2f), crate, Layers.Default);
        Solid(world, "CoverRight", new Vector3(6.5f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f), crate, Layers.Default);
        Solid(world, "Pillar", new Vector3(-9f, 2f, -8f), new Vector3(1.4f, 4f, 1.4f), trim, Layers.Walls);

        // The enemies: three soldiers in a shallow arc ahead of the start, facing it.
        world.CreateObject(Tags.NpcManagerName).AddComponent<Framework.NPCRegistry>();
        var targets = new[]
        {
            Soldier(world, "Soldier A", new Vector3(-4f, 0f, -3f), NpcTemplates.EnemyRed),
            Soldier(world, "Soldier B", new Vector3(0f, 0f, -6f), NpcTemplates.EnemyOlive),
            Soldier(world, "Soldier C", new Vector3(4f, 0f, -3f), NpcTemplates.EnemyRed),
        };
        world.CreateObject("HubTest Controls").AddComponent<HubTestControls>(c =>
        {
            c.targets = targets;
            c.player = shell.playerState;
        });

        world.Spawn(Devices.DeviceTemplates.GunPickup(Weapons.WeaponSet.Smg), new Vector3(-8f, 0f, 6f), Quaternion.Identity);
        SpikePad(world, new Vector3(9f, 0f, 7f));
        world.Spawn(Devices.DeviceTemplates.Heart(), new Vector3(11.5f, 0f, 10.5f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.AmmoPack(), new Vector3(9f, 0f, 11f), Quaternion.Identity);
        world.Spawn(Devices.DeviceTemplates.Crate(30f, 100f, Devices.DeviceTemplates.AmmoPack()), new Vector3(-3f, 0f, 7f), Quaternion.Identity);
        // The pad by the north wall throws the player onto a platform round the pillar, with a stair back down.
        Solid(world, "Pillar Platform", new Vector3(-9f, 1.5f, -8f), new Vector3(4f, 3f, 4f), trim, Layers.Walls);
        for (int k = 0; k < 9; k++)
        {
            float top = 2.7f - 0.3f * k;
            Solid(world, "Platform Step " + k, new Vector3(-6.55f + 0.9f * k, top * 0.5f, -8f), new Vector3(0.9f, top, 2f), trim, Layers.Walls);
        }
        world.Spawn(Devices.DeviceTemplates.JumpPad(new Vector3(-9f, 3.9f, -8f) - new Vector3(0f, 0f, -12f)), new Vector3(0f, 0f, -12f), Quaternion.Identity);

        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3.4f, -11f);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(0.6f, 1f, 0.7f); l.Intensity = 1.6f; l.Range = 8f; });
        return shell;
    }

    static SceneObject Solid(World world, string name, Vector3 position, Vector3 size, Material material, int layer)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Tag = Game.Weapons.SurfaceTags.Stone;
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; r.Static = true; });
        o.AddComponent<BoxCollider>();
        return o;
    }

    static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>An enemy soldier that sees and hears nothing, so it stands its ground and takes hits (marking who
    /// hurt it) without ever firing back. The arena bakes no walking area, so it never moves either.</summary>
    static Enemies.CharacterDamage Soldier(World world, string name, Vector3 at, Color uniform)
    {
        var s = NpcTemplates.Settings.Enemy(name);
        s.Uniform = uniform;
        // Its dropped rifle refills the assault rifle.
        s.GunWeaponNumber = 5;
        s.ConfigureAI = ai =>
        {
            ai.standWatch = true;
            ai.attackRange = 0f;
            ai.listenRange = 0f;
            ai.shootRange = 0f;
        };
        var npc = world.Spawn(NpcTemplates.CountedEnemy(s), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return npc.GetComponent<Enemies.CharacterDamage>()!;
    }


    static void SpikePad(World world, Vector3 at)
    {
        var root = world.CreateObject("Spike Pad");
        root.Transform.Position = at;
        var stripes = new Material("Hazard") { MainTexture = Texture.Checker(32, 4, new Color(0.85f, 0.18f, 0.12f), new Color(0.12f, 0.1f, 0.1f)) };
        var steel = new Material("Spikes", new Color(0.62f, 0.64f, 0.68f));
        Part(root, "Plate", Mesh.Box, new Vector3(0f, 0.04f, 0f), new Vector3(3f, 0.08f, 3f), stripes);
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                Part(root, "Spike", Mesh.Cone, new Vector3(x * 0.9f, 0.08f, z * 0.9f), new Vector3(0.35f, 0.4f, 0.35f), steel);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 1.5f, 3f); c.Center = new Vector3(0f, 0.75f, 0f); c.IsTrigger = true; });
        root.AddComponent<Framework.DamageZone>(z => z.damagePerSecond = 20f);
    }
}
