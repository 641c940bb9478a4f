/*
 * Checks how PositionalSound hands out audio sources in a world. Sounds that overlap get a source
 * each, and a source whose clip has ended is handed out again. Prepare builds MaxSources of them
 * ahead of time, and a scene load removes them, so the next Prepare or PlayClipAt has to make new
 * ones.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsSoundTests
{
    static readonly AudioClip Blip = SoundSynth.Clip("Blip", SoundSynth.Tone(0.1f, 440f));

    [Fact]
    public void Sounds_at_once_take_separate_sources_and_a_finished_one_is_used_again()
    {
        var f = new PropsFixture();
        var at = new Vector3(2f, 0f, -3f);

        var first = PositionalSound.PlayClipAt(f.World, Blip, at, 0.75f, 1f, 1f, 1f, 500f)!;
        var second = PositionalSound.PlayClipAt(f.World, Blip, -at, 1f, 0.5f, 1f, 1f, 500f)!;

        Assert.NotSame(first, second);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(at, first.Transform.Position);
        Assert.Equal((0.75f, 0.5f), (first.Volume, second.SpatialBlend));

        // The clip lasts 0.1 s, so after 0.3 s both sounds have ended and the next call can get
        // the first source back.
        f.World.RunFor(0.3f);
        Assert.False(first.IsPlaying);
        Assert.Same(first, PositionalSound.PlayClipAt(f.World, Blip, at, 1f, 1f, 1f, 1f, 500f));
        Assert.Null(PositionalSound.PlayClipAt(f.World, null, at, 1f, 1f, 1f, 1f, 500f));
    }

    [Fact]
    public void A_prepared_pool_plays_without_making_a_source_and_is_made_again_after_a_scene()
    {
        var f = new PropsFixture();
        f.World.Scenes.Add("Next", _ => { });
        var sources = new List<AudioSource>();
        // Counts the sources still in the world, idle ones included, and leaves out a source that
        // was removed itself or whose object was. The list is reused between calls.
        int Sources()
        {
            sources.Clear();
            f.World.FindComponents(sources, includeInactive: true);
            return sources.Count(s => !s.IsRemoved && !s.Object.IsRemoved);
        }
        int before = Sources();

        PositionalSound.Prepare(f.World);
        Assert.Equal(before + PositionalSound.MaxSources, Sources());
        var played = PositionalSound.PlayClipAt(f.World, Blip, Vector3.Zero, 1f, 1f, 1f, 1f, 500f)!;
        Assert.True(played.IsPlaying);
        Assert.Equal(before + PositionalSound.MaxSources, Sources());

        f.World.LoadScene("Next");
        f.World.Step(1);
        PositionalSound.Prepare(f.World);
        // The "Next" scene builds nothing and the old sources went with the old scene, so the
        // total is exactly MaxSources, without the earlier count added.
        Assert.Equal(PositionalSound.MaxSources, Sources());
    }

    [Fact]
    public void Sources_lost_with_a_scene_are_made_again()
    {
        var f = new PropsFixture();
        f.World.Scenes.Add("Next", _ => { });
        var old = PositionalSound.PlayClipAt(f.World, Blip, Vector3.Zero, 1f, 1f, 1f, 1f, 500f)!;

        f.World.LoadScene("Next");
        f.World.Step(1);
        var fresh = PositionalSound.PlayClipAt(f.World, Blip, Vector3.Zero, 1f, 1f, 1f, 1f, 500f)!;

        Assert.True(old.Object.IsRemoved);
        Assert.False(fresh.Object.IsRemoved);
        Assert.True(fresh.IsPlaying);
    }
}
