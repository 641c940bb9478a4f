using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Pays a blast's first-time costs once the scene has loaded (behind the loading bar) instead of in the frame of the
/// first grenade, barrel or shell: the boom is synthesized, a blast's overlap query runs where nothing can be, the
/// blast's particles are sent out, stepped and cleared before anything is drawn, and the boom plays silently on the
/// scene's positional voices and is stopped. Nothing is damaged, shoved, heard or seen, and the gameplay random
/// source is not touched (particles draw from the effects' own).
/// </summary>
public static class BlastWarmUp
{
    // Far below any level: the query finds nothing there.
    static readonly Vector3 Nowhere = new(0f, -10_000f, 0f);

    public static void Prepare(World world)
    {
        // Only scenes a player fights in have blasts.
        if (world.FindComponent<PlayerState>() == null) return;
        _ = ExplosionEffects.BoomClip;
        ExplosionDamage.Apply(world, Nowhere, 6f, 0f, null, false);
        var fx = WeaponEffects.Of(world)?.explosion;
        if (fx != null)
        {
            Rehearse(fx.GetComponent<ParticleEmitter>());
            var children = fx.Transform.Children;
            for (int i = 0; i < children.Count; i++) Rehearse(children[i].Object.GetComponent<ParticleEmitter>());
        }
        else ExplosionEffects.For(world);
        var voice = ExplosionEffects.BoomAt(world, Nowhere, 0f);
        voice?.Stop();
    }

    static void Rehearse(ParticleEmitter? emitter)
    {
        if (emitter == null) return;
        emitter.Emit(emitter.BurstCount > 0 ? emitter.BurstCount : 1);
        emitter.Simulate(1f / 60f);
        emitter.Clear();
    }
}
