/*
 * Checks that GameControls.Install gives a world its default key bindings and takes stored ones
 * from a SettingsStore. The default tests press a raw key, step the world once and read the action
 * by name. The storage test saves a changed binding to a temporary folder from one world, installs
 * a second world on the same folder, and then installs again to see that later changes survive.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

// Installing points the progress store at the world's store, so these run apart from the store's other users.
[Collection("SaveSystem")]
public class GameControlsTests
{
    /// <summary>
    /// Builds a world with no SettingsStore among its services and with component errors uncaught,
    /// so a failing component fails the test.
    /// </summary>
    static World NewWorld()
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        GameControls.Install(world);
        return world;
    }

    /// <summary>
    /// Opposite keys share one axis with opposite signs, such as D at 1 and A at -1, and Escape is
    /// listed twice because it drives both Pause and Back.
    /// </summary>
    [Theory]
    [InlineData(InputControl.D, InputActions.MoveX, 1f)]
    [InlineData(InputControl.A, InputActions.MoveX, -1f)]
    [InlineData(InputControl.W, InputActions.MoveY, 1f)]
    [InlineData(InputControl.S, InputActions.MoveY, -1f)]
    [InlineData(InputControl.R, InputActions.Reload, 1f)]
    [InlineData(InputControl.F, InputActions.Use, 1f)]
    [InlineData(InputControl.E, InputActions.LeanRight, 1f)]
    [InlineData(InputControl.Q, InputActions.LeanLeft, 1f)]
    [InlineData(InputControl.LeftShift, InputActions.Sprint, 1f)]
    [InlineData(InputControl.Space, InputActions.Jump, 1f)]
    [InlineData(InputControl.Digit8, InputActions.Weapon8, 1f)]
    [InlineData(InputControl.Escape, InputActions.Pause, 1f)]
    [InlineData(InputControl.Escape, InputActions.Back, 1f)]
    [InlineData(InputControl.Enter, InputActions.Confirm, 1f)]
    [InlineData(InputControl.PadSouth, InputActions.Jump, 1f)]
    [InlineData(InputControl.PadDPadUp, InputActions.DPadUp, 1f)]
    [InlineData(InputControl.PadRightTrigger, InputActions.Fire, 1f)]
    public void A_held_key_reads_on_its_default_action(InputControl key, string action, float expected)
    {
        var world = NewWorld();
        world.Input.Raw.SetDown(key, true);
        // The action is read after a step that follows the raw key change, as a frame of the game
        // would see it.
        world.Step(1);
        Assert.Equal(expected, world.Input.GetAxis(action));
        Assert.True(world.Input.IsHeld(action));
    }

    [Fact]
    public void Use_is_not_on_the_lean_key()
    {
        var world = NewWorld();
        world.Input.Raw.SetDown(InputControl.E, true);
        world.Step(1);
        Assert.False(world.Input.IsHeld(InputActions.Use));
    }

    [Fact]
    public void Installing_reads_the_stored_bindings_once_and_a_second_install_keeps_changes_made_since()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new World(new Log(new MemoryLogSink()));
            GameControls.Install(first);
            first.Input.SetBindings(InputActions.Jump, [new InputBinding(InputControl.K)]);
            first.Input.SaveBindings(new SettingsStore(folder));

            // This world gets its own store object on the same folder, so the K binding has to
            // come through what the first world saved.
            var world = new World(new Log(new MemoryLogSink()));
            world.Services.Set(new SettingsStore(folder));
            GameControls.Install(world);
            Assert.Equal([new InputBinding(InputControl.K)], world.Input.FindAction(InputActions.Jump)!.Bindings.ToArray());

            world.Input.SetBindings(InputActions.Jump, [new InputBinding(InputControl.J)]);
            // J is set on the world but not saved, so an install that read the store again would
            // bring back K.
            GameControls.Install(world);
            Assert.Equal([new InputBinding(InputControl.J)], world.Input.FindAction(InputActions.Jump)!.Bindings.ToArray());
        }
        finally
        {
            // Moves the shared progress store off the one installed above before the folder goes.
            // A failed delete with an IOException is ignored, so leftover files do not fail the
            // test.
            Strikepoint.Game.Flow.SaveSystem.Use(new SettingsStore(Path.Combine(folder, "after")));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
