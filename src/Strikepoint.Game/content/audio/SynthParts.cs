using System.Runtime.CompilerServices;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Content.Audio;

/// <summary>A vowel as its first three formant frequencies (Hz), for <see cref="SynthParts.Voice"/>.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel Ah = new(730f, 1090f, 2440f);
    public static readonly Vowel Uh = new(640f, 1190f, 2390f);
    public static readonly Vowel Eh = new(530f, 1840f, 2480f);
    public static readonly Vowel Ee = new(300f, 2250f, 3000f);
    public static readonly Vowel Oh = new(500f, 850f, 2400f);
    public static readonly Vowel Oo = new(320f, 870f, 2240f);
    public static readonly Vowel Ae = new(660f, 1720f, 2410f);

    public static Vowel Lerp(Vowel a, Vowel b, float t) =>
        new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
}

/// <summary>
/// The pieces the game's sound set is built from where the engine's synth stops: resonant filters, struck-metal
/// partials, a plucked string, a formant voice, a small room reverb and loop seams. All of it runs once per clip
/// at start-up, on plain buffers at the engine's output rate, so clarity wins over speed here; the lambdas only
/// run while a clip is built.
/// </summary>
internal static class SynthParts
{
    public const int Rate = SoundSynth.SampleRate;

    public static int Frames(float seconds) => SoundSynth.FramesFor(seconds);

    public static int At(float seconds) => (int)(Math.Max(0f, seconds) * Rate);

    /// <summary>Two-pole filter (the audio cookbook's low, high and band pass) for resonant shapes a one-pole lacks.</summary>
    struct Biquad
    {
        float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad LowPass(float hz, float q) { var f = default(Biquad); f.SetLowPass(hz, q); return f; }

        public static Biquad HighPass(float hz, float q) { var f = default(Biquad); f.SetHighPass(hz, q); return f; }

        public static Biquad BandPass(float hz, float q) { var f = default(Biquad); f.SetBandPass(hz, q); return f; }

        public void SetLowPass(float hz, float q)
        {
            Prepare(hz, q, out float cos, out float alpha);
            Set((1f - cos) * 0.5f, 1f - cos, (1f - cos) * 0.5f, 1f + alpha, -2f * cos, 1f - alpha);
        }

        public void SetHighPass(float hz, float q)
        {
            Prepare(hz, q, out float cos, out float alpha);
            Set((1f + cos) * 0.5f, -(1f + cos), (1f + cos) * 0.5f, 1f + alpha, -2f * cos, 1f - alpha);
        }

        /// <summary>Band pass with 0 dB at the centre, so a bank of them can be mixed by plain gains.</summary>
        public void SetBandPass(float hz, float q)
        {
            Prepare(hz, q, out float cos, out float alpha);
            Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
        }

        static void Prepare(float hz, float q, out float cos, out float alpha)
        {
            hz = Math.Clamp(float.IsFinite(hz) ? hz : 1000f, 10f, Rate * 0.45f);
            q = Math.Clamp(float.IsFinite(q) ? q : 0.707f, 0.1f, 60f);
            float w = 2f * MathF.PI * hz / Rate;
            cos = MathF.Cos(w);
            alpha = MathF.Sin(w) / (2f * q);
        }

