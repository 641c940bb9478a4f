using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// Recipes for bodies: steps, jumps and landings, breath and heartbeat, and voices. The voices are a formant
/// synth (a pulse train through vowel resonances), which is what makes a grunt read as a person rather than a
/// beep; each cry is a pitch path and a vowel path. The player's voice sits lower and drier than the soldiers'.
/// </summary>
internal static class BodySounds
{
    /// <summary>A shoe on concrete: heel thump, then the sole's scuff and a little grit. Each variation is
    /// its own seed with slightly different timing and weight, so a run of steps does not machine-gun.</summary>
    public static float[] Footstep(GameRandom r, bool boots)
    {
        float weight = boots ? 1.25f : 1f;
        var s = new float[Frames(0.3f)];
        float pitch = r.Range(0.9f, 1.1f);
        var heel = Noise(0.08f, r);
        LowPassQ(heel, 1300f * pitch);
        Decay(heel, 0.018f, 0.001f);
        Put(s, heel, 0f, 1.2f * weight);
        Put(s, Thump(0.1f, 110f * pitch, (boots ? 55f : 65f) * pitch, 0.01f, boots ? 0.035f : 0.025f), 0f, 0.8f * weight);
        float toe = r.Range(0.035f, 0.07f);
        var scuff = Noise(0.12f, r);
        BandPass(scuff, r.Range(1800f, 3000f), 0.9f);
        SoundSynth.ApplyEnvelope(scuff, new Envelope(0.006f, 0.1f, 0f, 0f));
        Put(s, scuff, toe, r.Range(0.35f, 0.6f));
        Put(s, Burst(r, 0.04f, 1000f, 1f, 0.008f), toe, 0.5f * weight);
        var grit = Noise(0.1f, r);
        HighPassQ(grit, 4500f);
        Decay(grit, 0.03f, 0.002f);
        Put(s, grit, toe, 0.12f);
        if (boots) Put(s, Modes(0.1f, [420f * pitch, 980f * pitch], [0.02f, 0.012f], [0.2f, 0.1f]), 0f);
        FadeTail(s, 0.04f);
        return s;
    }

    /// <summary>Push-off scuff, a cloth swish and a short breath out.</summary>
    public static float[] Jump(GameRandom r)
    {
        var s = new float[Frames(0.45f)];
        var push = Noise(0.1f, r);
        BandPass(push, 1600f, 0.9f);
        SoundSynth.ApplyEnvelope(push, new Envelope(0.004f, 0.08f, 0f, 0f));
        Put(s, push, 0f, 0.6f);
        Put(s, Thump(0.08f, 100f, 60f, 0.01f, 0.02f), 0f, 0.5f);
        var cloth = Noise(0.3f, r);
        BandPassMoving(cloth, t => 800f + 900f * MathF.Sin(MathF.PI * t), 1f);
        SoundSynth.ApplyEnvelope(cloth, new Envelope(0.06f, 0.22f, 0f, 0f));
        Put(s, cloth, 0.02f, 0.6f);
        var hup = Voice(0.16f, t => 135f - 15f * t, Vowel.Uh, Vowel.Uh, 0.7f, 0.2f, r);
        SoundSynth.ApplyEnvelope(hup, new Envelope(0.015f, 0.14f, 0f, 0f));
        Put(s, hup, 0.03f, 0.5f);
        return s;
    }

    /// <summary>Both feet coming down with knees giving: a heavy thud, a scuff and cloth settling.</summary>
    public static float[] Land(GameRandom r)
    {
        var s = new float[Frames(0.42f)];
        var heel = Noise(0.12f, r);
        LowPassQ(heel, 1100f);
        Decay(heel, 0.03f, 0.001f);
        Put(s, heel, 0f, 1.3f);
        Put(s, Thump(0.22f, 95f, 42f, 0.02f, 0.06f), 0f, 1.1f);
        Put(s, Thump(0.1f, 120f, 60f, 0.01f, 0.025f), 0.022f, 0.5f);
        var scuff = Noise(0.14f, r);
        BandPass(scuff, 2200f, 0.8f);
        SoundSynth.ApplyEnvelope(scuff, new Envelope(0.005f, 0.12f, 0f, 0f));
        Put(s, scuff, 0.03f, 0.5f);
        var cloth = Noise(0.25f, r);
        BandPass(cloth, 900f, 0.8f);
        SoundSynth.ApplyEnvelope(cloth, new Envelope(0.03f, 0.2f, 0f, 0f));
        Put(s, cloth, 0.04f, 0.35f);
        SoundSynth.Distort(s, 1.4f);
        FadeTail(s, 0.04f);
        return s;
    }

