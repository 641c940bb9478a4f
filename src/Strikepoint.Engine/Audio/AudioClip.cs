namespace Strikepoint.Engine.Audio;

/// <summary>
/// A sound: mono float samples (−1..1) at a sample rate. Clips are made once, at load or by
/// <see cref="SoundSynth"/>, and shared by every source that plays them; nothing changes them while they play.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioSystem.OutputSampleRate)
    {
        Name = name ?? "clip";
        Samples = samples ?? [];
        if (sampleRate <= 0 || sampleRate > 384_000)
        {
            Diagnostics.Log.Default.Warning($"audio: clip '{Name}' has sample rate {sampleRate}; using {AudioSystem.OutputSampleRate}");
            sampleRate = AudioSystem.OutputSampleRate;
        }
        SampleRate = sampleRate;
        // A NaN sample would turn the whole mix into noise; content cannot be trusted to be clean.
        for (int i = 0; i < Samples.Length; i++)
            if (!float.IsFinite(Samples[i])) Samples[i] = 0f;
    }

    public string Name { get; }

    /// <summary>The samples, one channel. Treat as read-only once playing.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (the same as samples: one channel).</summary>
    public int Frames => Samples.Length;

    /// <summary>What a caption shows when this clip starts playing; null for sounds that are not captioned.
    /// Set where the clip is made, so every source that plays it carries the same words.</summary>
    public AudioCaption? Caption { get; set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>
/// A clip's caption: the words, and whether they are speech (shown with who says them) or a sound (shown with
/// where it comes from). <see cref="OnlyFromBehind"/> marks sounds worth a caption only when the listener cannot
/// see their source (steps coming up from behind); sounds made by the listener's own body are left out unless
/// <see cref="EvenFromListener"/> (a pickup, the listener's own grenade going off).
/// </summary>
public sealed record AudioCaption(string Text, bool Speech = false, bool OnlyFromBehind = false, bool EvenFromListener = false);

/// <summary>A captioned clip that just started: the clip, the source playing it (null for a sound placed with
/// <see cref="AudioSystem.PlayClipAt"/>), and where it sounds from.</summary>
public readonly record struct SoundStart(AudioClip Clip, AudioSource? Source, System.Numerics.Vector3 Position);
