using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Audio;

/// <summary>Oscillator shapes for <see cref="SoundSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain as a level 0..1). The sustain lasts whatever time the sound
/// has left after attack, decay and release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: instant attack, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0f);

    /// <summary>Fades in and out, flat between.</summary>
    public static Envelope Fade(float fadeIn, float fadeOut) => new(fadeIn, 0f, 1f, fadeOut);

    /// <summary>The level 0..1 at <paramref name="t"/> seconds into a sound <paramref name="length"/> seconds long.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float a = Math.Max(0f, Attack), d = Math.Max(0f, Decay), r = Math.Max(0f, Release);
        float s = Math.Clamp(Sustain, 0f, 1f);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        float releaseStart = length - r;
        if (r > 0f && t > releaseStart) level *= Math.Max(0f, (length - t) / r);
        return level;
    }
}

/// <summary>
/// Small tools to build the game's sounds in code at start-up: oscillators, sweeps, noise, envelopes, filters,
/// and ways to layer and join buffers. Everything works on plain sample buffers at
/// <see cref="AudioSystem.OutputSampleRate"/>; wrap the result with <see cref="Clip"/>. Deterministic: noise takes
/// the caller's seeded random source.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioSystem.OutputSampleRate;

    /// <summary>Longest buffer the synth makes; a typo in a duration must not allocate gigabytes.</summary>
    public const float MaxSeconds = 60f;

    public static int FramesFor(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 0;
        return (int)(Math.Min(seconds, MaxSeconds) * SampleRate);
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    public static float[] Silence(float seconds) => new float[FramesFor(seconds)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float seconds, float frequency, Waveform wave = Waveform.Sine, float amplitude = 1f)
        => Sweep(seconds, frequency, frequency, wave, amplitude);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(float seconds, float startHz, float endHz, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var s = new float[FramesFor(seconds)];
        if (s.Length == 0) return s;
        startHz = SafeHz(startHz);
        endHz = SafeHz(endHz);
        double phase = 0d;
        double ratio = endHz / (double)startHz;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)s.Length;
            double hz = startHz * Math.Pow(ratio, t);
            s[i] = amplitude * Oscillator(wave, phase);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>White noise, or brown-ish noise (deeper rumble) when <paramref name="brown"/> is set.</summary>
    public static float[] Noise(float seconds, GameRandom random, float amplitude = 1f, bool brown = false)
    {
        var s = new float[FramesFor(seconds)];
        float last = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float white = random.Range(-1f, 1f);
            if (brown)
            {
                last = (last + 0.02f * white) / 1.02f;
                s[i] = last * 3.5f * amplitude;
            }
            else s[i] = white * amplitude;
        }
        return s;
    }

    /// <summary>Shapes the buffer's level over its length.</summary>
    public static void ApplyEnvelope(Span<float> s, Envelope envelope)
    {
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++) s[i] *= envelope.LevelAt(i / (float)SampleRate, length);
    }

    /// <summary>One-pole low-pass: keeps what is below <paramref name="cutoffHz"/>, softens what is above.</summary>
    public static void LowPass(Span<float> s, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>One-pole high-pass: removes rumble below <paramref name="cutoffHz"/>.</summary>
    public static void HighPass(Span<float> s, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += a * (s[i] - low);
            s[i] -= low;
        }
    }

    /// <summary>Low-pass whose cutoff glides from one frequency to another over the buffer (a "thump" closing).</summary>
    public static void LowPassSweep(Span<float> s, float startHz, float endHz)
    {
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = s.Length > 1 ? i / (float)(s.Length - 1) : 0f;
            float a = OnePoleCoefficient(startHz * MathF.Pow(SafeHz(endHz) / SafeHz(startHz), t));
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>Soft saturation: <paramref name="drive"/> 1 is gentle, 5 is crunchy.</summary>
    public static void Distort(Span<float> s, float drive)
    {
        if (!float.IsFinite(drive) || drive <= 0f) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) * norm;
    }

    /// <summary>Repeats fading copies of the sound after it (in place, within the buffer's length).</summary>
    public static void Echo(Span<float> s, float delaySeconds, float feedback)
    {
        int d = FramesFor(delaySeconds);
        if (d <= 0 || d >= s.Length || !float.IsFinite(feedback)) return;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        for (int i = d; i < s.Length; i++) s[i] += s[i - d] * feedback;
    }

    public static void Gain(Span<float> s, float gain)
    {
        if (!float.IsFinite(gain)) return;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (silence is left alone).</summary>
    public static void Normalize(Span<float> s, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, MathF.Abs(s[i]));
        if (max > 1e-9f) Gain(s, peak / max);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from frame <paramref name="offset"/> on, cut at its end.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        if (offset < 0 || offset >= target.Length) return;
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>Layers buffers on top of each other; the result is as long as the longest.</summary>
    public static float[] Layer(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) MixInto(s, p);
        return s;
    }

    /// <summary>Joins buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    static float Oscillator(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(phase * 2 * Math.PI),
    };

    static float OnePoleCoefficient(float cutoffHz)
    {
        float hz = Math.Clamp(SafeHz(cutoffHz), 1f, SampleRate * 0.49f);
        return 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
    }

    static float SafeHz(float hz) => float.IsFinite(hz) && hz > 0f ? hz : 1f;
}
