/*
 * Builds an ally's spoken replies as synthesized clips and assigns them to an AI. The first read
 * of any clip property runs the lazy table, which makes all eight clips at once; later reads
 * return the same objects, so allies share them. For each clip, a helper voices the syllables one
 * by one, joins them with short silences, levels the result and attaches the caption.
 */
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content;

/// <summary>
/// What an ally says when the player orders it about: two ways each of acknowledging a stay, a follow and a move,
/// and two jokes for a player who keeps pressing. The sound set has no words, so each line is a few syllables of
/// the soldiers' voice, a little higher and calmer than the enemy's; the caption carries the words.
/// </summary>
public static class AllyVoices
{
    public const string Stay1 = "Holding here.", Stay2 = "I'll keep this spot.";
    public const string Follow1 = "Right behind you.", Follow2 = "Lead the way.";
    public const string MoveTo1 = "Moving up.", MoveTo2 = "On my way.";
    public const string Joke1 = "Keep poking me and I'll start charging rent.";
    public const string Joke2 = "Is this a drill? Tell me it's a drill.";

    /// <summary>
    /// The properties below pick clips by position, so a line inserted or moved here must be
    /// matched there. Each tuple is seconds, start pitch, end pitch and vowel: AllyStay1 asks for
    /// 0.16 s and 0.22 s with a 0.03 s gap, about 0.41 s in all. If building one line throws, Lazy
    /// keeps the exception and every clip property rethrows it.
    /// </summary>
    static readonly Lazy<AudioClip[]> lines = new(() =>
    [
        Line("AllyStay1", Stay1, 0x5A11_0001UL, (0.16f, 190f, 175f, 'a'), (0.22f, 200f, 160f, 'e')),
        Line("AllyStay2", Stay2, 0x5A11_0002UL, (0.1f, 210f, 200f, 'a'), (0.14f, 205f, 195f, 'e'), (0.24f, 195f, 150f, 'o')),
        Line("AllyFollow1", Follow1, 0x5A11_0003UL, (0.14f, 200f, 215f, 'a'), (0.12f, 220f, 210f, 'e'), (0.2f, 215f, 170f, 'u')),
        Line("AllyFollow2", Follow2, 0x5A11_0004UL, (0.12f, 195f, 205f, 'e'), (0.12f, 200f, 200f, 'u'), (0.22f, 210f, 160f, 'a')),
        Line("AllyMoveTo1", MoveTo1, 0x5A11_0005UL, (0.14f, 205f, 200f, 'u'), (0.2f, 215f, 175f, 'a')),
        Line("AllyMoveTo2", MoveTo2, 0x5A11_0006UL, (0.12f, 200f, 200f, 'o'), (0.1f, 205f, 205f, 'a'), (0.22f, 210f, 165f, 'e')),
        Line("AllyJoke1", Joke1, 0x5A11_0007UL, (0.12f, 210f, 220f, 'e'), (0.1f, 220f, 230f, 'o'), (0.14f, 230f, 210f, 'a'),
            (0.1f, 205f, 200f, 'e'), (0.16f, 215f, 240f, 'a'), (0.26f, 240f, 170f, 'e')),
        Line("AllyJoke2", Joke2, 0x5A11_0008UL, (0.12f, 200f, 215f, 'e'), (0.16f, 215f, 250f, 'a'), (0.12f, 210f, 205f, 'e'),
            (0.1f, 205f, 210f, 'a'), (0.24f, 220f, 265f, 'o')),
    ]);

    public static AudioClip StayFx1 => lines.Value[0];
    public static AudioClip StayFx2 => lines.Value[1];
    public static AudioClip FollowFx1 => lines.Value[2];
    public static AudioClip FollowFx2 => lines.Value[3];
    public static AudioClip MoveToFx1 => lines.Value[4];
    public static AudioClip MoveToFx2 => lines.Value[5];
    public static AudioClip JokeFx => lines.Value[6];
    public static AudioClip JokeFx2 => lines.Value[7];

    /// <summary>Gives an ally every line.</summary>
    public static void Give(AI ai)
    {
        ai.stayFx1 = StayFx1;
        ai.stayFx2 = StayFx2;
        ai.followFx1 = FollowFx1;
        ai.followFx2 = FollowFx2;
        ai.moveToFx1 = MoveToFx1;
        ai.moveToFx2 = MoveToFx2;
        ai.jokeFx = JokeFx;
        ai.jokeFx2 = JokeFx2;
    }

    static AudioClip Line(string name, string caption, ulong seed, params (float Seconds, float StartHz, float EndHz, char Vowel)[] syllables)
    {
        // Each line has its own seeded generator, so its draws don't depend on the other lines or
        // on the world's random state.
        var random = new GameRandom(seed);
        var parts = new List<float[]>();
        for (int i = 0; i < syllables.Length; i++)
        {
            var s = syllables[i];
            var vowel = VowelOf(s.Vowel);
            // The vowel the syllable leads into; the last one gets its own vowel again. AllyStay2
            // pairs a-e, e-o, o-o.
            var next = i + 1 < syllables.Length ? VowelOf(syllables[i + 1].Vowel) : vowel;
            var voice = BodySounds.Grunt(random, s.Seconds, s.StartHz, s.EndHz, vowel, next, 0.04f, 0.12f);
            SoundSynth.Gain(voice, i == syllables.Length - 1 ? 1f : 0.8f);
            parts.Add(voice);
            // Gaps go only between syllables: AllyJoke1's six get five.
            if (i + 1 < syllables.Length) parts.Add(SoundSynth.Silence(0.03f));
        }
        var samples = SoundSynth.Concat([.. parts]);
        // Levelled after joining, because levelling each syllable separately would undo the 0.8 to
        // 1 balance set above.
        SoundSynth.Normalize(samples, 0.75f);
        var clip = SoundSynth.Clip(name, samples);
        clip.Caption = new AudioCaption(caption, Speech: true);
        return clip;
    }

    /// <summary>
    /// Any other letter, capitals included, gives Ee without an error.
    /// </summary>
    static Vowel VowelOf(char c) => c switch
    {
        'a' => Vowel.Ah,
        'e' => Vowel.Eh,
        'o' => Vowel.Oh,
        'u' => Vowel.Uh,
        _ => Vowel.Ee,
    };
}
