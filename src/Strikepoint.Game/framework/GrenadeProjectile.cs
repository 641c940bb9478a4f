using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A thrown grenade: counts from its activation and blows up when the time reaches its fuse. The fuse is read every
/// frame, because the throw writes it just after the pool has activated the grenade.
/// </summary>
public sealed class GrenadeProjectile : Component, IFrameUpdate
{
    public float fuseTime = 3f;
    public float damage = 200f;
    public float radius = 6f;
    /// <summary>Pool entry it goes back to; 0 means it was not pooled and is removed instead.</summary>
    public int poolIndex;
    /// <summary>Its blast counts as the player's (kills may slow time) rather than the level's.</summary>
    public bool thrownByPlayer = true;

    float activatedAt;
    bool exploded, reportedBadFuse;

    public bool HasExploded => exploded;

    protected override void OnEnabled()
    {
        activatedAt = World.Clock.Time;
        exploded = false;
    }

    void IFrameUpdate.OnFrame()
    {
        if (exploded) return;
        float fuse = fuseTime;
        if (!float.IsFinite(fuse))
        {
            if (!reportedBadFuse) World.Log.Warning($"GrenadeProjectile on '{Object.Name}': fuse {fuseTime} s is not a number; using 3 s");
            reportedBadFuse = true;
            fuse = 3f;
        }
        if (World.Clock.Time - activatedAt >= fuse) Explode();
    }

    /// <summary>Blows up now: blast damage around it, the explosion effect, back to the pool.</summary>
    public void Explode()
    {
        if (exploded || Object.IsRemoved) return;
        exploded = true;
        var position = Transform.Position;
        var thrower = thrownByPlayer ? World.Rendering.MainCamera?.Object.GetComponent<CameraController>()?.playerObj?.Transform : null;
        ExplosionDamage.Apply(World, position, radius, damage, thrower, thrownByPlayer);
        Detonation.ShowBlast(World, position);
        var pool = poolIndex > 0 ? ObjectPool.Of(World) : null;
        if (pool != null) pool.Recycle(poolIndex, Object);
        else Object.Remove();
    }
}
