/*
 * Builds sounds as plain float arrays and checks their level, length and repeatability, with no
 * world or audio system involved. Tone, Sweep, Noise and Layer return arrays, while LowPass,
 * ApplyEnvelope and Normalize change the array they are given, so the order of the calls shapes
 * the result. Peak measures how loud an array gets.
 */
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Tests.Audio;

public class SoundSynthTests
{
    [Fact]
    public void Noise_from_the_same_seed_is_the_same_sound()
    {
        var a = SoundSynth.Noise(0.1f, new GameRandom(7));
        var b = SoundSynth.Noise(0.1f, new GameRandom(7));
        var c = SoundSynth.Noise(0.1f, new GameRandom(8));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    // attack, decay, sustain, release, time, length, expected level
    [InlineData(0.1f, 0f, 1f, 0f, 0.05f, 1f, 0.5f)]
    [InlineData(0f, 0.2f, 0f, 0f, 0.1f, 1f, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 0.5f, 1f, 0.5f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 0.9f, 1f, 0.25f)]
    [InlineData(0.1f, 0.1f, 0.5f, 0.2f, 1.5f, 1f, 0f)]
    public void An_envelope_rises_falls_holds_and_releases(float a, float d, float s, float r, float t, float length, float expected)
    {
        // Release takes up the end of the length: with length 1 and release 0.2 it starts at 0.8,
        // so 0.9 is halfway down from the sustain level 0.5, giving 0.25. Past the length the
        // level is 0.
        Assert.Equal(expected, new Envelope(a, d, s, r).LevelAt(t, length), 4);
    }

    [Fact]
    public void A_low_pass_takes_the_edge_off_a_high_tone_but_lets_a_low_one_through()
    {
        var high = SoundSynth.Tone(0.2f, 8000f);
        var low = SoundSynth.Tone(0.2f, 100f);
        // The 500 cutoff lies between the two tones, 8000 and 100, so only the first should lose
        // its level.
        SoundSynth.LowPass(high, 500f);
        SoundSynth.LowPass(low, 500f);
        Assert.True(Peak(high) < 0.15f, $"high peak {Peak(high)}");
        Assert.True(Peak(low) > 0.9f, $"low peak {Peak(low)}");
    }

    [Fact]
    public void A_percussive_hit_built_from_layers_is_normalised_and_ends_in_silence()
    {
        var body = SoundSynth.Sweep(0.3f, 180f, 50f);
        var crack = SoundSynth.Noise(0.15f, new GameRandom(1));
        SoundSynth.ApplyEnvelope(crack, Envelope.Percussive(0.15f));
        var shot = SoundSynth.Layer(body, crack);
        SoundSynth.ApplyEnvelope(shot, Envelope.Percussive(0.3f));
        // Normalising comes last because the envelope scales the samples and would move the peak
        // away from 0.8 again.
        SoundSynth.Normalize(shot, 0.8f);

        // The layered sound is as long as its longer part, the 0.3 s body.
        Assert.Equal(SoundSynth.FramesFor(0.3f), shot.Length);
        Assert.Equal(0.8f, Peak(shot), 3);
        Assert.True(MathF.Abs(shot[^1]) < 0.01f);
        Assert.All(shot, x => Assert.True(float.IsFinite(x)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(1e9f)]
    public void A_silly_duration_makes_a_bounded_buffer(float seconds)
    {
        Assert.InRange(SoundSynth.Tone(seconds, 440f).Length, 0, SoundSynth.FramesFor(SoundSynth.MaxSeconds));
    }

    static float Peak(float[] s)
    {
        float m = 0f;
        // Takes absolute values, so a negative swing counts as much as a positive one; an empty
        // array gives 0.
        foreach (var x in s) m = MathF.Max(m, MathF.Abs(x));
        return m;
    }
}
