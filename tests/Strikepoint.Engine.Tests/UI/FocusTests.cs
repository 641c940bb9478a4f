/*
 * Checks how keyboard and gamepad input moves the UI focus and works the focused control. Screen
 * builds the shared layout, a button grid with a slider below and a closed dialog, and records
 * clicks by name. Tests send controls through Keys, which handles them one after another, and then
 * read Focused, the click list or the slider value. For a held direction they set the raw input
 * themselves and let world time pass.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.UI;

namespace Strikepoint.Engine.Tests.UI;

public class FocusTests
{
    // A 2x2 grid of buttons with a slider under it, on one canvas, and a dialog canvas that can open over it.
    sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly List<string> Clicks = new();
        public UiButton A = null!, B = null!, C = null!, D = null!;
        public UiSlider Volume = null!;
        public Canvas Dialog = null!;
        public UiButton Ok = null!;

        public Screen()
        {
            var menu = Ui.Canvas(F.World, "Menu");
            var size = new Vector2(160f, 50f);
            // Offsets are from the centre and a larger Y is lower on the screen: A and B at -100
            // form the top row, C and D at 0 the next, and the slider at 100 lies under them.
            A = Ui.Button(menu.Transform, "A", "A", () => Clicks.Add("A"), Ui.Center, size, new Vector2(-100f, -100f));
            B = Ui.Button(menu.Transform, "B", "B", () => Clicks.Add("B"), Ui.Center, size, new Vector2(100f, -100f));
            C = Ui.Button(menu.Transform, "C", "C", () => Clicks.Add("C"), Ui.Center, size, new Vector2(-100f, 0f));
            D = Ui.Button(menu.Transform, "D", "D", () => Clicks.Add("D"), Ui.Center, size, new Vector2(100f, 0f));
            Volume = Ui.Slider(menu.Transform, "Volume", Ui.Center, new Vector2(300f, 20f), new Vector2(0f, 100f));
            Volume.Value = 0.5f;
            Dialog = Ui.Canvas(F.World, "Dialog", sortOrder: 5);
            Ok = Ui.Button(Dialog.Transform, "Ok", "OK", () => Clicks.Add("Ok"), Ui.Center, size);
            // Closed at the start, so the menu gets the focus until a test opens the dialog.
            Dialog.Object.SetActive(false);
            F.World.Step(1);
        }

        public UiSelectable? Focused => UiSystem.Of(F.World).Focused;

        public void Keys(params InputControl[] keys)
        {
            foreach (var k in keys) F.Key(k);
        }
    }

    [Fact]
    public void Arrow_keys_walk_the_grid_by_position_and_enter_clicks_the_focused_button()
    {
        var s = new Screen();
        // With nothing focused, the first direction key picks the first button and does not move
        // past it.
        s.Keys(InputControl.Down);
        Assert.Same(s.A, s.Focused);

        s.Keys(InputControl.Right);
        Assert.Same(s.B, s.Focused);
        s.Keys(InputControl.Down);
        Assert.Same(s.D, s.Focused);
        s.Keys(InputControl.Left, InputControl.Enter);
        Assert.Same(s.C, s.Focused);
        Assert.Equal(["C"], s.Clicks);
        // A button focused by keys shows the same state as one under the pointer.
        Assert.Equal(SelectionState.Hovered, s.C.State);
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_and_tab_goes_round_in_order()
    {
        var s = new Screen();
        s.Keys(InputControl.Tab);
        Assert.Same(s.A, s.Focused);
        // Tab follows A, B, C, D, Volume, so four more presses from A reach the slider, and one
        // more further down wraps round to A.
        s.Keys(InputControl.Tab, InputControl.Tab, InputControl.Tab, InputControl.Tab);
        Assert.Same(s.Volume, s.Focused);

        s.Keys(InputControl.Right, InputControl.Right);
        // Each press moves the slider by 0.05, so two take it from 0.5 to 0.6. Left and right are
        // used up by the slider and do not move the focus.
        Assert.Equal(0.6f, s.Volume.Value, 3);
        s.Keys(InputControl.Left);
        Assert.Equal(0.55f, s.Volume.Value, 3);
        Assert.Same(s.Volume, s.Focused);

        s.Keys(InputControl.Tab);
        Assert.Same(s.A, s.Focused);
    }

    [Fact]
    public void A_dialog_on_top_takes_the_focus_and_the_pad_works_it_like_the_keys()
    {
        var s = new Screen();
        s.Keys(InputControl.PadDPadDown, InputControl.PadDPadRight);
        Assert.Same(s.B, s.Focused);

        s.Dialog.Object.SetActive(true);
        // B still had the focus when the dialog opened. The next direction press lands on Ok
        // instead of D, and the south button then clicks it.
        s.Keys(InputControl.PadDPadDown, InputControl.PadSouth);
        Assert.Same(s.Ok, s.Focused);
        Assert.Equal(["Ok"], s.Clicks);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_and_nothing_moves_while_the_cursor_is_captured()
    {
        var s = new Screen();
        s.Keys(InputControl.Tab);
        // Set down and left down, unlike the presses sent through Keys, so that the repeat can set
        // in.
        s.F.Input.Raw.SetDown(InputControl.Down, true);
        s.F.World.Step(1);
        Assert.Same(s.C, s.Focused);
        s.F.World.RunFor(0.3f);
        Assert.Same(s.C, s.Focused);
        // The press itself moved from A to C. Nothing more happens in the next 0.3 s, and the
        // first repeat comes before 0.45 s have passed.
        s.F.World.RunFor(0.15f);
        Assert.Same(s.Volume, s.Focused);
        s.F.Input.Raw.SetDown(InputControl.Down, false);
        s.F.World.Step(1);

        s.F.Input.CursorCaptured = true;
        // Up would normally leave the slider for the grid, so an unchanged focus shows that the
        // keys were ignored.
        s.Keys(InputControl.Up, InputControl.Up);
        Assert.Same(s.Volume, s.Focused);
    }
}
