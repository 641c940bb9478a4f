/*
 * Queries baked grids directly, with no agents, for paths and straight-line walks. A test bakes a
 * NavFixture, calls FindPath with a corner list it owns, and judges the status together with the
 * corners, which run from start to end. Raycast serves both as a subject and as a tool: it returns
 * true when something blocks the way, so a false result proves a leg walkable.
 */
using System.Numerics;
using Strikepoint.Engine.Navigation;

namespace Strikepoint.Engine.Tests.Navigation;

[Collection(AllocationChecks.Name)]
public class PathTests
{
    /// <summary>A 4 m room with no door at (5, 5): its inside is walkable but cannot be reached from outside.</summary>
    static NavFixture WithClosedRoom()
    {
        // The walls are centred 2 m from (5, 5) and, at 4.4 m long, overlap at the corners, so no
        // gap is left to slip through.
        return new NavFixture().With(
            new NavBox(new Vector3(5f, 1f, 3f), new Vector3(4.4f, 2f, 0.4f)),
            new NavBox(new Vector3(5f, 1f, 7f), new Vector3(4.4f, 2f, 0.4f)),
            new NavBox(new Vector3(3f, 1f, 5f), new Vector3(0.4f, 2f, 4.4f)),
            new NavBox(new Vector3(7f, 1f, 5f), new Vector3(0.4f, 2f, 4.4f)));
    }

