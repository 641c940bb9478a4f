using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Timing;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// Sits on the input as a level runs: recording, it copies each frame's controls, actions, pointer, screen, focus
/// and frame length into a <see cref="Replay"/> (only what changed); playing, it writes a replay's frames back
/// over the device's, so the frame runs on the recorded input. Past the last recorded frame a player lets the
/// device through again and says it has <see cref="Finished"/>.
/// </summary>
public sealed class ReplayTap : IInputFrameTap
{
    readonly Replay replay;
    readonly Clock clock;
    readonly float[] state;
    readonly float[] last;
    readonly int controls, actions;
    // Playing: the replay's action slot for each live action (-1 where the build has no such action).
    readonly int[] actionSlot;
    int frame;
    bool stopped;
    // Recording: how the run stood at the end of the last two frames, with the frame count each was taken at, so a
    // run cut before the frame that left can say how it stood where it was cut.
    RunFingerprint endA, endB;
    int endAFrames = -1, endBFrames = -1;

    public bool Playing { get; }

    /// <summary>Recording: true once <see cref="Stop"/> was called; no more frames are kept.</summary>
    public bool Stopped => stopped;

    /// <summary>Recording: raised by <see cref="Stop"/>, at the end of the last frame kept.</summary>
    public event Action? Ended;

    /// <summary>Frames recorded or played so far.</summary>
    public int Frame => frame;

    public bool Finished => Playing && frame >= replay.FrameCount;

    public Replay Replay => replay;

    ReplayTap(Replay replay, Clock clock, bool playing, InputState input)
    {
        this.replay = replay;
        this.clock = clock;
        Playing = playing;
        controls = replay.ControlCount;
        actions = replay.ActionNames.Length;
        state = new float[replay.SlotCount];
        last = new float[replay.SlotCount];
        Array.Fill(last, float.NaN);
        actionSlot = new int[input.Actions.Count];
        for (int i = 0; i < actionSlot.Length; i++) actionSlot[i] = Array.IndexOf(replay.ActionNames, input.Actions[i].Name);
    }

    // Room taken at the load for a recording's first minutes, so the lists do not grow in play: five minutes of
    // frames, with the changes a bot's fight makes (under three a frame; the mouse moves in most) and its timeline
    // marks (a hit, hurt or kill every half second of a level's fight is about 600 in five minutes).
    const int FramesAhead = 5 * 60 * 60;
    const int ChangesPerFrame = 3;
    const int MarksAhead = 1024;

    public static ReplayTap Record(Replay replay, Clock clock, InputState input)
    {
        replay.ActionNames = Replay.NamesOf(input);
        replay.FrameTimes.EnsureCapacity(FramesAhead);
        replay.FrameStarts.EnsureCapacity(FramesAhead);
        replay.Changes.EnsureCapacity(FramesAhead * ChangesPerFrame);
        replay.Marks.EnsureCapacity(MarksAhead);
        return new ReplayTap(replay, clock, playing: false, input);
    }

    public static ReplayTap Play(Replay replay, Clock clock, InputState input) => new(replay, clock, playing: true, input);

    int Pointer => controls + actions * 2;

    /// <summary>Recording: notes that <paramref name="kind"/> happened in the frame running now.</summary>
    public void Mark(ReplayMarkKind kind)
    {
        if (!Playing && !stopped && frame > 0) replay.Marks.Add(new ReplayMark(frame - 1, kind));
    }

    /// <summary>Recording: how the run stands at the end of the frame running now (the level's run recorder calls
    /// this as the frame ends).</summary>
    public void NoteFrameEnd(in RunFingerprint end)
    {
        if (Playing || stopped) return;
        if (endAFrames == frame) { endA = end; return; }
        endB = endA;
        endBFrames = endAFrames;
        endA = end;
        endAFrames = frame;
    }

    /// <summary>Recording: how the run stood once its first <paramref name="frames"/> frames had run, when that was
    /// one of the last two frames noted.</summary>
    public bool TryEndAfter(int frames, out RunFingerprint end)
    {
        end = frames == endAFrames ? endA : endB;
        return frames >= 0 && (frames == endAFrames || frames == endBFrames);
    }

    /// <summary>Recording: the frame running now is the last kept (the run is over; what follows is a results
    /// screen waiting for a click). Call it at the end of the frame.</summary>
    public void Stop()
    {
        if (Playing || stopped) return;
        stopped = true;
        Ended?.Invoke();
    }

    void IInputFrameTap.ControlsRead(InputState input, Span<float> read)
    {
        var raw = input.Raw;
        if (!Playing)
        {
            for (int i = 0; i < controls && i < read.Length; i++) state[i] = read[i];
            state[Pointer] = raw.PointerPosition.X;
            state[Pointer + 1] = raw.PointerPosition.Y;
            state[Pointer + 2] = raw.ScreenSize.X;
            state[Pointer + 3] = raw.ScreenSize.Y;
            state[Pointer + 4] = raw.HasFocus ? 1f : 0f;
            return;
        }
        if (Finished) return;
        int start = replay.FrameStarts[frame];
        int end = frame + 1 < replay.FrameCount ? replay.FrameStarts[frame + 1] : replay.Changes.Count;
        for (int c = start; c < end; c++) state[replay.Changes[c].Slot] = replay.Changes[c].Value;
        for (int i = 0; i < controls && i < read.Length; i++) read[i] = state[i];
        raw.PointerPosition = new Vector2(state[Pointer], state[Pointer + 1]);
        raw.ScreenSize = new Vector2(state[Pointer + 2], state[Pointer + 3]);
        raw.HasFocus = state[Pointer + 4] > 0.5f;
    }

    void IInputFrameTap.ActionsEvaluated(InputState input)
    {
        var list = input.Actions;
        if (!Playing)
        {
            if (stopped) return;
            for (int i = 0; i < actions && i < list.Count; i++)
            {
                var a = list[i];
                state[controls + i] = a.Value;
                state[controls + actions + i] = (a.IsHeld ? 1 : 0) | (a.WasPressed ? 2 : 0) | (a.WasReleased ? 4 : 0);
            }
            replay.FrameTimes.Add(clock.UnscaledDeltaTime);
            replay.FrameStarts.Add(replay.Changes.Count);
            for (int s = 0; s < state.Length; s++)
            {
                // NaN never equals itself, so the first frame writes every slot.
                if (state[s] == last[s]) continue;
                replay.Changes.Add(new Replay.Change(s, state[s]));
                last[s] = state[s];
            }
            frame++;
            return;
        }
        if (Finished) return;
        for (int i = 0; i < list.Count; i++)
        {
            int slot = actionSlot[i];
            if (slot < 0) continue;
            int flags = (int)state[controls + actions + slot];
            input.SetActionState(i, state[controls + slot], (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
        }
        frame++;
    }
}
