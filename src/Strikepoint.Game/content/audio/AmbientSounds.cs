using System.Runtime.CompilerServices;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// The two loops: wind for outdoor levels and the music under menus and levels. Both are built to repeat with
/// no seam: every slow movement in them completes a whole number of cycles per pass, and whatever rings past
/// the end (noise, reverb, held notes) is folded back over the start.
/// </summary>
internal static class AmbientSounds
{
    public const float WindSeconds = 12f;

    /// <summary>Tempo of the music loop, beats a minute; eight bars of four.</summary>
    public const float MusicBpm = 100f;

    public static float MusicSeconds => 8 * 4 * 60f / MusicBpm;

    public static float[] Wind(GameRandom r)
    {
        const float cross = 1.5f;
        float total = WindSeconds + cross;
        const float w = 2f * MathF.PI / WindSeconds;

        var body = Noise(total, r);
        var f = new float[body.Length];
        BandPassSeconds(body, t => 420f + 200f * MathF.Sin(w * t) + 110f * MathF.Sin(3f * w * t + 1f), 0.9f);
        var whistle = Noise(total, r);
        BandPassSeconds(whistle, t => 1050f + 250f * MathF.Sin(2f * w * t + 0.5f) + 120f * MathF.Sin(5f * w * t), 9f);
        var rumble = SoundSynth.Noise(total, r, 1f, brown: true);
        LowPassQ(rumble, 140f, 0.7f);

        for (int i = 0; i < f.Length; i++)
        {
            float t = i / (float)Rate;
            float gust = 0.55f + 0.25f * MathF.Sin(2f * w * t) + 0.2f * MathF.Sin(5f * w * t + 2f);
            f[i] = body[i] * gust + whistle[i] * 0.5f * gust * gust * gust + rumble[i] * 0.7f;
        }
        return SeamLoop(f, WindSeconds, cross);
    }

    /// <summary>A moving band pass whose centre is given against seconds, so the wind's sweeps share the gusts' clock.</summary>
    static void BandPassSeconds(float[] s, Func<float, float> hzAtSeconds, float q)
    {
        float length = (s.Length - 1) / (float)Rate;
        BandPassMoving(s, t => hzAtSeconds(t * length), q);
    }

    // Chords by bar: Am F C G Am F Dm E; the E turns the last bar back to the top.
    static readonly int[][] Chords =
    [
        [57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62],
        [57, 60, 64], [53, 57, 60], [53, 57, 62], [56, 59, 64],
    ];

