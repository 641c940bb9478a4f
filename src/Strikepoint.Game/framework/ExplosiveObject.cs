using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A barrel that blows up: when its hit points run out it waits a short fuse, then hurts everything around it and
/// goes away. The fuse is what makes a row of barrels go off one after another instead of all in one frame: each
/// takes its neighbour's blast damage through the same call as any other hit.
/// </summary>
public sealed class ExplosiveObject : Component, IDamageableProp
{
    public float hitPoints = 30f;
    /// <summary>Seconds between running out of hit points and the blast.</summary>
    public float fuse = 0.1f;
    public float damage = 150f;
    public float radius = 7f;

    bool primed, exploded;

    /// <summary>Out of hit points: the fuse is burning or the blast has happened.</summary>
    public bool IsPrimed => primed;
    public bool HasExploded => exploded;

    public void ApplyDamage(float damage)
    {
        if (primed || !PropDamage.IsValid(this, damage)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Prime();
    }

    /// <summary>Lights the fuse now, whatever its hit points.</summary>
    public void Prime()
    {
        if (primed || Object.IsRemoved) return;
        primed = true;
        float wait = float.IsFinite(fuse) && fuse > 0f ? fuse : 0f;
        if (wait > 0f && Object.ActiveInHierarchy) StartRoutine("Fuse", FuseCo(wait));
        else Explode();
    }

    IEnumerator<Wait> FuseCo(float wait)
    {
        yield return Wait.Seconds(wait);
        Explode();
    }

    void Explode()
    {
        if (exploded) return;
        exploded = true;
        Detonation.Finish(Object, radius, damage);
    }
}
