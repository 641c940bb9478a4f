using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// The rules of watching a replay in the window: pause and play, five speeds, the player's view or a free camera,
/// and a timeline of the run's kills, hits and hurts with the play head on it. Speed decides how many recorded
/// frames run per window frame; each still runs at its recorded length, so the run is the same at every speed.
/// The viewer takes the watcher's keys and pointer from the devices before the world's frame (whose input is the
/// recording's) and keeps its camera outside the world, so nothing the watcher does reaches the run.
/// Seeking backwards is not offered: a run can only be played forwards from its start.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public const int NormalSpeed = 2;

    /// <summary>A slow window plays in slow motion past this many recorded frames per window frame, rather than
    /// falling further behind with every frame.</summary>
    public const int MostFramesPerUpdate = 16;

    const float LongestWindowFrame = 0.1f;

    readonly World world;
    readonly ReplayKeeper keeper;
    // The recorded time at each frame's start; one more entry than frames, the last the run's length.
    readonly float[] frameStart;
    readonly TimelineMark[] marks;
    readonly float[] device = new float[InputControls.Count];
    readonly float[] devicePrevious = new float[InputControls.Count];
    float budget;
    bool dragging;
    bool reportedEnd;

    public ReplayViewer(World world, ReplayKeeper keeper, Replay replay)
    {
        this.world = world;
        this.keeper = keeper;
        Replay = replay;
        frameStart = new float[replay.FrameCount + 1];
        for (int f = 0; f < replay.FrameCount; f++)
        {
            float t = replay.FrameTimes[f];
            frameStart[f + 1] = frameStart[f] + (float.IsFinite(t) && t > 0f ? t : 0f);
        }
        marks = new TimelineMark[replay.Marks.Count];
        for (int i = 0; i < marks.Length; i++)
        {
            var m = replay.Marks[i];
            marks[i] = new TimelineMark(At(Math.Min(m.Frame + 1, replay.FrameCount)), m.Kind);
        }
    }

    public Replay Replay { get; }

    public bool Paused { get; private set; }

    public int SpeedIndex { get; private set; } = NormalSpeed;

    public float Speed => Speeds[SpeedIndex];

    /// <summary>True while the free camera is the view; otherwise the player's own.</summary>
    public bool FreeCameraOn { get; private set; }

    public FreeCamera Camera { get; } = new();

    /// <summary>The button under the pointer, for the painter.</summary>
    public ViewerButton Hovered { get; private set; }

    /// <summary>Recorded frames played so far.</summary>
    public int Frame => keeper.Tap?.Frame ?? 0;

    /// <summary>True once every recorded frame has run; the world is then held as the run ended.</summary>
    public bool Ended => keeper.Tap is { Finished: true };

    /// <summary>The run's recorded length and how far into it the play head is, in seconds.</summary>
    public float Duration => frameStart[^1];

    public float PlayHead => frameStart[Math.Clamp(Frame, 0, Replay.FrameCount)];

    /// <summary>The play head from 0 to 1 along the timeline.</summary>
    public float Progress => At(Frame);

    /// <summary>Where each kill, hit and hurt fell along the timeline.</summary>
    public ReadOnlySpan<TimelineMark> Marks => marks;

    float At(int frame) => Duration > 0f ? frameStart[Math.Clamp(frame, 0, Replay.FrameCount)] / Duration : 0f;

    // ---- the watcher's controls ----

    public void TogglePause() => Paused = !Paused;

    public void SetSpeed(int index) => SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void ToggleFreeCamera()
    {
        FreeCameraOn = !FreeCameraOn;
        if (!FreeCameraOn) return;
        // A little behind and above the player, looking where they look, so the switch shows the player's place.
        var eye = world.Rendering.MainCamera?.Transform;
        if (eye == null) return;
        var ahead = eye.Forward;
        var flat = new Vector3(ahead.X, 0f, ahead.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ * -1f;
        Camera.Place(eye.Position - flat * 3.5f + Vector3.UnitY * 1.6f, flat - Vector3.UnitY * 0.35f);
    }

    /// <summary>Leaves the replay for the level select.</summary>
    public void Exit() => keeper.StopWatching();

    public void Press(ViewerButton button)
    {
        switch (button)
        {
            case ViewerButton.PlayPause: TogglePause(); break;
            case >= ViewerButton.Speed0 and <= ViewerButton.Speed4: SetSpeed(button - ViewerButton.Speed0); break;
            case ViewerButton.FreeCamera: ToggleFreeCamera(); break;
            case ViewerButton.Exit: Exit(); break;
        }
    }

    // ---- one window frame ----

    /// <summary>One window frame of <paramref name="windowSeconds"/>: reads the watcher's keys and pointer, acts on
    /// them, flies the free camera, then runs the recorded frames that are due. Returns how many ran.</summary>
    public int Update(float windowSeconds)
    {
        var raw = world.Input.Raw;
        Array.Copy(device, devicePrevious, device.Length);
        raw.TakeFrame(device);
        var pointer = raw.PointerPosition;
        var screen = raw.ScreenSize;
        Hovered = ReplayViewerLayout.ButtonAt(pointer, screen);

        if (Pressed(InputControl.P)) TogglePause();
        for (int i = 0; i < Speeds.Length; i++)
            if (Pressed(InputControl.Digit1 + i) || Pressed(InputControl.Keypad1 + i)) SetSpeed(i);
        if (Pressed(InputControl.Minus) || Pressed(InputControl.KeypadMinus)) SetSpeed(SpeedIndex - 1);
        if (Pressed(InputControl.Equals) || Pressed(InputControl.KeypadPlus)) SetSpeed(SpeedIndex + 1);
        if (Pressed(InputControl.F) || Pressed(InputControl.Tab)) ToggleFreeCamera();
        if (Pressed(InputControl.Escape) || Pressed(InputControl.Backspace))
        {
            Exit();
            return 0;
        }

        if (Pressed(InputControl.MouseLeft))
        {
            if (Hovered != ViewerButton.None)
            {
                Press(Hovered);
                if (Hovered == ViewerButton.Exit) return 0;
            }
            else dragging = !ReplayViewerLayout.Bar(screen).Contains(pointer);
        }
        if (!Down(InputControl.MouseLeft)) dragging = false;

        if (FreeCameraOn)
        {
            if (dragging || Down(InputControl.MouseRight))
                Camera.Look(new Vector2(device[(int)InputControl.MouseX], device[(int)InputControl.MouseY]));
            Camera.Fly(Axis(InputActions.MoveX), Axis(InputActions.MoveY), Axis(InputActions.Jump) - Axis(InputActions.Crouch),
                Axis(InputActions.Sprint) > 0.5f, windowSeconds);
        }
        return Advance(windowSeconds);
    }

    /// <summary>Runs the recorded frames due after <paramref name="windowSeconds"/> of watching at the chosen
    /// speed, each at its recorded length; none while paused, at the end, or before the level has loaded.</summary>
    public int Advance(float windowSeconds)
    {
        var tap = keeper.Tap;
        if (tap == null || !tap.Playing) return 0;
        if (tap.Finished)
        {
            ReportEnd();
            return 0;
        }
        if (Paused)
        {
            budget = 0f;
            return 0;
        }
        if (!float.IsFinite(windowSeconds) || windowSeconds < 0f) windowSeconds = 0f;
        budget += Math.Min(windowSeconds, LongestWindowFrame) * Speed;
        int ran = 0;
        while (!tap.Finished && ran < MostFramesPerUpdate)
        {
            float length = Replay.FrameTimes[tap.Frame];
            // Half a frame early rather than a whole one late: a window as fast as the recording runs one a frame.
            if (budget < length * 0.5f) break;
            budget -= length;
            world.Step(length);
            ran++;
        }
        if (ran == MostFramesPerUpdate) budget = 0f;
        if (tap.Finished) ReportEnd();
        return ran;
    }

    void ReportEnd()
    {
        if (reportedEnd) return;
        reportedEnd = true;
        world.Log.Info("Replay played out: " + RunFingerprint.Of(world).Summary("watched"));
    }

    bool Pressed(InputControl c) => device[(int)c] >= 0.5f && devicePrevious[(int)c] < 0.5f;

    bool Down(InputControl c) => device[(int)c] >= 0.5f;

    // An action's reading from the watcher's own keys, through the player's bindings (so rebound keys fly too).
    float Axis(string action)
    {
        var input = world.Input;
        if (!input.HasAction(action)) return 0f;
        var bindings = input.FindAction(action)!.Bindings;
        float v = 0f;
        for (int i = 0; i < bindings.Length; i++)
        {
            var c = bindings[i].Control;
            if (InputControls.IsPointerMotion(c) || InputControls.IsWheel(c)) continue;
            float x = (uint)c < (uint)device.Length ? device[(int)c] : 0f;
            v += bindings[i].Negative ? -x : x;
        }
        return Math.Clamp(v, -1f, 1f);
    }
}
