namespace Strikepoint.Game.Framework;

/// <summary>
/// A prop that takes hits by a plain amount of damage. The framework's breakable, explosive, mine and falling props
/// carry it; a game prop (the destructible crate) implements it too, so explosions and arrows reach it without the
/// framework knowing its type.
/// </summary>
public interface IDamageableProp
{
    /// <summary>Takes <paramref name="damage"/> hit points; NaN or negative amounts are ignored with a log line.</summary>
    void ApplyDamage(float damage);
}
