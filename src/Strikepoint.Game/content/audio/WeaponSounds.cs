using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// Recipes for the weapons' sounds. A shot is four layers that the ear reads as one bang: a bright crack (the
/// supersonic snap and the action), a noise body whose top closes quickly (the muzzle blast), a falling sine
/// thump (the chest punch) and a dark tail (the room answering). Each weapon class is the same recipe with its
/// own sizes, so they differ the way real ones do: pistol snappy, SMG tight, rifle big, marksman huge and long,
/// shotgun wide and low.
/// </summary>
internal static class WeaponSounds
{
    /// <summary>One gun's shot: times in seconds, levels relative to the crack.</summary>
    internal readonly record struct Shot(
        float Length, float Crack, float Body, float BodyOpenHz, float BodyCloseHz,
        float ThumpHz, float ThumpEndHz, float ThumpDecay, float ThumpGain,
        float Tail, float TailGain, float TailHz, float Drive, float Slap, float Room);

    public static readonly Shot Pistol = new(0.75f, 0.005f, 0.045f, 9000f, 900f, 190f, 60f, 0.07f, 0.8f, 0.16f, 0.28f, 1400f, 1.8f, 0.075f, 0.6f);
    public static readonly Shot Smg = new(0.5f, 0.004f, 0.032f, 10000f, 1200f, 220f, 75f, 0.05f, 0.6f, 0.1f, 0.22f, 1700f, 2.0f, 0.06f, 0.45f);
    public static readonly Shot Rifle = new(1.1f, 0.006f, 0.07f, 11000f, 700f, 150f, 45f, 0.1f, 1.0f, 0.28f, 0.4f, 1100f, 2.4f, 0.1f, 0.8f);
    public static readonly Shot Marksman = new(1.8f, 0.008f, 0.09f, 12000f, 600f, 120f, 38f, 0.14f, 1.1f, 0.55f, 0.5f, 900f, 2.8f, 0.14f, 1.3f);
    public static readonly Shot Shotgun = new(1.4f, 0.006f, 0.12f, 7000f, 450f, 100f, 36f, 0.16f, 1.3f, 0.4f, 0.55f, 800f, 2.6f, 0.12f, 1.0f);

    public static float[] Gunshot(GameRandom r, Shot p)
    {
        var s = new float[Frames(p.Length)];

        var crack = Noise(0.06f, r);
        HighPassQ(crack, 2500f);
        Decay(crack, p.Crack, 0.0002f);
        Put(s, crack, 0f, 1f);

        var body = Noise(p.Body * 6f, r);
        SoundSynth.LowPassSweep(body, p.BodyOpenHz, p.BodyCloseHz);
        LowPassQ(body, p.BodyOpenHz, 0.8f);
        Decay(body, p.Body, 0.0005f);
        Put(s, body, 0f, 1.6f);

        var thump = Thump(p.ThumpDecay * 6f, p.ThumpHz, p.ThumpEndHz, 0.03f, p.ThumpDecay);
        Put(s, thump, 0f, p.ThumpGain);

        // The action cycling: a tiny metallic tick just after the blast.
        var tick = Modes(0.05f, [2900f * r.Range(0.95f, 1.05f), 4400f], [0.008f, 0.005f], [0.25f, 0.15f]);
        Put(s, tick, 0.004f);

        SoundSynth.Distort(s, p.Drive);

        var tail = Noise(p.Length, r);
        LowPassQ(tail, p.TailHz, 0.6f);
        LowPassQ(tail, p.TailHz * 1.5f, 0.6f);
        Decay(tail, p.Tail, 0.012f);
        Put(s, tail, 0.004f, p.TailGain * 3f);

        // A slapback off the nearest wall, then the room.
        var slap = (float[])s.Clone();
        LowPassQ(slap, 2500f);
        Put(s, slap, p.Slap, 0.22f);
        Reverb(s, p.Room, 0.35f);
        FadeTail(s, 0.08f);
        return s;
    }

