using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Frees what shots left stuck in an object before it goes away: bullet marks go back to the pool, arrows drop out
/// loose and can be picked up. Breakables, the crate, pickups and dying NPCs all do the same, so it lives here once.
/// </summary>
public static class StuckItems
{
    [ThreadStatic] static List<DecalFader>? decals;
    [ThreadStatic] static List<ArrowProjectile>? arrows;

    /// <summary>Releases every mark and arrow among <paramref name="holder"/>'s children, active or not.</summary>
    public static void Release(SceneObject? holder)
    {
        if (holder == null || holder.IsRemoved) return;
        var d = decals ??= new List<DecalFader>(8);
        var a = arrows ??= new List<ArrowProjectile>(4);
        d.Clear();
        a.Clear();
        holder.GetComponentsInChildren(d, includeInactive: true);
        holder.GetComponentsInChildren(a, includeInactive: true);
        try
        {
            for (int i = 0; i < d.Count; i++)
            {
                var decal = d[i];
                // A mark that belongs to the holder's own build (not a pooled copy stuck onto it) stays with it.
                if (decal.IsRemoved || decal.parentObj == null || decal.parentObj == holder.Transform) continue;
                decal.ReturnToPool();
                decal.Object.SetActive(false);
            }
            for (int i = 0; i < a.Count; i++)
            {
                var arrow = a[i];
                if (arrow.IsRemoved || arrow.Object == holder) continue;
                arrow.Drop();
            }
        }
        finally
        {
            d.Clear();
            a.Clear();
        }
    }
}
