using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// Recipes for the level's devices: a heart's warm heal, the soft "already full" answer of a pickup the player
/// cannot use yet, a crate giving way, a jump pad's launch. In the same key as the pickup chime, so the devices
/// sound like one family.
/// </summary>
internal static class DeviceSounds
{
    /// <summary>A rising major third of warm bells over a soft swell: clearly good news, softer than the chime.</summary>
    public static float[] Heal(GameRandom r)
    {
        var s = new float[Frames(0.8f)];
        Put(s, UiSounds.Bell(0.6f, Note(76), 0.18f), 0f, 0.55f);
        Put(s, UiSounds.Bell(0.6f, Note(80), 0.2f), 0.08f, 0.6f);
        Put(s, UiSounds.Bell(0.65f, Note(83), 0.24f), 0.16f, 0.65f);
        var swell = Osc(0.6f, t => Note(64) * (1f + 0.04f * t), Waveform.Sine, 0.35f);
        Decay(swell, 0.25f, 0.12f);
        Put(s, swell, 0f);
        Put(s, Burst(r, 0.03f, 6500f, 1f, 0.005f), 0.16f, 0.05f);
        Reverb(s, 0.7f, 0.25f);
        FadeTail(s, 0.08f);
        return s;
    }

    /// <summary>Two short low blips, down a tone: "nothing to take".</summary>
    public static float[] Full(GameRandom r)
    {
        var s = new float[Frames(0.3f)];
        var a = Osc(0.08f, _ => Note(64), Waveform.Triangle, 0.8f);
        Decay(a, 0.03f, 0.003f);
        var b = Osc(0.1f, _ => Note(62), Waveform.Triangle, 0.8f);
        Decay(b, 0.04f, 0.003f);
        Put(s, a, 0f);
        Put(s, b, 0.1f);
        Put(s, Burst(r, 0.01f, 3000f, 1f, 0.002f), 0f, 0.1f);
        FadeTail(s, 0.04f);
        return s;
    }

    /// <summary>A hollow knock, a crunch of splitting boards and planks clattering down.</summary>
    public static float[] CrateBreak(GameRandom r)
    {
        var s = new float[Frames(0.9f)];
        Put(s, Modes(0.35f, [180f, 410f, 760f, 1300f], [0.08f, 0.05f, 0.03f, 0.015f], [0.8f, 0.6f, 0.35f, 0.2f]), 0f, 0.9f);
        var crunch = Noise(0.25f, r);
        BandPass(crunch, 1400f, 0.8f);
        Decay(crunch, 0.07f, 0.002f);
        Put(s, crunch, 0.005f, 1f);
        // Planks landing: short wooden knocks at scattered times.
        for (int i = 0; i < 7; i++)
        {
            float t = 0.12f + 0.55f * r.Value();
            float k = r.Range(0.8f, 1.3f);
            Put(s, Modes(0.12f, [330f * k, 780f * k, 1350f * k], [0.035f, 0.02f, 0.01f], [0.6f, 0.4f, 0.2f]), t, 0.35f * (1f - t));
        }
        SoundSynth.Distort(s, 1.3f);
        FadeTail(s, 0.1f);
        return s;
    }

    /// <summary>A pneumatic thump and a rising rush of air.</summary>
    public static float[] JumpPadLaunch(GameRandom r)
    {
        var s = new float[Frames(0.9f)];
        Put(s, Thump(0.25f, 140f, 60f, 0.02f, 0.06f), 0f, 0.9f);
        var rush = Noise(0.8f, r);
        BandPassMoving(rush, t => 500f + 2500f * t, 1.2f);
        SoundSynth.ApplyEnvelope(rush, new Envelope(0.05f, 0.25f, 0.5f, 0.45f));
        Put(s, rush, 0.01f, 0.8f);
        var tone = SoundSynth.Sweep(0.5f, 220f, 660f, Waveform.Sine, 0.25f);
        SoundSynth.ApplyEnvelope(tone, new Envelope(0.02f, 0.2f, 0.3f, 0.25f));
        Put(s, tone, 0.02f);
        FadeTail(s, 0.15f);
        return s;
    }
}
