/*
 * Runs SoakRun, which plays registered scenes with random input and returns a report, in two
 * opposite situations. The first test gives it the game's whole scene list, with settings kept in
 * a temporary folder, and demands a clean report. The second gives it one calm scene and one that
 * fails on purpose, and demands that the report shows the failures. Both worlds catch component
 * errors, so a throwing component reaches the report and does not end the test.
 */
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

            // The fixed seed makes the random input repeatable, so a failure can be played again.
            var report = SoakRun.Run(world, gameMinutes: 1f, seed: 7);

            output.WriteLine(report.Summary());
            // A clean report proves little if scenes were skipped, so the visited list is checked
            // first.
            Assert.Equal(SoakRun.SceneNames(world), report.Scenes);
            Assert.True(report.Clean, report.Summary());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws on each frame once the level clock passes one second, so a single fault yields many
    /// exceptions.
    /// </summary>
    sealed class FailsAfterASecond : Component, IFrameUpdate
    {
        public void OnFrame()
        {
            if (World.Clock.TimeSinceLevelLoad > 1f) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void The_soak_counts_what_goes_wrong_in_any_registered_scene()
    {
        var world = new World(new Log(new MemoryLogSink()));
        world.Scenes.Add("Calm", scene => scene.World.CreateObject("Nothing"));
        world.Scenes.Add("Faulty", scene =>
        {
            scene.World.CreateObject("Fault").AddComponent<FailsAfterASecond>();
            scene.World.Log.Error("a content error at load");
        }, inBuildOrder: false);

        var report = SoakRun.Run(world, gameMinutes: 0.1f);

        Assert.Equal(["Calm", "Faulty"], report.Scenes);
        Assert.False(report.Clean);
        // 0.1 minutes is 6 seconds of play; the number of failing frames depends on how the run
        // spends them, hence a range.
        Assert.InRange(report.Exceptions, 60, 600);
        Assert.Contains("a content error at load", report.ErrorLines.Keys);
        Assert.Contains(report.ErrorLines.Keys, l => l.Contains("broken on purpose", StringComparison.Ordinal));
    }
}
