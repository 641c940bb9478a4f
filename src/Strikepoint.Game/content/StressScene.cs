using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.LevelTemplates;

namespace Strikepoint.Game.Content;

/// <summary>
/// A load test: sixty soldiers in two lines 26 m apart across an open field with scattered cover, thirty blue
/// allies against thirty red enemies, all fighting at once. The player watches from a platform behind the blue
/// line, out of the enemies' reach and untouchable, so the fight runs until one side is down. Not in the build order:
/// `--scene stress60`.
/// </summary>
public static class StressScene
{
    public const string Name = "stress60";
    public const int PerSide = 30;

    /// <summary>Registers "stressN" (N soldiers, even, 2 to 1,000) when <paramref name="name"/> is such a name and no
    /// scene has it yet; false otherwise.</summary>
    public static bool RegisterCrowd(World world, string name)
    {
        if (!name.StartsWith("stress", StringComparison.Ordinal) || world.Scenes.Get(name) != null) return false;
        var digits = name.AsSpan("stress".Length);
        if (digits.Length == 0 || digits.Length > 4) return false;
        foreach (char c in digits)
            if (c < '0' || c > '9') return false;
        int count = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        if (count < 2 || count > 1000 || count % 2 != 0) return false;
        world.Scenes.Add(name, scene => Build(scene, count / 2), inBuildOrder: false);
        return true;
    }

    public static void Build(Scene scene) => Build(scene, PerSide);

    /// <summary>The field with <paramref name="perSide"/> soldiers on each side, fifteen to a rank.</summary>
    public static void Build(Scene scene, int perSide)
    {
        var world = scene.World;
        var shell = LevelShell.Build(scene, new LevelShellOptions
        {
            levelNum = 0,
            levelTitle = $"Stress: {perSide * 2} soldiers",
            playerStart = new Vector3(0f, 4f, 40f),
            playerYaw = 0f,
        });
        if (shell.playerState != null) shell.playerState.invulnerable = true;

        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("StressSky", new Color(0.3f, 0.45f, 0.7f), new Color(0.82f, 0.84f, 0.86f), new Color(0.3f, 0.29f, 0.26f));
        rs.AmbientColor = new Color(0.36f, 0.37f, 0.42f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.78f, 0.8f, 0.84f);
        rs.FogDensity = 0.008f;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-45f, 30f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.95f; l.Color = new Color(1f, 0.95f, 0.88f); });

        var ground = new Material("Stress Ground", new Color(0.45f, 0.5f, 0.36f)) { MainTexture = Texture.Noise(64, 8, new Color(0.85f, 0.85f, 0.85f), Color.White, world.Random), WorldUvScale = 0.3f };
        var concrete = new Material("Stress Concrete", new Color(0.62f, 0.62f, 0.6f));
        Block(world, "Ground", new Vector3(0f, -0.25f, 0f), new Vector3(120f, 0.5f, 120f), ground, Layers.Ground);
        Block(world, "Platform", new Vector3(0f, 2f, 40f), new Vector3(6f, 4f, 6f), concrete, Layers.Walls);
        // Low cover in the no-man's-land: waist-high blocks in a loose grid.
        for (int x = -4; x <= 4; x++)
            for (int z = -1; z <= 1; z++)
                if ((x + z) % 2 == 0)
                    Block(world, $"Cover {x},{z}", new Vector3(x * 6f + z, 0.55f, z * 7f), new Vector3(2f, 1.1f, 0.6f), concrete, Layers.Obstacles);

        for (int i = 0; i < perSide; i++)
        {
            float x = (i % 15 - 7) * 3.2f;
            float row = i / 15 * 2.5f;
            world.Spawn(NpcTemplates.RagdollNpc(Fighter(NpcTemplates.Settings.Ally($"Blue {i + 1}"))), new Vector3(x, 0f, 13f + row), Quaternion.Identity);
            world.Spawn(NpcTemplates.CountedEnemy(Fighter(NpcTemplates.Settings.Enemy($"Red {i + 1}"))), new Vector3(x + 1.6f, 0f, -13f - row), MathEx.FromEuler(0f, 180f, 0f));
        }
        world.Navigation.BakeFromPhysicsOnLoad(LevelFormat.LevelLayers.DefaultWalkableMask);
    }

    static NpcTemplates.Settings Fighter(NpcTemplates.Settings s)
    {
        s.ConfigureAI = ai =>
        {
            ai.standWatch = true;
            ai.attackRange = 34f;
            ai.shootRange = 30f;
        };
        return s;
    }

    // The ground is earth, everything standing on it concrete.
    static void Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer)
        => Blocks.Block(world, name, center, size, material, layer, tag: layer == Layers.Ground ? Game.Weapons.SurfaceTags.Dirt : Game.Weapons.SurfaceTags.Stone);
}