    /// <summary>A loaded bowstring let go: a low plucked twang, the limbs' knock and the bolt hissing away.</summary>
    public static float[] CrossbowTwang(GameRandom r)
    {
        var s = new float[Frames(0.8f)];
        var str = Pluck(0.8f, 92f, 0.993f, 0.9f, r);
        var str2 = Pluck(0.8f, 138.5f, 0.99f, 0.7f, r);
        Decay(str, 0.22f, 0.001f);
        Decay(str2, 0.15f, 0.001f);
        Put(s, str, 0f, 0.9f);
        Put(s, str2, 0f, 0.4f);
        Put(s, Modes(0.2f, [190f, 430f, 980f], [0.05f, 0.03f, 0.015f], [0.6f, 0.4f, 0.2f]), 0f, 0.8f);
        Put(s, Burst(r, 0.06f, 1800f, 0.7f, 0.008f), 0f, 0.6f);
        var hiss = Noise(0.35f, r);
        BandPassMoving(hiss, t => 2600f - 1600f * t, 1.4f);
        SoundSynth.ApplyEnvelope(hiss, new Envelope(0.02f, 0.3f, 0f, 0f));
        Put(s, hiss, 0.02f, 0.5f);
        SoundSynth.Distort(s, 1.2f);
        Reverb(s, 0.5f, 0.2f);
        FadeTail(s, 0.05f);
        return s;
    }

