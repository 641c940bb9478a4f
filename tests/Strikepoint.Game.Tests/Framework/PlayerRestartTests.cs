/*
 * Checks that restarting a level fades the screen to black on real time and loads the scene again
 * exactly once, counting loads by how often the scene's build callback runs.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PlayerRestartTests
{
    [Fact]
    public void Restart_fades_to_black_over_two_real_seconds_then_reloads_the_level_once()
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        int builds = 0;
        world.Scenes.Add("Yard", scene =>
        {
            builds++;
            var w = scene.World;
            w.CreateObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(50f, 1f, 50f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
            var canvas = Ui.Canvas(w, "Fade");
            var fade = Ui.Image(canvas.Transform, "Black", Ui.Center, new Vector2(100f, 100f), Color.Black.WithAlpha(0f));
            var player = PlayerTemplate.Spawn(w, Vector3.Zero);
            player.GetComponent<PlayerState>()!.fadeImage = fade;
        });
        world.LoadScene("Yard");
        world.Step(2);
        var state = world.FindComponent<PlayerState>()!;
        var fadeImage = state.fadeImage!;

        world.Clock.TimeScale = 0f; // the fade runs on real time, whatever the game speed
        state.RestartLevel();
        // A second request during the fade must neither restart it nor queue another load.
        state.RestartLevel();
        world.Step(60);
        // 60 steps are one second, half of the fade.
        Assert.InRange(fadeImage.Color.A, 0.45f, 0.55f);
        // 115 steps, about 1.92 s: not yet reloaded. The next ten pass two seconds.
        world.Step(55);
        Assert.Equal(1, builds);
        world.Step(10);
        Assert.Equal(2, builds);
        Assert.True(state.IsRemoved || state.Object.IsRemoved);
        // Three more seconds would expose a late second load.
        world.Step(180);
        Assert.Equal(2, builds);
    }
}
