using Strikepoint.Game.Framework;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;

namespace Strikepoint.Bench.Framework;

/// <summary>
/// One frame of the proving ground (yard, pool, ramps, passages, its two patrolling NPCs and the HUD) with the
/// player standing, and with the player walking a circle (move and turn held, so ground probes, slides, bob, sway
/// and the crosshair all run). Beside them, the player alone on a floor, standing and walking, to show what the
/// player's own components cost without the level around them, and the floor alone for the loop and physics step.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayerBenchmarks
{
    World proving = null!;
    World walkingYard = null!;
    World bare = null!;
    World bareWalking = null!;
    World floorOnly = null!;

    [GlobalSetup]
    public void Setup()
    {
        proving = Yard(walk: false);
        walkingYard = Yard(walk: true);
        bare = Bare(walk: false);
        bareWalking = Bare(walk: true);
        floorOnly = new World(new Log());
        floorOnly.CreateObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        // Past start-up: hooks started, pools and caches filled, the walkers a few laps in.
        for (int i = 0; i < 600; i++)
        {
            proving.Step(World.DefaultFrameDelta);
            walkingYard.Step(World.DefaultFrameDelta);
            bare.Step(World.DefaultFrameDelta);
            bareWalking.Step(World.DefaultFrameDelta);
            floorOnly.Step(World.DefaultFrameDelta);
        }
    }

    static World Yard(bool walk)
    {
        var world = new World(new Log());
        GameScenes.Register(world);
        world.LoadScene(ProvingGroundScene.Name);
        world.Step(1);
        if (walk) Circle(world);
        return world;
    }

    static World Bare(bool walk)
    {
        var world = new World(new Log());
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        PlayerTemplate.Spawn(world, Vector3.Zero);
        if (walk) Circle(world);
        return world;
    }

    /// <summary>Forward and a steady turn: a circle of about 4.5 m radius, clear of the yard's walls.</summary>
    static void Circle(World world)
    {
        world.Input.SetAxis(InputActions.MoveY, 1f);
        world.Input.SetAxis(InputActions.LookX, 10f);
    }

    [Benchmark(Baseline = true, Description = "One frame: proving ground, player standing")]
    public void YardStanding() => proving.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: proving ground, player walking a circle")]
    public void YardWalking() => walkingYard.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: player alone on a floor, standing")]
    public void BareStanding() => bare.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: player alone on a floor, walking a circle")]
    public void BareWalking() => bareWalking.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: the floor alone, no player (the loop and physics step around it)")]
    public void FloorOnly() => floorOnly.Step(World.DefaultFrameDelta);
}
