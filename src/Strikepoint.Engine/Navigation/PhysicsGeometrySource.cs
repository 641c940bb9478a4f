using System.Numerics;
using Strikepoint.Engine.Physics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Level geometry as the physics world sees it: the static, solid colliders (no body, not a trigger) on the given
/// layers. Moving bodies (crates, doors, characters) are looked through, since they do not stay where the bake
/// would put them. Colliders only join the physics world when their scene goes live, so bake from this source at
/// load (<see cref="NavigationWorld.BakeFromPhysicsOnLoad"/>), not from inside a scene builder.
/// </summary>
public sealed class PhysicsGeometrySource : INavGeometrySource
{
    // Rays that meet a moving body step past it and look again, a few times at most.
    const int MaxPassThrough = 8;

    readonly PhysicsWorld physics;
    readonly int layerMask;
    readonly List<Collider> overlaps = new();

    public PhysicsGeometrySource(PhysicsWorld physics, int layerMask = PhysicsLayers.All)
    {
        this.physics = physics;
        this.layerMask = layerMask;
    }

    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Counts(c)) continue;
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any) min = max = Vector3.Zero;
        return any;
    }

    public bool CastDown(float x, float z, float top, float bottom, out NavSurfaceHit hit)
    {
        hit = default;
        var origin = new Vector3(x, top, z);
        for (int pass = 0; pass < MaxPassThrough; pass++)
        {
            float length = origin.Y - bottom;
            if (!(length > 0f)) return false;
            if (!physics.Raycast(origin, -Vector3.UnitY, length, layerMask, out var h)) return false;
            if (Counts(h.Collider))
            {
                hit = new NavSurfaceHit(h.Point.Y, h.Normal);
                return true;
            }
            // A ray starting inside a collider does not see it, so starting just under the body's top looks past it.
            origin.Y = h.Point.Y - 0.01f;
        }
        return false;
    }

    public bool IsBlocked(float x, float z, float bottom, float top)
    {
        if (!(top > bottom)) return false;
        // A thin box rather than rays: rays miss a solid that swallows the whole segment. A millimetre across, not
        // more: a column centre can sit a centimetre from the edge of the next step up (0.34 m treads on 0.3 m
        // columns do), and a wider probe grazing that step's side dropped the column, and with it the stair.
        var center = new Vector3(x, (bottom + top) * 0.5f, z);
        var half = new Vector3(0.001f, (top - bottom) * 0.5f, 0.001f);
        int n = physics.OverlapBox(center, half, Quaternion.Identity, layerMask, overlaps);
        bool blocked = false;
        for (int i = 0; i < n && !blocked; i++) blocked = Counts(overlaps[i]);
        overlaps.Clear();
        return blocked;
    }

    bool Counts(Collider? c)
        => c != null && c.IsStatic && !c.IsTrigger && c.IsInWorld && (layerMask & (1 << c.Layer)) != 0;
}
