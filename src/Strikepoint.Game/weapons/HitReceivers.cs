using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Weapons;

// The receivers of the player's hits that belong to the armoured enemies and the boss. The weapon's hit resolution
// finds them on the struck collider's object through these interfaces, so it does not wait for their code.
// HACK: until CustomEnemyDamage, DestructibleMechPart and TankFatLadyDamagePart exist; each implements its
// interface here when it lands (or the dispatch names the class and the interface goes).

/// <summary>An armoured enemy's damage taker (its body on layer 13, its armour on layer 22).</summary>
public interface ICustomEnemyDamage
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion);
}

/// <summary>A destructible machine part on layer 13.</summary>
public interface IDestructibleMechPart
{
    void DamagePart(float damage);
}

/// <summary>A damage part of the tank boss on layer 23.</summary>
public interface ITankFatLadyDamagePart
{
    void ReceiveDamage(float damage);
}
