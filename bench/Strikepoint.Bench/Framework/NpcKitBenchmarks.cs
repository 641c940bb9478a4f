using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Bench.Framework;

/// <summary>
/// Fifty NPCs standing idle on a 60 m floor, each with the kit the game gives it (AI, hit points, gun, navigation
/// agent), half on each side, around a player: one frame of the world, the targeting query every NPC makes each
/// perception tick, and one shot per NPC.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NpcKitBenchmarks
{
    const int Npcs = 50;

    World world = null!;
    NPCRegistry registry = null!;
    readonly AI[] ais = new AI[Npcs];
    readonly NPCWeapon[] guns = new NPCWeapon[Npcs];

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new Log());
        world.Navigation.Bake(new List<NavBox> { new(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f)) });
        registry = world.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        var player = world.CreateObject("Player");
        player.Layer = Layers.Player;
        player.Transform.Position = new Vector3(0f, 0f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>(c => { c.Height = 2f; c.Radius = 0.4f; c.Center = new Vector3(0f, 1f, 0f); });
        // Only its stance flags are read: the walker's own per-frame work is not part of the NPCs' cost.
        var walker = player.AddComponent<PlayerWalker>(w => w.capsule = capsule);
        walker.Enabled = false;
        registry.playerObj = player;
        registry.walker = walker;

        for (int i = 0; i < Npcs; i++)
        {
            var o = world.CreateObject($"NPC {i}");
            float angle = i * MathF.Tau / Npcs;
            o.Transform.Position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (8f + i % 5 * 4f);
            var limb = o.CreateChild("Chest", new Vector3(0f, 1.2f, 0f));
            limb.Layer = Layers.Characters;
            limb.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.6f, 0.25f));
            o.AddComponent<NavAgent>();
            guns[i] = o.AddComponent<NPCWeapon>();
            int faction = i % 2 == 0 ? Factions.Enemy : Factions.Player;
            ais[i] = o.AddComponent<AI>(a => { a.factionNum = faction; a.eyeHeight = 1.6f; });
            o.AddComponent<CharacterDamage>(d => d.hitPoints = float.MaxValue);
        }
        world.Step(3);
        world.Physics.SyncTransforms();
        if (registry.npcs.Count != Npcs) throw new InvalidOperationException($"only {registry.npcs.Count} NPCs registered");
        for (int i = 0; i < Npcs; i++) ais[i].lastVisibleTargetPosition = ais[(i + 1) % Npcs].Transform.Position + new Vector3(0f, 1.2f, 0f);
    }

    [Benchmark(Description = "One frame: 50 idle NPC kits")]
    public void IdleFrame() => world.Step(1);

    [Benchmark(Description = "50 closest-target queries (every NPC's perception tick at once)")]
    public int TargetQueries()
    {
        int found = 0;
        for (int i = 0; i < Npcs; i++)
        {
            var ai = ais[i];
            registry.FindClosestTarget(ai.Object, ai, ai.Transform.Position, ai.attackRangeAmt, ai.factionNum);
            if (ai.target != null) found++;
        }
        return found;
    }

    [Benchmark(Description = "50 NPC shots (aim, scatter, ray, damage)")]
    public void Shots()
    {
        for (int i = 0; i < Npcs; i++) guns[i].Fire();
    }
}
