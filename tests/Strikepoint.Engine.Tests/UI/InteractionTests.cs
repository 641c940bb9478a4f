/*
 * Drives sliders and buttons with a simulated mouse and keyboard and checks the values, clicks,
 * selection states and tints that result. A test builds its controls on a canvas in a UiFixture
 * and then steps the world, because the ScreenRect it aims at is worked out during a step. After
 * that, Press, MoveTo, Release and Key write raw input and step again, so an assertion sees the
 * state after that frame. Pointer positions are screen pixels with y growing downward, while the
 * sizes handed to Ui are canvas units.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.UI;

namespace Strikepoint.Engine.Tests.UI;

public class InteractionTests
{
    [Theory]
    // screen size and where on the 400-unit track the pointer is pressed (fraction) → value
    [InlineData(1280f, 720f, 0.25f)]
    [InlineData(1920f, 1080f, 0.25f)]
    [InlineData(1024f, 768f, 0.8f)]
    [InlineData(2560f, 1080f, 0.5f)]
    public void Pressing_a_slider_track_jumps_to_the_pointer_and_dragging_follows_it_at_any_screen_scale(float w, float h, float at)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.World, "Settings");
        var slider = Ui.Slider(canvas.Transform, "Music", Ui.Center, new Vector2(400f, 40f));
        var changes = new List<float>();
        // The list records how often the value changed as well as what it became, so a repeated
        // notification for an unchanged value would fail the last comparison.
        slider.ValueChanged += changes.Add;
        f.World.Step(1);

        // At 2560x1080 the canvas scale is 1.5, so the 400-unit track is 600 pixels wide and a
        // press at 0.5 lands 300 pixels in.
        var track = slider.Element!.ScreenRect;
        Vector2 Along(float t) => new(track.X + track.Width * t, track.Center.Y);

        f.Press(Along(at));
        Assert.Equal(at, slider.Value, 3);

        // Dragging keeps going off the track and past its end.
        f.MoveTo(new Vector2(track.Right + 300f, track.Y - 200f));
        // The pointer is 300 pixels beyond the end, yet the value is clamped to the maximum of 1.
        Assert.Equal(1f, slider.Value);
        // Letting go at 0.1 must not move the value, since the mouse button is already up in that
        // frame. The move to 0.5 after it shows that the slider is no longer held.
        f.Release(Along(0.1f));
        f.MoveTo(Along(0.5f));

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { at, 1f }, changes.Select(v => MathF.Round(v, 3)).ToArray());
    }

    [Fact]
    public void A_whole_number_slider_on_a_scaled_panel_snaps_and_a_vertical_one_grows_upward()
    {
        var f = new UiFixture(1920f, 1080f);
        var canvas = Ui.Canvas(f.World, "Settings");
        var panel = Ui.Element(canvas.Transform, "Panel", Ui.Center, new Vector2(600f, 400f));
        // The half scale multiplies with the canvas scale of 1.5, so the 500-unit slider covers
        // 375 pixels and the pointer has to be mapped through both.
        panel.Scale = new Vector2(0.5f, 0.5f);
        var steps = Ui.Slider(panel.Transform, "Steps", Ui.Top, new Vector2(500f, 40f), new Vector2(0f, 40f));
        steps.MaxValue = 10f;
        steps.WholeNumbers = true;
        var tall = Ui.Slider(panel.Transform, "Tall", Ui.Bottom, new Vector2(40f, 200f), new Vector2(0f, -20f));
        tall.Direction = SliderDirection.BottomToTop;
        f.World.Step(1);

        var r = steps.Element!.ScreenRect;
        // 0.33 of a range from 0 to 10 is 3.3, which WholeNumbers turns into 3.
        f.Click(new Vector2(r.X + r.Width * 0.33f, r.Center.Y));
        Assert.Equal(3f, steps.Value);

        var t = tall.Element!.ScreenRect;
        // A quarter of the height below the top edge is three quarters of the way up, which
        // BottomToTop reads as 0.75.
        f.Click(new Vector2(t.Center.X, t.Y + t.Height * 0.25f));
        Assert.Equal(0.75f, tall.Value, 2);
    }

    [Fact]
    public void A_control_hidden_mid_press_lets_go_without_a_click_or_a_drag()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.World, "Settings");
        var slider = Ui.Slider(canvas.Transform, "Music", Ui.Center, new Vector2(400f, 40f));
        int clicks = 0;
        var button = Ui.Button(canvas.Transform, "Ok", "OK", () => clicks++, Ui.Bottom, new Vector2(200f, 60f));
        f.World.Step(1);
        var track = slider.Element!.ScreenRect;

        f.Press(new Vector2(track.X + track.Width * 0.5f, track.Center.Y));
        // No step runs between hiding the slider and the move, so the same frame that sees the
        // pointer at the right end must also notice the hidden control. The value stays at 0.5
        // instead of going to 1.
        slider.Element.Visible = false;
        f.MoveTo(new Vector2(track.Right, track.Center.Y));
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.Null(UiSystem.Of(f.World).Pressed);
        // Raises the mouse button, so that the next Press is a new one and not a button still held
        // from the slider.
        f.Release(new Vector2(track.Right, track.Center.Y));

        var middle = button.Element!.ScreenRect.Center;
        f.Press(middle);
        // The button is gone for one whole frame and back before the release. The press has to be
        // forgotten in that frame, or the release over the same spot would count as a click.
        button.Object.SetActive(false);
        f.World.Step(1);
        button.Object.SetActive(true);
        f.Release(middle);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button()
    {
        var f = new UiFixture(1920f, 1080f);
        var canvas = Ui.Canvas(f.World, "Pause");
        int restarts = 0;
        var button = Ui.Button(canvas.Transform, "Restart", "RESTART", () => restarts++, Ui.Center, new Vector2(300f, 80f));
        f.World.Step(1);
        var middle = button.Element!.ScreenRect.Center;
        // The button covers 450 by 120 pixels around (960, 540), so this point is well clear of
        // it.
        var outside = new Vector2(10f, 10f);

        f.Click(middle);
        Assert.Equal(1, restarts);

        // Pressed then dragged off before letting go: no click.
        f.Press(middle);
        Assert.Equal(SelectionState.Pressed, button.State);
        f.Release(outside);
        Assert.Equal(1, restarts);

        // Pressed off the button then released over it: no click either.
        f.Press(outside);
        f.Release(middle);
        Assert.Equal(1, restarts);
        // The pointer still rests on the button after the release, so it shows Hovered although no
        // click was made.
        Assert.Equal(SelectionState.Hovered, button.State);

        button.Interactable = false;
        f.Click(middle);
        Assert.Equal(1, restarts);
        // Disabled wins over Hovered, for the pointer has not left the button.
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void The_label_passes_clicks_to_its_button_and_a_catching_overlay_blocks_them()
    {
        var f = new UiFixture();
        var hud = Ui.Canvas(f.World, "HUD");
        int shots = 0;
        var button = Ui.Button(hud.Transform, "Slot", "1", () => shots++, Ui.Center, new Vector2(200f, 200f));
        // The higher sort order puts the fader above the HUD, so it is found first under the
        // pointer and takes the click.
        var fader = Ui.Backdrop(Ui.Canvas(f.World, "Fader", sortOrder: 10).Transform, "Black", Color.Black);
        f.World.Step(1);
        var middle = button.Element!.ScreenRect.Center;

        f.Click(middle);
        Assert.Equal(0, shots);
        Assert.Same(fader.Element, f.World.Services.Get<UiSystem>()!.Hovered);

        // With the overlay letting clicks through, even a label that catches them hands the click to its button.
        fader.CatchesClicks = false;
        // Reaches the label as the first child of the button's object, so this line depends on the
        // order in which Ui.Button builds its children.
        var label = button.Object.Transform.Children[0].Object.GetComponent<UiText>()!;
        label.CatchesClicks = true;
        f.Click(middle);
        Assert.Equal(1, shots);
        // Hovered names the element directly under the pointer, here the label, while the click
        // went up the tree to the button.
        Assert.Same(label.Element, UiSystem.Of(f.World).Hovered);
    }

    [Fact]
    public void Enter_and_escape_press_the_topmost_default_and_cancel_buttons_on_screen()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var menu = Ui.Canvas(f.World, "Menu");
        var play = Ui.Button(menu.Transform, "Play", "PLAY", () => log.Add("play"), Ui.Center, new Vector2(200f, 60f));
        play.IsDefault = true;
        var dialog = Ui.Canvas(f.World, "Dialog", sortOrder: 5);
        var ok = Ui.Button(dialog.Transform, "Ok", "OK", () => log.Add("ok"), Ui.Center, new Vector2(200f, 60f));
        ok.IsDefault = true;
        var no = Ui.Button(dialog.Transform, "No", "NO", () => log.Add("no"), Ui.Bottom, new Vector2(200f, 60f));
        no.IsCancel = true;
        f.World.Step(1);

        // Both ok and play are defaults; the dialog's sort order of 5 decides for ok.
        f.Key(InputControl.Enter);
        f.Key(InputControl.Escape);
        // With the dialog off, KeypadEnter reaches play, and the second Escape finds no cancel
        // button on the menu. That is why four keys leave three entries in the log.
        dialog.Object.SetActive(false);
        f.Key(InputControl.KeypadEnter);
        f.Key(InputControl.Escape);

        Assert.Equal(new[] { "ok", "no", "play" }, log);
    }

    [Fact]
    public void The_pointer_does_nothing_to_the_ui_while_the_cursor_is_captured_for_play()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.World, "HUD");
        int clicks = 0;
        var button = Ui.Button(canvas.Transform, "Slot", "1", () => clicks++, Ui.Center, new Vector2(200f, 200f));
        // Set before the first step, and the click is aimed at the middle of the button, so the
        // capture is what holds it back.
        f.Input.CursorCaptured = true;
        f.World.Step(1);

        f.Click(button.Element!.ScreenRect.Center);
        Assert.Equal(0, clicks);
        Assert.False(UiSystem.Of(f.World).PointerOverUi);
    }

    [Fact]
    public void A_bound_operation_that_throws_is_logged_and_the_ui_keeps_working()
    {
        var f = new UiFixture();
        // The fixture turns this off. Here the handler's exception has to be caught and logged, or
        // the second click would not be reached.
        f.World.CatchComponentErrors = true;
        var canvas = Ui.Canvas(f.World, "Menu");
        var broken = Ui.Button(canvas.Transform, "Broken", "X", () => throw new InvalidOperationException("boom"), Ui.Left, new Vector2(100f, 100f));
        int fine = 0;
        var good = Ui.Button(canvas.Transform, "Good", "Y", () => fine++, Ui.Right, new Vector2(100f, 100f));
        f.World.Step(1);

        f.Click(broken.Element!.ScreenRect.Center);
        f.Click(good.Element!.ScreenRect.Center);

        Assert.Equal(1, fine);
        Assert.Contains(f.Sink.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Hover_and_press_tint_the_button_image_without_touching_its_colour()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.World, "Menu");
        var button = Ui.Button(canvas.Transform, "Play", "PLAY", null, Ui.Center, new Vector2(200f, 60f));
        var image = button.GetComponent<UiImage>()!;
        // Taken before any hover, as the base for the products below. The tint goes into
        // DisplayColor while Color keeps this value, so tints do not build up from one state to
        // the next.
        var baseColour = image.Color;
        f.World.Step(1);

        f.MoveTo(button.Element!.ScreenRect.Center);
        Assert.Equal(baseColour * button.HoverColor, image.DisplayColor);
        f.Press(button.Element.ScreenRect.Center);
        Assert.Equal(baseColour * button.PressedColor, image.DisplayColor);
        // The point (1, 1) is off the button, so this release ends the press and the hover
        // together and the tint disappears.
        f.Release(new Vector2(1f, 1f));
        Assert.Equal(baseColour, image.DisplayColor);
        Assert.Equal(baseColour, image.Color);
    }
}
