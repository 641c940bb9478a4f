using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content;

/// <summary>
/// HACK: until the NPC behaviour's patrol routine exists, because the proving ground should show NPCs that walk.
/// Walks its NPC up and down the <c>AI.waypointGroup</c> route at the NPC's walking speed, playing "walk" while
/// moving and "idle" at each point. Remove it from the templates when <see cref="AI"/> patrols by itself.
/// </summary>
public sealed class PatrolWalkerStandIn : Component, IFrameUpdate
{
    /// <summary>Seconds the NPC stands at each waypoint.</summary>
    public float pauseAtPoint = 1.5f;
    /// <summary>Seconds between decisions, like the behaviour's own tick.</summary>
    public float tick = 0.3f;

    AI? ai;
    NavAgent? agent;
    ClipPlayer? clips;
    int index = -1;
    int step = 1;
    float nextDecision;
    float leaveAt = float.NaN;
    bool walking;
    bool warned;

    protected override void OnStarted()
    {
        ai = GetComponent<AI>();
        agent = GetComponent<NavAgent>();
        clips = GetComponent<ClipPlayer>();
        if (ai != null) index = ai.firstWaypoint - 2;
    }

    void IFrameUpdate.OnFrame()
    {
        float now = World.Clock.Time;
        if (now < nextDecision) return;
        nextDecision = now + tick;
        var points = ai?.waypointGroup?.wayPoints;
        if (ai == null || agent == null || points == null || points.Count == 0 || !ai.IsActiveAndEnabled)
        {
            if (!warned && (ai == null || agent == null || points == null || points.Count == 0))
                World.Log.Warning($"{Object.Name}: patrol stand-in needs an AI with a waypoint group and a navigation agent; standing still.");
            warned = true;
            return;
        }

        bool arrived = !agent.HasPath || agent.RemainingDistance <= ai.pickNextDestDist * 0.4f;
        if (walking && !arrived) return;
        if (walking)
        {
            walking = false;
            leaveAt = now + pauseAtPoint;
            agent.ClearPath();
            Play(ClipNames.Idle);
        }
        if (!float.IsNaN(leaveAt) && now < leaveAt) return;

        // Up and down the route: 1, 2, 3, 2, 1, 2, ...
        if (points.Count > 1)
        {
            if (index + step >= points.Count || index + step < 0) step = -step;
            index = Math.Clamp(index + step, 0, points.Count - 1);
        }
        else index = 0;
        var point = points[index];
        if (point == null) return;
        agent.Speed = ai.walkSpeed;
        if (!agent.SetDestination(point.Position)) return;
        walking = true;
        leaveAt = float.NaN;
        Play(ClipNames.Walk);
    }

    void Play(string clip)
    {
        if (clips != null && clips.HasClip(clip) && !clips.IsPlaying(clip)) clips.CrossFade(clip, 0.3f);
    }
}
