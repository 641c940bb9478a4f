using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>One live particle. The emitter updates colour and size each frame; the host only draws.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>Current size (billboard width) in metres.</summary>
    public float Size;

    /// <summary>Current colour, blended from the emitter's start to end colour over the lifetime.</summary>
    public Color Color;
}

/// <summary>
/// Sparks, smoke, blood and tracers: particles sent out from the object's position along its facing
/// (<see cref="EmitAxis"/> in the object's space, forward by default) in a cone. A burst on
/// <see cref="Play"/>, a steady rate while playing, or <see cref="Emit"/> on demand. Particles live in a pool
/// of <see cref="MaxParticles"/> made once, so playing allocates nothing; the host draws them as billboards.
/// Game time drives them: a paused game freezes them.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameUpdate, IRenderListed
{
    Particle[] pool = new Particle[100];
    int count;
    float playTime;
    float rateCarry;
    bool emitting;
    int maxParticles = 100;

    int IRenderListed.RenderSlot { get; set; } = -1;

    // ---- designer values ----

    /// <summary>Seconds one play emits at <see cref="Rate"/> (ignored while <see cref="Loop"/>).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Particles sent at once when play starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Pool size: the most particles alive at once; more are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == maxParticles) return;
            maxParticles = n;
            pool = new Particle[n];
            count = 0;
        }
    }

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 2f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.2f;

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiple of standard gravity (9.81 m/s² down); 0 floats, 1 falls like a stone.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (air drag for smoke).</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle in degrees of the cone particles leave in, around <see cref="EmitAxis"/>.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Direction of emission in the object's own space; forward (−Z) by default.</summary>
    public Vector3 EmitAxis { get; set; } = MathEx.Forward;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>World-space particles stay where they were emitted when the object moves; local ones follow it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Added to the picture behind (fire, sparks) rather than blended over it (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>The billboard's picture; null uses a soft round dot.</summary>
    public Texture? Texture { get; set; }

    public RenderLayer Layer { get; set; } = RenderLayer.World;

    /// <summary>Seconds of a particle's travel drawn as a streak along its velocity (tracers, sparks); 0 draws
    /// round billboards.</summary>
    public float VelocityStretch { get; set; }

    // ---- state ----

    /// <summary>How many plays have started since the emitter was made (lets a light or sound follow its plays).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Live particles, the first <see cref="ParticleCount"/> of the pool.</summary>
    public ReadOnlySpan<Particle> Particles => new(pool, 0, count);

    public int ParticleCount => count;

    /// <summary>A play is running: emitting, or its duration is over and its particles are still dying.
    /// <see cref="Stop"/> ends it at once.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Still sending out particles at <see cref="Rate"/>.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Particle positions to world: identity for world-space particles, the object's transform otherwise.</summary>
    public Matrix4x4 ParticleToWorld => SimulateInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;

    // ---- lifecycle ----

    protected override void OnEnabled()
    {
        World.Rendering.Emitters.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        World.Rendering.Emitters.Remove(this);
        IsPlaying = false;
        emitting = false;
        count = 0;
    }

    void IFrameUpdate.OnFrame() => Simulate(World.Clock.DeltaTime);

    // ---- operations ----

    /// <summary>Starts (or restarts) a play: the burst now, then the rate for the duration.</summary>
    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
        emitting = true;
        playTime = 0f;
        rateCarry = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        IsPlaying = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Sends out <paramref name="n"/> particles now, playing or not (as many as the pool has room for).</summary>
    public void Emit(int n)
    {
        if (Object == null || n <= 0) return;
        var rng = World.Rendering.EffectsRandom;
        var t = Transform;
        Vector3 origin;
        Quaternion rotation;
        if (SimulateInWorldSpace)
        {
            origin = t.Position;
            rotation = t.Rotation;
        }
        else
        {
            origin = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        var axis = MathEx.SafeNormalize(EmitAxis);
        if (axis == Vector3.Zero) axis = MathEx.Forward;
        Basis(axis, out var side, out var up);
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathEx.Deg2Rad);
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            // Uniform over the spherical cap around the axis.
            float cz = 1f - rng.Value() * (1f - cosSpread);
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float phi = rng.Value() * MathF.Tau;
            var local = axis * cz + side * (sz * MathF.Cos(phi)) + up * (sz * MathF.Sin(phi));
            var dir = Vector3.Transform(local, rotation);
            var offset = ShapeRadius > 0f ? Vector3.Transform(rng.InsideUnitSphere() * ShapeRadius, rotation) : Vector3.Zero;
            float size = Pick(rng, SizeMin, SizeMax);
            ref var p = ref pool[count++];
            p.Position = origin + offset;
            p.Velocity = dir * Pick(rng, SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.001f, Pick(rng, LifetimeMin, LifetimeMax));
            p.StartSize = size;
            p.Size = size;
            p.Color = StartColor;
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> game seconds (the frame hook calls it).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (emitting)
        {
            // Only the part of this frame inside the play's duration emits, so a one-second play at 30 per
            // second sends 30 whatever the frame rate.
            float active = Loop ? dt : Math.Clamp(Duration - playTime, 0f, dt);
            playTime += dt;
            if (active > 0f && Rate > 0f && float.IsFinite(Rate))
            {
                rateCarry += Rate * active;
                int due = (int)rateCarry;
                rateCarry -= due;
                if (due > 0) Emit(due);
            }
            if (!Loop && playTime >= Duration) emitting = false;
        }

        var gravity = new Vector3(0f, -9.81f * Gravity, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var start = StartColor;
        var end = EndColor;
        float endScale = EndSizeScale;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            float f = p.Age / p.Lifetime;
            p.Color = Color.Lerp(start, end, f);
            p.Size = p.StartSize * (1f + (endScale - 1f) * f);
            i++;
        }
        if (!emitting && count == 0) IsPlaying = false;
    }

    static float Pick(GameRandom rng, float min, float max)
    {
        if (!float.IsFinite(min)) min = 0f;
        if (!float.IsFinite(max)) max = min;
        return max > min ? rng.Range(min, max) : min;
    }

    static void Basis(Vector3 axis, out Vector3 side, out Vector3 up)
    {
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        side = Vector3.Normalize(Vector3.Cross(helper, axis));
        up = Vector3.Cross(axis, side);
    }
}
