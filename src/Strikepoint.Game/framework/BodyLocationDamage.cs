using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On every limb collider of an NPC: passes hits on to the character's hit points, scaled by the limb when the
/// player struck it, and tells the character which part was hit. The part is written only after the damage call:
/// the character's hurt routine waits a moment before reading it, and must see this hit's part, not the last one's.
/// </summary>
public sealed class BodyLocationDamage : Component
{
    /// <summary>Multiplier a head takes from player hits; every other limb takes 1.</summary>
    public const float HeadMultiplier = 2.5f;
    /// <summary>Player hits above this much damage (before the multiplier) stun the NPC when they knock back.</summary>
    public const float StunThreshold = 10f;
    public const float StunTime = 0.66f;

    public DamagedBodyPart bodyPart = DamagedBodyPart.None;
    /// <summary>Applied to player hits only (content gives the head <see cref="HeadMultiplier"/>).</summary>
    public float damageMultiplier = 1f;
    /// <summary>Passed to the character as the push on this limb's body.</summary>
    public float damageForce = 2.75f;
    public AI? AIComponent;
    public CharacterDamage? characterDamage;
    public PhysicsBody? body;

    bool reportedNoCharacter, reportedBadMultiplier;

    /// <summary>The multiplier a limb of this kind gets by default.</summary>
    public static float DefaultMultiplier(DamagedBodyPart part) => part == DamagedBodyPart.Head ? HeadMultiplier : 1f;

    // The limb may be built before the character's own components: look again on start and on a hit.
    protected override void OnCreated() => Resolve();

    protected override void OnStarted() => Resolve();

    void Resolve()
    {
        AIComponent ??= GetComponentInParent<AI>(true);
        characterDamage ??= GetComponentInParent<CharacterDamage>(true);
        body ??= GetComponent<PhysicsBody>();
    }

    /// <summary>A hit on this limb. From the player: multiplied, then the part is recorded, then a hard knock-back
    /// stuns. From anyone else: passed on as it came, with this limb's body and force, no part and no stun.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, bool knockBack)
    {
        if (!PropDamage.IsValid(this, damage)) return;
        if (characterDamage == null || AIComponent == null) Resolve();
        var character = characterDamage;
        if (character == null || character.IsRemoved)
        {
            if (!reportedNoCharacter) World.Log.Warning($"BodyLocationDamage on '{Object.Name}': no CharacterDamage above this limb; hit ignored");
            reportedNoCharacter = true;
            return;
        }

        if (!isPlayer)
        {
            character.ApplyDamage(damage, attackDir, attackerPos, attacker, false, isExplosion, body, damageForce);
            return;
        }

        float multiplier = damageMultiplier;
        if (!float.IsFinite(multiplier) || multiplier < 0f)
        {
            if (!reportedBadMultiplier) World.Log.Warning($"BodyLocationDamage on '{Object.Name}': damage multiplier {damageMultiplier} is not usable; using 1");
            reportedBadMultiplier = true;
            multiplier = 1f;
        }
        character.ApplyDamage(damage * multiplier, attackDir, attackerPos, attacker, true, isExplosion, body, damageForce);
        character.lastDamagedPart = bodyPart;
        if (knockBack && damage > StunThreshold && AIComponent != null && !AIComponent.IsRemoved) AIComponent.Stun(StunTime);
    }
}
