using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using static Strikepoint.Game.Content.Audio.SynthParts;

namespace Strikepoint.Game.Content.Audio;

/// <summary>
/// Recipes for the menus and rewards. Kept short, soft and in tune with the music loop (A minor / C major), so
/// clicking through a menu over the music never sounds wrong.
/// </summary>
internal static class UiSounds
{
    /// <summary>A soft wooden tick with a pitched top: heard clearly, never harsh.</summary>
    public static float[] Click(GameRandom r)
    {
        var s = new float[Frames(0.09f)];
        var tone = Osc(0.09f, t => 1760f - 500f * MathF.Min(1f, t / 0.03f));
        Decay(tone, 0.012f, 0.0008f);
        Put(s, tone, 0f, 0.8f);
        Put(s, Modes(0.06f, [880f, 2640f], [0.015f, 0.006f], [0.4f, 0.2f]), 0f);
        Put(s, Burst(r, 0.02f, 4000f, 1f, 0.0015f), 0f, 0.3f);
        return s;
    }

    /// <summary>The hit tick: a short, dry, high knock that cuts through gunfire without sounding like a shot.</summary>
    public static float[] HitConfirm(GameRandom r)
    {
        var s = new float[Frames(0.07f)];
        Put(s, Modes(0.06f, [2350f, 4100f], [0.012f, 0.006f], [0.6f, 0.25f]), 0f, 0.8f);
        Put(s, Burst(r, 0.015f, 6000f, 1.5f, 0.0015f), 0f, 0.35f);
        return s;
    }

    /// <summary>The kill: a low thump under a bright two-note ring, heavier and longer than the hit tick so the two
    /// are told apart in the middle of a fight.</summary>
    public static float[] KillConfirm(GameRandom r)
    {
        var s = new float[Frames(0.32f)];
        var thump = Osc(0.12f, t => 180f - 600f * MathF.Min(t, 0.1f));
        Decay(thump, 0.035f, 0.001f);
        Put(s, thump, 0f, 0.7f);
        Put(s, Modes(0.25f, [Note(88), Note(95)], [0.06f, 0.05f], [0.45f, 0.3f]), 0.01f, 0.8f);
        Put(s, Modes(0.25f, [Note(93), Note(100)], [0.07f, 0.05f], [0.4f, 0.25f]), 0.07f, 0.7f);
        Put(s, Burst(r, 0.02f, 3500f, 1.2f, 0.002f), 0f, 0.3f);
        return s;
    }

    public static float[] Hover(GameRandom r)
    {
        var s = Osc(0.05f, t => 2637f);
        Decay(s, 0.008f, 0.002f);
        Put(s, Burst(r, 0.02f, 5000f, 2f, 0.002f), 0f, 0.08f);
        return s;
    }

    /// <summary>Two bright notes up a fifth with a sparkle on top.</summary>
    public static float[] Pickup(GameRandom r)
    {
        var s = new float[Frames(0.45f)];
        Put(s, Bell(0.3f, Note(81), 0.08f), 0f, 0.7f);
        Put(s, Bell(0.4f, Note(88), 0.14f), 0.075f, 0.8f);
        var sparkle = Osc(0.3f, t => Note(100) * (1f + 0.002f * MathF.Sin(t * 90f)), Waveform.Sine, 0.12f);
        Decay(sparkle, 0.07f, 0.01f);
        Put(s, sparkle, 0.08f);
        Put(s, Burst(r, 0.03f, 6000f, 1f, 0.004f), 0.075f, 0.08f);
        Reverb(s, 0.6f, 0.2f);
        FadeTail(s, 0.05f);
        return s;
    }

    /// <summary>A rising C major arpeggio of soft bells that ring on together.</summary>
    public static float[] RewardChime(GameRandom r)
    {
        var s = new float[Frames(1.8f)];
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
            Put(s, Bell(1.4f, Note(notes[i]), 0.5f + 0.1f * i), 0.085f * i, 0.5f + 0.08f * i);
        Put(s, Burst(r, 0.05f, 7000f, 1f, 0.01f), 0.34f, 0.05f);
        Reverb(s, 1.2f, 0.3f);
        FadeTail(s, 0.2f);
        return s;
    }

    /// <summary>A short brass fanfare: three pickup notes into a held tonic chord, a timpani under the landing.</summary>
    public static float[] ResultsFanfare(GameRandom r)
    {
        var s = new float[Frames(2.6f)];
        // G4 C5 E5 up to G5, then the chord swells and resolves.
        (int note, float at, float len)[] line = [(67, 0f, 0.16f), (72, 0.15f, 0.16f), (76, 0.3f, 0.16f), (79, 0.45f, 1.5f)];
        foreach (var (note, at, len) in line) Put(s, Brass(r, len, Note(note)), at, 0.5f);
        foreach (int note in (int[])[48, 60, 64, 67]) Put(s, Brass(r, 1.55f, Note(note), attack: 0.06f), 0.45f, note < 55 ? 0.35f : 0.22f);
        Put(s, Timpani(0.9f, Note(36)), 0.45f, 0.9f);
        Put(s, Timpani(0.5f, Note(43)), 0f, 0.35f);
        Put(s, Bell(1.3f, Note(91), 0.6f), 0.45f, 0.15f);
        Reverb(s, 1.4f, 0.35f);
        FadeTail(s, 0.3f);
        return s;
    }

    /// <summary>A soft bell: a sine with a few inharmonic partials, the upper ones dying first.</summary>
    internal static float[] Bell(float seconds, float hz, float tau) =>
        Modes(seconds, [hz, hz * 2.01f, hz * 2.76f, hz * 4.07f], [tau, tau * 0.5f, tau * 0.3f, tau * 0.15f], [1f, 0.35f, 0.18f, 0.08f]);

    /// <summary>A brass note: detuned saws behind a filter that opens on the attack, a little vibrato later on.</summary>
    static float[] Brass(GameRandom r, float seconds, float hz, float attack = 0.025f)
    {
        float detune = r.Range(0.997f, 1.003f);
        var a = Osc(seconds, t => hz * detune * (1f + 0.006f * MathF.Sin(t * 34f) * MathF.Min(1f, t * 2f)), Waveform.Sawtooth);
        var b = Osc(seconds, t => hz * 1.004f, Waveform.Sawtooth);
        SoundSynth.MixInto(a, b, 0.7f);
        LowPassMoving(a, t => hz * (1.5f + 5f * MathF.Min(1f, t / attack) * MathF.Exp(-t / 0.25f) + 2f), 1.1f);
        SoundSynth.ApplyEnvelope(a, new Envelope(attack, 0.12f, 0.75f, Math.Min(0.3f, seconds * 0.4f)));
        return a;
    }

    static float[] Timpani(float seconds, float hz)
    {
        var s = Modes(seconds, [hz, hz * 1.5f, hz * 1.99f, hz * 2.44f], [0.45f, 0.3f, 0.2f, 0.12f], [1f, 0.5f, 0.3f, 0.15f]);
        var hit = Thump(0.3f, hz * 2f, hz, 0.02f, 0.08f);
        SoundSynth.MixInto(s, hit, 0.6f);
        return s;
    }
}
