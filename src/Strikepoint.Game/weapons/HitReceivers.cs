using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Weapons;

// The receivers of the player's hits that belong to the armoured enemies. The weapon's hit resolution finds them on
// the struck collider's object through this interface, so it does not wait for their code.
// HACK: until CustomEnemyDamage exists; it implements the interface here when it lands (or the dispatch names the
// class and the interface goes).

/// <summary>An armoured enemy's damage taker (its body on layer 13, its armour on layer 22).</summary>
public interface ICustomEnemyDamage
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion);
}

