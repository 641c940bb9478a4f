/*
 * Tests the game's sound set by reading the samples of its clips, without playing anything. The
 * Lengths table feeds the main test with names and bounds, and a second test holds the table and
 * the set to the same names, so a new sound needs a row before the suite passes. Loops and
 * one-shots are judged by how they end, since a loop must join its own start and a one-shot must
 * die away. Clips are cached in GameSounds and the log is the process-wide default, so tests here
 * can't assume that either starts fresh.
 */
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Game.Content.Audio;
using S = Strikepoint.Game.Content.Audio.GameSounds;

namespace Strikepoint.Game.Tests.Audio;

public class GameSoundsTests
{
    /// <summary>How long each sound may plausibly be, in seconds: a shot that ran 5 s or a click of 1 s is a
    /// broken recipe even if it makes noise.</summary>
    public static readonly TheoryData<string, float, float> Lengths = new()
    {
        { S.PistolShot, 0.3f, 1.2f },
        { S.SmgShot, 0.2f, 0.8f },
        { S.RifleShot, 0.4f, 1.6f },
        { S.MarksmanShot, 0.6f, 2.5f },
        { S.ShotgunBlast, 0.5f, 2f },
        { S.CrossbowTwang, 0.3f, 1.2f },
        { S.KnifeSwing, 0.15f, 0.6f },
        { S.KnifeHitFlesh, 0.1f, 0.6f },
        { S.Punch, 0.1f, 0.5f },
        { S.GrenadePinThrow, 0.4f, 1.5f },
        { S.ExplosionBoom, 1.5f, 4f },
        { S.DryFire, 0.05f, 0.3f },
        { S.MagazineOut, 0.15f, 0.6f },
        { S.MagazineIn, 0.15f, 0.6f },
        { S.ShellInsert, 0.1f, 0.5f },
        { S.BoltPump, 0.25f, 0.9f },
        { S.WeaponReady, 0.2f, 0.8f },
        { S.ImpactConcrete, 0.1f, 0.8f },
        { S.ImpactMetal, 0.2f, 1.2f },
        { S.ImpactWood, 0.1f, 0.8f },
        { S.ImpactFlesh, 0.1f, 0.6f },
        { S.ImpactWater, 0.2f, 1f },
        { S.FootstepConcrete1, 0.1f, 0.5f },
        { S.FootstepConcrete2, 0.1f, 0.5f },
        { S.FootstepConcrete3, 0.1f, 0.5f },
        { S.FootstepConcrete4, 0.1f, 0.5f },
        { S.Jump, 0.2f, 0.8f },
        { S.Land, 0.2f, 0.8f },
        { S.Hurt1, 0.2f, 0.9f },
        { S.Hurt2, 0.2f, 0.9f },
        { S.Death, 0.8f, 2.5f },
        { S.Heartbeat, 0.6f, 1.2f },
        { S.Breath, 1f, 3f },
        { S.NpcFootstep1, 0.1f, 0.5f },
        { S.NpcFootstep2, 0.1f, 0.5f },
        { S.NpcPain1, 0.2f, 0.9f },
        { S.NpcPain2, 0.2f, 0.9f },
        { S.NpcPain3, 0.2f, 0.9f },
        { S.NpcDeath, 0.8f, 2.5f },
        { S.NpcAlert, 0.3f, 1f },
        { S.UiClick, 0.02f, 0.15f },
        { S.HitConfirm, 0.03f, 0.15f },
        { S.KillConfirm, 0.15f, 0.5f },
        { S.UiHover, 0.02f, 0.1f },
        { S.Pickup, 0.15f, 0.8f },
        { S.RewardChime, 0.8f, 2.5f },
        { S.ResultsFanfare, 1.5f, 4f },
        { S.Heal, 0.4f, 1.2f },
        { S.PickupFull, 0.15f, 0.5f },
        { S.CrateBreak, 0.4f, 1.5f },
        { S.JumpPadLaunch, 0.4f, 1.5f },
        { S.WindLoop, 8f, 30f },
        { S.MusicLoop, 16f, 32f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_audible_unclipped_and_of_a_plausible_length(string name, float minSeconds, float maxSeconds)
    {
        // Checked first because Get answers an unknown name with a silent clip, which would
        // otherwise fail further down for a misleading reason.
        Assert.True(S.Has(name));
        var clip = S.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioSystem.OutputSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var (peak, rms) = Levels(clip.Samples);
        // Both ends are inclusive, so a peak of exactly 1 passes and anything above counts as
        // clipped.
        Assert.InRange(peak, 0.2f, 1f);
        // The peak alone could come from a single click: one full sample among 10,000 gives peak 1
        // but rms 0.01, and fails here.
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Fact]
    public void The_length_table_covers_exactly_the_sounds_of_the_set()
    {
        // A set, so a name entered twice in the table counts once.
        var inTable = new HashSet<string>();
        foreach (var row in Lengths) inTable.Add((string)row[0]);

        Assert.Equal(S.Names.Count, inTable.Count);
        // Equal counts and inclusion prove equal sets only if Names has no repeats: names A, A, B
        // against a table of A, B, C would pass the other two checks.
        Assert.Equal(S.Names.Count, new HashSet<string>(S.Names).Count);
        foreach (var name in S.Names) Assert.Contains(name, inTable);
        foreach (var entry in S.Entries) Assert.False(string.IsNullOrWhiteSpace(entry.Label), entry.Name);
    }

    [Theory]
    [InlineData(S.WindLoop)]
    [InlineData(S.MusicLoop)]
    public void Loops_run_from_their_last_sample_into_their_first_without_a_click(string name)
    {
        // The Loop flag also exempts a sound from the fade-out test, so it is confirmed here.
        Assert.True(Entry(name).Loop);
        var s = S.Get(name).Samples;
        // Summed as a double, since adding very many tiny steps to a growing float would lose
        // precision.
        double neighbourStep = 0;
        for (int i = 1; i < s.Length; i++) neighbourStep += MathF.Abs(s[i] - s[i - 1]);
        neighbourStep /= s.Length - 1;

        float seam = MathF.Abs(s[0] - s[^1]);

        // The seam may be four times the average step: an average of 0.01 allows 0.0401. The small
        // constant keeps the limit above zero for a very smooth loop.
        Assert.True(seam <= 4 * neighbourStep + 1e-4, $"{name}: seam step {seam:F4} against a usual step of {neighbourStep:F4}");
    }

    [Fact]
    public void One_shots_fade_out_instead_of_stopping_on_a_loud_sample()
    {
        foreach (var entry in S.Entries)
        {
            // A loop may end at any level. The seam test covers loops by name, so a new one needs
            // a row there.
            if (entry.Loop) continue;
            var s = S.Get(entry.Name).Samples;
            // Dropping from a loud sample straight to silence is heard as a click.
            Assert.True(MathF.Abs(s[^1]) < 0.02f, $"{entry.Name} ends on {s[^1]:F3}");
        }
    }

    [Theory]
    [InlineData(S.FootstepConcrete1, S.FootstepConcrete2, S.FootstepConcrete3, S.FootstepConcrete4)]
    [InlineData(S.NpcPain1, S.NpcPain2, S.NpcPain3)]
    [InlineData(S.Hurt1, S.Hurt2)]
    public void Variations_of_a_sound_are_different_takes(params string[] names)
    {
        // Compares each pair once, so four names make six comparisons. One differing sample or a
        // different length is enough to pass.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
                Assert.False(S.Get(names[a]).Samples.AsSpan().SequenceEqual(S.Get(names[b]).Samples), $"{names[a]} = {names[b]}");
    }

    [Fact]
    public void A_clip_is_built_once_and_shared()
    {
        var first = S.Get(S.UiClick);

        // Only the state after Get is asserted, because another test may already have built this
        // clip.
        Assert.True(S.IsBuilt(S.UiClick));
        Assert.Same(first, S.Get(S.UiClick));
        Assert.Equal(S.FootstepsConcrete.Count, S.GetAll(S.FootstepsConcrete).Length);
        // GetAll keeps the order of its list and hands out the same cached clips as Get.
        Assert.Same(S.Get(S.NpcPain2), S.GetAll(S.NpcPain)[1]);
    }

    [Fact]
    public void An_unknown_name_is_logged_once_and_plays_silence()
    {
        var sink = new MemoryLogSink();
        Log.Default.AddSink(sink);
        try
        {
            // Keep this name out of other tests: an earlier request would use up its one log line
            // before the sink is listening.
            var a = S.Get("NoSuchSound-7f3");
            var b = S.Get("NoSuchSound-7f3");

            Assert.False(S.Has("NoSuchSound-7f3"));
            Assert.Same(a, b);
            // Assert.All passes on an empty array, so the clip must first be shown to have some
            // length.
            Assert.True(a.Length > 0f);
            Assert.All(a.Samples, x => Assert.Equal(0f, x));
            int lines = 0;
            // Other code may write to the shared log meanwhile, so only lines with this name are
            // counted.
            foreach (var line in sink.Lines)
                if (line.Contains("NoSuchSound-7f3", StringComparison.Ordinal)) lines++;
            Assert.Equal(1, lines);
        }
        finally
        {
            // Runs after a failed assertion too, so the sink doesn't stay on the shared log for
            // later tests.
            Log.Default.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Throws with the name for an unknown sound, so a wrong test row fails clearly.
    /// </summary>
    static SoundEntry Entry(string name)
    {
        foreach (var e in S.Entries)
            if (e.Name == name) return e;
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// Takes the largest absolute sample and the root of the mean square in one pass: 1, 0, 0, 0
    /// gives peak 1 and rms 0.5. An empty array gives zeros, because the divisor is at least 1.
    /// </summary>
    static (float Peak, float Rms) Levels(float[] s)
    {
        float peak = 0f;
        double sq = 0;
        foreach (float x in s)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
            sq += x * x;
        }
        return (peak, (float)Math.Sqrt(sq / Math.Max(1, s.Length)));
    }
}