    /// <summary>A blade cutting air: band-passed noise whose centre rises and falls as the edge passes.</summary>
    public static float[] KnifeSwing(GameRandom r)
    {
        var s = Noise(0.32f, r);
        BandPassMoving(s, t => 500f + 2600f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f)), 2.2f);
        var air = Noise(0.32f, r);
        BandPassMoving(air, t => 300f + 900f * MathF.Sin(MathF.PI * t), 0.8f);
        SoundSynth.MixInto(s, air, 0.5f);
        SoundSynth.ApplyEnvelope(s, new Envelope(0.11f, 0.2f, 0f, 0f));
        return s;
    }

    /// <summary>A blade into a body: the edge's quick bite, a wet squelch and a dull thud.</summary>
    public static float[] KnifeHitFlesh(GameRandom r)
    {
        var s = new float[Frames(0.35f)];
        Put(s, Burst(r, 0.05f, 4200f, 0.9f, 0.006f), 0f, 0.5f);
        Put(s, Thump(0.25f, 120f, 55f, 0.02f, 0.045f), 0.002f, 0.9f);
        var squelch = Noise(0.2f, r);
        BandPassMoving(squelch, t => 900f - 500f * t, 3f);
        Decay(squelch, 0.05f, 0.004f);
        Put(s, squelch, 0.006f, 1.6f);
        var meat = Noise(0.15f, r);
        LowPassQ(meat, 900f);
        Decay(meat, 0.03f);
        Put(s, meat, 0f, 1.2f);
        SoundSynth.Distort(s, 1.5f);
        FadeTail(s, 0.03f);
        return s;
    }

    /// <summary>A fist on a body: a skin slap, a low thud and a bit of cloth.</summary>
    public static float[] Punch(GameRandom r)
    {
        var s = new float[Frames(0.3f)];
        var slap = Noise(0.04f, r);
        HighPassQ(slap, 1500f);
        Decay(slap, 0.006f, 0.0003f);
        Put(s, slap, 0f, 0.7f);
        Put(s, Thump(0.25f, 140f, 50f, 0.018f, 0.06f), 0f, 1f);
        var body = Noise(0.15f, r);
        LowPassQ(body, 1300f);
        Decay(body, 0.035f);
        Put(s, body, 0f, 1f);
        Put(s, Burst(r, 0.15f, 1100f, 0.8f, 0.05f, 0.01f), 0.01f, 0.35f);
        SoundSynth.Distort(s, 2f);
        FadeTail(s, 0.03f);
        return s;
    }

    /// <summary>The pin's ring pulled with a thin scrape, the lever flicking off, then the arm's throw.</summary>
    public static float[] GrenadePinThrow(GameRandom r)
    {
        var s = new float[Frames(0.85f)];
        var scrape = Noise(0.05f, r);
        HighPassQ(scrape, 3500f);
        SoundSynth.ApplyEnvelope(scrape, new Envelope(0.01f, 0.04f, 0f, 0f));
        Put(s, scrape, 0f, 0.4f);
        Put(s, Modes(0.3f, [2750f, 4120f, 6180f], [0.12f, 0.08f, 0.04f], [0.5f, 0.3f, 0.2f]), 0.04f, 0.6f);
        Put(s, Modes(0.15f, [1750f, 3300f], [0.035f, 0.02f], [0.5f, 0.3f]), 0.16f, 0.6f);
        Put(s, Burst(r, 0.03f, 3000f, 1f, 0.004f), 0.16f, 0.4f);
        var whoosh = Noise(0.4f, r);
        BandPassMoving(whoosh, t => 400f + 1300f * MathF.Sin(MathF.PI * t), 1.6f);
        SoundSynth.ApplyEnvelope(whoosh, new Envelope(0.16f, 0.24f, 0f, 0f));
        Put(s, whoosh, 0.38f, 1.1f);
        Put(s, Burst(r, 0.2f, 700f, 0.7f, 0.06f, 0.03f), 0.36f, 0.3f);
        return s;
    }

    /// <summary>A grenade or barrel going off: a hard crack, a blast that darkens as it spreads, a deep sub drop,
    /// a long rumble and debris pattering down.</summary>
    public static float[] Explosion(GameRandom r)
    {
        const float length = 2.8f;
        var s = new float[Frames(length)];
        var crack = Noise(0.05f, r);
        HighPassQ(crack, 1200f);
        Decay(crack, 0.01f, 0.0002f);
        Put(s, crack, 0f, 1f);

        var blast = Noise(2.2f, r);
        LowPassMoving(blast, t => 150f + 5000f * MathF.Exp(-t / 0.25f), 0.7f);
        Decay(blast, 0.35f, 0.003f);
        Put(s, blast, 0f, 3f);

        Put(s, Thump(1.4f, 85f, 26f, 0.2f, 0.4f), 0f, 1.4f);

        var rumble = SoundSynth.Noise(length, r, 1f, brown: true);
        LowPassQ(rumble, 260f, 0.7f);
        Decay(rumble, 0.8f, 0.06f);
        Put(s, rumble, 0.02f, 2.2f);

        // Debris: sparse ticks that thin out as the bits settle.
        for (int i = 0; i < 70; i++)
        {
            float t = 0.15f + 1.9f * MathF.Pow(r.Value(), 1.8f);
            float level = 0.25f * (1f - t / 2.2f) * r.Range(0.3f, 1f);
            Put(s, Burst(r, 0.03f, r.Range(1500f, 5000f), 1.5f, r.Range(0.002f, 0.006f)), t, level);
        }

        SoundSynth.Distort(s, 2.2f);
        Reverb(s, 1.6f, 0.3f);
        FadeTail(s, 0.3f);
        return s;
    }

    /// <summary>The hammer falling on nothing: a small, dry double click.</summary>
    public static float[] DryFire(GameRandom r)
    {
        var s = new float[Frames(0.14f)];
        Put(s, Burst(r, 0.02f, 5000f, 1f, 0.0015f), 0f, 0.6f);
        Put(s, Modes(0.06f, [3100f, 5200f, 7400f], [0.01f, 0.007f, 0.004f], [0.5f, 0.3f, 0.2f]), 0f);
        Put(s, Modes(0.08f, [2300f, 3900f], [0.012f, 0.008f], [0.6f, 0.3f]), 0.028f);
        Put(s, Burst(r, 0.02f, 3500f, 1f, 0.002f), 0.028f, 0.5f);
        return s;
    }

    /// <summary>The release catch, the magazine sliding out and rattling in the hand.</summary>
    public static float[] MagazineOut(GameRandom r)
    {
        var s = new float[Frames(0.36f)];
        Put(s, Modes(0.05f, [2600f, 4100f], [0.01f, 0.006f], [0.5f, 0.3f]), 0f);
        var slide = Noise(0.12f, r);
        BandPassMoving(slide, t => 1500f + 700f * t, 1.8f);
        SoundSynth.ApplyEnvelope(slide, new Envelope(0.02f, 0.1f, 0f, 0f));
        Put(s, slide, 0.02f, 0.8f);
        Put(s, Modes(0.2f, [880f, 1530f, 2750f], [0.04f, 0.03f, 0.015f], [0.5f, 0.35f, 0.2f]), 0.14f, 0.8f);
        Put(s, Burst(r, 0.04f, 1600f, 1f, 0.006f), 0.14f, 0.4f);
        return s;
    }

    /// <summary>A magazine sliding home and seating with a firm clack.</summary>
    public static float[] MagazineIn(GameRandom r)
    {
        var s = new float[Frames(0.34f)];
        var slide = Noise(0.09f, r);
        BandPassMoving(slide, t => 1900f - 600f * t, 1.8f);
        SoundSynth.ApplyEnvelope(slide, new Envelope(0.03f, 0.06f, 0f, 0f));
        Put(s, slide, 0f, 0.7f);
        Put(s, Thump(0.06f, 320f, 150f, 0.01f, 0.015f), 0.09f, 0.8f);
        Put(s, Modes(0.25f, [1120f, 2310f, 3420f, 5100f], [0.045f, 0.03f, 0.02f, 0.01f], [0.5f, 0.4f, 0.3f, 0.15f]), 0.09f);
        Put(s, Burst(r, 0.04f, 2200f, 0.8f, 0.004f), 0.09f, 0.9f);
        SoundSynth.Distort(s, 1.3f);
        return s;
    }

    /// <summary>A shell pushed into the tube: a short "shk" and a plastic click.</summary>
    public static float[] ShellInsert(GameRandom r)
    {
        var s = new float[Frames(0.24f)];
        var shk = Noise(0.07f, r);
        BandPassMoving(shk, t => 2200f + 900f * t, 1.2f);
        SoundSynth.ApplyEnvelope(shk, new Envelope(0.015f, 0.05f, 0f, 0f));
        Put(s, shk, 0f, 0.8f);
        Put(s, Modes(0.12f, [1480f, 2700f, 3900f], [0.02f, 0.014f, 0.008f], [0.5f, 0.3f, 0.15f]), 0.055f);
        Put(s, Thump(0.05f, 260f, 160f, 0.01f, 0.015f), 0.055f, 0.5f);
        return s;
    }

    /// <summary>A bolt or pump worked: back with a scrape and clack, forward with a heavier one.</summary>
    public static float[] BoltPump(GameRandom r)
    {
        var s = new float[Frames(0.52f)];
        var back = Noise(0.08f, r);
        BandPassMoving(back, t => 1300f + 900f * t, 1.5f);
        SoundSynth.ApplyEnvelope(back, new Envelope(0.02f, 0.06f, 0f, 0f));
        Put(s, back, 0f, 0.7f);
        Put(s, Modes(0.15f, [820f, 1710f, 2950f], [0.035f, 0.025f, 0.015f], [0.5f, 0.35f, 0.2f]), 0.07f);
        Put(s, Burst(r, 0.03f, 2000f, 0.8f, 0.004f), 0.07f, 0.6f);
        var fwd = Noise(0.07f, r);
        BandPassMoving(fwd, t => 2100f - 800f * t, 1.5f);
        SoundSynth.ApplyEnvelope(fwd, new Envelope(0.02f, 0.05f, 0f, 0f));
        Put(s, fwd, 0.21f, 0.7f);
        Put(s, Modes(0.2f, [610f, 1380f, 2620f, 3900f], [0.05f, 0.035f, 0.02f, 0.01f], [0.6f, 0.4f, 0.25f, 0.12f]), 0.28f);
        Put(s, Thump(0.08f, 200f, 110f, 0.01f, 0.02f), 0.28f, 0.7f);
        Put(s, Burst(r, 0.03f, 1800f, 0.8f, 0.005f), 0.28f, 0.7f);
        SoundSynth.Distort(s, 1.3f);
        return s;
    }

    /// <summary>A weapon coming up: cloth and a grip in the hand, then two light clicks as it settles.</summary>
    public static float[] WeaponReady(GameRandom r)
    {
        var s = new float[Frames(0.46f)];
        var cloth = Noise(0.22f, r);
        BandPassMoving(cloth, t => 700f + 500f * t, 0.9f);
        SoundSynth.ApplyEnvelope(cloth, new Envelope(0.06f, 0.16f, 0f, 0f));
        Put(s, cloth, 0f, 0.6f);
        Put(s, Modes(0.06f, [2050f, 3150f], [0.012f, 0.008f], [0.4f, 0.25f]), 0.17f);
        Put(s, Modes(0.2f, [1250f, 2420f, 3600f], [0.04f, 0.025f, 0.014f], [0.5f, 0.35f, 0.2f]), 0.26f);
        Put(s, Burst(r, 0.03f, 2400f, 0.9f, 0.004f), 0.26f, 0.5f);
        return s;
    }
}
