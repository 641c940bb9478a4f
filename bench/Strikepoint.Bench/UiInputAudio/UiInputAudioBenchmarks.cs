using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Bench.UiInputAudio;

/// <summary>What the input map, a heads-up display and the mixer cost per frame or per device buffer.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiInputAudioBenchmarks
{
    World inputOnly = null!;
    World hud = null!;
    World mixer = null!;
    readonly float[] buffer = new float[1024 * 2];
    int tick;

    [GlobalSetup]
    public void Setup()
    {
        inputOnly = new World();
        inputOnly.Input.Raw.SetDown(InputControl.W, true);
        inputOnly.Step(2);

        hud = new World();
        hud.Input.Raw.ScreenSize = new Vector2(1920f, 1080f);
        var canvas = Ui.Canvas(hud, "HUD");
        for (int i = 0; i < 8; i++)
        {
            var slot = Ui.Button(canvas.Transform, "Slot" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null,
                Ui.Bottom, new Vector2(90f, 90f), new Vector2(-400f + i * 100f, -20f));
            Ui.Text(slot.Transform, "Ammo" + i, "30/90", 14f, Ui.Top, new Vector2(90f, 20f));
        }
        var health = Ui.Image(canvas.Transform, "Health", Ui.TopLeft, new Vector2(300f, 24f), Color.Red, new Vector2(20f, 20f));
        health.FillMethod = FillMethod.Horizontal;
        var pause = Ui.Canvas(hud, "Pause", 10);
        Ui.Backdrop(pause.Transform, "Dim", new Color(0f, 0f, 0f, 0.5f));
        for (int i = 0; i < 3; i++) Ui.Slider(pause.Transform, "Slider" + i, Ui.Center, new Vector2(400f, 20f), new Vector2(0f, -60f + i * 60f));
        for (int i = 0; i < 3; i++) Ui.Button(pause.Transform, "Button" + i, "BUTTON", null, Ui.Bottom, new Vector2(200f, 60f), new Vector2(-220f + i * 220f, -40f));
        hud.Step(2);

        mixer = new World();
        mixer.CreateObject("Ears").AddComponent<AudioListener>();
        var clip = new AudioClip("tone", SoundSynth.Tone(2f, 220f));
        for (int i = 0; i < 32; i++)
        {
            var o = mixer.CreateObject("Source" + i);
            o.Transform.Position = new Vector3(i - 16f, 0f, -5f);
            var s = o.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.SpatialBlend = 1f; a.Pitch = 0.8f + i * 0.01f; });
            s.Play();
        }
        mixer.Step(2);
    }

    /// <summary>The input map's share of a frame: raw state read, dead zones, every action's bindings and edges.</summary>
    [Benchmark]
    public void Input_map_one_frame()
    {
        inputOnly.Input.BeginFrame();
        inputOnly.Input.EndFrame();
    }

    /// <summary>A frame of a world with nothing in it (physics step included), the baseline for the HUD frame.</summary>
    [Benchmark(Baseline = true)]
    public void Frame_empty_world() => inputOnly.Step(World.DefaultFrameDelta);

    /// <summary>Laying out the 40 elements of the HUD and pause screen and hit-testing the pointer, without the frame
    /// (nothing moved since the last layout, as on most frames).</summary>
    [Benchmark]
    public UiElement? Ui_layout_and_hit_test()
    {
        tick++;
        var ui = UiSystem.Of(hud);
        ui.Layout(new Vector2(1920f, 1080f));
        return ui.HitTest(new Vector2(tick % 1920, 1000f));
    }

    /// <summary>The same with every canvas laid out from scratch (what a changed screen size or a shown screen costs).</summary>
    [Benchmark]
    public UiElement? Ui_full_layout_and_hit_test()
    {
        tick++;
        var ui = UiSystem.Of(hud);
        ui.MarkAllLayoutsChanged();
        ui.Layout(new Vector2(1920f, 1080f));
        return ui.HitTest(new Vector2(tick % 1920, 1000f));
    }

    /// <summary>A frame with a 1080p heads-up display and a pause screen: layout of 40 elements, hit test, looks.</summary>
    [Benchmark]
    public void Frame_hud_and_pause_screen()
    {
        tick++;
        hud.Input.Raw.PointerPosition = new Vector2(tick % 1920, 900f);
        hud.Step(World.DefaultFrameDelta);
    }

    /// <summary>One 1024-frame device buffer (23 ms of sound) with 32 looping spatial voices.</summary>
    [Benchmark]
    public void Mix_32_voices_one_buffer() => mixer.Audio.Mix(buffer, 1024);
}
