using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Framework;

/// <summary>How a prop that blows itself up ends: blast damage around it, the blast's look and sound, stuck marks
/// and arrows set free, and the prop removed. Shared by barrels and mines.</summary>
public static class Detonation
{
    public static void Finish(SceneObject prop, float radius, float damage)
    {
        var world = prop.World;
        var position = prop.Transform.Position;
        ExplosionDamage.Apply(world, position, radius, damage, null, false);
        ShowBlast(world, position);
        // Marks go back to the pool and arrows drop, rather than vanishing with it.
        StuckItems.Release(prop);
        prop.Remove();
    }

    /// <summary>The look and sound of a blast: through the player's weapon effects when the scene has them, else
    /// through the scene's own blast slots.</summary>
    public static void ShowBlast(World world, Vector3 position)
    {
        var fx = WeaponEffects.Of(world);
        if (fx?.explosion == null || !MathEx.IsFinite(position))
        {
            ExplosionEffects.Play(world, position);
            return;
        }
        fx.ExplosionEffect(position);
        ExplosionEffects.Boom(world, position);
    }
}
