using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The one rule for hurting a prop, shared by explosions, arrows and damage sources that are not the player's gun:
/// a falling prop on the object takes the hit on its own, and of the other damage takers only the first present is
/// called (breakable, then explosive, then mine, then any other <see cref="IDamageableProp"/>), so an object that
/// carries two of them is not hurt twice.
/// </summary>
public static class PropDamage
{
    /// <summary>Hurts the props on <paramref name="obj"/> itself (not its parents); true when one took the hit.</summary>
    public static bool Apply(SceneObject? obj, float damage)
    {
        if (obj == null || obj.IsRemoved) return false;
        bool hit = false;
        var falling = obj.GetComponent<FallingProp>();
        if (falling != null)
        {
            falling.ApplyDamage(damage);
            hit = true;
        }
        var first = FirstTaker(obj);
        if (first != null)
        {
            first.ApplyDamage(damage);
            hit = true;
        }
        return hit;
    }

    /// <summary>The damage taker that gets a hit on this object besides a falling prop, or null.</summary>
    public static IDamageableProp? FirstTaker(SceneObject obj)
    {
        IDamageableProp? taker = obj.GetComponent<BreakableObject>();
        taker ??= obj.GetComponent<ExplosiveObject>();
        taker ??= obj.GetComponent<MineObject>();
        if (taker != null) return taker;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IDamageableProp other and not FallingProp && !list[i].IsRemoved) return other;
        return null;
    }

    /// <summary>The shared check for an incoming amount: finite and not negative, else one log line naming the taker.</summary>
    internal static bool IsValid(Component taker, float damage)
    {
        if (float.IsFinite(damage) && damage >= 0f) return true;
        taker.World.Log.Warning($"{taker.GetType().Name} on '{taker.Object.Name}': damage {damage} ignored (not a finite, non-negative amount)");
        return false;
    }
}
