using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The look and sound of a blast: a fireball burst, rising smoke, an orange flash that dies in a few tenths of a
/// second, and a synthesized boom. One object per scene, made on first use, with a few blast slots taken in turn,
/// so nothing is built while the game runs. The player's weapon effects hand their own explosion to the same call.
/// </summary>
public sealed class ExplosionEffects : Component, IFrameUpdate
{
    /// <summary>Blasts that can be on screen at once; a fifth takes over the slot of the first.</summary>
    public const int Slots = 4;
    public float flashIntensity = 3f;
    public float flashTime = 0.4f;
    public float flashRange = 9f;
    public float boomVolume = 1f;

    sealed class Slot
    {
        public SceneObject root = null!;
        public ParticleEmitter fire = null!, smoke = null!;
        public Light flash = null!;
        public float startTime = float.NegativeInfinity;
    }

    readonly Slot[] slots = new Slot[Slots];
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
        var effects = world.Services.Get<ExplosionEffects>();
        if (effects == null || effects.IsRemoved || effects.Object.IsRemoved)
        {
            // The last one went with its scene.
            effects = world.CreateObject("Explosion Effects").AddComponent<ExplosionEffects>();
            world.Services.Set(effects);
        }
        effects.Show(position);
    }

    /// <summary>Game time of the newest blast shown, for tests and the debug view.</summary>
    public float LastBlastTime { get; private set; } = float.NegativeInfinity;

    protected override void OnCreated()
    {
        for (int i = 0; i < Slots; i++) slots[i] = MakeSlot(i);
    }

    void Show(Vector3 position)
    {
        var slot = slots[next];
        next = (next + 1) % Slots;
        slot.root.Transform.Position = position;
        slot.fire.Clear();
        slot.fire.Play();
        slot.smoke.Clear();
        slot.smoke.Play();
        slot.flash.Intensity = flashIntensity;
        slot.flash.Enabled = true;
        slot.startTime = World.Clock.Time;
        LastBlastTime = slot.startTime;
        PositionalSound.PlayClipAt(World, BoomClip, position, boomVolume, 1f, 1f, 4f, 200f);
    }

    void IFrameUpdate.OnFrame()
    {
        float now = World.Clock.Time;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (!s.flash.Enabled) continue;
            float t = flashTime > 0f ? (now - s.startTime) / flashTime : 1f;
            if (t >= 1f)
            {
                s.flash.Intensity = 0f;
                s.flash.Enabled = false;
            }
            else s.flash.Intensity = flashIntensity * (1f - t) * (1f - t);
        }
    }

    Slot MakeSlot(int index)
    {
        var root = World.CreateObject("Blast " + index, Transform);
        var s = new Slot { root = root };
        // Smoke first: emitters draw in the order they were enabled, and the fire must show through it.
        var smokeObj = root.CreateChild("Smoke");
        s.smoke = smokeObj.AddComponent<ParticleEmitter>(e =>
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
        s.fire = root.AddComponent<ParticleEmitter>(e =>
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
        s.flash = root.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.62f, 0.26f);
            l.Range = flashRange;
            l.Intensity = 0f;
            l.Enabled = false;
        });
        return s;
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
