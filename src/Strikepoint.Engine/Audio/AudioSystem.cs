using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Audio;

/// <summary>
/// Sound sources, the listener, the volume settings and the mixer. Everything runs on the main thread:
/// sources start and stop voices during the frame, <see cref="Update"/> (the world calls it at the end of every
/// frame) refreshes each voice's level and placement and then lets the backend pull mixed frames with
/// <see cref="Mix"/>. A window host feeds its device's stream from that call, so there is no audio thread in our
/// code and nothing to lock; the cost is latency of about one device buffer.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The rate the mixer renders at; clips at other rates are resampled.</summary>
    public const int OutputSampleRate = 44100;

    /// <summary>Voices sounding at once; past this the quietest is cut for the new one.</summary>
    public const int MaxVoices = 64;

    // Hard left or right would put a sound entirely in one ear, which sounds wrong on headphones.
    const float PanWidth = 0.8f;

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly List<AudioListener> listeners = new();
    readonly SilentAudioBackend silent = new();
    IAudioBackend backend;
    float master = 1f, music = 1f, effects = 1f, voice = 1f;
    long startCounter;
    bool reportedSteal;

    internal AudioSystem(World world)
    {
        World = world;
        backend = silent;
    }

    public World World { get; }

    /// <summary>The output in use; the silent one until the host plugs in a device (null puts the silent one back).</summary>
    [AllowNull]
    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? silent;
    }

    /// <summary>Scales everything, 0..1.</summary>
    public float MasterVolume { get => master; set => master = Clamp01(value, master); }

    /// <summary>Scales sources in <see cref="AudioGroup.Music"/>, 0..1.</summary>
    public float MusicVolume { get => music; set => music = Clamp01(value, music); }

    /// <summary>Scales sources in <see cref="AudioGroup.Effects"/>, 0..1.</summary>
    public float EffectsVolume { get => effects; set => effects = Clamp01(value, effects); }

    /// <summary>Scales sources in <see cref="AudioGroup.Voice"/>, 0..1.</summary>
    public float VoiceVolume { get => voice; set => voice = Clamp01(value, voice); }

    /// <summary>Raised when a clip that carries a <see cref="AudioClip.Caption"/> starts (captions listen here).</summary>
    public event Action<SoundStart>? CaptionedSoundStarted;

    /// <summary>Holds every voice where it is, except those of sources marked <see cref="AudioSource.IgnorePause"/>.</summary>
    public bool Paused { get; set; }

    /// <summary>The listener in use, or null (heard from the origin).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    public float VolumeOf(AudioGroup group) => group switch
    {
        AudioGroup.Music => music,
        AudioGroup.Voice => voice,
        _ => effects,
    };

    /// <summary>
    /// Plays a clip once at a fixed point in the world, owned by no source (an explosion whose object is gone).
    /// </summary>
    public void PlayClipAt(AudioClip? clip, Vector3 position, float volume = 1f, AudioGroup group = AudioGroup.Effects,
        float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip == null || clip.Frames == 0) return;
        int i = Allocate();
        ref var v = ref voices[i];
        v.Clip = clip;
        v.Source = null;
        v.OneShot = true;
        v.Fixed = true;
        v.FixedPosition = position;
        v.VolumeScale = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        v.FixedGroup = group;
        v.FixedMin = float.IsFinite(minDistance) ? Math.Max(0.01f, minDistance) : 1f;
        v.FixedMax = float.IsFinite(maxDistance) ? Math.Max(0.01f, maxDistance) : 500f;
        Start(ref v);
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Active) Free(i);
    }

    // ---- called by sources and listeners ----

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        int i = source.mainVoice;
        if (i < 0 || !voices[i].Active || voices[i].Generation != source.mainGeneration || voices[i].Source != source)
            i = Allocate();
        ref var v = ref voices[i];
        v.Clip = clip;
        v.Source = source;
        v.OneShot = false;
        v.Fixed = false;
        v.VolumeScale = 1f;
        Start(ref v);
        source.mainVoice = i;
        source.mainGeneration = v.Generation;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (clip.Frames == 0) return;
        int i = Allocate();
        ref var v = ref voices[i];
        v.Clip = clip;
        v.Source = source;
        v.OneShot = true;
        v.Fixed = false;
        v.VolumeScale = volumeScale;
        Start(ref v);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && voices[i].Source == source) Free(i);
        source.mainVoice = -1;
    }

    internal bool IsSourcePlaying(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && voices[i].Source == source) return true;
        return false;
    }

    internal float GetMainTime(AudioSource source)
    {
        int i = MainVoice(source);
        return i < 0 ? 0f : (float)(voices[i].Position / voices[i].Clip!.SampleRate);
    }

    internal void SetMainTime(AudioSource source, float seconds)
    {
        int i = MainVoice(source);
        if (i < 0) return;
        ref var v = ref voices[i];
        v.Position = Math.Clamp(seconds * (double)v.Clip!.SampleRate, 0d, Math.Max(0, v.Clip.Frames - 1));
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    // ---- the frame ----

    internal void Update()
    {
        ComputeListener(out var ears, out var right);
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active) continue;
            if (!Refresh(ref voices[i], ears, right)) Free(i);
        }
        try { backend.Pump(this, World.Clock.UnscaledDeltaTime); }
        catch (Exception e)
        {
            // A device that fails mid-game must not take the game with it.
            World.Log.Error($"audio: backend '{backend.Name}' failed ({e.Message}); switching to silent output");
            backend = silent;
        }
    }

    /// <summary>
    /// Renders <paramref name="frames"/> frames of interleaved stereo (left, right) into the start of
    /// <paramref name="stereo"/>, overwriting it, and advances every voice by that much. Main thread only.
    /// </summary>
    public void Mix(Span<float> stereo, int frames)
    {
        frames = Math.Clamp(frames, 0, stereo.Length / 2);
        var output = stereo[..(frames * 2)];
        output.Clear();
        if (frames == 0) return;

        for (int vi = 0; vi < voices.Length; vi++)
        {
            ref var v = ref voices[vi];
            if (!v.Active || v.Held) continue;
            if (!Render(ref v, output, frames)) Free(vi);
        }

        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }

    /// <summary>
    /// Advances every voice by <paramref name="frames"/> frames as <see cref="Mix"/> would, without rendering a
    /// sample: for output nobody hears (headless runs), where only the voices' positions and ends matter.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (int vi = 0; vi < voices.Length; vi++)
        {
            ref var v = ref voices[vi];
            if (!v.Active || v.Held) continue;
            int n = v.Clip!.Samples.Length;
            if (n == 0) { Free(vi); continue; }
            double pos = v.Position + v.Clip.SampleRate / (double)OutputSampleRate * v.Pitch * frames;
            v.CurrentLeft = v.TargetLeft;
            v.CurrentRight = v.TargetRight;
            if (v.Loop) pos %= n;
            v.Position = pos;
            if (!v.Loop && pos >= n) Free(vi);
        }
    }

    static bool Render(ref Voice v, Span<float> output, int frames)
    {
        var samples = v.Clip!.Samples;
        int n = samples.Length;
        if (n == 0) return false;
        double pos = v.Position;
        double step = v.Clip.SampleRate / (double)OutputSampleRate * v.Pitch;
        bool loop = v.Loop;
        // Levels glide to their new targets over the block, so a moving source or a volume change does not click.
        float gl = v.CurrentLeft, gr = v.CurrentRight;
        float dl = (v.TargetLeft - gl) / frames, dr = (v.TargetRight - gr) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) { v.Position = pos; v.CurrentLeft = v.TargetLeft; v.CurrentRight = v.TargetRight; return false; }
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float t = (float)(pos - i0);
            float x = samples[i0] + (samples[i1] - samples[i0]) * t;
            output[2 * f] += x * gl;
            output[2 * f + 1] += x * gr;
            gl += dl;
            gr += dr;
            pos += step;
        }
        v.Position = pos;
        v.CurrentLeft = v.TargetLeft;
        v.CurrentRight = v.TargetRight;
        if (!loop && pos >= n) return false;
        return true;
    }

    void ComputeListener(out Vector3 ears, out Vector3 right)
    {
        var l = Listener;
        if (l == null || l.IsRemoved || l.Object == null) { ears = Vector3.Zero; right = Vector3.UnitX; return; }
        ears = l.Transform.Position;
        right = l.Transform.Right;
    }

    // Reads the owner's current settings into the voice; false when the voice should end (owner gone).
    bool Refresh(ref Voice v, Vector3 ears, Vector3 right)
    {
        float volume, blend, min, max;
        AudioRollOff rollOff;
        Vector3 position;
        AudioGroup group;
        bool ignorePause;
        var s = v.Source;
        if (s != null)
        {
            if (s.IsRemoved || !s.IsActiveAndEnabled) return false;
            volume = s.Mute ? 0f : s.Volume * v.VolumeScale;
            blend = s.SpatialBlend;
            min = s.MinDistance;
            max = s.MaxDistance;
            rollOff = s.RollOff;
            group = s.Group;
            ignorePause = s.IgnorePause;
            v.Pitch = s.Pitch;
            v.Loop = !v.OneShot && s.Loop;
            position = blend > 0f ? s.Transform.Position : Vector3.Zero;
        }
        else
        {
            volume = v.VolumeScale;
            blend = 1f;
            min = v.FixedMin;
            max = v.FixedMax;
            rollOff = AudioRollOff.Logarithmic;
            group = v.FixedGroup;
            ignorePause = false;
            v.Pitch = 1f;
            v.Loop = false;
            position = v.FixedPosition;
        }

        float gain = volume * VolumeOf(group) * master;
        float pan = 0f;
        if (blend > 0f)
        {
            var offset = position - ears;
            float distance = offset.Length();
            gain *= 1f + (DistanceGain(rollOff, distance, min, max) - 1f) * blend;
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, right) * PanWidth * blend;
        }
        v.TargetLeft = gain * Math.Min(1f, 1f - pan);
        v.TargetRight = gain * Math.Min(1f, 1f + pan);
        v.Held = Paused && !ignorePause;
        return true;
    }

    /// <summary>The distance factor 0..1 of a fully spatial sound.</summary>
    public static float DistanceGain(AudioRollOff rollOff, float distance, float minDistance, float maxDistance)
    {
        if (!float.IsFinite(distance)) return 0f;
        if (maxDistance < minDistance) maxDistance = minDistance;
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return rollOff == AudioRollOff.Linear
            ? 1f - (distance - minDistance) / (maxDistance - minDistance)
            : minDistance / distance;
    }

    void Start(ref Voice v)
    {
        v.Active = true;
        v.Position = 0d;
        v.Order = ++startCounter;
        ComputeListener(out var ears, out var right);
        Refresh(ref v, ears, right);
        // A new sound starts at its level at once: gliding in would soften every gunshot's attack.
        v.CurrentLeft = v.TargetLeft;
        v.CurrentRight = v.TargetRight;
        if (v.Clip?.Caption != null && CaptionedSoundStarted is { } raised)
        {
            var at = v.Source != null ? v.Source.Transform.Position : v.FixedPosition;
            raised(new SoundStart(v.Clip, v.Source, at));
        }
    }

    int Allocate()
    {
        for (int i = 0; i < voices.Length; i++)
            if (!voices[i].Active) { voices[i].Generation++; return i; }

        // All busy: cut the quietest, the oldest of equals.
        int pick = 0;
        float quietest = float.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            float level = voices[i].TargetLeft + voices[i].TargetRight;
            if (level < quietest || (level == quietest && voices[i].Order < voices[pick].Order)) { quietest = level; pick = i; }
        }
        if (!reportedSteal)
        {
            reportedSteal = true;
            World.Log.Info($"audio: all {MaxVoices} voices busy; cutting the quietest for new sounds");
        }
        Free(pick);
        voices[pick].Generation++;
        return pick;
    }

    void Free(int i)
    {
        ref var v = ref voices[i];
        var s = v.Source;
        if (s != null && s.mainVoice == i && s.mainGeneration == v.Generation) s.mainVoice = -1;
        v.Active = false;
        v.Clip = null;
        v.Source = null;
        v.Generation++;
    }

    int MainVoice(AudioSource source)
    {
        int i = source.mainVoice;
        if (i < 0) return -1;
        ref var v = ref voices[i];
        return v.Active && v.Source == source && !v.OneShot && v.Generation == source.mainGeneration ? i : -1;
    }

    static float Clamp01(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;

    struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public bool Active, OneShot, Loop, Fixed, Held;
        public double Position;
        public float Pitch, VolumeScale;
        public float TargetLeft, TargetRight, CurrentLeft, CurrentRight;
        public Vector3 FixedPosition;
        public float FixedMin, FixedMax;
        public AudioGroup FixedGroup;
        public int Generation;
        public long Order;
    }
}
