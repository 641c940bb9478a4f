using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The tank's lobbed shell: an iron ball with a glowing band and a smoke trail on a core that rides the arc, a
/// 1 m contact sphere on the core (so a shell that lands where the player stood reaches the ground and bursts
/// there), and the burst, hidden until it goes off.
/// </summary>
public static class TankMissileTemplate
{
    /// <summary>Radius of the contact sphere: wider than the ball, so it reaches the floor from a standing target.</summary>
    public const float ContactRadius = 1f;
    public const float ImpactRange = 2.5f;
    public const float Damage = 20f;

    static readonly Material Iron = new("Shell Iron", new Color(0.16f, 0.15f, 0.14f));
    static readonly Material Band = new("Shell Band", new Color(1f, 0.55f, 0.2f)) { EmissionColor = new Color(1f, 0.45f, 0.12f) };

    static readonly Lazy<Texture> TrailPuff = new(() => Texture.SoftDisc(32, "ShellTrail"));

    public static readonly Template Shell = new("Tank Shell", Build);

    static void Build(SceneObject root)
    {
        root.Layer = Layers.NoBulletMarks;
        var core = root.CreateChild("Core");
        core.Layer = Layers.NoBulletMarks;
        var ball = core.CreateChild("Ball");
        ball.Layer = Layers.NoBulletMarks;
        ball.Transform.LocalScale = new Vector3(0.5f);
        var ballRenderer = ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = Iron; });
        var band = ball.CreateChild("Band");
        band.Transform.LocalScale = new Vector3(1.04f, 0.12f, 1.04f);
        band.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = Band; r.CastShadows = false; });
        ball.SetActive(false);

        var trail = core.CreateChild("Trail");
        trail.AddComponent<ParticleEmitter>(e =>
        {
            e.Rate = 40f;
            e.MaxParticles = 48;
            e.SpreadAngle = 180f;
            e.SpeedMin = 0.1f;
            e.SpeedMax = 0.3f;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 0.9f;
            e.SizeMin = 0.2f;
            e.SizeMax = 0.3f;
            e.EndSizeScale = 2.5f;
            e.StartColor = new Color(0.5f, 0.46f, 0.42f, 0.55f);
            e.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
            e.Texture = TrailPuff.Value;
        });

        var contact = core.AddComponent<SphereCollider>(c => { c.Radius = ContactRadius; c.ReportsContacts = true; });
        var missile = root.AddComponent<ElementalMissile>(m =>
        {
            m.core = core;
            m.impactRange = ImpactRange;
            m.elementalMissileEffects.Add(new ElementalMissileEffects
            {
                missileName = "Canon ball",
                missileType = MissileType.CanonBall,
                missileCore = ballRenderer,
                missileTrail = trail,
                missileImpact = TankEffects.MissileBurst(root),
                damage = Damage,
                impactSound = TankVoice.MissileBurst,
            });
        });
        core.AddComponent<ElementalMissileImpact>(i => i.missile_ref = missile);
    }
}
