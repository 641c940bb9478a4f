namespace Strikepoint.Engine.Animation;

/// <summary>
/// One clip inside one player: where it is in time, how fast and which way it runs, how much it counts in the
/// blend, its wrap mode and layer. Read and write it through <c>player["Fire"]</c>. Values written take effect
/// at the player's next sample, at the end of the frame's updates.
/// </summary>
public sealed class ClipState
{
    // Read and written directly by the mixer on the per-frame path.
    internal float speed = 1f, time, weight;
    internal ClipWrap wrapMode;
    internal int layer;
    internal bool enabled;

    // Run-time blend state, owned by the mixer.
    internal float targetWeight;
    internal float fadeRate;
    internal bool fading;
    // Fading out under a cross-fade: the weight is the share it had, shrinking as the incoming clip grows, so
    // the layer's weights keep their sum however cross-fades are chained.
    internal ClipState? follow;
    internal float followFrom, followStart;
    internal bool endedThisFrame;
    internal int[] curveChannels = [];
    // Per bound curve, its position, rotation and scale tracks (null where it keys none), read straight from here
    // on the frame path, and the key segment each was last sampled in.
    internal KeyTrack?[] boundTracks = [];
    internal int[] keySegments = [];
    internal int boundVersion = -1;
    internal readonly bool standIn;

    internal ClipState(string name, MotionClip? clip, bool standIn = false)
    {
        Name = name;
        Clip = clip;
        wrapMode = clip?.WrapMode ?? ClipWrap.Once;
        this.standIn = standIn;
    }

    /// <summary>The name the clip was added under.</summary>
    public string Name { get; }

    /// <summary>The clip played; null for an empty controller state.</summary>
    public MotionClip? Clip { get; }

    /// <summary>False for the stand-in a player hands out for a name it does not have: writes to it are ignored.</summary>
    public bool Exists => !standIn;

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>Playback rate; negative plays backwards (a clip started with a negative speed starts at its end).</summary>
    public float Speed
    {
        get => speed;
        set { if (!standIn && float.IsFinite(value)) speed = value; }
    }

    /// <summary>Seconds into the clip. Runs past the length (or below 0) for looping and clamped clips.</summary>
    public float Time
    {
        get => time;
        set { if (!standIn && float.IsFinite(value)) time = value; }
    }

    /// <summary>Time as a fraction of the length: 1 is the end of the first pass, 2 the end of the second loop.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set { if (!standIn && float.IsFinite(value)) time = value * Length; }
    }

    /// <summary>How much the clip counts against others of its layer, 0..1 as a rule (above 1 is normalised).
    /// Writing it cancels a fade in progress.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            if (standIn || !float.IsFinite(value)) return;
            weight = MathF.Max(0f, value);
            fading = false;
            follow = null;
            targetWeight = weight;
        }
    }

    /// <summary>Playing. Turning it off pauses the clip where it is (Stop also rewinds it).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (standIn || enabled == value) return;
            if (value) Begin();
            else enabled = false;
        }
    }

    public bool IsPlaying => enabled;

    public ClipWrap WrapMode
    {
        get => wrapMode;
        set { if (!standIn) wrapMode = value; }
    }

    /// <summary>Higher layers take their weight first where they animate a property; lower layers share the rest.
    /// Any integer, negative included.</summary>
    public int Layer
    {
        get => layer;
        set { if (!standIn) layer = value; }
    }

    /// <summary>Back to where playback starts: time 0, or the end for a negative speed.</summary>
    public void Rewind()
    {
        if (standIn) return;
        time = speed < 0f ? Length : 0f;
    }

    /// <summary>Starts playing; a stopped clip running backwards from time 0 jumps to its end first.</summary>
    internal void Begin()
    {
        if (standIn) return;
        if (!enabled && speed < 0f && time <= 0f) time = Length;
        enabled = true;
    }

    internal void FadeTo(float target, float seconds)
    {
        if (standIn) return;
        follow = null;
        targetWeight = target;
        if (seconds <= 0f)
        {
            weight = target;
            fading = false;
            return;
        }
        fadeRate = 1f / seconds;
        fading = weight != target;
    }

    internal void SetWeightRaw(float w)
    {
        weight = w;
        targetWeight = w;
        fading = false;
        follow = null;
    }

    /// <summary>Fade out in step with <paramref name="incoming"/> fading in.</summary>
    internal void Follow(ClipState incoming)
    {
        fading = false;
        follow = incoming;
        followFrom = weight;
        followStart = incoming.weight;
        targetWeight = 0f;
    }

    /// <summary>Stopped and rewound to time 0, weight 0.</summary>
    internal void StopAndRewind()
    {
        enabled = false;
        time = 0f;
        weight = 0f;
        targetWeight = 0f;
        fading = false;
        follow = null;
        endedThisFrame = false;
    }

    public override string ToString() => $"{Name} t={time:0.###} w={weight:0.##} v={speed:0.##} L{layer}{(enabled ? " playing" : "")}";
}
