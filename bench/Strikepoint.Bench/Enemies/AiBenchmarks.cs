using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Bench.Enemies;

/// <summary>
/// Sixty soldiers in a fight: thirty riflemen against thirty allies in two ranks 16 m apart on an 80 m yard, with
/// more hit points than a fight can take, so it stays the same fight (perception ticks, turns, wind-ups, shots,
/// hits, searches) for as long as the benchmark runs. One frame of the whole world after ten seconds of warm-up;
/// for comparison the same sixty standing guard with nobody to fight, and both again with bodies that are not
/// animated (their limbs' hit boxes then stand still), with and without their behaviour.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AiBenchmarks
{
    public const int PerSide = 30;

    World fight = null!, guard = null!, stillFight = null!, stillBodies = null!;

    [GlobalSetup]
    public void Setup()
    {
        fight = Build(fighting: true, animated: true);
        guard = Build(fighting: false, animated: true);
        stillFight = Build(fighting: true, animated: false);
        stillBodies = Build(fighting: true, animated: false);
        foreach (var ai in Find<AI>(stillBodies))
        {
            ai.StopAllRoutines();
            ai.Enabled = false;
        }
        foreach (var world in new[] { fight, stillFight })
        {
            int engaged = 0;
            foreach (var ai in Find<AI>(world)) if (ai.target != null && ai.attackTime > world.Clock.Time - 3f) engaged++;
            if (engaged < 2 * PerSide - 4) throw new InvalidOperationException($"only {engaged} of {2 * PerSide} NPCs are fighting after the warm-up");
        }
    }

    /// <summary>The yard with the riflemen facing a rank of allies (or of more riflemen), run for ten seconds.</summary>
    public static World Build(bool fighting, bool animated)
    {
        var world = new World(new Log());
        var floor = world.CreateObject("Floor");
        floor.Layer = Layers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
        world.Navigation.Bake(new List<NavBox> { new(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f)) });
        world.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();

        for (int i = 0; i < PerSide; i++)
        {
            float z = (i - PerSide / 2) * 2f;
            var enemy = EnemyTemplates.Rifleman($"Rifleman {i}", InRange);
            var other = fighting ? EnemyTemplates.Ally($"Ally {i}", InRange) : EnemyTemplates.Rifleman($"Rifleman {PerSide + i}", InRange);
            world.Spawn(animated ? enemy : Still(enemy), new Vector3(8f, 0f, z), MathEx.FromEuler(0f, 90f, 0f));
            world.Spawn(animated ? other : Still(other), new Vector3(-8f, 0f, z), MathEx.FromEuler(0f, -90f, 0f));
        }
        world.Step(2);
        foreach (var hp in Find<CharacterDamage>(world)) hp.hitPoints = 1e9f;
        world.RunFor(10f);
        return world;
    }

    /// <summary>Every soldier sees across the yard.</summary>
    static void InRange(AI ai) => ai.attackRange = 40f;

    /// <summary>The same soldier without its clip player: it stands in its rest pose.</summary>
    static Template Still(Template body) => new(body.Name, root =>
    {
        body.Build(root);
        if (root.GetComponent<ClipPlayer>() is { } clips) root.RemoveComponent(clips);
    });

    static List<T> Find<T>(World world) where T : Component
    {
        var list = new List<T>();
        world.FindComponents(list);
        return list;
    }

    [Benchmark(Baseline = true, Description = "One frame: 60 NPCs fighting (30 against 30)")]
    public void FightFrame() => fight.Step(1);

    [Benchmark(Description = "One frame: 60 NPCs standing guard, nobody to fight")]
    public void GuardFrame() => guard.Step(1);

    [Benchmark(Description = "One frame: the fight with bodies not animated")]
    public void StillFightFrame() => stillFight.Step(1);

    [Benchmark(Description = "One frame: those 60 bodies without their behaviour")]
    public void StillBodiesFrame() => stillBodies.Step(1);
}
