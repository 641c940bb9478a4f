using System.Numerics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Enemies;

// Guard and patrol: standing watch at the post (or following the player), walking the waypoint list, new posts.
public sealed partial class AI
{
    /// <summary>Guards the post (or follows the player), fighting what it sees or hears.</summary>
    IEnumerator<Wait> StandWatch()
    {
        var attack = attackBody!;
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            if (PerceptionTick())
                while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;

            float now = World.Clock.Time;
            if (now >= attackTime)
            {
                if (!followPlayer || orderedMove || playerTransform == null)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        TravelToPoint(startPosition);
                    }
                    else StopMoving();
                }
                else FollowPlayer(now);
            }
            yield return Wait.Seconds(Tick);
        }
    }

    /// <summary>Walks the waypoint list back and forth (or once), fighting what it sees or hears on the way.</summary>
    IEnumerator<Wait> Patrol()
    {
        var attack = attackBody!;
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            var points = waypointGroup?.wayPoints;
            if (curWayPoint == null || curWayPoint.Object.IsRemoved || points == null || points.Count == 0)
            {
                StartRoutine(nameof(StandWatch), StandWatch());
                yield break;
            }

            var p = curWayPoint.Position;
            float d = Vector3.Distance(Transform.Position, p);
            int n = points.IndexOf(curWayPoint);
            if (patrolOnce && n == points.Count - 1)
            {
                if (d < pickNextDestDist)
                {
                    GuardAt(p);
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (points.Count == 1)
                {
                    GuardAt(p);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned) walkOnPatrol = true;
            }

            if (PerceptionTick())
            {
                while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;
                yield return Wait.Seconds(Tick);
                continue;
            }
            float now = World.Clock.Time;
            if (now < attackTime)
            {
                yield return Wait.Seconds(Tick);
                continue;
            }

            bool following = followPlayer && playerTransform != null;
            if (!orderedMove && !following)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            else if (!orderedMove) FollowPlayer(now);
            else if (following)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            else if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
            {
                speedAmt = runSpeed;
                TravelToPoint(startPosition);
            }
            else
            {
                StopMoving();
                StartRoutine(nameof(StandWatch), StandWatch());
                yield break;
            }
            yield return Wait.Seconds(Tick);
        }
    }

    /// <summary>The end of a patrol: guard this point from now on.</summary>
    void GuardAt(Vector3 point)
    {
        speedAmt = 0f;
        startPosition = point;
        StartRoutine(nameof(StandWatch), StandWatch());
    }

    /// <summary>The waypoint after number <paramref name="curWaypointNumber"/> (0-based), walking the list back and
    /// forth: 1, 2, 3, 4, 3, 2, 1, 2, …</summary>
    Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        _ = currentWaypoint;
        var points = waypointGroup!.wayPoints;
        int n = curWaypointNumber;
        int next;
        if (!countBackwards)
        {
            if (n >= points.Count - 1)
            {
                countBackwards = true;
                next = n - 1;
            }
            else next = n + 1;
        }
        else if (n == 0)
        {
            countBackwards = false;
            next = 1;
        }
        else next = n - 1;
        return next >= 0 && next < points.Count ? points[next] : null;
    }

    /// <summary>A follower's pace: run when far behind, walk once it has not needed to run for 2 s.</summary>
    void FollowPlayer(float now)
    {
        float distance = Vector3.Distance(Transform.Position, playerTransform!.Position);
        if (distance > pickNextDestDist)
        {
            if (distance > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = now;
            }
            // Within 2 s of the last run it keeps running; the speed is set again here because stopping beside the
            // player zeroed it, and leaving it would freeze the follower until the 2 s were up.
            else speedAmt = now - lastRunTime > FollowRunHoldTime ? walkSpeed : runSpeed;
            TravelToPoint(playerTransform.Position);
        }
        else StopMoving();
    }

    /// <summary>Sends the NPC to a new post; its guard or patrol routine runs it there.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }
}
