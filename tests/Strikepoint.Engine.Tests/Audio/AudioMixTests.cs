/*
 * Checks loudness, panning, timing and voice limits of the audio system by playing clips of
 * constant level and reading the mixed samples back as gains. NewWorld, Constant and Source set up
 * a scene, and MixOnce renders one block and returns its last frame, to be compared with the clip
 * level times the expected factors. Voices move on in two ways: stepping the world lets its silent
 * backend consume audio at the pace of the steps, while calling Mix or Advance by hand moves them
 * by the number of frames asked for. A source has to be played before it takes up a voice.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Audio;

public class AudioMixTests
{
    const int Rate = AudioSystem.OutputSampleRate;

    static World NewWorld() => new(new Log(new MemoryLogSink())) { CatchComponentErrors = false };

    /// <summary>A clip holding one level throughout, so mixed samples read directly as gains.</summary>
    static AudioClip Constant(float seconds, float level = 0.5f)
    {
        var s = new float[(int)(seconds * Rate)];
        Array.Fill(s, level);
        return new AudioClip("dc", s);
    }

    static AudioSource Source(World world, Vector3 position, Action<AudioSource>? setup = null)
    {
        var obj = world.CreateObject("Speaker");
        obj.Transform.Position = position;
        return obj.AddComponent<AudioSource>(setup);
    }

    /// <summary>
    /// The buffer interleaves left and right, hence two floats per frame, and the last pair is the
    /// last frame. Rendering also moves the voices on, so repeated calls read later parts of the
    /// clips.
    /// </summary>
    static (float left, float right) MixOnce(World world, int frames = 64)
    {
        var buffer = new float[frames * 2];
        world.Audio.Mix(buffer, frames);
        return (buffer[^2], buffer[^1]);
    }

    [Theory]
    // clip seconds, loop, pitch, blocks of 1024 frames: advancing without rendering ends and places voices as mixing does
    [InlineData(0.1f, true, 1.5f, 9)]
    [InlineData(0.05f, false, 1f, 3)]
    [InlineData(1f, false, 0.7f, 5)]
    [InlineData(0.3f, false, 2f, 7)]
    public void Advancing_silent_voices_keeps_them_where_mixing_would(float seconds, bool loop, float pitch, int blocks)
    {
        (bool Playing, float Time) Run(bool render)
        {
            // Each run gets a world of its own, so the rendered pass cannot shift the voices of
            // the advanced one.
            var world = NewWorld();
            world.CreateObject("Ears").AddComponent<AudioListener>();
            var source = Source(world, Vector3.Zero, s => { s.Clip = Constant(seconds); s.Loop = loop; s.Pitch = pitch; });
            source.Play();
            var buffer = new float[2048];
            for (int i = 0; i < blocks; i++)
            {
                if (render) world.Audio.Mix(buffer, 1024);
                else world.Audio.Advance(1024);
            }
            return (source.IsPlaying, source.Time);
        }

        var mixed = Run(render: true);
        var advanced = Run(render: false);
        Assert.Equal(mixed.Playing, advanced.Playing);
        // Times are compared within one clip length, so a looping voice matches whether or not its
        // time has been wrapped. A voice that has ended is compared by its playing state alone.
        if (mixed.Playing) Assert.Equal(mixed.Time % seconds, advanced.Time % seconds, 3);
    }

    [Theory]
    [InlineData(AudioRollOff.Logarithmic, 0.5f, 1f, 500f, 1f)]
    [InlineData(AudioRollOff.Logarithmic, 2f, 1f, 500f, 0.5f)]
    [InlineData(AudioRollOff.Logarithmic, 10f, 2f, 500f, 0.2f)]
    [InlineData(AudioRollOff.Logarithmic, 600f, 1f, 500f, 0f)]
    [InlineData(AudioRollOff.Linear, 1f, 1f, 10f, 1f)]
    [InlineData(AudioRollOff.Linear, 5.5f, 1f, 10f, 0.5f)]
    [InlineData(AudioRollOff.Linear, 10f, 1f, 10f, 0f)]
    [InlineData(AudioRollOff.Linear, 3f, 5f, 2f, 1f)]
    [InlineData(AudioRollOff.Linear, float.NaN, 1f, 10f, 0f)]
    public void Distance_fades_a_spatial_sound_by_its_roll_off(AudioRollOff rollOff, float distance, float min, float max, float expected)
    {
        // Logarithmic gain is min / distance, as in 2 / 10 = 0.2, and 0 beyond max. Linear gain is
        // (max − distance) / (max − min), as in 4.5 / 9 = 0.5. Inside min the gain is 1, even when
        // max is smaller than min, and a NaN distance is silent.
        Assert.Equal(expected, AudioSystem.DistanceGain(rollOff, distance, min, max), 4);
    }

    [Theory]
    // volume, spatial blend, distance ahead of the listener, expected level in each ear (sample 0.5)
    [InlineData(1f, 0f, 40f, 0.5f)]
    [InlineData(0.5f, 0f, 40f, 0.25f)]
    [InlineData(1f, 1f, 4f, 0.125f)]
    [InlineData(1f, 0.5f, 4f, 0.3125f)]
    [InlineData(0.8f, 1f, 0.5f, 0.4f)]
    public void A_source_is_heard_at_its_volume_times_its_distance_fade(float volume, float blend, float distance, float expected)
    {
        var world = NewWorld();
        world.CreateObject("Ears").AddComponent<AudioListener>();
        // Negative z is straight ahead of an unturned listener, so both ears get the same level.
        // The blend mixes full level with the distance fade: at 4 units the fade is 0.25, half
        // blended 0.625, and times the 0.5 sample 0.3125.
        var source = Source(world, new Vector3(0f, 0f, -distance), s =>
        {
            s.Clip = Constant(1f);
            s.Volume = volume;
            s.SpatialBlend = blend;
        });
        source.Play();

        var (left, right) = MixOnce(world);
        Assert.Equal(expected, left, 4);
        Assert.Equal(expected, right, 4);
    }

    [Fact]
    public void A_sound_to_the_right_of_the_listener_is_louder_in_the_right_ear_and_follows_the_listener_turning()
    {
        var world = NewWorld();
        var ears = world.CreateObject("Ears");
        ears.AddComponent<AudioListener>();
        // At 3 units the source is inside its MinDistance of 5, so distance takes nothing away and
        // the ears differ by direction alone.
        var source = Source(world, new Vector3(3f, 0f, 0f), s => { s.Clip = Constant(2f); s.SpatialBlend = 1f; s.MinDistance = 5f; });
        source.Play();
        world.Step(1);
        var (left, right) = MixOnce(world);
        Assert.True(right > left * 3f, $"left {left}, right {right}");

        // Turned half way round, the sound is on the left.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.Step(1);
        (left, right) = MixOnce(world, 2048);
        Assert.True(left > right * 3f, $"left {left}, right {right}");
    }

    [Fact]
    public void A_one_shot_mixes_beside_the_main_clip_and_ends_on_its_own()
    {
        // No listener exists in this world, and the sounds are still heard at their full level.
        var world = NewWorld();
        var source = Source(world, Vector3.Zero, s => { s.Clip = Constant(5f, 0.25f); s.Loop = true; });
        source.Play();
        source.PlayOneShot(Constant(0.1f, 0.5f), 0.5f);

        var (left, _) = MixOnce(world);
        // The main clip gives 0.25, and the one-shot adds its level 0.5 times its own volume 0.5.
        Assert.Equal(0.25f + 0.25f, left, 4);
        Assert.Equal(2, world.Audio.ActiveVoiceCount);

        // The one-shot lasts 0.1 s, about 6 steps. The limit of 30 turns a voice that never ends
        // into a failed check below instead of an endless loop.
        for (int frame = 0; frame < 30 && world.Audio.ActiveVoiceCount > 1; frame++) world.Step(1);

        Assert.Equal(1, world.Audio.ActiveVoiceCount);
        Assert.True(source.IsPlaying);
        (left, _) = MixOnce(world);
        Assert.Equal(0.25f, left, 4);
    }

    [Fact]
    public void The_silent_backend_plays_in_real_time_even_while_the_game_is_stopped()
    {
        var world = NewWorld();
        var silent = Assert.IsType<SilentAudioBackend>(world.Audio.Backend);
        Assert.False(silent.IsAudible);
        var source = Source(world, Vector3.Zero, s => s.Clip = Constant(1.5f));
        source.Play();
        // A time scale of 0 stops game time, so any progress of the source from here comes from
        // the audio side.
        world.Clock.TimeScale = 0f;

        world.Step(60);
        Assert.InRange(source.Time, 0.99f, 1.01f);
        // 60 steps are one second, so about Rate frames are mixed; the two frames either way leave
        // room for rounding.
        Assert.InRange(silent.FramesMixed, Rate - 2, Rate + 2);
        Assert.Equal(0.5f, silent.LastPeak, 4);

        // Two seconds have now passed, more than the 1.5 s clip holds.
        world.Step(60);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    // group, master, music, effects, expected level (sample 0.5)
    [InlineData(AudioGroup.Music, 1f, 0.5f, 1f, 0.25f)]
    [InlineData(AudioGroup.Effects, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(AudioGroup.Effects, 0.5f, 1f, 0.2f, 0.05f)]
    [InlineData(AudioGroup.Music, 0f, 1f, 1f, 0f)]
    public void Volume_settings_scale_the_sources_of_their_group(AudioGroup group, float master, float music, float effects, float expected)
    {
        var world = NewWorld();
        world.Audio.MasterVolume = master;
        world.Audio.MusicVolume = music;
        world.Audio.EffectsVolume = effects;
        var source = Source(world, Vector3.Zero, s => { s.Clip = Constant(1f); s.Group = group; });
        source.Play();
        world.Step(1);
        // The level is 0.5 times the master volume times the volume of the source's own group, as
        // in 0.5 · 0.5 · 0.2 = 0.05. The other group's volume has no effect.
        Assert.Equal(expected, MixOnce(world).left, 4);
    }

    [Fact]
    public void Disabling_or_removing_a_source_silences_it_and_a_pause_holds_all_but_the_music_that_ignores_it()
    {
        var world = NewWorld();
        var shot = Source(world, Vector3.Zero, s => s.Clip = Constant(3f));
        var music = Source(world, Vector3.Zero, s => { s.Clip = Constant(3f); s.IgnorePause = true; s.Group = AudioGroup.Music; });
        shot.Play();
        music.Play();
        world.Step(30);

        world.Audio.Paused = true;
        float held = shot.Time, running = music.Time;
        world.Step(30);
        Assert.Equal(held, shot.Time);
        // 30 steps add about 0.5 s, so 0.4 leaves a margin, while the paused source must not move
        // at all.
        Assert.True(music.Time > running + 0.4f);
        world.Audio.Paused = false;

        shot.Enabled = false;
        Assert.False(shot.IsPlaying);
        music.Object.Remove();
        world.Step(1);
        // Both clips last 3 s and had time left, so a count of 0 means that disabling and removing
        // freed the voices, not that the clips ran out.
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void More_sounds_than_voices_cut_the_quietest_instead_of_failing()
    {
        var world = NewWorld();
        var loud = Source(world, Vector3.Zero, s => s.Clip = Constant(1f));
        var quiet = Source(world, Vector3.Zero, s => { s.Clip = Constant(1f); s.Volume = 0.01f; });
        quiet.Play();
        // With the quiet source already playing, these one-shots fill every voice, and the next
        // one can only start by taking a voice away.
        for (int i = 0; i < AudioSystem.MaxVoices - 1; i++) loud.PlayOneShot(loud.Clip);
        loud.PlayOneShot(loud.Clip);

        Assert.Equal(AudioSystem.MaxVoices, world.Audio.ActiveVoiceCount);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Bad_values_from_content_are_kept_in_range()
    {
        var world = NewWorld();
        var source = Source(world, Vector3.Zero, s =>
        {
            s.Volume = 3f;
            s.Pitch = float.NaN;
            s.SpatialBlend = -1f;
        });
        // Volume and blend are clamped to the nearest end of 0 to 1, while a NaN pitch, which has
        // no nearest end, becomes 1.
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(0f, source.SpatialBlend);

        var clip = new AudioClip("broken", [float.NaN, 0.5f, float.PositiveInfinity], sampleRate: -5);
        Assert.Equal(AudioSystem.OutputSampleRate, clip.SampleRate);
        // Bad samples turn to silence in place, so the good ones keep their position and the clip
        // its length.
        Assert.Equal([0f, 0.5f, 0f], clip.Samples);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_plays_for_its_own_length()
    {
        var world = NewWorld();
        var clip = new AudioClip("low", new float[Rate / 2], Rate / 2);
        Assert.Equal(1f, clip.Length, 4);
        var source = Source(world, Vector3.Zero, s => { s.Clip = clip; s.Pitch = 2f; });
        source.Play();
        // Pitch 2 plays the 1 s clip in 0.5 s, or 30 steps. 27 steps (0.45 s) fall short of the
        // end and 33 (0.55 s) lie past it.
        world.Step(27);
        Assert.True(source.IsPlaying);
        world.Step(6);
        Assert.False(source.IsPlaying);
    }
}
