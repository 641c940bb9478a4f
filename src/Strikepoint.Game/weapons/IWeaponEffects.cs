using System.Numerics;
using Strikepoint.Engine.Physics;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// What a weapon asks of the player's shot effects, found on the weapon root: the impact burst of a hit, the
/// bullet mark it leaves and the tracer of a shot. The weapon decides when to call (one flesh burst per shot, no
/// marks on flesh or triggers); the effects decide what shows. <see cref="WeaponEffects"/> is the game's; tests
/// put recorders in its place.
/// </summary>
public interface IWeaponEffects
{
    /// <summary>The impact burst of one hit; true when a flesh burst was shown.</summary>
    bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal);

    /// <summary>Leaves one bullet mark where <paramref name="hit"/> struck.</summary>
    void BulletMarks(in RayHit hit, bool meleeAttack);

    /// <summary>A tracer ahead of a shot from <paramref name="position"/> along <paramref name="direction"/>.</summary>
    void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer);
}
