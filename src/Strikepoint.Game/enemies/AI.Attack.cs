using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Routines;

namespace Strikepoint.Game.Enemies;

// Attack: the engagement, the shot sequence and the turn toward the target.
public sealed partial class AI
{
    /// <summary>A hunter's attack, started by itself: one engagement, which for a hunter lasts for good.</summary>
    IEnumerator<Wait> AttackTarget()
    {
        var attack = attackBody!;
        while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;
    }

    /// <summary>Fights the target: one engagement per call, until the target is gone, out of range or lost.</summary>
    IEnumerator<Wait> AttackTargetBody()
    {
        var shoot = shootBody!;
        while (true)
        {
            while (true)
            {
                if (World.Clock.TimeSinceLevelLoad < 1f) yield return Wait.Seconds(1f);

                if (target == null || (!huntPlayer && TargetAIComponent != null && TargetAIComponent.Transform == target && !TargetAIComponent.IsActiveAndEnabled))
                {
                    damaged = false;
                    heardPlayer = false;
                    heardTarget = false;
                    timeout = 0f;
                    TargetAIComponent = null;
                    break;
                }

                BattleVoice();
                float distance = Vector3.Distance(Transform.Position, target.Position);

                if (huntPlayer)
                {
                    TargetPlayer(PlayerEyeHeight());
                    speedAmt = runSpeed;
                    if (playerTransform != null) TravelToPoint(playerTransform.Position);
                }
                else
                {
                    if (heardPlayer && (target == playerTransform || TargetIsLean))
                    {
                        speedAmt = runSpeed;
                        SearchTarget();
                    }
                    if (heardTarget)
                    {
                        speedAmt = runSpeed;
                        SearchTarget();
                    }
                    // A shot heard from beyond the sight range is worth a look: the search runs out its 6 s (and ends
                    // below, unseen) instead of being given up at once, which left a listenRange past attackRange
                    // with nothing to do.
                    if (distance > attackRangeAmt && !((heardPlayer || heardTarget) && timeout > World.Clock.Time))
                    {
                        speedAmt = walkSpeed;
                        DropTarget();
                        break;
                    }
                }
                if (target == null) continue;

                lastVisibleTargetPosition = pursueTarget && FPSWalker?.leanObj != null
                    ? FPSWalker.leanObj.Position
                    : target.Position + target.Up * targetEyeHeight;
                CanSeeTarget();
                float now = World.Clock.Time;

                if (targetVisible)
                {
                    timeout = now + SearchTime;
                    if (distance > shootRange)
                    {
                        if (!huntPlayer) SearchTarget();
                    }
                    else
                    {
                        if (!turning) RotateTowards(lastVisibleTargetPosition, AttackTurnSpeed, AttackTurnTime, true);
                        speedAmt = 0f;
                        SetSpeed(0f);
                        if (agent != null) agent.Speed = 0f;
                    }
                    speedAmt = runSpeed;

                    var eye = Transform.Position + Transform.Up * eyeHeight;
                    var flat = lastVisibleTargetPosition - eye;
                    flat.Y = 0f;
                    float angle = MathEx.Angle(Transform.Forward, flat);
                    if (distance < shootRange && angle < shootAngle)
                    {
                        if (attackFinished && isStunned <= 0f)
                        {
                            while (shoot.MoveNext() && !IsEndOfCall(shoot.Current)) yield return shoot.Current;
                            yield return Wait.Seconds(Tick);
                            continue;
                        }
                        speedAmt = 0f;
                        SetSpeed(0f);
                        agent?.Stop();
                    }
                    yield return Wait.Seconds(Tick);
                    continue;
                }

                if (huntPlayer || !attackFinished)
                {
                    yield return Wait.Seconds(Tick);
                    continue;
                }
                if (timeout > now)
                {
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget();
                    yield return Wait.Seconds(Tick);
                    continue;
                }

                heardPlayer = false;
                heardTarget = false;
                alertTaunt = false;
                speedAmt = 0f;
                SetSpeed(0f);
                agent?.Stop();
                DropTarget();
                break;
            }
            yield return EndOfCall;
        }
    }

