/*
 * Sends navigation agents through small box-built levels and checks where they end up, what state
 * they report and what their frames allocate. A test adds boxes to a NavFixture, bakes it, places
 * agents, sets destinations and steps the world; the bake has to come before SetDestination, which
 * refuses an agent that is off the walkable area. StepUntil waits for HasPath to turn false, the
 * sign of arrival, while Status still holds the outcome afterwards. The scene test bakes inside
 * scene set-up instead, to see whose grid answers queries.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;

namespace Strikepoint.Engine.Tests.Navigation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// those of PathTests, which carries the same collection name.
/// </summary>
[Collection(AllocationChecks.Name)]
public class AgentTests
{
    [Fact]
    public void An_agent_walks_round_a_wall_and_stops_within_its_stopping_distance()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f));
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f), a => { a.StoppingDistance = 0.5f; a.Speed = 4f; });
        var goal = new Vector3(5f, 0f, 0f);
        bool crossedWall = false;

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        level.StepUntil(() => !agent.HasPath, 1200, () =>
        {
            var p = agent.Transform.Position;
            // The wall fills x -0.2..0.2 and z -6..6, and this band adds 0.2 m on both faces. At 4
            // m/s a frame covers about 0.07 m, so an agent cutting through cannot step over the
            // 0.8 m band between two samples.
            crossedWall |= MathF.Abs(p.X) < 0.4f && MathF.Abs(p.Z) < 6f;
        });

        var end = agent.Transform.Position;
        Assert.False(crossedWall);
        Assert.Equal(PathStatus.Complete, agent.Status);
        // The lower bound shows that the agent stopped short and did not run on to the goal; the
        // upper one is the stopping distance plus 2 cm of slack.
        Assert.InRange(NavFixture.Flat(end, goal), 0.3f, 0.5f + 0.02f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arrived and stays put.
        level.World.Step(30);
        Assert.Equal(end, agent.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0.3f, 0f, true)]    // hovering within a step: on
    [InlineData(9.9f, 0f, 0f, true)]    // in the trimmed band by the floor's edge: on, snapped in
    [InlineData(11f, 0f, 0f, false)]    // past the floor's edge
    [InlineData(0f, 1.5f, 0f, false)]   // in the air
    [InlineData(3f, 0f, 3f, false)]     // inside a solid pillar
    public void An_agent_off_the_walkable_area_says_so_and_refuses_destinations(float x, float y, float z, bool onMesh)
    {
        // The pillar covers 2..4 in x and z, so (3, 0, 3) is the middle of its footprint. The
        // floor ends at x = 10, between the 9.9 and 11 cases.
        var level = new NavFixture().With(NavBox.FromMinMax(new Vector3(2f, 0f, 2f), new Vector3(4f, 2f, 4f)));
        level.Bake();
        var start = new Vector3(x, y, z);
        var agent = level.Agent(start);
        level.World.Step(1);

        Assert.Equal(onMesh, agent.IsOnMesh);
        Assert.Equal(onMesh, agent.SetDestination(new Vector3(-5f, 0f, -5f)));
        level.World.Step(30);
        if (onMesh) Assert.NotEqual(start, agent.Transform.Position);
        else
        {
            Assert.Equal(start, agent.Transform.Position);
            Assert.False(agent.HasPath);
            Assert.True(level.LoggedContaining("not on the walkable area", LogLevel.Warning));
        }
    }

    [Fact]
    public void An_agent_sent_to_an_unreachable_goal_walks_as_near_as_it_can_and_reports_a_partial_path()
    {
        // Four walls 4.4 m long, centred 2 m from (5, 5), overlap at the corners and shut the
        // room. The goal inside stands on floor that no way leads to.
        var level = new NavFixture().With(
            new NavBox(new Vector3(5f, 1f, 3f), new Vector3(4.4f, 2f, 0.4f)),
            new NavBox(new Vector3(5f, 1f, 7f), new Vector3(4.4f, 2f, 0.4f)),
            new NavBox(new Vector3(3f, 1f, 5f), new Vector3(0.4f, 2f, 4.4f)),
            new NavBox(new Vector3(7f, 1f, 5f), new Vector3(0.4f, 2f, 4.4f)));
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, -5f));
        var goal = new Vector3(5f, 0f, 5f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        // SetDestination returns true for a partial path as well, so a caller has to read
        // IsPathPartial to learn that the goal itself will not be reached.
        Assert.True(agent.IsPathPartial);
        level.StepUntil(() => !agent.HasPath, 1200);

        Assert.Equal(PathStatus.Partial, agent.Status);
        Assert.InRange(NavFixture.Flat(agent.Transform.Position, goal), 2.2f, 3.2f);
    }

    [Fact]
    public void Two_agents_sent_through_each_other_pass_without_overlapping()
    {
        var level = new NavFixture();
        level.Bake();
        var a = level.Agent(new Vector3(-5f, 0f, 0f), name: "A");
        var b = level.Agent(new Vector3(5f, 0f, 0f), name: "B");
        float closest = float.MaxValue;

        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(-5f, 0f, 0f));
        // The agents swap ends along one line and so meet head-on. The smallest gap is gathered
        // frame by frame, because an overlap halfway would not show in the end positions.
        level.StepUntil(() => !a.HasPath && !b.HasPath, 1200,
            () => closest = MathF.Min(closest, NavFixture.Flat(a.Transform.Position, b.Transform.Position)));

        Assert.True(closest >= 0.9f * (a.Radius + b.Radius), $"came within {closest} m");
        Assert.True(NavFixture.Flat(a.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.1f);
        Assert.True(NavFixture.Flat(b.Transform.Position, new Vector3(-5f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void Agents_placed_on_top_of_each_other_are_pushed_apart()
    {
        var level = new NavFixture();
        level.Bake();
        var a = level.Agent(Vector3.Zero, name: "A");
        // With identical positions the offset between the agents is zero and gives no direction to
        // push along, yet they must still separate, and without a destination to set them moving.
        var b = level.Agent(Vector3.Zero, name: "B");

        level.World.Step(60);

        Assert.True(NavFixture.Flat(a.Transform.Position, b.Transform.Position) >= 0.95f * (a.Radius + b.Radius));
    }

    [Fact]
    public void A_stopped_agent_brakes_and_holds_its_path_until_resumed()
    {
        var level = new NavFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);
        agent.SetDestination(goal);
        level.World.Step(40);

        agent.Stop();
        level.World.Step(60);
        var held = agent.Transform.Position;
        // The first 60 frames are for braking and the second 60 for catching drift; the position
        // is taken between them because the agent may still slide while it slows.
        level.World.Step(60);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.True(agent.IsStopped);

        agent.Resume();
        level.StepUntil(() => !agent.HasPath, 600);
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_no_faster_than_its_angular_speed()
    {
        var level = new NavFixture();
        level.Bake();
        var turning = level.Agent(new Vector3(-5f, 0f, 2f), a => a.AngularSpeed = 90f);
        var fixedFacing = level.Agent(new Vector3(-5f, 0f, -2f), a => a.UpdateRotation = false);
        turning.SetDestination(new Vector3(5f, 0f, 2f));
        fixedFacing.SetDestination(new Vector3(5f, 0f, -2f));

        level.World.Step(12);
        float early = MathEx.Angle(turning.Transform.Forward, MathEx.Forward);
        level.World.Step(120);

        // At 60 frames a second, 12 frames at 90 degrees a second allow 18 degrees, plus half a
        // degree of slack. The lower bound of 1 catches an agent that has not begun to turn.
        Assert.InRange(early, 1f, 90f * 12f / 60f + 0.5f);
        Assert.True(MathEx.Angle(turning.Transform.Forward, Vector3.UnitX) < 2f);
        Assert.True(MathEx.Angle(fixedFacing.Transform.Forward, MathEx.Forward) < 0.01f);
    }

    [Fact]
    public void An_agent_follows_the_floor_up_a_step()
    {
        var level = new NavFixture().With(NavBox.FromMinMax(new Vector3(2f, 0f, -3f), new Vector3(8f, 0.3f, 3f)));
        level.Bake();
        // PivotHeight 1 puts the transform 1 m above the ground the agent stands on, so Y = 1 is
        // standing on the floor and Y = 1.3 is standing on the 0.3 m step.
        var agent = level.Agent(new Vector3(-3f, 1f, 0f), a => a.PivotHeight = 1f);

        agent.SetDestination(new Vector3(5f, 0.3f, 0f));
        level.StepUntil(() => !agent.HasPath, 600);

        Assert.Equal(1.3f, agent.Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(false)] // the new goal is in sight: the path's end just moves
    [InlineData(true)]  // the new goal is just behind a wall: a new path round it
    public void A_destination_moved_a_little_while_walking_is_reached_whether_or_not_it_is_in_sight(bool behindWall)
    {
        var level = new NavFixture();
        // The wall covers z 0.3..0.6. The walk along z = -0.3 passes beside it, but the moved goal
        // at z = 1.5 lies behind it, only 1.8 m from the old goal.
        if (behindWall) level.With(NavBox.FromMinMax(new Vector3(-1f, 0f, 0.3f), new Vector3(7f, 2f, 0.6f)));
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, -0.3f));
        agent.SetDestination(new Vector3(5f, 0f, -0.3f));
        level.World.Step(20);

        var moved = new Vector3(5f, 0f, 1.5f);
        Assert.True(agent.SetDestination(moved));
        var path = agent.PathCorners;
        // Starts at the corner before NextCorner, so the leg being walked is checked along with
        // those still to come. Raycast returns true when the way is blocked: merely shifting the
        // path's end would fail here when the wall is present.
        for (int i = agent.NextCorner - 1; i + 1 < path.Count; i++)
            Assert.False(level.World.Navigation.Raycast(path[i], path[i + 1], out _), $"leg {i} is blocked");
        level.StepUntil(() => !agent.HasPath, 900);

        Assert.True(NavFixture.Flat(agent.Transform.Position, moved) < 0.05f);
        Assert.Equal(PathStatus.Complete, agent.Status);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_destination_that_is_not_a_number_is_refused_and_the_current_path_kept(float bad)
    {
        var level = new NavFixture();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        Assert.False(agent.SetDestination(new Vector3(bad, 0f, 0f)));
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, bad)));

        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Destination);
        // Two refused calls leave one entry, so the message is not repeated for each refusal.
        Assert.Single(level.Logged.Entries, e => e.Message.Contains("not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void Warp_moves_onto_the_walkable_area_and_refuses_points_far_from_it()
    {
        var level = new NavFixture();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        Assert.False(agent.Warp(new Vector3(30f, 0f, 0f)));
        Assert.True(agent.HasPath);
        Assert.True(agent.Warp(new Vector3(-3f, 0.2f, 4f)));

        // The accepted warp drops the 0.2 m of height onto the floor and clears the path. The
        // refused one before it, 20 m past the floor's edge, had to leave the path alone.
        Assert.Equal(new Vector3(-3f, 0f, 4f), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_refuses_destinations()
    {
        var level = new NavFixture();
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        level.World.Step(10);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        level.World.Step(30);

        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        // IsOnMesh is false although the agent still stands on the floor: being disabled takes it
        // off the mesh, and SetDestination then refuses.
        Assert.False(agent.IsOnMesh);
        Assert.False(agent.SetDestination(new Vector3(-5f, 0f, 0f)));
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f));
        level.Bake();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++) agents.Add(level.Agent(new Vector3(-6f, 0f, -4f + i), name: $"Agent{i}"));
        // Starts run over z -4..5 and goals over 4..-5 in the opposite order, so the agents have
        // to change sides on their way round the wall.
        foreach (var a in agents) a.SetDestination(new Vector3(6f, 0f, 4f - agents.IndexOf(a)));
        // Warm: the first frames of a walk pay the runtime's one-time costs (type set-up, optimised code).
        level.World.Step(30);

        long least = AllocationProbe.LeastOf(3, () => level.World.Step(30));

        Assert.Equal(0, least);
    }

    [Fact]
    public void Each_scene_keeps_its_own_grid_and_a_background_load_does_not_replace_the_one_in_play()
    {
        var level = new NavFixture();
        var world = level.World;
        // The builders all bake through the same world.Navigation, so a bake has to land with the
        // scene being built, not the one in play. West's floor spans x -10..10 and East's 90..110,
        // so a sampled point tells which grid answered.
        world.Scenes.Add("West", _ => world.Navigation.Bake(new[] { NavFixture.Floor() }));
        world.Scenes.Add("East", _ => world.Navigation.Bake(new[] { new NavBox(new Vector3(100f, -0.5f, 0f), new Vector3(20f, 1f, 20f)) }));
        world.Scenes.Add("Bare", _ => { });
        var west = Vector3.Zero;
        var east = new Vector3(100f, 0f, 0f);

        world.LoadScene("West");
        Assert.True(world.Navigation.SamplePosition(west, 0.1f, out _));

        var load = world.LoadSceneInBackground("East")!;
        // Holding activation back lets East load without coming into play, so West's grid must go
        // on answering during these frames.
        load.AllowActivation = false;
        world.Step(5);
        Assert.True(world.Navigation.SamplePosition(west, 0.1f, out _));
        Assert.False(world.Navigation.SamplePosition(east, 0.1f, out _));

        load.AllowActivation = true;
        world.Step(2);
        Assert.True(world.Navigation.SamplePosition(east, 0.1f, out _));
        Assert.False(world.Navigation.SamplePosition(west, 0.1f, out _));

        world.LoadScene("Bare");
        // Bare bakes nothing, so a mesh here could only be one left over from East.
        Assert.False(world.Navigation.HasMesh);
    }
}