    static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 50, 40];

    // The tune of the second half: (bar, beat, beats long, note).
    static readonly (int Bar, float Beat, float Beats, int Note)[] Melody =
    [
        (4, 0f, 1.5f, 76), (4, 1.5f, 0.5f, 74), (4, 2f, 1f, 72), (4, 3f, 1f, 76),
        (5, 0f, 2f, 77), (5, 2f, 1f, 76), (5, 3f, 1f, 72),
        (6, 0f, 1.5f, 74), (6, 1.5f, 0.5f, 77), (6, 2f, 1f, 81), (6, 3f, 1f, 77),
        (7, 0f, 2f, 76), (7, 2f, 1f, 74), (7, 3f, 1f, 71),
    ];

    public static float[] Music(GameRandom r)
    {
        float beat = 60f / MusicBpm;
        float bar = 4f * beat;
        var s = new float[Frames(MusicSeconds)];
        var arp = new float[s.Length];
        // One take of each drum, reused: a loop this short gains nothing from fresh noise per hit.
        var kick = Kick();
        float[][] hats = [Hat(r), Hat(r)];
        float[][] snares = [Snare(r), Snare(r)];

        for (int b = 0; b < 8; b++)
        {
            float at = b * bar;
            var chord = Chords[b];

            // Pad: two detuned saws a note, darkened, slow in and out, overlapping the next bar.
            MixWrapped(s, Pad(r, bar + 0.9f, chord), At(at), 0.07f);

            // Bass: a plucked root with a syncopated push and an octave answer.
            float root = Note(Roots[b]);
            MixWrapped(s, Bass(1.3f * beat, root), At(at), 0.42f);
            MixWrapped(s, Bass(0.45f * beat, root), At(at + 1.5f * beat), 0.3f);
            MixWrapped(s, Bass(1.3f * beat, root), At(at + 2f * beat), 0.38f);
            MixWrapped(s, Bass(0.45f * beat, root * 2f), At(at + 3.5f * beat), 0.22f);

            // Arpeggio: eighths over the chord an octave up.
            int[] tones = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24];
            int[] order = [0, 1, 2, 3, 2, 1, 0, 2];
            for (int e = 0; e < 8; e++)
            {
                var pl = Pluck(1.2f, Note(tones[order[e]]), 0.9965f, 0.45f, r);
                Decay(pl, 0.4f, 0.002f);
                MixWrapped(arp, pl, At(at + e * 0.5f * beat), e % 2 == 0 ? 0.2f : 0.14f);
            }

            // Drums: kick on one and three throughout, hats on the off-beats, a soft snare from bar three.
            for (int k = 0; k < 4; k += 2) MixWrapped(s, kick, At(at + k * beat), 0.5f);
            for (int e = 1; e < 8; e += 2) MixWrapped(s, hats[e / 2 % 2], At(at + e * 0.5f * beat), 0.06f);
            if (b >= 2)
                for (int k = 1; k < 4; k += 2) MixWrapped(s, snares[k / 2], At(at + k * beat), 0.16f);
        }

        // The arpeggio gets a dotted-eighth echo so it shimmers instead of ticking.
        var echo = (float[])arp.Clone();
        LowPassQ(echo, 2500f);
        MixWrapped(arp, echo, At(0.75f * beat), 0.35f);
        MixWrapped(arp, echo, At(1.5f * beat), 0.15f);
        SoundSynth.MixInto(s, arp);

        foreach (var (b, at, len, note) in Melody)
            MixWrapped(s, Lead(len * beat, Note(note)), At(b * bar + at * beat), 0.16f);

        Reverb(s, 1.5f, 0.22f, looped: true);
        return s;
    }

    /// <summary>A chord of detuned saws with a soft triangle an octave down, through two gentle low passes.
    /// One loop over the chord's notes: the pad is most of the music's samples, so it gets no per-sample calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Pad(GameRandom r, float seconds, int[] chord)
    {
        var s = new float[Frames(seconds)];
        int n = chord.Length;
        var inc = new float[n * 3];
        var phase = new float[n * 3];
        for (int k = 0; k < n; k++)
        {
            float hz = Note(chord[k]), d = r.Range(0.996f, 0.998f);
            inc[3 * k] = hz * d / Rate;
            inc[3 * k + 1] = hz * (2f - d) / Rate;
            inc[3 * k + 2] = hz * 0.5f / Rate;
            phase[3 * k] = r.Value();
            phase[3 * k + 1] = r.Value();
        }
        for (int k = 0; k < phase.Length; k++)
        {
            float p = phase[k], step = inc[k];
            bool saw = k % 3 != 2;
            for (int i = 0; i < s.Length; i++)
            {
                p += step;
                if (p >= 1f) p -= 1f;
                s[i] += saw ? 2f * p - 1f : 0.4f * (p < 0.5f ? 4f * p - 1f : 3f - 4f * p);
            }
        }
        LowPassQ(s, 850f, 0.6f);
        LowPassQ(s, 1400f, 0.6f);
        SoundSynth.ApplyEnvelope(s, new Envelope(0.45f, 0.4f, 0.8f, 0.9f));
        return s;
    }

    /// <summary>A round plucked bass: the fundamental with a little second and third harmonic, dying away.</summary>
    static float[] Bass(float seconds, float hz)
    {
        var s = Modes(seconds, [hz, hz * 2f, hz * 3f], [0.45f, 0.2f, 0.1f], [1f, 0.3f, 0.12f]);
        FadeTail(s, 0.04f);
        return s;
    }

    static float[] Lead(float seconds, float hz)
    {
        float len = seconds + 0.25f;
        var s = Osc(len, t => hz * (1f + 0.005f * MathF.Sin(t * 33f) * MathF.Min(1f, t * 3f)), Waveform.Triangle);
        var sine = Osc(len, t => hz * 2f);
        SoundSynth.MixInto(s, sine, 0.15f);
        LowPassQ(s, 2600f);
        SoundSynth.ApplyEnvelope(s, new Envelope(0.04f, 0.2f, 0.7f, 0.3f));
        return s;
    }

    static float[] Kick()
    {
        var s = Thump(0.35f, 120f, 46f, 0.03f, 0.11f);
        return s;
    }

    static float[] Hat(GameRandom r)
    {
        var s = Noise(0.08f, r);
        HighPassQ(s, 7000f);
        Decay(s, 0.018f, 0.0005f);
        return s;
    }

    static float[] Snare(GameRandom r)
    {
        var s = Noise(0.25f, r);
        BandPass(s, 1900f, 0.7f);
        Decay(s, 0.07f, 0.001f);
        var tone = Thump(0.15f, 220f, 180f, 0.02f, 0.04f);
        SoundSynth.MixInto(s, tone, 0.5f);
        return s;
    }
}
