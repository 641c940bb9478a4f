using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Testing;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A minute of random play over every scene the game registers: nothing throws and nothing logs an error.</summary>
[Collection("SaveSystem")]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void A_minute_of_random_input_over_every_scene_throws_nothing_and_logs_no_error()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log(new MemoryLogSink());
            // As the game runs: errors in components are caught and logged, and counted here.
            var world = new World(log);
            world.Services.Set(new SettingsStore(folder, log));
            GameScenes.Register(world);

            var report = SoakRun.Run(world, gameMinutes: 1f, seed: 7);

            output.WriteLine(report.Summary());
            Assert.Equal(SoakRun.SceneNames(world), report.Scenes);
            Assert.True(report.Clean, report.Summary());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