        void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
        {
            b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassQ(Span<float> s, float hz, float q = 0.707f)
    {
        var f = Biquad.LowPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPassQ(Span<float> s, float hz, float q = 0.707f)
    {
        var f = Biquad.HighPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandPass(Span<float> s, float hz, float q)
    {
        var f = Biquad.BandPass(hz, q);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    /// <summary>Band pass whose centre follows <paramref name="hzAt"/> (0..1 through the buffer): swishes and splashes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandPassMoving(Span<float> s, Func<float, float> hzAt, float q)
    {
        var f = default(Biquad);
        for (int i = 0; i < s.Length; i++)
        {
            if ((i & 15) == 0) f.SetBandPass(hzAt(i / (float)Math.Max(1, s.Length - 1)), q);
            s[i] = f.Process(s[i]);
        }
    }

    /// <summary>Low pass whose cutoff follows <paramref name="hzAt"/> (seconds): a filter envelope for brass and pads.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassMoving(Span<float> s, Func<float, float> hzAt, float q = 0.9f)
    {
        var f = default(Biquad);
        for (int i = 0; i < s.Length; i++)
        {
            if ((i & 15) == 0) f.SetLowPass(hzAt(i / (float)Rate), q);
            s[i] = f.Process(s[i]);
        }
    }

    /// <summary>An oscillator whose pitch follows <paramref name="hzAt"/> (seconds in).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Osc(float seconds, Func<float, float> hzAt, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var s = new float[Frames(seconds)];
        double phase = 0d;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * Shape(wave, phase);
            phase += hzAt(i / (float)Rate) / Rate;
            if (phase >= 1d) phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>A pitch drop from <paramref name="startHz"/> to <paramref name="endHz"/>, mostly over the first
    /// <paramref name="glide"/> seconds (exponential approach): the thump under shots and impacts.</summary>
    public static float[] Thump(float seconds, float startHz, float endHz, float glide, float decay)
    {
        var s = Osc(seconds, t => endHz + (startHz - endHz) * MathF.Exp(-t / Math.Max(1e-4f, glide)));
        Decay(s, decay, 0.0008f);
        return s;
    }

    /// <summary>White noise from the clip's own seeded source.</summary>
    public static float[] Noise(float seconds, GameRandom random, float amplitude = 1f) => SoundSynth.Noise(seconds, random, amplitude);

    /// <summary>A short linear attack, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Decay(Span<float> s, float tau, float attack = 0.001f)
    {
        float k = MathF.Exp(-1f / (Math.Max(1e-4f, tau) * Rate));
        int a = Math.Max(1, At(attack));
        float level = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            if (i < a) s[i] *= i / (float)a;
            else
            {
                s[i] *= level;
                level *= k;
            }
        }
    }

    /// <summary>Noise through a band pass with a fast exponential fall: the basic tick, scrape and crack.</summary>
    public static float[] Burst(GameRandom random, float seconds, float hz, float q, float tau, float attack = 0.0005f)
    {
        var s = Noise(seconds, random);
        BandPass(s, hz, q);
        Decay(s, tau, attack);
        return s;
    }

    /// <summary>Struck metal or wood: decaying sine partials (frequencies, time constants, levels in step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Modes(float seconds, float[] hz, float[] tau, float[] amp)
    {
        var s = new float[Frames(seconds)];
        int n = Math.Min(hz.Length, Math.Min(tau.Length, amp.Length));
        for (int m = 0; m < n; m++)
        {
            // A rotating phasor: one complex multiply per sample instead of a sine call.
            double w = 2 * Math.PI * hz[m] / Rate;
            float c = (float)Math.Cos(w), sn = (float)Math.Sin(w);
            float k = MathF.Exp(-1f / (Math.Max(1e-4f, tau[m]) * Rate));
            float re = amp[m], im = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] += im;
                float nre = re * c - im * sn;
                im = (re * sn + im * c) * k;
                re = nre * k;
            }
        }
        // A struck object starts in a fraction of a millisecond, not a step.
        int a = Math.Min(s.Length, 20);
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        return s;
    }

    /// <summary>A plucked string (a noise burst through a tuned, damped delay line).</summary>
    /// <param name="damping">How much of each pass survives: 0.99 short, 0.999 rings on.</param>
    /// <param name="brightness">0..1: how much of the burst's top end survives the first passes.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pluck(float seconds, float hz, float damping, float brightness, GameRandom random)
    {
        var s = new float[Frames(seconds)];
        // The loop is the delay line, half a sample of averaging and a fractional all-pass; a whole-sample line
        // alone would leave high notes up to a quarter tone sharp against the pad they play over.
        float loop = Rate / Math.Clamp(hz, 20f, Rate * 0.25f);
        int period = Math.Max(2, (int)(loop - 0.5f - 0.1f));
        float frac = loop - 0.5f - period;
        float c = (1f - frac) / (1f + frac);
        var line = new float[period];
        float lp = 0f;
        for (int i = 0; i < period; i++)
        {
            float w = random.Range(-1f, 1f);
            lp += (0.15f + 0.85f * brightness) * (w - lp);
            line[i] = lp;
        }
        int at = 0;
        float prev = 0f, apIn = 0f, apOut = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float cur = line[at];
            s[i] = cur;
            float avg = damping * 0.5f * (cur + prev);
            prev = cur;
            float ap = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = ap;
            line[at] = ap;
            at = at + 1 == period ? 0 : at + 1;
        }
        return s;
    }