    [Fact]
    public void A_path_round_a_wall_has_few_corners_and_every_leg_is_a_clear_walk()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f));
        level.Bake();
        var nav = level.World.Navigation;
        var corners = new List<Vector3>();

        var status = nav.FindPath(new Vector3(-5f, 0f, 1f), new Vector3(5f, 0f, -1f), corners);

        Assert.Equal(PathStatus.Complete, status);
        // The count includes both end points, so this allows one to three bends. A path that kept
        // a corner for each grid cell would fail.
        Assert.InRange(corners.Count, 3, 5);
        Assert.Equal(5f, corners[^1].X, 0.01f);
        Assert.Equal(-1f, corners[^1].Z, 0.01f);
        for (int i = 0; i + 1 < corners.Count; i++)
            Assert.False(nav.Raycast(corners[i], corners[i + 1], out _), $"leg {i} is blocked");
        // Round the end of the wall, not through it.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f);
    }

    [Fact]
    public void A_long_path_through_a_gap_is_about_as_short_as_the_way_through_the_gap()
    {
        // A wall across the level at x = 0 leaves a gap only at its far end (z 6..10, less the trimmed edge).
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, -2f, 16f));
        level.Bake();
        var corners = new List<Vector3>();
        var from = new Vector3(-8f, 0f, -8f);
        var to = new Vector3(8f, 0f, -8f);

        Assert.Equal(PathStatus.Complete, level.World.Navigation.FindPath(from, to, corners));

        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // Round the wall's end, kept an agent radius (0.4 m) off it, from both sides.
        float shortest = 2f * Vector2.Distance(new Vector2(-8f, -8f), new Vector2(-0.6f, 6.6f));
        // The bound adds two diagonals of 16.37 m, 32.74 m in all. It leaves out the 1.2 m from x
        // = -0.6 to 0.6 past the wall's end, which the 4 percent of slack, about 1.3 m, has to
        // cover.
        Assert.InRange(length, shortest, shortest * 1.04f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_line()
    {
        var level = new NavFixture();
        level.Bake();
        var corners = new List<Vector3>();

        // The direction, 11 m by 7 m, follows neither the grid's axes nor its diagonals, so steps
        // from cell to cell would bend; only a smoothed path has just its two end points.
        level.World.Navigation.FindPath(new Vector3(-5f, 0f, -3f), new Vector3(6f, 0f, 4f), corners);

        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var level = WithClosedRoom();
        level.Bake();
        var goal = new Vector3(5f, 0f, 5f);
        var corners = new List<Vector3>();

        var status = level.World.Navigation.FindPath(new Vector3(-5f, 0f, -5f), goal, corners);

        Assert.Equal(PathStatus.Partial, status);
        // Just outside the room's wall (2.2 m out from its centre, plus the agent radius), not inside it.
        Assert.InRange(NavFixture.Flat(corners[^1], goal), 2.2f, 3.2f);
    }

    [Fact]
    public void A_search_capped_short_of_the_goal_ends_partial_and_nearer_to_it()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f));
        level.Bake();
        var nav = level.World.Navigation;
        // The goal can be reached round the wall, so it is the cap on the search that makes this
        // path partial, not the level.
        nav.MaxSearchNodes = 100;
        var from = new Vector3(-5f, 0f, 0f);
        var to = new Vector3(5f, 0f, 0f);
        var corners = new List<Vector3>();

        var status = nav.FindPath(from, to, corners);

        Assert.Equal(PathStatus.Partial, status);
        Assert.True(NavFixture.Flat(corners[^1], to) < NavFixture.Flat(from, to));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 5f, float.NaN, 0f)]
    [InlineData(15f, 0f, 0f, 5f, 0f, 0f)]  // start off the floor
    [InlineData(0f, 3f, 0f, 5f, 0f, 0f)]   // start in the air
    public void Paths_from_or_to_nowhere_are_invalid_and_empty(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var level = new NavFixture();
        level.Bake();
        // The list starts with an entry so that the final check shows FindPath clearing it even
        // when it fails.
        var corners = new List<Vector3> { Vector3.One };

        var status = level.World.Navigation.FindPath(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), corners);

        Assert.Equal(PathStatus.Invalid, status);
        Assert.Empty(corners);
    }

    [Fact]
    public void A_goal_beyond_the_level_is_reached_as_near_as_the_level_goes()
    {
        var level = new NavFixture();
        level.Bake();
        var corners = new List<Vector3>();

        var status = level.World.Navigation.FindPath(Vector3.Zero, new Vector3(500f, 40f, 0f), corners);

        // The two ends are treated differently: a start off the floor is invalid, but a finite
        // goal off the level still gives a path to the nearest part. The floor's edge is at x =
        // 10.
        Assert.Equal(PathStatus.Partial, status);
        Assert.InRange(corners[^1].X, 9f, 10f);
    }

    [Fact]
    public void Raycast_reports_the_last_walkable_point_before_a_wall()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f));
        level.Bake();
        var nav = level.World.Navigation;

        Assert.True(nav.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), out var stop));
        // The wall's near face is at x = -0.2, so the stop has to lie before it, by no more than
        // 0.8 m.
        Assert.InRange(stop.X, -1f, -0.2f);
        Assert.False(nav.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(-5f, 0f, 5f), out var end));
        // On a clear walk the out point is the target itself, not a stopping place.
        Assert.Equal(5f, end.Z, 0.01f);
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_the_corner_list_has_grown()
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 12f), NavFixture.WallAlongZ(4f, 3f, 10f));
        level.Bake();
        var nav = level.World.Navigation;
        var corners = new List<Vector3>(64);
        // A local function that is called directly, never turned into a delegate, needs no closure
        // object on the heap, so the calls add nothing of their own to the count.
        void Queries()
        {
            for (int i = 0; i < 50; i++)
            {
                nav.FindPath(new Vector3(-8f, 0f, -8f + i * 0.3f), new Vector3(8f, 0f, 8f - i * 0.3f), corners);
                nav.SamplePosition(new Vector3(i * 0.2f, 0.5f, 0f), 1f, out _);
                nav.Raycast(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, i * 0.1f), out _);
            }
        }
        // The first pass grows the corner list and pays the runtime's one-time costs (type set-up, the switch
        // from quick to optimised code inside long loops), which land on whatever pass they fall in.
        Queries();

        // The counter covers the current thread only, so work on other threads does not disturb
        // the figure. It is read right before and after the second pass, ahead of the assertion.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
