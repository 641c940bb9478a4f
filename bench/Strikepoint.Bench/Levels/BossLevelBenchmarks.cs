using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;

namespace Strikepoint.Bench.Levels;

/// <summary>
/// One frame of level 5 in its attack phase: the tank driving its circuit, turning its turret and lobbing a shell
/// every few seconds at the player (standing at the start, untouchable), its escort on watch. Measured after the
/// intro and a few attack cycles.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BossLevelBenchmarks
{
    World level = null!;

    [GlobalSetup]
    public void Setup()
    {
        SaveSystem.Use(new SettingsStore(Path.Combine(Path.GetTempPath(), "sp-bench-" + Guid.NewGuid().ToString("N"))));
        level = new World(new Log());
        level.Random.Reseed(7);
        GameScenes.Register(level);
        level.LoadScene("Level05");
        level.FindWithTag("Player")!.GetComponent<Strikepoint.Game.Framework.PlayerState>()!.invulnerable = true;
        for (int i = 0; i < 60 * 20; i++) level.Step(World.DefaultFrameDelta);
    }

    [Benchmark(Description = "One frame: level 5, the tank attacking, four escorts on watch")]
    public void Level05Frame() => level.Step(World.DefaultFrameDelta);
}
