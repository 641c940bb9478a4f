/*
 * Measures that a frame with input, UI and sound running together allocates no managed memory once
 * warm. The local function Frame sets the raw input for one frame, changes a fill and a sound
 * position, and steps the world. It runs 200 times unmeasured and then 300 times between two
 * readings of the allocation counter.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Tests.Input;
using Strikepoint.Engine.UI;

namespace Strikepoint.Engine.Tests.UI;

[Collection(AllocationChecks.Name)]
public class SteadyStateTests
{
    [Fact]
    public void A_frame_of_input_ui_and_audio_allocates_nothing_once_warm()
    {
        var f = new UiFixture(1920f, 1080f);
        var world = f.World;
        var canvas = Ui.Canvas(world, "HUD");
        for (int i = 0; i < 8; i++)
            Ui.Button(canvas.Transform, "Slot " + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null, Ui.Bottom,
                new Vector2(90f, 90f), new Vector2(-400f + i * 100f, -20f));
        var health = Ui.Image(canvas.Transform, "Health", Ui.TopLeft, new Vector2(300f, 24f), Color.Red, new Vector2(20f, 20f));
        health.FillMethod = FillMethod.Horizontal;
        var slider = Ui.Slider(canvas.Transform, "Volume", Ui.Center, new Vector2(400f, 40f));
        float heard = 0f;
        slider.ValueChanged += v => heard = v;

        world.CreateObject("Ears").AddComponent<AudioListener>();
        var loop = new AudioClip("hum", SoundSynth.Tone(0.5f, 220f));
        var speaker = world.CreateObject("Speaker");
        speaker.AddComponent<AudioSource>(s => { s.Clip = loop; s.Loop = true; s.SpatialBlend = 1f; }).Play();
        var gun = speaker.AddComponent<AudioSource>();

        // Frame captures this variable, not its value, so filling it in after the first step is
        // enough. It cannot be known sooner, as the slider has no rectangle until then.
        var track = Vector2.Zero;
        void Frame(int i)
        {
            world.Input.Raw.SetDown(InputControl.W, (i & 8) != 0);
            world.Input.Raw.AddPointerDelta(new Vector2(1f, -1f));
            // The mouse button is down for four frames and up for four while the pointer sweeps up
            // to 390 pixels along the 600-pixel track, so presses, drags and releases all occur.
            world.Input.Raw.SetDown(InputControl.MouseLeft, (i & 4) != 0);
            world.Input.Raw.PointerPosition = track + new Vector2(i % 40 * 10f, 0f);
            health.FillAmount = i % 100 / 100f;
            speaker.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 5f, 0f, -3f);
            if (i % 20 == 0) gun.PlayOneShot(loop, 0.5f);
            world.Step(1);
            // The axes are read and thrown away so that their cost falls inside the measurement.
            _ = world.Input.GetAxis(TestActions.MoveX) + world.Input.GetAxis(TestActions.LookX);
        }

        world.Step(1);
        track = new Vector2(slider.Element!.ScreenRect.X, slider.Element.ScreenRect.Center.Y);
        // The patterns in Frame repeat after at most 100 frames, so each has run at least twice
        // before measuring and one-time costs are already paid.
        for (int i = 0; i < 200; i++) Frame(i);

        // Counts this thread's allocations alone, so it covers the work that world.Step does here
        // and not on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 500; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the slider really was dragged; an idle UI would also allocate nothing. The
        // last held frame is 495, at 150 of 600 pixels, which leaves 0.25.
        Assert.True(heard > 0f);
    }
}
