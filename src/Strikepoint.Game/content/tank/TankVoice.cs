using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Content.Tank;

/// <summary>One line the tank's rider speaks: the clip (which carries its caption) and the words.</summary>
public sealed record VoiceLine(AudioClip Clip, string Caption);

/// <summary>
/// The rider's lines and the tank's explosions, synthesized once: a voice is a buzzing, filtered tone whose pitch
/// and loudness follow the syllables of its caption, so each line has its own shape and length.
/// </summary>
public static class TankVoice
{
    static readonly Lazy<VoiceLine> greeting = new(() => Line("Matron Greeting", "So they sent you to stop my beauty? Come closer, little soldier!", 230f, 1.15f));
    static readonly Lazy<VoiceLine[]> hurt = new(() =>
    [
        Line("Matron Hurt 1", "Ow! You'll pay for that!", 290f, 1.3f),
        Line("Matron Hurt 2", "Is that all you've got?", 250f, 1.2f),
        Line("Matron Hurt 3", "Hands off my tank!", 270f, 1.25f),
    ]);
    static readonly Lazy<VoiceLine> defeated = new(() => Line("Matron Defeated", "No... not my beautiful tank...", 200f, 0.8f));
    static readonly Lazy<AudioClip[]> explosions = new(() =>
    [
        Blast("Tank Explosion 1", 0x7A11UL, 1.1f, 90f),
        Blast("Tank Explosion 2", 0x7A22UL, 0.9f, 130f),
        Blast("Tank Explosion 3", 0x7A33UL, 2.4f, 55f),
    ]);
    static readonly Lazy<AudioClip> metal1 = new(() => Clang("Metal Hit 1", 620f, 0x3E71UL));
    static readonly Lazy<AudioClip> metal2 = new(() => Clang("Metal Hit 2", 480f, 0x3E72UL));
    static readonly Lazy<AudioClip> missileBurst = new(() => Blast("Missile Burst", 0x5B01UL, 1f, 110f));

    public static VoiceLine Greeting => greeting.Value;
    /// <summary>The hurt lines, in the order the boss is given them.</summary>
    public static IReadOnlyList<VoiceLine> Hurt => hurt.Value;
    public static VoiceLine Defeated => defeated.Value;
    /// <summary>The outro's three explosion sounds: two short bursts and the final roar.</summary>
    public static IReadOnlyList<AudioClip> Explosions => explosions.Value;
    public static AudioClip MetalHit1 => metal1.Value;
    public static AudioClip MetalHit2 => metal2.Value;
    public static AudioClip MissileBurst => missileBurst.Value;

    static VoiceLine Line(string name, string caption, float pitch, float rise)
    {
        // One syllable a vowel group, about a sixth of a second each, with a short gap between words.
        var random = new GameRandom(Seed(caption));
        var parts = new List<float[]>();
        int syllable = 0;
        foreach (var word in caption.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int vowels = 0;
            bool inVowel = false;
            foreach (char ch in word)
            {
                bool v = "aeiouyAEIOUY".IndexOf(ch) >= 0;
                if (v && !inVowel) vowels++;
                inVowel = v;
            }
            for (int i = 0; i < Math.Max(1, vowels); i++)
            {
                float len = 0.13f + random.Value() * 0.08f;
                // The line's tune: up toward the middle of the line by `rise`, falling at the end.
                float shape = MathF.Sin(MathF.PI * syllable / 14f);
                float f0 = pitch * (1f + (rise - 1f) * shape) * (0.94f + random.Value() * 0.12f);
                var tone = SoundSynth.Sweep(len, f0, f0 * (0.9f + random.Value() * 0.15f), Waveform.Sawtooth, 0.7f);
                var breath = SoundSynth.Noise(len, random, 0.12f);
                var s = SoundSynth.Layer(tone, breath);
                SoundSynth.LowPass(s, 1400f + random.Value() * 900f);
                SoundSynth.ApplyEnvelope(s, Envelope.Fade(0.02f, 0.05f));
                parts.Add(s);
                syllable++;
            }
            parts.Add(SoundSynth.Silence(word.EndsWith(',') || word.EndsWith('.') ? 0.16f : 0.05f));
        }
        var all = SoundSynth.Concat([.. parts]);
        SoundSynth.Normalize(all, 0.75f);
        var clip = SoundSynth.Clip(name, all);
        clip.Caption = new AudioCaption(caption, Speech: true);
        return new VoiceLine(clip, caption);
    }

    /// <summary>A fixed seed from the words (string hashes change from run to run).</summary>
    static ulong Seed(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    static AudioClip Blast(string name, ulong seed, float seconds, float rumbleHz)
    {
        var noise = SoundSynth.Noise(seconds, new GameRandom(seed), 1f, brown: true);
        SoundSynth.ApplyEnvelope(noise, Envelope.Percussive(seconds * 0.5f, 0.004f));
        SoundSynth.LowPassSweep(noise, 4000f, 300f);
        var rumble = SoundSynth.Sweep(seconds * 0.8f, rumbleHz, rumbleHz * 0.4f, Waveform.Sine, 0.8f);
        SoundSynth.ApplyEnvelope(rumble, Envelope.Percussive(seconds * 0.4f));
        var s = SoundSynth.Layer(noise, rumble);
        SoundSynth.Distort(s, 1.6f);
        SoundSynth.Normalize(s, 0.9f);
        return SoundSynth.Clip(name, s);
    }

    static AudioClip Clang(string name, float hz, ulong seed)
    {
        var ring = SoundSynth.Layer(SoundSynth.Tone(0.5f, hz, Waveform.Sine, 0.6f), SoundSynth.Tone(0.5f, hz * 2.76f, Waveform.Sine, 0.3f));
        SoundSynth.ApplyEnvelope(ring, Envelope.Percussive(0.22f));
        var tick = SoundSynth.Noise(0.05f, new GameRandom(seed), 0.8f);
        SoundSynth.HighPass(tick, 2500f);
        SoundSynth.ApplyEnvelope(tick, Envelope.Percussive(0.02f));
        var s = SoundSynth.Layer(ring, tick);
        SoundSynth.Normalize(s, 0.8f);
        return SoundSynth.Clip(name, s);
    }
}
