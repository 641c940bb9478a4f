using System.Numerics;
using Strikepoint.Engine.Physics;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// What a weapon asks of the player's shot effects, found on the weapon root: the impact burst of a hit and the
/// bullet mark it leaves. The weapon decides when to call (one flesh burst per shot, no marks on flesh or
/// triggers); the effects decide what shows.
/// </summary>
/// <remarks>HACK: until <c>WeaponEffects</c> (impact, marks by surface, tracers, trails) lands, the weapon root
/// carries <see cref="WeaponEffectsStandIn"/>; the real component implements this interface and replaces it.</remarks>
public interface IWeaponEffects
{
    /// <summary>The impact burst of one hit; true when a flesh burst was shown.</summary>
    bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal);

    /// <summary>Leaves one bullet mark where <paramref name="hit"/> struck.</summary>
    void BulletMarks(in RayHit hit, bool meleeAttack);
}
