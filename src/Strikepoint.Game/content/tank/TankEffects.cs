/*
 * Builds the fight's effects in two forms: methods that attach a hidden effect to a parent and
 * return it for the owner to show, and templates from which copies are spawned. The one-shot
 * bursts are put together from the helpers Fire, Smoke and Sparks, while the lasting smoke and
 * flame set up their emitters in place. EffectTimer ends the muzzle blast and the part burst. The
 * missile burst, the debris and the wreck's fire carry no timer, so they last until something else
 * hides or removes them.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The tank fight's effects, built from particle emitters that play when their object is shown: the missile's
/// burst, the muzzle blast, a machine part breaking, the debris it leaves, and the wreck's fire.
/// </summary>
public static class TankEffects
{
    /// <summary>
    /// Lazy, so the disc is made when an emitter first asks for it and one texture then serves the
    /// smoke and flame of all these effects.
    /// </summary>
    static readonly Lazy<Texture> puff = new(() => Texture.SoftDisc(32, "TankPuff"));

    /// <summary>A fireball with a ring of dust, hidden until the burst shows it.</summary>
    public static SceneObject MissileBurst(SceneObject parent)
    {
        var root = parent.CreateChild("Missile Burst");
        Smoke(root, 22, 1.2f, 2.2f, 0.6f, 3f, new Color(0.36f, 0.32f, 0.28f, 0.6f));
        Fire(root, 48, 0.5f, 7f, 0.6f);
        // The light has no fade or timer of its own: it shines for as long as the burst's root is
        // shown.
        root.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.6f, 0.3f); l.Intensity = 1.6f; l.Range = 6f; });
        // Hidden only once it is fully built, so that showing the root later starts smoke, flame
        // and light together.
        root.SetActive(false);
        return root;
    }

    /// <summary>The barrel's blast at each shot; it hides itself again.</summary>
    public static SceneObject MuzzleBlast(SceneObject parent)
    {
        var root = parent.CreateChild("Muzzle Blast");
        Smoke(root, 10, 0.8f, 1.2f, 0.4f, 2.5f, new Color(0.4f, 0.38f, 0.36f, 0.5f));
        // The tank's front is toward −Z, so the flame leaves along the barrel, and 25 degrees
        // narrows it from Fire's default of 180.
        Fire(root, 24, 0.25f, 5f, 0.35f, axis: -Vector3.UnitZ, spread: 25f);
        // The countdown starts again whenever the object is enabled, so one blast serves every
        // shot. At 0.4 s the flame (0.25 s at most) has burnt out, while the smoke (0.8 s at
        // least) is cut short.
        root.AddComponent<EffectTimer>(t => t.seconds = 0.4f);
        root.SetActive(false);
        return root;
    }

    /// <summary>Spawned where a machine part breaks: sparks, flame and smoke, gone after three seconds.</summary>
    public static readonly Template PartBurst = new("Part Burst", root =>
    {
        Smoke(root, 16, 1.4f, 2f, 0.5f, 3f, new Color(0.18f, 0.17f, 0.16f, 0.7f));
        Fire(root, 36, 0.4f, 6f, 0.45f);
        Sparks(root);
        // Three seconds outlast the longest smoke, 2 s. Each break spawns a new copy, so it is
        // removed rather than hidden; otherwise spent copies would pile up.
        root.AddComponent<EffectTimer>(t => { t.seconds = 3f; t.remove = true; });
    });

    /// <summary>What a broken part leaves: a scorched plate and a wisp of smoke that keeps rising.</summary>
    public static readonly Template PartDebris = new("Part Debris", root =>
    {
        var plate = root.CreateChild("Scorch");
        // The flattening scale sits on the plate alone. The wisp is its sibling, not its child,
        // and so is not squashed with it.
        plate.Transform.LocalScale = new Vector3(0.7f, 0.08f, 0.6f);
        plate.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = Scorched; });
        var wisp = root.CreateChild("Wisp", new Vector3(0f, 0.1f, 0f));
        wisp.AddComponent<ParticleEmitter>(e =>
        {
            // At 6 a second and 2.5 s at most, about 15 puffs are alive at once, under the cap of
            // 24. Raise the cap along with the rate or lifetime, or emission will stall.
            e.Rate = 6f;
            e.MaxParticles = 24;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 12f;
            e.LifetimeMin = 1.5f;
            e.LifetimeMax = 2.5f;
            e.SpeedMin = 0.8f;
            e.SpeedMax = 1.4f;
            e.SizeMin = 0.25f;
            e.SizeMax = 0.4f;
            e.EndSizeScale = 3f;
            e.StartColor = new Color(0.14f, 0.13f, 0.12f, 0.6f);
            e.EndColor = new Color(0.4f, 0.4f, 0.4f, 0f);
            e.Texture = puff.Value;
        });
    });

    /// <summary>The wreck burning in the outro: a column of flame and black smoke that keeps going.</summary>
    public static SceneObject WreckFire(SceneObject parent)
    {
        var root = parent.CreateChild("Wreck Fire");
        root.AddComponent<ParticleEmitter>(e =>
        {
            // 30 a second for up to 4 s gives at most about 120 live puffs, which the cap of 140
            // covers.
            e.Rate = 30f;
            e.MaxParticles = 140;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 20f;
            e.LifetimeMin = 2.5f;
            e.LifetimeMax = 4f;
            e.SpeedMin = 2f;
            e.SpeedMax = 3.5f;
            e.Drag = 0.3f;
            e.SizeMin = 0.9f;
            e.SizeMax = 1.6f;
            e.EndSizeScale = 3.5f;
            e.ShapeRadius = 1.2f;
            e.StartColor = new Color(0.1f, 0.09f, 0.08f, 0.75f);
            e.EndColor = new Color(0.35f, 0.34f, 0.33f, 0f);
            e.Texture = puff.Value;
        });
        // Flame goes on after the smoke so that it draws over it. It lives 0.9 s at most and
        // shrinks to 0.3 of its size, which keeps it low at the wreck while the smoke climbs and
        // swells. Its peak is about 41 particles (45 × 0.9).
        root.AddComponent<ParticleEmitter>(e =>
        {
            e.Rate = 45f;
            e.MaxParticles = 90;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 25f;
            e.LifetimeMin = 0.4f;
            e.LifetimeMax = 0.9f;
            e.SpeedMin = 2f;
            e.SpeedMax = 4f;
            e.SizeMin = 0.6f;
            e.SizeMax = 1.1f;
            e.EndSizeScale = 0.3f;
            e.ShapeRadius = 1.4f;
            e.StartColor = new Color(1f, 0.7f, 0.25f, 0.95f);
            e.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
            e.Additive = true;
            e.Texture = puff.Value;
        });
        root.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.55f, 0.25f); l.Intensity = 2.2f; l.Range = 12f; });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Static fields initialise from top to bottom, so this is still null when PartDebris is
    /// constructed. That works only because the template's build reads the field when it runs; do
    /// not build debris during this class's initialisation.
    /// </summary>
    static readonly Material Scorched = new("Scorched Plate", new Color(0.09f, 0.085f, 0.08f));

    /// <summary>
    /// One burst of additive flame, with the arguments as upper limits and the lower ones derived
    /// from them. The missile burst's life 0.5, speed 7 and size 0.6 give lifetimes of 0.25 to 0.5,
    /// speeds of 2.1 to 7 and sizes of 0.36 to 0.6.
    /// </summary>
    static void Fire(SceneObject o, int count, float life, float speed, float size, Vector3? axis = null, float spread = 180f)
    {
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.Loop = false;
            e.Duration = 0.05f;
            // With no steady rate the burst count is the whole emission; the cap just below stays
            // a little above it so that no particle is dropped.
            e.Rate = 0f;
            e.BurstCount = count;
            e.MaxParticles = count + 8;
            // Null stands for straight up, because a default argument must be a compile-time
            // constant and Vector3.UnitY is not one.
            e.EmitAxis = axis ?? Vector3.UnitY;
            e.SpreadAngle = spread;
            e.LifetimeMin = life * 0.5f;
            e.LifetimeMax = life;
            e.SpeedMin = speed * 0.3f;
            e.SpeedMax = speed;
            e.Drag = 3f;
            e.SizeMin = size * 0.6f;
            e.SizeMax = size;
            e.EndSizeScale = 1.8f;
            e.StartColor = new Color(1f, 0.78f, 0.35f, 1f);
            e.EndColor = new Color(0.85f, 0.22f, 0.05f, 0f);
            e.Additive = true;
            e.Texture = puff.Value;
        });
    }

    /// <summary>
    /// One burst of smoke. Here size is the lower limit and the upper is 1.8 times it, and grow
    /// scales a puff over its life: the muzzle blast's 0.4 and 2.5 give puffs of 0.4 to 0.72, the
    /// largest ending at 1.8.
    /// </summary>
    static void Smoke(SceneObject o, int count, float lifeMin, float lifeMax, float size, float grow, Color color)
    {
        // Smoke is added before fire: emitters draw in the order they were enabled, and fire shows through smoke.
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.Loop = false;
            e.Duration = 0.1f;
            e.Rate = 0f;
            e.BurstCount = count;
            e.MaxParticles = count + 4;
            e.EmitAxis = Vector3.UnitY;
            e.SpreadAngle = 80f;
            e.LifetimeMin = lifeMin;
            e.LifetimeMax = lifeMax;
            e.SpeedMin = 0.8f;
            e.SpeedMax = 2.4f;
            e.Drag = 1.5f;
            // Slightly negative, so the puffs drift upward where the sparks, with 1, fall.
            e.Gravity = -0.05f;
            e.SizeMin = size;
            e.SizeMax = size * 1.8f;
            e.EndSizeScale = grow;
            e.ShapeRadius = 0.4f;
            e.StartColor = color;
            // Same colour at zero alpha, so a puff fades out without changing tint or popping.
            e.EndColor = color.WithAlpha(0f);
            e.Texture = puff.Value;
        });
    }

    /// <summary>
    /// Adds thirty tiny additive points that fly out fast, without drag, and drop under gravity.
    /// They set no texture or axis and so use the emitter's defaults.
    /// </summary>
    static void Sparks(SceneObject o)
    {
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.Loop = false;
            e.Duration = 0.05f;
            e.Rate = 0f;
            e.BurstCount = 30;
            e.MaxParticles = 34;
            e.SpreadAngle = 180f;
            e.LifetimeMin = 0.3f;
            e.LifetimeMax = 0.8f;
            e.SpeedMin = 4f;
            e.SpeedMax = 9f;
            e.Gravity = 1f;
            e.SizeMin = 0.05f;
            e.SizeMax = 0.09f;
            e.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
            e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
            e.Additive = true;
        });
    }
}
