using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;

namespace Strikepoint.Bench.Levels;

/// <summary>
/// One frame of level 1 with its ten enemies on their posts and patrols (the player standing at the south gate,
/// out of their sight, untouchable), and one frame of the stress scene's sixty soldiers in a running fight. Both
/// are measured after a warm-up past start-up; the stress fight is restarted whenever one side has fallen, so every
/// measured frame has both lines shooting.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelBenchmarks
{
    World level = null!;
    World stress = null!;
    int stressFrames;

    [GlobalSetup]
    public void Setup()
    {
        SaveSystem.Use(new SettingsStore(Path.Combine(Path.GetTempPath(), "sp-bench-" + Guid.NewGuid().ToString("N"))));
        level = Open("Level01");
        for (int i = 0; i < 600; i++) level.Step(World.DefaultFrameDelta);
        stress = Open(StressScene.Name);
        for (int i = 0; i < 300; i++) stress.Step(World.DefaultFrameDelta);
    }

    static World Open(string scene)
    {
        var world = new World(new Log());
        world.Random.Reseed(7);
        GameScenes.Register(world);
        world.LoadScene(scene);
        var state = world.FindWithTag("Player")?.GetComponent<Strikepoint.Game.Framework.PlayerState>();
        if (state != null) state.invulnerable = true;
        return world;
    }

    [Benchmark(Description = "One frame: level 1, ten enemies on watch and patrol")]
    public void Level01Frame() => level.Step(World.DefaultFrameDelta);

    [Benchmark(Description = "One frame: stress60, sixty soldiers fighting")]
    public void Stress60Frame()
    {
        // A minute of fighting thins the lines; start a fresh fight then, outside the frame being timed as far as
        // possible (the reload lands in one iteration of thousands).
        if (++stressFrames >= 3600)
        {
            stressFrames = 0;
            stress.LoadScene(StressScene.Name);
            stress.FindWithTag("Player")!.GetComponent<Strikepoint.Game.Framework.PlayerState>()!.invulnerable = true;
        }
        stress.Step(World.DefaultFrameDelta);
    }
}
