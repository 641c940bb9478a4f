/*
 * Runs a particle emitter in a small world, frame by frame, and checks how many particles live,
 * where they go and how they look. Emitter builds the world and configures the component while it
 * is being added, and Step then advances time in frames of fixed length. Expected counts and ages
 * follow from rate, lifetime and that frame length, so changing Frame changes the numbers in
 * nearly every test. The last test measures memory instead, once the emitter has settled.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the
/// allocation tests apart.
/// </summary>
[Collection(AllocationChecks.Name)]
public class ParticleEmitterTests
{
    // 1/8 s frames keep every sum below exact in binary floating point.
    const float Frame = 0.125f;

    static (World, ParticleEmitter) Emitter(Action<ParticleEmitter> setup)
    {
        var world = new World { CatchComponentErrors = false };
        var e = world.CreateObject("Fx").AddComponent(setup);
        return (world, e);
    }

    static void Step(World world, int frames)
    {
        // A float argument advances one frame of that many seconds, whereas an int argument counts
        // frames.
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime()
    {
        // Three frames bring the age to 0.375 and the fourth to 0.5, where the particle is gone:
        // reaching the lifetime already ends it.
        var (world, e) = Emitter(p => { p.BurstCount = 12; p.Rate = 0f; p.Loop = false; p.LifetimeMin = p.LifetimeMax = 0.5f; });
        Assert.Equal(12, e.ParticleCount);

        Step(world, 3);
        Assert.Equal(12, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(0.375f, p.Age));

        Step(world, 1);
        Assert.Equal(0, e.ParticleCount);
        Step(world, 8);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// Eight frames make one second. At rate 16 that is two particles a frame, and a duration of
    /// 0.5 stops them after four frames, at 8. At rate 4 each frame earns half a particle, so the
    /// fraction must carry over for the second frame to give the expected one.
    /// </summary>
    [Theory]
    [InlineData(16f, 1f, 8, 16)]
    [InlineData(16f, 0.5f, 8, 8)]
    [InlineData(4f, 0.25f, 8, 1)]
    [InlineData(0f, 1f, 8, 0)]
    public void A_play_emits_rate_times_duration(float rate, float duration, int frames, int expected)
    {
        // The long lifetime and the large pool keep deaths and the cap out of the count.
        var (world, e) = Emitter(p => { p.Rate = rate; p.Duration = duration; p.Loop = false; p.LifetimeMin = p.LifetimeMax = 100f; p.MaxParticles = 1000; });
        Step(world, frames);
        Assert.Equal(expected, e.ParticleCount);
        Assert.False(e.IsEmitting);
        // A further second shows that a play without Loop does not begin again.
        Step(world, 8);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_frees_room_as_they_die()
    {
        // Of the ten in the burst, five fit. They die together after two frames of 0.125, and the
        // emptied pool then takes three more.
        var (world, e) = Emitter(p => { p.MaxParticles = 5; p.BurstCount = 10; p.Rate = 0f; p.LifetimeMin = p.LifetimeMax = 0.25f; });
        Assert.Equal(5, e.ParticleCount);
        Step(world, 2);
        Assert.Equal(0, e.ParticleCount);
        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_not_the_living_and_deactivation_clears_them()
    {
        var (world, e) = Emitter(p => { p.Rate = 16f; p.LifetimeMin = p.LifetimeMax = 10f; });
        Step(world, 4);
        Assert.Equal(8, e.ParticleCount);

        e.Stop();
        Step(world, 4);
        Assert.False(e.IsPlaying);
        Assert.Equal(8, e.ParticleCount);
        Assert.True(e.IsAlive);

        e.Object.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        // Coming back active plays again, even though Stop was called before the object was
        // switched off.
        e.Object.SetActive(true);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void Particles_leave_along_the_emit_axis_in_world_space_and_fall_with_gravity()
    {
        var (world, e) = Emitter(p =>
        {
            // Without this the emitter could add particles of its own, and index 0 might not be
            // the one emitted by hand.
            p.PlayOnEnable = false;
            p.SpreadAngle = 0f;
            p.SpeedMin = p.SpeedMax = 4f;
            p.LifetimeMin = p.LifetimeMax = 10f;
        });
        e.Transform.Position = new Vector3(10, 0, 0);
        e.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is −X
        e.Emit(1);
        // Two frames at 4 units a second cover 1 unit, from X 10 to X 9.
        Step(world, 2);
        var p = e.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(9, 0, 0), p.Position) < 1e-4f);

        e.Gravity = 1f;
        e.Transform.Position = Vector3.Zero;
        Step(world, 1);
        Assert.True(e.Particles[0].Position.X < 9f);
        Assert.True(e.Particles[0].Position.Y < 0f);
        // Positions are already in world space, so drawing them needs no transform, wherever the
        // emitter has moved.
        Assert.Equal(Matrix4x4.Identity, e.ParticleToWorld);
    }

    [Fact]
    public void Effects_draw_from_their_own_random_source_so_gameplay_rolls_stay_put()
    {
        // Both worlds must begin with the same random state. Spread and radius give the sparks
        // something to roll for, and one draw from the world's own source would shift the value
        // returned here.
        ulong GameplayRollAfterEffects(bool withSparks)
        {
            var world = new World { CatchComponentErrors = false };
            if (withSparks) world.CreateObject("Sparks").AddComponent<ParticleEmitter>(p => { p.BurstCount = 50; p.SpreadAngle = 90f; p.ShapeRadius = 1f; });
            world.Step(10);
            return world.Random.NextULong();
        }

        Assert.Equal(GameplayRollAfterEffects(false), GameplayRollAfterEffects(true));
    }

    [Fact]
    public void Colour_and_size_blend_over_the_lifetime()
    {
        var (world, e) = Emitter(p =>
        {
            p.BurstCount = 1;
            p.Rate = 0f;
            p.LifetimeMin = p.LifetimeMax = 1f;
            p.StartColor = Color.White;
            p.EndColor = Color.Clear;
            p.SizeMin = p.SizeMax = 2f;
            p.EndSizeScale = 0f;
        });
        // Four frames are half of the one-second life, so white to clear gives 0.5 in each
        // channel, and size 2 shrinking to 0 gives 1.
        Step(world, 4);
        var p = e.Particles[0];
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), p.Color);
        Assert.Equal(1f, p.Size);
    }

    [Fact]
    public void A_playing_emitter_allocates_nothing_per_frame()
    {
        var (world, e) = Emitter(p => { p.Rate = 200f; p.MaxParticles = 300; p.LifetimeMin = 0.5f; p.LifetimeMax = 1f; p.Gravity = 1f; p.Drag = 0.5f; });
        // Five seconds is several lifetimes, so buffers have grown and particles are already dying
        // and being replaced before the count starts.
        Step(world, 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(world, 200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(e.ParticleCount > 0);
    }
}
