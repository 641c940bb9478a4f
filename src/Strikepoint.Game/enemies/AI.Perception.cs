using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Enemies;

// Perception: the look and listen check every 0.3 s, the target helpers, the search run and the guard's and patroller's tick.
public sealed partial class AI
{
    /// <summary>Looks and listens for the current target (see the class remarks for when it runs).</summary>
    void CanSeeTarget()
    {
        float now = World.Clock.Time;
        if (now < spawnTime + SpawnBlindTime) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled)
            || (target != null && (target.Object.IsRemoved || !target.Object.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (playerObj == null || playerObj.IsRemoved) FindPlayer();
        var walker = FPSWalker;
        var lean = walker?.leanObj;
        var capsule = walker?.capsule;
        var eye = Transform.Position + upVec * eyeHeight;

        // An ally ignores the player until the player has hurt it badly enough.
        if ((factionNum != Factions.Player || playerAttacked) && capsule != null && playerTransform != null && walker != null)
        {
            float playerEye = capsule.Height * 0.25f;
            float distance = Vector3.Distance(eye, playerTransform.Position + upVec * playerEye);
            if (huntPlayer) TargetPlayer(playerEye);

            if (!heardPlayer && !huntPlayer)
            {
                var weapon = InventoryComponent?.currentWeaponBehavior;
                WeaponBehaviorComponent = weapon;
                if (now > walker.dropTime + DropQuietTime && distance < listenRange
                    && (target == null || target == playerTransform || target == lean)
                    && weapon != null && weapon.shootStartTime + ShotHeardTime > now && !weapon.silentShots)
                {
                    if (target != null && target == lean)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else TargetPlayer(playerEye);
                    timeout = now + SearchTime;
                    heardPlayer = true;
                    return;
                }
            }

            if (distance < attackRangeAmt)
            {
                float leanAmount = MathF.Abs(walker.leanAmt);
                if (distance > 2f && leanAmount > 0.1f && target == playerTransform && lean != null
                    && (now < attackedTime + HurtAlertTime || heardPlayer))
                {
                    target = lean;
                    targetEyeHeight = 0f;
                }
                if ((distance < 2f || leanAmount < 0.1f) && target != null && target == lean) TargetPlayer(playerEye);
            }
        }

        bool isPlayer = target != null && target == playerTransform;
        bool isLean = target != null && target == lean;
        var npc = TargetNpc;
        if (!isPlayer && !isLean && npc == null)
        {
            targetVisible = false;
            return;
        }

        var aimed = target!;
        targetPos = aimed.Position + aimed.Up * targetEyeHeight;
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : Transform.Forward;
        var facts = new SightFacts
        {
            Distance = targetDistance,
            Range = attackRangeAmt,
            FacingDot = Vector3.Dot(targetDirection, Transform.Forward),
            TargetIsPlayer = isPlayer,
            Alert = huntPlayer || timeout > now || now < attackedTime + HurtAlertTime || heardPlayer,
            PlayerSprints = walker?.sprintActive ?? false,
            AllyUnprovoked = factionNum == Factions.Player && !playerAttacked,
        };
        int firstHit = -1;
        if (targetDistance <= attackRangeAmt)
        {
            float agentRadius = agent != null ? agent.Radius : 0f;
            float radius = isPlayer ? 0.35f * agentRadius : isLean ? 0.1f * agentRadius : 0f;
            World.Physics.SphereCastAll(eye, radius, targetDirection, targetDistance, searchMask, hits!);
            facts.FirstHit = FirstSightHit(aimed, walker, out firstHit);
        }

        var verdict = SightCheck.Judge(facts);
        if (firstHit >= 0 && verdict == SightVerdict.Clear) attackHit = hits![firstHit];
        hits!.Clear();
        switch (verdict)
        {
            case SightVerdict.OutOfRange:
                sightBlocked = true;
                targetVisible = false;
                return;
            case SightVerdict.Behind:
                sightBlocked = true;
                playerIsBehind = true;
                targetVisible = false;
                return;
            case SightVerdict.Clear:
                sightBlocked = false;
                playerIsBehind = false;
                targetVisible = true;
                pursueTarget = isLean;
                return;
        }

        playerIsBehind = false;
        sightBlocked = true;
        // An NPC firing within the last 2 s behind cover is heard by its enemy.
        if (npc != null && !huntPlayer && npc.attackTime > now
            && Vector3.Distance(Transform.Position, npc.Transform.Position) < listenRange)
        {
            timeout = now + SearchTime;
            heardTarget = true;
        }
        targetVisible = false;
    }

    /// <summary>What the last sight cast met first, skipping the NPC's own parts, in the order the cast gave the
    /// hits; <paramref name="index"/> is that hit's place in the list, or -1.</summary>
    SightHit FirstSightHit(Transform aimed, PlayerWalker? walker, out int index)
    {
        var list = hits!;
        for (int i = 0; i < list.Count; i++)
        {
            var hit = list[i];
            var struck = hit.Collider.Transform;
            if (struck.IsChildOf(Transform)) continue;
            index = i;
            bool onTarget = struck.IsChildOf(aimed);
            if (walker != null && (hit.Collider == walker.capsule || hit.Collider == walker.leanCol))
                return onTarget ? SightHit.PlayerBodyAsTarget : SightHit.PlayerBody;
            return onTarget ? SightHit.Target : SightHit.Other;
        }
        index = -1;
        return SightHit.Nothing;
    }

    /// <summary>The target when it is another NPC whose behaviour is running; otherwise null.</summary>
    AI? TargetNpc => target != null && TargetAIComponent != null && TargetAIComponent.Transform == target
        && TargetAIComponent.IsActiveAndEnabled ? TargetAIComponent : null;

    bool TargetIsLean => target != null && FPSWalker?.leanObj != null && target == FPSWalker.leanObj;

    /// <summary>Makes the player the target. Clears the NPC reference too, which would otherwise still name an
    /// earlier target and make the player count as that NPC (dropped when that NPC dies, heard when it fires).</summary>
    void TargetPlayer(float playerEye)
    {
        target = playerTransform;
        targetEyeHeight = playerEye;
        TargetAIComponent = null;
    }

    void DropTarget()
    {
        target = null;
        TargetAIComponent = null;
    }

    float PlayerEyeHeight() => FPSWalker?.capsule != null ? FPSWalker.capsule.Height * 0.25f : 0f;

    /// <summary>Runs at the target's current position, unless the target is gone (then the search is over).</summary>
    void SearchTarget()
    {
        if (!attackFinished) return;
        if (target == null || (target != playerTransform && !TargetIsLean && TargetNpc == null))
        {
            timeout = 0f;
            damaged = false;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }

    /// <summary>The guard's and the patroller's tick: range, collisions with the player, a look, and either the
    /// start of an attack (true) or a query for the closest target, acted upon at the next tick.</summary>
    bool PerceptionTick()
    {
        float now = World.Clock.Time;
        attackRangeAmt = now < attackedTime + HurtAlertTime ? HurtRangeFactor * attackRange : attackRange;
        if (!collisionState && playerObj != null && playerObj.ActiveInHierarchy && FPSWalker?.capsule is { } capsule)
        {
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] != null) World.Physics.IgnoreCollision(colliders[i], capsule, true);
            collisionState = true;
        }
        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget) return true;
        RegistryComponent?.FindClosestTarget(Object, this, Transform.Position, attackRangeAmt, factionNum);
        return false;
    }
}