    /// <summary>One shot per call: stop, wind up, fire, and a pause that lets the target move.</summary>
    IEnumerator<Wait> ShootBody()
    {
        while (true)
        {
            attackFinished = false;
            if (useMecanim)
            {
                SetBool(IdleParam, false);
                SetBool(WalkParam, false);
                SetBool(RunParam, false);
                SetBool(AttackingParam, true);
            }
            else AnimationComponent?.CrossFade(ShootClip, 0.3f);
            speedAmt = 0f;
            SetSpeed(0f);
            agent?.Stop();

            yield return Wait.Seconds(delayShootTime);
            NpcWeaponComponent?.Fire();
            if (cancelAttackTaunt) vocalFx?.Stop();
            attackTime = World.Clock.Time + AttackHoldTime;

            // With the parameter controller the spread is a fixed 0.75 s whatever randShotDelay says; the clip path
            // takes the designer's spread and also waits out the shot clip's length.
            float pause = World.Random.Range(shotDuration, shotDuration + (useMecanim ? AnimatorShotSpread : randShotDelay));
            if (useMecanim) yield return Wait.Seconds(delayShootTime + pause);
            else yield return Wait.Seconds(ShootClipLength + delayShootTime + pause);

            attackFinished = true;
            if (useMecanim) SetBool(AttackingParam, false);
            yield return Wait.Frame;
            yield return EndOfCall;
        }
    }

    float ShootClipLength => AnimationComponent != null && AnimationComponent.TryGetState(ShootClip, out var s) ? s.Length : 0f;

    static bool IsEndOfCall(in Wait wait) => wait.Kind == WaitKind.Until && ReferenceEquals(wait.Condition, CallEnded);

    /// <summary>
    /// Turns the NPC on the spot to face <paramref name="position"/> for up to <paramref name="turnTimer"/> seconds,
    /// easing in by <paramref name="rotationSpeed"/> × frame time each frame; while <paramref name="attacking"/> it
    /// keeps facing (and aiming at) its target instead. The first step is taken at once. One turn runs at a time:
    /// a new one replaces it, and <see cref="cancelRotate"/> ends it.
    /// </summary>
    public void RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        turnPosition = position;
        turnSpeed = rotationSpeed;
        this.turnTimer = turnTimer;
        turnAttacking = attacking;
        turnStartTime = World.Clock.Time;
        SetSpeed(0f);
        agent?.Stop();
        EnsureTurnRoutine();
        turnActive = true;
        TurnStep();
    }

    void EnsureTurnRoutine()
    {
        if (turnRoutine != null && !turnRoutine.IsDone) return;
        turning = false;
        turnActive = false;
        turnRoutine = StartRoutine(nameof(RotateTowards), TurnRoutine());
    }

    /// <summary>Sleeps until <see cref="RotateTowards"/> asks for a turn, then steps it once a frame.</summary>
    IEnumerator<Wait> TurnRoutine()
    {
        turnDue ??= () => turnActive && World.Clock.FrameCount > turnFrame;
        while (true)
        {
            yield return Wait.Until(turnDue);
            TurnStep();
        }
    }

    /// <summary>One frame of the turn under way; ends it when its time is up or it is cancelled.</summary>
    void TurnStep()
    {
        if (!(World.Clock.Time - turnStartTime < turnTimer) || cancelRotate)
        {
            EndTurn();
            return;
        }
        turning = true;
        turnFrame = World.Clock.FrameCount;
        Vector3 point;
        if (pursueTarget && FPSWalker?.leanObj != null)
        {
            turnPosition = FPSWalker.leanObj.Position;
            point = lastVisibleTargetPosition;
        }
        else if (target != null && turnAttacking && (target == playerTransform || TargetNpc != null))
        {
            point = target.Position + target.Up * targetEyeHeight;
            lastVisibleTargetPosition = point;
        }
        else
        {
            point = turnPosition;
            lastVisibleTargetPosition = point;
        }

        var d = point - Transform.Position;
        // Only a point straight above or below leaves nothing to face. (Stopping whenever x or z alone is 0 would
        // leave an NPC unable to turn to anything due north, south, east or west of it, common in levels laid out
        // on a grid.)
        if (d.X == 0f && d.Z == 0f)
        {
            EndTurn();
            return;
        }
        var facing = MathEx.LookRotation(new Vector3(d.X, 0f, d.Z));
        var current = Transform.Rotation;
        var turned = MathEx.FromEuler(0f, MathEx.ToEuler(Quaternion.Slerp(current, facing, MathEx.Clamp01(turnSpeed * World.Clock.DeltaTime))).Y, 0f);
        // Once facing, leave the transform alone: every write moves the body's hit boxes in the physics world.
        if (MathEx.Angle(current, turned) > 1e-3f) Transform.Rotation = turned;
    }

    void EndTurn()
    {
        turnActive = false;
        turning = false;
        cancelRotate = false;
    }
}
