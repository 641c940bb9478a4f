/*
 * Builds one small world in Setup and times two unrelated operations on it: an explosion at its
 * centre, and a spawn and recycle pair on an object pool. The targets stand in rings round the
 * origin, and the NPCs and props get hit points that ordinary damage can't wear down, so repeated
 * blasts meet the same scene. Neither benchmark steps the world, so Setup has to finish start-up
 * and transform syncing before they run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Bench.Framework;

/// <summary>
/// A blast in a busy spot (ten NPCs of three limbs, ten breakable props and ten loose crates within its radius,
/// the player at its edge), and a pool spawn and recycle of a plain copy.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PropsBenchmarks
{
    World world = null!;
    ObjectPool pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new Log());
        var floor = world.CreateObject("Floor");
        floor.Layer = Layers.Ground;
        // The box is 1 m thick, so a centre at -0.5 puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        world.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        var player = world.CreateObject("Player");
        player.Layer = Layers.Player;
        player.Transform.Position = new Vector3(0f, 0f, 6f);
        player.AddComponent<CapsuleCollider>(c => { c.Height = 1.8f; c.Radius = 0.4f; c.Center = new Vector3(0f, 0.9f, 0f); });
        player.AddComponent<PlayerState>(s => s.invulnerable = true);

        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees give a bearing shared by one crate at 2 m, one NPC at 3 m and
            // one prop at 4.5 m.
            float angle = i * MathF.Tau / 10f;
            var around = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var npc = world.CreateObject($"NPC {i}");
            npc.Transform.Position = around * 3f;
            (string name, float y)[] limbs = [("Head", 1.7f), ("Chest", 1.2f), ("Legs", 0.5f)];
            foreach (var (name, y) in limbs)
            {
                var limb = npc.CreateChild(name, new Vector3(0f, y, 0f));
                limb.Layer = Layers.Characters;
                limb.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
                limb.AddComponent<BodyLocationDamage>();
            }
            npc.AddComponent<AI>();
            // Neighbouring floats at this magnitude are about 2e31 apart, so subtracting ordinary
            // damage leaves the total unchanged.
            npc.AddComponent<CharacterDamage>(d => d.hitPoints = float.MaxValue);

            var prop = world.CreateObject($"Prop {i}");
            prop.Layer = Layers.Props;
            prop.Transform.Position = around * 4.5f + new Vector3(0f, 0.5f, 0f);
            prop.AddComponent<BoxCollider>();
            prop.AddComponent<BreakableObject>(b => b.hitPoints = float.MaxValue);

            var crate = world.CreateObject($"Crate {i}");
            crate.Transform.Position = around * 2f + new Vector3(0f, 0.5f, 0f);
            crate.AddComponent<PhysicsBody>();
            crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f));
        }

        // This is the pool's one added entry, which SpawnRecycle addresses as index 0.
        pool = world.CreateObject("Object Pool").AddComponent<ObjectPool>(p => p.entries.Add(new PoolEntry(new Template("Shell", r => r.CreateChild("Mesh")), 16)));
        world.Step(3);
        world.Physics.SyncTransforms();
    }

    /// <summary>
    /// The radius of 7 m takes in the player, who stands farthest out at 6 m. Returning the result
    /// lets BenchmarkDotNet consume it, so the work can't be optimised away.
    /// </summary>
    [Benchmark(Description = "Blast: 10 NPCs, 10 props, 10 bodies, the player")]
    public int Blast() => ExplosionDamage.Apply(world, new Vector3(0f, 1f, 0f), 7f, 0.01f, null, true);

    /// <summary>
    /// The copy goes back within the same invocation, so copies don't pile up as the benchmark
    /// repeats.
    /// </summary>
    [Benchmark(Description = "Pool: spawn and recycle one copy")]
    public void SpawnRecycle()
    {
        var copy = pool.Spawn(0, new Vector3(1f, 1f, 1f), Quaternion.Identity);
        pool.Recycle(0, copy);
    }
}