    /// <summary>
    /// A voice: a glottal pulse train with vibrato, jitter and breath, through three formant filters that glide
    /// from one vowel to another. Pain, shouts and grunts are all this with different pitch and vowel paths.
    /// </summary>
    /// <param name="pitchAt">Fundamental (Hz) against time 0..1 through the sound.</param>
    /// <param name="breath">Noise in the source, 0..1 (0.6 is a whispery gasp).</param>
    /// <param name="rasp">Rough, strained voice, 0..1 (irregular pulse strength).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Voice(float seconds, Func<float, float> pitchAt, Vowel from, Vowel to, float breath, float rasp, GameRandom random,
        float vibrato = 0.015f)
    {
        var src = new float[Frames(seconds)];
        double phase = 0d;
        float prevGlottal = 0f, jitter = 0f, pulseGain = 1f;
        float vibRate = random.Range(4.5f, 6.5f);
        for (int i = 0; i < src.Length; i++)
        {
            float t = i / (float)Math.Max(1, src.Length - 1);
            jitter += 0.002f * (random.Range(-1f, 1f) - jitter);
            float hz = pitchAt(t) * (1f + vibrato * MathF.Sin(2f * MathF.PI * vibRate * i / Rate) + 0.6f * jitter);
            phase += hz / Rate;
            if (phase >= 1d)
            {
                phase -= 1d;
                pulseGain = 1f - rasp * random.Value();
            }
            // Rosenberg pulse: smooth opening, quicker closing, then closed; its slope is what the lips radiate.
            float p = (float)phase;
            float g = p < 0.45f ? 0.5f * (1f - MathF.Cos(MathF.PI * p / 0.45f))
                : p < 0.65f ? MathF.Cos(MathF.PI * 0.5f * (p - 0.45f) / 0.2f)
                : 0f;
            float slope = (g - prevGlottal) * pulseGain;
            prevGlottal = g;
            src[i] = slope * 6f + breath * 0.25f * random.Range(-1f, 1f);
        }

        var outBuf = new float[src.Length];
        var f1 = default(Biquad);
        var f2 = default(Biquad);
        var f3 = default(Biquad);
        for (int i = 0; i < src.Length; i++)
        {
            if ((i & 31) == 0)
            {
                float t = i / (float)Math.Max(1, src.Length - 1);
                float e = t * t * (3f - 2f * t);
                var v = Vowel.Lerp(from, to, e);
                f1.SetBandPass(v.F1, v.F1 / 90f);
                f2.SetBandPass(v.F2, v.F2 / 120f);
                f3.SetBandPass(v.F3, v.F3 / 180f);
            }
            float x = src[i];
            outBuf[i] = f1.Process(x) + 0.55f * f2.Process(x) + 0.28f * f3.Process(x);
        }
        // Narrow formants pass little of the source; a voice leaves here at full scale so recipes can set
        // its level against their noise layers directly.
        SoundSynth.Normalize(outBuf, 1f);
        return outBuf;
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="offset"/>, wrapping past the end to the start: for
    /// loops, so a note ringing over the seam is heard at the top of the next pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixWrapped(float[] target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        if (target.Length == 0) return;
        int at = ((offset % target.Length) + target.Length) % target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            target[at] += source[i] * gain;
            if (++at == target.Length) at = 0;
        }
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="seconds"/> in, cut at the end.</summary>
    public static void Put(float[] target, ReadOnlySpan<float> source, float seconds, float gain = 1f) =>
        SoundSynth.MixInto(target, source, gain, At(seconds));

    /// <summary>
    /// A small room: four parallel feedback combs into two all-passes, mixed under the dry sound. With
    /// <paramref name="looped"/> the buffer runs through twice and the second pass is kept, so the tail of the end
    /// rings into the start and the loop has no seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] s, float roomSeconds, float wet, bool looped = false)
    {
        if (s.Length == 0 || wet <= 0f) return;
        float scale = Math.Clamp(roomSeconds, 0.2f, 4f);
        int[] combLen = [1557, 1617, 1491, 1422];
        int[] apLen = [225, 556];
        float feedback = MathF.Pow(0.001f, 0.035f / scale);
        var combs = new float[4][];
        var combAt = new int[4];
        var combLp = new float[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[combLen[c]];
        var aps = new float[2][];
        var apAt = new int[2];
        for (int a = 0; a < 2; a++) aps[a] = new float[apLen[a]];

        var dry = (float[])s.Clone();
        int passes = looped ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                float x = dry[i] * 0.25f, y = 0f;
                for (int c = 0; c < 4; c++)
                {
                    var buf = combs[c];
                    float o = buf[combAt[c]];
                    combLp[c] += 0.45f * (o - combLp[c]);
                    buf[combAt[c]] = x + combLp[c] * feedback;
                    if (++combAt[c] == buf.Length) combAt[c] = 0;
                    y += o;
                }
                for (int a = 0; a < 2; a++)
                {
                    var buf = aps[a];
                    float o = buf[apAt[a]];
                    float v = y + o * 0.5f;
                    buf[apAt[a]] = v;
                    if (++apAt[a] == buf.Length) apAt[a] = 0;
                    y = o - v * 0.5f;
                }
                if (pass == passes - 1) s[i] = dry[i] + y * wet;
            }
        }
    }

    /// <summary>Makes a loop of <paramref name="loopSeconds"/> from a longer render: the part past the loop's end is
    /// faded over the start (equal power), so the last sample runs on into the first.</summary>
    public static float[] SeamLoop(float[] render, float loopSeconds, float crossSeconds)
    {
        int n = Math.Min(render.Length, Frames(loopSeconds));
        int x = Math.Min(Frames(crossSeconds), render.Length - n);
        var s = new float[n];
        Array.Copy(render, s, n);
        for (int i = 0; i < x; i++)
        {
            float w = (i + 0.5f) / x;
            s[i] = s[i] * MathF.Sin(0.5f * MathF.PI * w) + render[n + i] * MathF.Cos(0.5f * MathF.PI * w);
        }
        return s;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so a clip cut short ends without a click.</summary>
    public static void FadeTail(Span<float> s, float seconds)
    {
        int n = Math.Min(s.Length, Frames(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)Math.Max(1, n);
    }

    /// <summary>Frequency of a note by MIDI number (69 = A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(phase * 2 * Math.PI),
    };
}
