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

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
