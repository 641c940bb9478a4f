using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The look and sound of a blast: a fireball burst, rising smoke, an orange flash that dies in a few tenths of a
/// second, and a synthesized boom. One object per scene, made on first use, with a few blast slots taken in turn,
/// so nothing is built while the game runs. Scenes whose player carries weapon effects show the blast through those
/// instead and only take the boom from here (see <see cref="Detonation.ShowBlast"/>).
/// </summary>
public sealed class ExplosionEffects : Component
{
    /// <summary>Blasts that can be on screen at once; a fifth takes over the slot of the first.</summary>
    public const int Slots = 4;
    public float flashIntensity = 3f;
    public float flashTime = 0.4f;
    public float flashRange = 9f;
    public float boomVolume = 1f;

    readonly ParticleEmitter[] slots = new ParticleEmitter[Slots];
    int next;

    static readonly Lazy<AudioClip> boom = new(MakeBoom);
    static readonly Lazy<Texture> puff = new(() => Texture.SoftDisc(32, "BlastPuff"));

    /// <summary>The boom every blast plays (made once, shared).</summary>
    public static AudioClip BoomClip => boom.Value;

    /// <summary>Shows and sounds a blast at <paramref name="position"/>.</summary>
    public static void Play(World world, Vector3 position)
    {
        if (world == null) return;
        if (!MathEx.IsFinite(position))
        {
            world.Log.Warning($"ExplosionEffects: blast at {position} not shown (not a usable position)");
            return;
        }
        For(world).Show(position);
    }

    /// <summary>The scene's blast slots, made when missing.</summary>
    public static ExplosionEffects For(World world)
    {
        var effects = world.Services.Get<ExplosionEffects>();
        if (effects == null || effects.IsRemoved || effects.Object.IsRemoved)
        {
            // The last one went with its scene.
            effects = world.CreateObject("Explosion Effects").AddComponent<ExplosionEffects>();
            world.Services.Set(effects);
        }
        return effects;
    }

    /// <summary>The blast's boom at <paramref name="position"/> (for callers that show the blast themselves).</summary>
    public static void Boom(World world, Vector3 position, float volume = 1f) => BoomAt(world, position, volume);

    /// <summary>As <see cref="Boom"/>, giving back the voice it plays on.</summary>
    public static AudioSource? BoomAt(World world, Vector3 position, float volume)
        => PositionalSound.PlayClipAt(world, BoomClip, position, volume, 1f, 1f, 4f, 200f);

    /// <summary>Game time of the newest blast shown, for tests and the debug view.</summary>
    public float LastBlastTime { get; private set; } = float.NegativeInfinity;

    protected override void OnCreated()
    {
        for (int i = 0; i < Slots; i++) slots[i] = BuildBlast(World, "Blast " + i, Transform, flashIntensity, flashTime, flashRange);
    }

    void Show(Vector3 position)
    {
        var fire = slots[next];
        next = (next + 1) % Slots;
        fire.Transform.Position = position;
        fire.Clear();
        fire.Play();
        var smoke = fire.Transform.ChildCount > 0 ? fire.Transform.GetChild(0).Object.GetComponent<ParticleEmitter>() : null;
        smoke?.Clear();
        smoke?.Play();
        LastBlastTime = World.Clock.Time;
        Boom(World, position, boomVolume);
    }

    /// <summary>A blast object: the fireball emitter on the root with its <see cref="BlastFlash"/> light, the smoke
    /// emitter on its first child. Playing the root's and the child's particles shows the whole blast.</summary>
    public static ParticleEmitter BuildBlast(World world, string name, Transform? parent, float flashIntensity = 3f, float flashTime = 0.4f, float flashRange = 9f)
    {
        var root = world.CreateObject(name, parent);
        // Smoke first: emitters draw in the order they were enabled, and the fire must show through it.
        var smokeObj = root.CreateChild("Smoke");
        smokeObj.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnEnable = false;
            e.Loop = false;
            e.Duration = 0.1f;
            e.Rate = 0f;
            e.BurstCount = 28;
            e.MaxParticles = 32;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 75f;
            e.LifetimeMin = 1.4f;
            e.LifetimeMax = 2.4f;
            e.SpeedMin = 0.8f;
            e.SpeedMax = 2.6f;
            e.Drag = 1.6f;
            e.Gravity = -0.06f;
            e.SizeMin = 0.5f;
            e.SizeMax = 1f;
            e.EndSizeScale = 3.2f;
            e.ShapeRadius = 0.5f;
            e.StartColor = new Color(0.3f, 0.28f, 0.26f, 0.55f);
            e.EndColor = new Color(0.52f, 0.51f, 0.5f, 0f);
            e.Texture = puff.Value;
        });
        var fire = root.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnEnable = false;
            e.Loop = false;
            e.Duration = 0.05f;
            e.Rate = 0f;
            e.BurstCount = 56;
            e.MaxParticles = 64;
            e.SpreadAngle = 180f;
            e.LifetimeMin = 0.25f;
            e.LifetimeMax = 0.65f;
            e.SpeedMin = 3f;
            e.SpeedMax = 9f;
            e.Drag = 4f;
            e.SizeMin = 0.45f;
            e.SizeMax = 0.9f;
            e.EndSizeScale = 2.4f;
            e.ShapeRadius = 0.3f;
            // Blended, not added: an added fireball vanishes against a sunlit floor.
            e.StartColor = new Color(1f, 0.78f, 0.3f, 1f);
            e.EndColor = new Color(0.55f, 0.12f, 0.02f, 0f);
            e.Texture = puff.Value;
        });
        root.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.62f, 0.26f);
            l.Range = flashRange;
            l.Intensity = 0f;
            l.Flash = true;
        });
        root.AddComponent<BlastFlash>(f =>
        {
            f.flashIntensity = flashIntensity;
            f.flashTime = flashTime;
        });
        return fire;
    }

    static AudioClip MakeBoom()
    {
        // Its own seeded source: the boom sounds the same every run and takes nothing from gameplay's rolls.
        var random = new GameRandom(0xB0_0B_1E5UL);
        var rumble = SoundSynth.Noise(1.6f, random, 1f, brown: true);
        SoundSynth.LowPassSweep(rumble, 2400f, 90f);
        SoundSynth.ApplyEnvelope(rumble, Envelope.Percussive(1.5f, 0.004f));
        var crack = SoundSynth.Noise(0.18f, random, 0.8f);
        SoundSynth.LowPass(crack, 5000f);
        SoundSynth.ApplyEnvelope(crack, Envelope.Percussive(0.16f, 0.001f));
        var thump = SoundSynth.Sweep(0.7f, 95f, 32f, Waveform.Sine, 1f);
        SoundSynth.ApplyEnvelope(thump, Envelope.Percussive(0.65f, 0.003f));
        var mix = SoundSynth.Layer(rumble, crack, thump);
        SoundSynth.Distort(mix, 1.8f);
        SoundSynth.Normalize(mix, 0.95f);
        return SoundSynth.Clip("Explosion", mix);
    }
}
