using Strikepoint.Game.Common;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// The hurt reaction an NPC's animation bridge offers. <see cref="CharacterDamage"/> finds it on its own object
/// when it starts and calls it a moment after every hit it accepts; an NPC without one simply does not flinch.
/// </summary>
public interface INpcHurtAnimation
{
    /// <summary>Plays the reaction for a hit in <paramref name="bpart"/> (<see cref="DamagedBodyPart.None"/> when
    /// the hit did not come through a limb).</summary>
    void AnimationHurtCaller(DamagedBodyPart bpart);
}
