/*
 * Feeds raw device changes into a world's InputState, steps the world, and checks what actions,
 * axes and the pointer report. Raw changes become visible only when a frame runs, so each test
 * follows the order of change, Step, then read. Pressed and released are edges that last one
 * frame, while held is a state. The bindings under test come from TestActions.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Input;

public class InputMapTests
{
    /// <summary>
    /// Hands out the world's own InputState, so stepping the world is what moves the input on by a
    /// frame.
    /// </summary>
    static World NewWorld(out InputState input)
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        input = TestActions.Define(world.Input);
        return world;
    }

    /// <summary>
    /// Keys add +1 or -1 and the stick adds its value after the dead zone, so A with a full right
    /// stick gives -1 + 1 = 0. Beyond the dead zone the stick is rescaled to start from zero: 0.575
    /// with a zone of 0.15 gives (0.575 - 0.15) / (1 - 0.15) = 0.5. Inside it, 0.1 reads as 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { InputControl.A, InputControl.D }, 0f, 0f, 0f)]
    [InlineData(new[] { InputControl.D }, 1f, 0f, 1f)]
    [InlineData(new InputControl[0], 0.6f, 0f, 0.6f)]
    [InlineData(new InputControl[0], 0.1f, 0.15f, 0f)]
    [InlineData(new InputControl[0], 0.575f, 0.15f, 0.5f)]
    [InlineData(new[] { InputControl.A }, 1f, 0f, 0f)]
    public void Movement_sums_keys_and_the_stick_within_the_dead_zone_and_the_unit_range(InputControl[] keys, float stickX, float deadZone, float expected)
    {
        var world = NewWorld(out var input);
        input.StickDeadZone = deadZone;
        foreach (var k in keys) input.Raw.SetDown(k, true);
        input.Raw.SetValue(InputControl.PadLeftStickX, stickX);
        world.Step(1);
        Assert.Equal(expected, input.GetAxis(TestActions.MoveX), 4);
    }

    [Fact]
    public void A_press_is_reported_on_its_first_frame_and_a_release_on_the_frame_after_it()
    {
        var world = NewWorld(out var input);
        var seen = new List<string>();
        void Frame()
        {
            world.Step(1);
            // The order is held/pressed/released, which is how to read the expected strings below.
            seen.Add($"{input.IsHeld(TestActions.Reload)}/{input.WasPressed(TestActions.Reload)}/{input.WasReleased(TestActions.Reload)}");
        }

        Frame();
        input.Raw.SetDown(InputControl.R, true);
        Frame();
        Frame();
        input.Raw.SetDown(InputControl.R, false);
        Frame();
        Frame();

        Assert.Equal(new[] { "False/False/False", "True/True/False", "True/False/False", "False/False/True", "False/False/False" }, seen);
    }

    [Theory]
    // Changes the device reports between two frames ("|" is a frame); each reaches the frames that follow, one a frame.
    [InlineData("down up", "True/True/False", "False/False/True", "False/False/False")]
    [InlineData("down up down up", "True/True/False", "False/False/True", "True/True/False", "False/False/True", "False/False/False")]
    [InlineData("down | up down", "True/True/False", "False/False/True", "True/True/False", "True/False/False")]
    [InlineData("down down up up", "True/True/False", "False/False/True", "False/False/False")]
    public void A_press_released_before_the_frame_reads_it_is_still_a_press_and_a_release_the_frame_after(string changes, params string[] expected)
    {
        // Changes to one control wait in line, and a frame takes one of them. In "down | up down"
        // the first frame shows the press, the second the release, the third the new press, and
        // the fourth a plain hold. A repeat such as the second "down" in "down down" changes
        // nothing and uses up no frame.
        var world = NewWorld(out var input);
        world.Step(1);
        var seen = new List<string>();
        void Frame()
        {
            world.Step(1);
            seen.Add($"{input.IsHeld(TestActions.Back)}/{input.WasPressed(TestActions.Back)}/{input.WasReleased(TestActions.Back)}");
        }
        foreach (var batch in changes.Split(" | "))
        {
            foreach (var change in batch.Split(' ')) input.Raw.SetDown(InputControl.Escape, change == "down");
            Frame();
        }
        while (seen.Count < expected.Length) Frame();
        // Frames without new input were added until the lengths match, so changes still waiting
        // had time to come out.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_quick_click_between_two_frames_reaches_the_ui_as_one_press_and_one_release()
    {
        var world = NewWorld(out var input);
        world.Step(1);
        // Both changes come before a single frame. Reading only the latest state would show the
        // button up and lose the click.
        input.Raw.SetDown(InputControl.MouseLeft, true);
        input.Raw.SetDown(InputControl.MouseLeft, false);
        world.Step(1);
        Assert.True(input.WasPointerPressed(PointerButton.Left));
        world.Step(1);
        Assert.True(input.WasPointerReleased(PointerButton.Left));
        world.Step(1);
        Assert.False(input.IsPointerDown(PointerButton.Left));
    }

    [Fact]
    public void Components_read_the_same_press_all_frame_and_scripted_taps_go_through_the_same_edges()
    {
        var world = NewWorld(out var input);
        int pressesSeen = 0;
        // The counter reads the input from inside a component's frame call, so it checks what game
        // code sees, not only what is left after the step.
        world.CreateObject("Reader").AddComponent<PressCounter>(c => c.OnPress = () => pressesSeen++);
        world.Step(1);

        // A tap needs no matching release: it is held for one frame and let go on the next, and
        // the three idle frames after that add no press.
        input.Tap(TestActions.Melee);
        world.Step(1);
        Assert.True(input.WasPressed(TestActions.Melee));
        world.Step(1);
        Assert.True(input.WasReleased(TestActions.Melee));
        world.Step(3);
        Assert.Equal(1, pressesSeen);

        // Five held frames add just one press, which takes the total from 1 to 2.
        input.SetHeld(TestActions.Melee, true);
        world.Step(5);
        Assert.Equal(2, pressesSeen);
        Assert.True(input.IsHeld(TestActions.Melee));
        // Without the override the action follows its bindings again. Its key is up, so this frame
        // reports a release.
        input.ClearOverride(TestActions.Melee);
        world.Step(1);
        Assert.True(input.WasReleased(TestActions.Melee));
    }

    sealed class PressCounter : Component, IFrameUpdate
    {
        public Action OnPress = () => { };

        public void OnFrame()
        {
            if (World.Input.WasPressed(TestActions.Melee)) OnPress();
        }
    }

    [Fact]
    public void Pointer_motion_counts_for_one_frame_and_looking_up_is_positive()
    {
        var world = NewWorld(out var input);
        // Pointer y grows downwards, so -5 is a move up. LookY binds the mouse inverted and gives
        // +5, while PointerDelta keeps the raw sign.
        input.Raw.AddPointerDelta(new Vector2(12f, -5f));
        world.Step(1);
        Assert.Equal(12f, input.GetAxis(TestActions.LookX));
        Assert.Equal(5f, input.GetAxis(TestActions.LookY));
        Assert.Equal(new Vector2(12f, -5f), input.PointerDelta);

        // Nothing resets the motion by hand; the next frame must drop it, or the view would keep
        // turning.
        world.Step(1);
        Assert.Equal(0f, input.GetAxis(TestActions.LookX));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    /// <summary>
    /// The float passed to Step is the frame's length in seconds, whereas the whole numbers used
    /// elsewhere count frames.
    /// </summary>
    [Fact]
    public void A_stick_turns_by_real_time_so_a_slow_frame_turns_further()
    {
        var world = NewWorld(out var input);
        input.StickDeadZone = 0f;
        input.Raw.SetValue(InputControl.PadRightStickX, 1f);
        world.Step(1f / 60f);
        float fast = input.GetAxis(TestActions.LookX);
        world.Step(1f / 30f);
        float slow = input.GetAxis(TestActions.LookX);

        // A full stick gives LookRate × frame time, so 1/30 s turns twice as far as 1/60 s.
        Assert.Equal(input.LookRate / 60f, fast, 3);
        Assert.Equal(2f * fast, slow, 3);
    }

    [Fact]
    public void Mouse_buttons_reach_actions_only_for_presses_that_began_while_the_cursor_was_captured()
    {
        var world = NewWorld(out var input);

        // Clicking a menu button: the UI sees it, the game does not.
        input.Raw.SetDown(InputControl.MouseLeft, true);
        world.Step(1);
        Assert.True(input.IsPointerDown(PointerButton.Left));
        Assert.False(input.IsHeld(TestActions.Fire));

        // The menu closes and captures the cursor while the button is still down: still no shot.
        input.CursorCaptured = true;
        world.Step(3);
        Assert.False(input.IsHeld(TestActions.Fire));

        // The capture is judged when the press begins, so the button has to go up and down again
        // before Fire responds.
        input.Raw.SetDown(InputControl.MouseLeft, false);
        world.Step(1);
        input.Raw.SetDown(InputControl.MouseLeft, true);
        world.Step(1);
        Assert.True(input.WasPressed(TestActions.Fire));
    }

    [Fact]
    public void A_wheel_click_presses_next_weapon_for_exactly_one_frame()
    {
        var world = NewWorld(out var input);
        input.CursorCaptured = true;
        // A negative step is the wheel turning down, which NextWeapon is bound to. The wheel has
        // no release of its own, so the map must end the press on the next frame.
        input.Raw.AddWheel(-1f);
        world.Step(1);
        Assert.True(input.WasPressed(TestActions.NextWeapon));
        Assert.False(input.IsHeld(TestActions.PreviousWeapon));
        world.Step(1);
        Assert.True(input.WasReleased(TestActions.NextWeapon));
    }

    [Fact]
    public void An_unknown_action_reads_as_released_and_is_logged_once()
    {
        var sink = new MemoryLogSink();
        // No action map is defined on this world. Two reads of the unknown name must leave a
        // single log line, or a read in every frame would flood the log.
        var world = new World(new Log(sink));
        world.Step(1);
        Assert.False(world.Input.IsHeld("Teleport"));
        Assert.Equal(0f, world.Input.GetAxis("Teleport"));
        Assert.Single(sink.Lines, l => l.Contains("Teleport", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rebinding_prompt_sees_the_key_pressed_this_frame_and_a_stick_direction()
    {
        var world = NewWorld(out var input);
        input.Raw.SetDown(InputControl.K, true);
        world.Step(1);
        Assert.True(input.TryGetPressedControl(out var key));
        Assert.Equal(new InputBinding(InputControl.K), key);

        // K is still down, but only a new press counts, so a key held since before the prompt is
        // not taken as the answer.
        world.Step(1);
        Assert.False(input.TryGetPressedControl(out _));

        // A stick pushed to its negative side is offered as an inverted binding, so that pushing
        // it the same way later gives a positive value.
        input.Raw.SetValue(InputControl.PadLeftStickY, -1f);
        world.Step(1);
        Assert.True(input.TryGetPressedControl(out var stick));
        Assert.Equal(InputBinding.Inverted(InputControl.PadLeftStickY), stick);
    }
}
