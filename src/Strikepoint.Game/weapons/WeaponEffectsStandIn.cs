using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// Bullet marks and nothing else: a dark quad from the object pool where a shot strikes, so firing ranges and
/// levels show where shots land. No impact bursts, no marks by surface, no tracers.
/// </summary>
/// <remarks>HACK: a stand-in on the weapon root until <c>WeaponEffects</c> lands; it keeps the rule that flesh,
/// water, pickups, "NoHitMark" surfaces and layers 9 and 13 never take marks.</remarks>
public sealed class WeaponEffectsStandIn : Component, IWeaponEffects
{
    /// <summary>Object-pool index of the mark template (see <see cref="MarkTemplate"/>); −1 leaves no marks.</summary>
    public int markPoolIndex = -1;

    /// <summary>Hits reported so far, those on flesh, and marks placed (for firing ranges, tests and benchmarks).</summary>
    public int impactsSeen, fleshImpactsSeen, marksPlaced;

    bool reportedNoPool;

    /// <summary>A pooled mark: a small dark quad on the first child, which fades it out and returns it.</summary>
    public static Template MarkTemplate(float size = 0.06f)
    {
        var material = new Material("Bullet Mark", new Color(0.05f, 0.05f, 0.05f, 0.85f), BlendMode.Transparent);
        return new Template("Bullet Mark", root =>
        {
            var decal = root.CreateChild("Mark");
            decal.Transform.LocalScale = new Vector3(size, size, 1f);
            decal.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Quad;
                r.SharedMaterial = material;
                r.CastShadows = false;
            });
            decal.AddComponent<DecalFader>();
        });
    }

    /// <summary>Shows nothing; reports whether the hit was on flesh.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        impactsSeen++;
        bool flesh = hitcol != null && hitcol.Object.CompareTag("Flesh");
        if (flesh) fleshImpactsSeen++;
        return flesh;
    }

    public void BulletMarks(in RayHit hit, bool meleeAttack)
    {
        var col = hit.Collider;
        if (col == null || markPoolIndex < 0) return;
        var obj = col.Object;
        if (obj.Layer is Layers.NoBulletMarks or Layers.Characters) return;
        var tag = obj.Tag;
        if (tag is "NoHitMark" or "PickUp" or "Flesh" or "Water") return;
        var pool = ObjectPool.Of(World);
        if (pool == null)
        {
            if (!reportedNoPool) World.Log.Warning($"{Object.Name}: no object pool in the level; shots leave no marks.");
            reportedNoPool = true;
            return;
        }
        // The quad faces +Z: turn it so it faces back along the surface normal, a hair off the surface.
        var normal = MathEx.SafeNormalize(hit.Normal);
        var rotation = normal == Vector3.Zero ? Quaternion.Identity : MathEx.LookRotation(-normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var mark = pool.Spawn(markPoolIndex, hit.Point + normal * 0.025f, rotation);
        if (mark == null) return;
        mark.GetComponentInChildren<DecalFader>()?.InitializeDecal();
        marksPlaced++;
    }
}
