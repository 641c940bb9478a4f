using System.Numerics;
using Strikepoint.Engine.Routines;

namespace Strikepoint.Game.Enemies;

// Status effects: stun, freeze, slow and burn; the change of side.
public sealed partial class AI
{
    /// <summary>Stuns the NPC for at least <paramref name="time"/> seconds.</summary>
    public void Stun(float time)
    {
        if (time > isStunned) isStunned = time;
    }

    /// <summary>Switches the NPC to another side and drops its target.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    /// <summary>Stun, freeze, slow and burn, every 0.3 s.</summary>
    IEnumerator<Wait> StatusEffectsManager()
    {
        baseRunSpeed = runSpeed;
        float baseWalkSpeed = walkSpeed;
        while (true)
        {
            if (isBurning > 0f)
            {
                CharacterDamageComponent?.ApplyDamage(burnDPS * StatusStep, Vector3.Zero, Transform.Position, Transform, false, false, null, 0f);
                isBurning -= StatusStep;
            }
            if (isFrozen > 0f || isStunned > 0f)
            {
                runSpeed = 0f;
                walkSpeed = 0f;
                isFrozen -= StatusStep;
                isStunned -= StatusStep;
            }
            else if (isSlowed > 0f)
            {
                runSpeed = baseRunSpeed * 0.5f;
                walkSpeed = baseWalkSpeed * 0.5f;
                isSlowed -= StatusStep;
            }
            else
            {
                runSpeed = baseRunSpeed;
                walkSpeed = baseWalkSpeed;
            }
            if (AnimationComponent != null) AnimationComponent.Enabled = !(isFrozen > 0f);
            yield return Wait.Seconds(StatusStep);
        }
    }
}
