using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;

namespace Strikepoint.Bench.Animation;

/// <summary>
/// One frame of a crowd: 50 characters on the humanoid rig (16 joints each) walking, each cross-fading
/// between "walk" and "run" every two thirds of a second at its own moment, so some fades are always running.
/// The cost is the clip sampling and blending plus the world's frame loop around it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationBenchmarks
{
    const int Characters = 50;
    const int FramesBetweenFades = 40;

    World world = null!;
    World still = null!;
    readonly ClipPlayer[] players = new ClipPlayer[Characters];
    readonly bool[] running = new bool[Characters];
    long frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < Characters; i++)
        {
            var root = world.CreateObject("Npc" + i);
            root.Transform.Position = new System.Numerics.Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            HumanoidRig.Build(root);
            players[i] = root.AddComponent<ClipPlayer>(ClipLibrary.AddNpcClips);
            players[i].Play(ClipNames.Walk);
            players[i][ClipNames.Walk].NormalizedTime = i / (float)Characters;
        }
        // The same bodies with no clip player: what the frame costs without animation.
        still = new World();
        for (int i = 0; i < Characters; i++) HumanoidRig.Build(still.CreateObject("Npc" + i));

        // Past the first frames: bindings made, hooks started.
        for (int i = 0; i < 120; i++)
        {
            Frame();
            StillFrame();
        }
    }

    [Benchmark(Description = "One frame: the same 50 rigs standing, no clip players (baseline)")]
    public void StillFrame() => still.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: 50 rigs walking, cross-fading walk/run")]
    public void Frame()
    {
        frame++;
        for (int i = 0; i < Characters; i++)
        {
            if ((frame + i * 7) % FramesBetweenFades != 0) continue;
            running[i] = !running[i];
            players[i].CrossFade(running[i] ? ClipNames.Run : ClipNames.Walk, 0.3f);
        }
        world.Step(World.DefaultFrameDelta);
    }
}
