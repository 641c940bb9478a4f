using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.LevelTemplates;

namespace Strikepoint.Game.Content;

/// <summary>
/// A walled yard for trying out allies: two of them wait beside the player's start (use: follow, use again: stay,
/// use on the ground while one follows: go there), and beyond a wall with one gap a squad of two armoured soldiers
/// holds the far court behind crates. Won like a level by clearing the squad; winning stores nothing. Not in the
/// build order: `--scene allies`.
/// </summary>
public static class AlliesArenaScene
{
    public const string Name = "allies";
    public static readonly Vector3 PlayerStart = new(0f, 0f, 22f);
    public static readonly Vector3[] AllyPosts = [new(-2.5f, 0f, 17.5f), new(2.5f, 0f, 17.5f)];
    public static readonly Vector3[] SquadPosts = [new(-4f, 0f, -14f), new(4.5f, 0f, -15f)];

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var shell = LevelShell.Build(scene, new LevelShellOptions
        {
            levelNum = -1,
            levelTitle = "Allies arena",
            playerStart = PlayerStart,
            playerYaw = 0f,
        });
        _ = shell;

        var rs = world.Rendering.Settings;
        rs.SkyMaterial = Material.CreateSky("AlliesSky", new Color(0.34f, 0.48f, 0.72f), new Color(0.84f, 0.85f, 0.86f), new Color(0.32f, 0.3f, 0.27f));
        rs.AmbientColor = new Color(0.4f, 0.41f, 0.45f);
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.8f, 0.82f, 0.85f);
        rs.FogDensity = 0.006f;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 35f, 0f);
        rs.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1f; l.Color = new Color(1f, 0.95f, 0.87f); });

        var ground = new Material("Allies Ground", new Color(0.5f, 0.48f, 0.42f)) { MainTexture = Texture.Noise(64, 8, new Color(0.85f, 0.85f, 0.85f), Color.White, world.Random), WorldUvScale = 0.3f };
        var concrete = new Material("Allies Concrete", new Color(0.64f, 0.63f, 0.6f));
        var crate = new Material("Allies Crate", new Color(0.45f, 0.33f, 0.2f));
        Block(world, "Ground", new Vector3(0f, -0.25f, 0f), new Vector3(50f, 0.5f, 60f), ground, Layers.Ground);
        // The yard's outer walls.
        Block(world, "Wall North", new Vector3(0f, 1.75f, -26f), new Vector3(40f, 3.5f, 0.5f), concrete, Layers.Walls);
        Block(world, "Wall South", new Vector3(0f, 1.75f, 28f), new Vector3(40f, 3.5f, 0.5f), concrete, Layers.Walls);
        Block(world, "Wall West", new Vector3(-20f, 1.75f, 1f), new Vector3(0.5f, 3.5f, 54f), concrete, Layers.Walls);
        Block(world, "Wall East", new Vector3(20f, 1.75f, 1f), new Vector3(0.5f, 3.5f, 54f), concrete, Layers.Walls);
        // The dividing wall, open in the middle.
        Block(world, "Divide West", new Vector3(-11.25f, 1.75f, 0f), new Vector3(17.5f, 3.5f, 0.5f), concrete, Layers.Walls);
        Block(world, "Divide East", new Vector3(11.25f, 1.75f, 0f), new Vector3(17.5f, 3.5f, 0.5f), concrete, Layers.Walls);
        // The squad's court: crates to hide behind on both sides.
        Block(world, "Crate 1", new Vector3(-6f, 0.6f, -9f), new Vector3(1.2f, 1.2f, 1.2f), crate, Layers.Obstacles);
        Block(world, "Crate 2", new Vector3(6.5f, 0.6f, -10f), new Vector3(1.2f, 1.2f, 1.2f), crate, Layers.Obstacles);
        Block(world, "Crate 3", new Vector3(0.5f, 0.6f, -6f), new Vector3(2.4f, 1.2f, 1.2f), crate, Layers.Obstacles);
        Block(world, "Crate 4", new Vector3(-12f, 0.6f, -18f), new Vector3(1.2f, 1.2f, 1.2f), crate, Layers.Obstacles);
        // The allies' side: a low wall to send them behind.
        Block(world, "Low Wall", new Vector3(-9f, 0.5f, 9f), new Vector3(5f, 1f, 0.4f), concrete, Layers.Obstacles);

        for (int i = 0; i < AllyPosts.Length; i++)
            world.Spawn(EnemyTemplates.Ally($"Ally {i + 1}", ai => ai.standWatch = true), AllyPosts[i], MathEx.FromEuler(0f, 180f, 0f));
        for (int i = 0; i < SquadPosts.Length; i++)
            world.Spawn(ArmourTemplates.ArmouredSoldier($"Armoured Soldier {i + 1}", ai => { ai.standWatch = true; ai.attackRange = 24f; }),
                SquadPosts[i], MathEx.FromEuler(0f, 180f, 0f));
        world.Navigation.BakeFromPhysicsOnLoad(LevelFormat.LevelLayers.DefaultWalkableMask);
    }

    static void Block(World world, string name, Vector3 center, Vector3 size, Material material, int layer)
        => Blocks.Block(world, name, center, size, material, layer, tag: layer == Layers.Ground ? Game.Weapons.SurfaceTags.Dirt
            : layer == Layers.Obstacles && name.StartsWith("Crate", StringComparison.Ordinal) ? Game.Weapons.SurfaceTags.Wood : Game.Weapons.SurfaceTags.Stone);
}
