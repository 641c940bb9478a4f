using Strikepoint.Engine.Scenes;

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
        // HACK: until the player's weapon effects exist, blasts show through the shared helper they will call too.
        ExplosionEffects.Play(world, position);
        // Marks go back to the pool and arrows drop, rather than vanishing with it.
        StuckItems.Release(prop);
        prop.Remove();
    }
}
