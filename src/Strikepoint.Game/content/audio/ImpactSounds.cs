using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// Recipes for bullets striking surfaces. What tells the surfaces apart is what rings after the hit: concrete
/// gives grit and no ring, metal rings inharmonically for a while, wood knocks hollow and short, flesh is all low
/// thud, water is a splash with bubbles.
/// </summary>
internal static class ImpactSounds
{
    public static float[] Concrete(GameRandom r)
    {
        var s = new float[Frames(0.4f)];
        var crack = Noise(0.03f, r);
        HighPassQ(crack, 2000f);
        Decay(crack, 0.004f, 0.0002f);
        Put(s, crack, 0f, 1f);
        Put(s, Thump(0.12f, 240f, 110f, 0.01f, 0.02f), 0f, 0.7f);
        // Grit: a cloud of tiny ticks as chips and dust fly.
        for (int i = 0; i < 28; i++)
        {
            float t = 0.004f + 0.22f * MathF.Pow(r.Value(), 1.6f);
            Put(s, Burst(r, 0.02f, r.Range(2500f, 6500f), 2f, r.Range(0.001f, 0.003f)), t, 0.35f * (1f - t / 0.3f));
        }
        var dust = Noise(0.3f, r);
        BandPass(dust, 3000f, 0.7f);
        Decay(dust, 0.06f, 0.002f);
        Put(s, dust, 0.003f, 0.5f);
        SoundSynth.Distort(s, 1.5f);
        FadeTail(s, 0.05f);
        return s;
    }

    public static float[] Metal(GameRandom r)
    {
        var s = new float[Frames(0.7f)];
        Put(s, Burst(r, 0.03f, 3000f, 0.8f, 0.004f), 0f, 1f);
        float k = r.Range(0.95f, 1.05f);
        Put(s, Modes(0.7f,
            [1230f * k, 1970f * k, 2760f * k, 3540f * k, 4680f * k, 6120f * k],
            [0.28f, 0.2f, 0.14f, 0.1f, 0.06f, 0.035f],
            [0.5f, 0.45f, 0.35f, 0.25f, 0.18f, 0.12f]), 0f, 0.9f);
        // A short ricochet whine off the plate.
        var whine = SoundSynth.Sweep(0.18f, 3400f, 2100f, Waveform.Sine, 0.15f);
        SoundSynth.ApplyEnvelope(whine, new Envelope(0.01f, 0.17f, 0f, 0f));
        Put(s, whine, 0.01f);
        FadeTail(s, 0.1f);
        return s;
    }

    public static float[] Wood(GameRandom r)
    {
        var s = new float[Frames(0.35f)];
        Put(s, Burst(r, 0.03f, 2500f, 0.8f, 0.003f), 0f, 0.8f);
        Put(s, Modes(0.3f, [310f, 720f, 1240f, 1980f], [0.06f, 0.04f, 0.025f, 0.012f], [0.7f, 0.5f, 0.3f, 0.15f]), 0f, 1f);
        var knock = Noise(0.1f, r);
        BandPass(knock, 850f, 1.6f);
        Decay(knock, 0.025f);
        Put(s, knock, 0f, 1.2f);
        // Splinters.
        var chips = Noise(0.2f, r);
        HighPassQ(chips, 2800f);
        Decay(chips, 0.035f, 0.004f);
        Put(s, chips, 0.006f, 0.25f);
        SoundSynth.Distort(s, 1.2f);
        FadeTail(s, 0.04f);
        return s;
    }

    public static float[] Flesh(GameRandom r)
    {
        var s = new float[Frames(0.28f)];
        Put(s, Thump(0.25f, 110f, 48f, 0.015f, 0.045f), 0f, 1f);
        var wet = Noise(0.2f, r);
        BandPassMoving(wet, t => 700f - 300f * t, 2.5f);
        Decay(wet, 0.05f, 0.003f);
        Put(s, wet, 0f, 1.5f);
        var slap = Noise(0.08f, r);
        LowPassQ(slap, 1400f);
        Decay(slap, 0.02f, 0.0005f);
        Put(s, slap, 0f, 1f);
        SoundSynth.Distort(s, 1.6f);
        FadeTail(s, 0.03f);
        return s;
    }

    public static float[] Water(GameRandom r)
    {
        var s = new float[Frames(0.55f)];
        var splash = Noise(0.5f, r);
        BandPassMoving(splash, t => 1400f + 2800f * MathF.Sqrt(t), 0.9f);
        Decay(splash, 0.1f, 0.004f);
        Put(s, splash, 0f, 1f);
        var plop = Osc(0.06f, t => 350f + 900f * (t / 0.06f) * (t / 0.06f));
        Decay(plop, 0.02f, 0.002f);
        Put(s, plop, 0f, 0.6f);
        // Bubbles: short rising sine chirps, the sound of small air pockets closing.
        for (int i = 0; i < 9; i++)
        {
            float t = 0.05f + r.Value() * 0.35f;
            float f0 = r.Range(500f, 1400f);
            var bubble = Osc(0.04f, x => f0 * (1f + 6f * x));
            Decay(bubble, 0.012f, 0.001f);
            Put(s, bubble, t, r.Range(0.08f, 0.25f) * (1f - t / 0.5f));
        }
        FadeTail(s, 0.05f);
        return s;
    }
}