    /// <summary>A pain grunt: sharp onset, pitch falling, a breath out at the end.</summary>
    public static float[] Grunt(GameRandom r, float seconds, float startHz, float endHz, Vowel from, Vowel to, float breath, float rasp)
    {
        var v = Voice(seconds, t => startHz + (endHz - startHz) * MathF.Sqrt(t), from, to, breath, rasp, r, 0.02f);
        SoundSynth.ApplyEnvelope(v, new Envelope(0.012f, seconds * 0.25f, 0.55f, seconds * 0.6f));
        var s = new float[v.Length + Frames(0.15f)];
        Put(s, v, 0f);
        // The breath that follows a hit.
        var air = Noise(0.25f, r);
        BandPass(air, 1300f, 0.9f);
        SoundSynth.ApplyEnvelope(air, new Envelope(0.02f, 0.2f, 0f, 0f));
        Put(s, air, seconds * 0.7f, 0.12f);
        SoundSynth.Distort(s, 1.3f);
        FadeTail(s, 0.03f);
        return s;
    }

    /// <summary>A long falling cry that breaks into a last breath.</summary>
    public static float[] DeathCry(GameRandom r, float seconds, float startHz, float endHz, Vowel from, Vowel to, float rasp)
    {
        var v = Voice(seconds, t => endHz + (startHz - endHz) * (1f - t) * (1f - t * 0.3f) + 12f * MathF.Sin(t * 9f) * t,
            from, to, 0.35f, rasp, r, 0.03f);
        SoundSynth.ApplyEnvelope(v, new Envelope(0.03f, seconds * 0.2f, 0.7f, seconds * 0.55f));
        var s = new float[v.Length + Frames(0.5f)];
        Put(s, v, 0f);
        var exhale = Noise(0.55f, r);
        BandPass(exhale, 1000f, 0.8f);
        SoundSynth.ApplyEnvelope(exhale, new Envelope(0.05f, 0.5f, 0f, 0f));
        Put(s, exhale, seconds * 0.85f, 0.18f);
        SoundSynth.Distort(s, 1.4f);
        Reverb(s, 0.5f, 0.15f);
        FadeTail(s, 0.06f);
        return s;
    }

    /// <summary>"Hey!": a breathy h, then a loud "ei" glide with a rise and fall of pitch.</summary>
    public static float[] AlertShout(GameRandom r)
    {
        var s = new float[Frames(0.62f)];
        var h = Noise(0.09f, r);
        BandPass(h, 1700f, 1.1f);
        SoundSynth.ApplyEnvelope(h, new Envelope(0.03f, 0.06f, 0f, 0f));
        Put(s, h, 0f, 0.25f);
        var hey = Voice(0.42f, t => 190f + 45f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f)) - 30f * t, Vowel.Eh, Vowel.Ee, 0.2f, 0.25f, r, 0.02f);
        SoundSynth.ApplyEnvelope(hey, new Envelope(0.03f, 0.1f, 0.75f, 0.22f));
        Put(s, hey, 0.06f, 1f);
        SoundSynth.Distort(s, 1.8f);
        Reverb(s, 0.6f, 0.2f);
        FadeTail(s, 0.05f);
        return s;
    }

    /// <summary>One heartbeat (lub-dub), as long as one beat at about 70 a minute, so it loops as a pulse.</summary>
    public static float[] Heartbeat(GameRandom r)
    {
        var s = new float[Frames(0.86f)];
        var lub = Thump(0.25f, 70f, 42f, 0.03f, 0.055f);
        LowPassQ(lub, 160f);
        Put(s, lub, 0.005f, 1f);
        var dub = Thump(0.2f, 85f, 52f, 0.025f, 0.04f);
        LowPassQ(dub, 200f);
        Put(s, dub, 0.29f, 0.7f);
        var body = Noise(0.1f, r);
        LowPassQ(body, 120f);
        Decay(body, 0.03f, 0.006f);
        Put(s, body, 0.005f, 2f);
        // Saturation adds the overtones that let a 50 Hz beat be heard on small speakers at all.
        SoundSynth.Distort(s, 2.5f);
        FadeTail(s, 0.1f);
        return s;
    }

    /// <summary>A tired breath: in through the mouth, a beat, and out, darker and longer.</summary>
    public static float[] Breath(GameRandom r)
    {
        var s = new float[Frames(1.9f)];
        var inhale = Noise(0.7f, r);
        BandPassMoving(inhale, t => 1100f + 600f * t, 1.1f);
        BandPass(inhale, 1500f, 0.5f);
        SoundSynth.ApplyEnvelope(inhale, new Envelope(0.35f, 0.3f, 0f, 0.05f));
        Put(s, inhale, 0f, 0.9f);
        var exhale = Noise(0.95f, r);
        BandPassMoving(exhale, t => 1000f - 400f * t, 1.1f);
        LowPassQ(exhale, 2200f);
        SoundSynth.ApplyEnvelope(exhale, new Envelope(0.08f, 0.8f, 0f, 0.05f));
        Put(s, exhale, 0.82f, 1f);
        FadeTail(s, 0.1f);
        return s;
    }
}
