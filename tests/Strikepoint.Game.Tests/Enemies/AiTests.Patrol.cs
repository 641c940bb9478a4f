/*
 * Checks how an NPC moves along a waypoint route and keeps up with the player, by stepping a
 * simulated AiWorld and sampling it. Route lays out four points and Patroller adds an NPC tuned to
 * walk them; each test then advances time with Run, RunUntil or Watch. The route-order tests turn
 * every sample into a point number with AtPoint and record it when it changes, so the list holds
 * the order walked. The follower and yaw tests tune their own NPCs, since one needs no route and
 * the other needs a model attached.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class AiPatrolTests
{
    /// <summary>Four waypoints 8 m apart along x, far from the player (who is out of every range).</summary>
    static (AiWorld f, WaypointGroup group, Vector3[] points) Route()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 70f));
        var route = f.World.CreateObject("Route");
        var points = new[] { new Vector3(-12f, 0f, 0f), new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(12f, 0f, 0f) };
        // The points are created in walking order, before the group component is added, because
        // tests number them 1 to 4 and read the last one as wayPoints[3].
        for (int i = 0; i < points.Length; i++) f.World.CreateObject($"Point {i + 1}", route.Transform).Transform.Position = points[i];
        return (f, route.AddComponent<WaypointGroup>(), points);
    }

    /// <summary>Which waypoint (1-based) the NPC is within a metre of, or 0.</summary>
    static int AtPoint(AI ai, Vector3[] points)
    {
        // With points 8 m apart, two circles of 1 m cannot overlap, so at most one point matches.
        // The 0 returned between points is what callers skip.
        for (int i = 0; i < points.Length; i++)
            if (Vector3.Distance(ai.Transform.Position, points[i]) < 1f) return i + 1;
        return 0;
    }

    /// <summary>
    /// Starts 5 m to the side of point 1, so AtPoint first gives 0 and the NPC has to walk to the
    /// route before a visit counts.
    /// </summary>
    static AI Patroller(AiWorld f, WaypointGroup group, bool once, Action<AI>? tune = null) => f.Npc(new Vector3(-12f, 0f, 5f), tune: a =>
    {
        a.waypointGroup = group;
        a.firstWaypoint = 1;
        a.patrolOnce = once;
        a.walkSpeed = 3f;
        a.pickNextDestDist = 1f;
        // Runs last so that a test can override the defaults above, as the out-of-range test does
        // with firstWaypoint.
        tune?.Invoke(a);
    });

    [Fact]
    public void A_follower_that_closed_in_runs_on_when_the_player_moves_off_within_two_seconds()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 20f));
        var ally = f.Npc(Vector3.Zero, 180f, Factions.Player, a =>
        {
            a.followPlayer = true;
            a.pickNextDestDist = 2f;
            a.runSpeed = 5f;
            a.walkSpeed = 1.5f;
        });
        var agent = ally.GetComponent<NavAgent>()!;
        // Height is dropped from both positions, so the gap compares directly with distances along
        // the ground.
        float Gap() => Vector3.Distance(ally.Transform.Position with { Y = 0f }, f.Player.Transform.Position with { Y = 0f });

        // Far behind: it runs up and stops beside the player.
        Assert.True(f.RunUntil(() => agent.Velocity.Length() < 0.05f && Gap() < 2.3f, 15f), $"never closed in ({Gap():0.0} m)");
        float closed = f.Now;
        // The player steps off, farther than the arrival radius but not twice it, well within 2 s of the last run.
        var onward = Vector3.Normalize((f.Player.Transform.Position - ally.Transform.Position) with { Y = 0f });
        // The player lands 3 m from the ally: more than the arrival radius of 2 m, less than twice
        // it, 4 m.
        f.MovePlayer((ally.Transform.Position with { Y = 0f }) + onward * 3f);
        Assert.InRange(Gap(), 2.1f, 3.9f);
        float fastest = 0f;
        // The top speed is sampled over the whole 0.7 s because the agent starts almost at rest.
        // It must beat 2 m/s (walkSpeed 1.5 plus 0.5), which walking cannot reach.
        f.Watch(0.7f, () => fastest = MathF.Max(fastest, agent.Velocity.Length()));
        // Guards the premise: past 2 s this would no longer test the case in the name.
        Assert.True(f.Now - closed < 2f);
        // Running, not frozen and not walking.
        Assert.Equal(ally.runSpeed, agent.Speed);
        Assert.True(fastest > ally.walkSpeed + 0.5f, $"moved at {fastest:0.00} m/s at most");
    }

    [Fact]
    public void A_patroller_walks_its_route_back_and_forth()
    {
        var (f, group, points) = Route();
        var steps = new AudioClip("step", new float[2205]);
        var ai = Patroller(f, group, once: false, a => a.footSteps.Add(steps));
        var visits = new List<int>();
        bool stepped = false, walked = false;
        AudioSource? stepSource = null;
        bool done = f.RunUntil(() =>
        {
            int at = AtPoint(ai, points);
            // Samples between points and repeats of the last point are dropped, so standing at
            // point 4 and turning there adds a single 4.
            if (at != 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
            stepSource ??= ai.GetComponent<AudioSource>();
            stepped |= stepSource != null && stepSource.IsPlaying;
            walked |= ai.GetComponent<Strikepoint.Engine.Animation.ClipPlayer>()!.IsPlaying("walk");
            // Eight visits cover the way out, the way back and the second turn at point 1. That is
            // about 61 m, some 20 s at 3 m/s, well inside the 90 s limit.
            return visits.Count >= 8;
        }, 90f);

        Assert.True(done, $"visited only {string.Join(", ", visits)}");
        Assert.Equal(new[] { 1, 2, 3, 4, 3, 2, 1, 2 }, visits);
        Assert.True(walked, "walked, not ran, between waypoints");
        Assert.True(stepped, "footsteps while walking");
    }

    [Fact]
    public void A_patroller_told_to_walk_once_stops_for_good_at_the_last_waypoint_and_guards_it()
    {
        var (f, group, points) = Route();
        var ai = Patroller(f, group, once: true);
        var visits = new List<int>();
        void Record()
        {
            int at = AtPoint(ai, points);
            if (at != 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
        }
        Assert.True(f.RunUntil(() => { Record(); return visits.Count == 4; }, 60f));
        // Keeps recording after arrival. A leg of 8 m takes under 3 s at this speed, so an NPC
        // that turned back would have added a 3 to the list by then.
        f.Watch(12f, Record);

        Assert.Equal(new[] { 1, 2, 3, 4 }, visits);
        Assert.True(Vector3.Distance(ai.Transform.Position, points[3]) < 1.5f);
        // Arrival also moves the guard's StartPosition onto the last waypoint, which is the spot
        // it then holds.
        Assert.Equal(points[3], ai.StartPosition);
    }

    /// <summary>
    /// Waypoints count from 1, so with four of them 0 and 5 are the nearest invalid values on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_first_waypoint_outside_the_list_makes_a_guard_of_its_own_spot(int firstWaypoint)
    {
        var (f, group, _) = Route();
        var start = new Vector3(-12f, 0f, 5f);
        var ai = Patroller(f, group, once: false, a => a.firstWaypoint = firstWaypoint);
        f.Run(4f);
        Assert.True(Vector3.Distance(ai.Transform.Position, start) < 0.5f);
        Assert.Equal(start, ai.StartPosition);
    }

    [Fact]
    public void The_model_turns_to_its_moving_yaw_while_walking_and_back_to_its_standing_yaw()
    {
        var (f, group, _) = Route();
        Transform? model = null;
        var ai = f.Npc(new Vector3(-12f, 0f, 8f), tune: a =>
        {
            a.waypointGroup = group;
            a.patrolOnce = true;
            a.walkSpeed = 3f;
            a.pickNextDestDist = 1f;
            a.idleYaw = -10f;
            a.movingYaw = 40f;
        }, dress: root =>
        {
            model = root.CreateChild("Model").Transform;
            root.GetComponent<AI>()!.objectWithAnims = model;
        });
        // Reads the model when called, because the dress callback assigns it while the NPC is
        // being built.
        float Yaw() => MathEx.ToEuler(model!.LocalRotation).Y;

        // Running out to the first waypoint.
        f.Run(0.8f);
        // Compares through DeltaAngle so that equal directions match even when written
        // differently, such as -10 and 350 degrees.
        Assert.Equal(0f, MathEx.DeltaAngle(40f, Yaw()), 0.5f);
        // StartPosition changing to the last waypoint is the sign that the patrol is over; the
        // next 2 s leave time for the model to turn back.
        Assert.True(f.RunUntil(() => ai.StartPosition == group.wayPoints[3].Position, 30f));
        f.Run(2f);
        Assert.Equal(0f, MathEx.DeltaAngle(-10f, Yaw()), 0.5f);
    }
}
