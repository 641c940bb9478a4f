/*
 * Loads Level01, runs BlastWarmUp.Prepare between two snapshots of hit points and random state,
 * then sets off a real blast through Detonation.ShowBlast. The silent half and the visible half
 * look at the same emitter and the same clip, so the second half also shows that the first was
 * watching the right things.
 */
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Rendering;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Framework;

public sealed class BlastWarmUpTests
{
    // The load rehearses a blast; nothing of it may reach the level (no hurt, no sound, no particles, no roll of the
    // gameplay dice), and the first real blast must still show.
    [Fact]
    public void The_rehearsed_blast_leaves_no_trace_and_the_first_real_one_still_shows()
    {
        using var w = new SteppedWorld(1234ul, catchComponentErrors: true);
        w.Load("Level01").Step("first frame");
        var world = w.World;
        var player = world.FindComponent<PlayerState>()!;
        var enemies = new List<CharacterDamage>();
        world.FindComponents(enemies);
        float[] before = [player.hitPoints, .. enemies.Select(e => e.hitPoints)];
        // Taken after the first frame and with no step before Prepare, so a difference in the dice
        // can come from Prepare alone.
        var random = world.Random.State;

        BlastWarmUp.Prepare(world);

        float[] after = [player.hitPoints, .. enemies.Select(e => e.hitPoints)];
        Assert.Equal(before, after);
        Assert.Equal(random, world.Random.State);
        var fx = WeaponEffects.Of(world)!.explosion!.GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, fx.ParticleCount);
        var sources = new List<AudioSource>();
        world.FindComponents(sources);
        Assert.DoesNotContain(sources, s => s.Clip == ExplosionEffects.BoomClip && s.IsPlaying);

        // No step follows the blast, so its particles and its sound must have started by the time
        // the call returns.
        Detonation.ShowBlast(world, player.Transform.Position + new System.Numerics.Vector3(8f, 0.5f, 0f));
        Assert.True(fx.ParticleCount > 0);
        world.FindComponents(sources);
        Assert.Contains(sources, s => s.Clip == ExplosionEffects.BoomClip && s.IsPlaying);
    }
}
