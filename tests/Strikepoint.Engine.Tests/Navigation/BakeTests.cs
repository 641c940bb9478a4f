/*
 * Bakes box levels into walkable grids and checks which surfaces count as walkable, how they join
 * and how bad input is handled. A test sets up a NavFixture, bakes it with default or special
 * settings, and then probes the result through SamplePosition, FindPath and Raycast, or through
 * the bake report and the log. Small sampling distances matter throughout: they keep a nearby
 * floor from answering for the surface under test.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Navigation;

namespace Strikepoint.Engine.Tests.Navigation;

public class BakeTests
{
    [Theory]
    [InlineData(0.3f, true)]   // a kerb: taken in stride
    [InlineData(0.45f, false)] // just over the default 0.4 m step
    [InlineData(1.0f, false)]  // a ledge
    public void A_platform_joins_the_floor_only_when_its_edge_is_within_a_step(float height, bool joins)
    {
        // The platform spans the floor's width, so the only way on is over its edge.
        var level = new NavFixture().With(NavBox.FromMinMax(new Vector3(2f, 0f, -10f), new Vector3(8f, height, 10f)));
        level.Bake();
        var corners = new List<Vector3>();

        var status = level.World.Navigation.FindPath(new Vector3(-3f, 0f, 0f), new Vector3(5f, height, 0f), corners);

        Assert.Equal(joins ? PathStatus.Complete : PathStatus.Partial, status);
        var end = corners[^1];
        if (joins) Assert.Equal(height, end.Y, 0.01f);
        else
        {
            // As near as the floor gets: in front of the platform's edge, on the floor.
            Assert.Equal(0f, end.Y, 0.01f);
            // The platform's edge is at x = 2, so the path has to end within 0.8 m of it, which
            // leaves room for the agent's radius and the size of a cell.
            Assert.InRange(end.X, 1.2f, 2f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void Slopes_are_walkable_up_to_the_limit(float degrees, bool walkable)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var ramp = new NavBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 3f), tilt);
        var level = new NavFixture().With(ramp);
        level.Bake(new NavBakeSettings { MaxSlopeDegrees = 45f });
        // The middle of the ramp's top face: half the 0.2 m thickness along the tilted up axis. At
        // 20 degrees that is y = 1 + 0.1 * cos 20 = 1.094, about a metre above the floor, so the
        // 0.1 m search cannot find the floor instead.
        var onRamp = ramp.Center + Vector3.Transform(new Vector3(0f, 0.1f, 0f), tilt);

        bool found = level.World.Navigation.SamplePosition(onRamp, 0.1f, out var nearest);

        Assert.Equal(walkable, found);
        if (walkable) Assert.Equal(onRamp.Y, nearest.Y, 0.05f);
    }

    [Fact]
    public void A_ramp_leads_from_the_floor_onto_a_deck_that_a_ledge_alone_would_cut_off()
    {
        // A 1 m deck at x 4..8 with a 20 degree ramp running up to its edge from x ~1.3.
        float rise = 1f, run = rise / MathF.Tan(20f * MathF.PI / 180f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        // The middle of the sloping top face, not of the box. With run = 1 / tan 20 = 2.75 it lies
        // at (2.63, 0.5), halfway between the foot at x = 1.25 and the deck's edge at x = 4.
        var rampTop = new Vector3(4f - run / 2f, rise / 2f, 0f);
        float length = MathF.Sqrt(run * run + rise * rise);
        // The centre is lowered by half the thickness along the tilted up axis, so the top face
        // itself meets the floor and the deck. Without that the ramp would end above the deck's
        // edge.
        var ramp = new NavBox(rampTop - Vector3.Transform(new Vector3(0f, 0.1f, 0f), tilt), new Vector3(length, 0.2f, 2f), tilt);
        var level = new NavFixture().With(NavBox.FromMinMax(new Vector3(4f, 0f, -3f), new Vector3(8f, rise, 3f)), ramp);
        level.Bake();
        var corners = new List<Vector3>();

        var status = level.World.Navigation.FindPath(new Vector3(-4f, 0f, 0f), new Vector3(6f, 1f, 0f), corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(1f, corners[^1].Y, 0.02f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void Walls_keep_walkable_cells_one_agent_radius_away(float radius)
    {
        var level = new NavFixture().With(NavFixture.WallAlongZ(0f, 0f, 10f));
        level.Bake(new NavBakeSettings { AgentRadius = radius, CellSize = 0.25f });

        Assert.True(level.World.Navigation.SamplePosition(new Vector3(-0.21f, 0f, 0f), 3f, out var nearest));

        // The wall's face is at x = -0.2 and the query starts 1 cm off it. The gap may differ from
        // the radius by one 0.25 m cell: for radius 0.4 it must lie in 0.15..0.65. A point found
        // beyond the wall would make it negative and fail.
        float gap = -0.2f - nearest.X;
        Assert.InRange(gap, MathF.Max(0f, radius - 0.25f), radius + 0.25f);
    }

    [Fact]
    public void A_wall_turned_about_the_vertical_blocks_along_its_diagonal()
    {
        var level = new NavFixture().With(new NavBox(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f), 45f));
        level.Bake();
        var nav = level.World.Navigation;
        // The wall's long axis, turned 45 degrees left from Z, runs from (+x, +z) to (-x, -z).
        var alongWall = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var across = Vector3.Normalize(new Vector3(1f, 0f, -1f));

        // Three metres along the axis is well inside the wall's 6 m half length. Were the box
        // turned the other way, this point would be open floor, so the check also pins the sign of
        // the angle.
        Assert.False(nav.SamplePosition(alongWall * 3f, 0.1f, out _));
        Assert.True(nav.SamplePosition(alongWall * 3f + across * 1.5f, 0.1f, out _));
        Assert.True(nav.Raycast(across * 2f, -across * 2f, out var stop));
        // Measured across the wall, its face is 0.2 m from the centre line, so the ray has to stop
        // outside it on the side it came from.
        Assert.InRange(Vector3.Dot(stop, across), 0.2f, 1f);
    }

    [Theory]
    [InlineData(3.0f, true)]  // a bridge overhead: the street below stays walkable
    [InlineData(1.2f, false)] // a crawl space: no head room
    public void Floors_stack_in_one_column_when_there_is_head_room_between_them(float deckBottom, bool groundWalkable)
    {
        var level = new NavFixture().With(NavBox.FromMinMax(new Vector3(-8f, deckBottom, -2f), new Vector3(8f, deckBottom + 0.3f, 2f)));
        level.Bake();
        var nav = level.World.Navigation;

        Assert.Equal(groundWalkable, nav.SamplePosition(Vector3.Zero, 0.2f, out var ground));
        Assert.True(nav.SamplePosition(new Vector3(0f, deckBottom + 0.3f, 0f), 0.2f, out var deck));
        Assert.Equal(deckBottom + 0.3f, deck.Y, 0.01f);
        if (groundWalkable) Assert.Equal(0f, ground.Y, 0.01f);
        // Walking the street under the deck stays on the street.
        var corners = new List<Vector3>();
        // The deck spans x -8..8 and the floor reaches 10, so with the low deck there is still a
        // way round its ends. The path is therefore complete in both cases.
        var status = nav.FindPath(new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, 6f), corners);
        Assert.Equal(PathStatus.Complete, status);
        foreach (var c in corners) Assert.Equal(0f, c.Y, 0.01f);
    }

    [Fact]
    public void Baking_nothing_leaves_no_mesh_and_says_so_without_throwing()
    {
        var level = new NavFixture();
        // The fixture starts with a floor, which has to go for the bake to have no geometry.
        level.Boxes.Clear();
        var agent = level.Agent(Vector3.Zero);

        var report = level.Bake();
        level.World.Step(2);

        Assert.False(report.HasWalkableCells);
        Assert.False(level.World.Navigation.HasMesh);
        Assert.False(agent.IsOnMesh);
        Assert.False(agent.SetDestination(Vector3.One));
        Assert.Equal(PathStatus.Invalid, level.World.Navigation.FindPath(Vector3.Zero, Vector3.One, new List<Vector3>()));
        Assert.True(level.LoggedContaining("nothing baked", LogLevel.Warning));
    }

    [Fact]
    public void Boxes_and_settings_that_are_not_numbers_are_left_out_with_a_log_line()
    {
        var level = new NavFixture().With(
            new NavBox(new Vector3(float.NaN, 0f, 0f), Vector3.One),
            new NavBox(Vector3.Zero, new Vector3(1f, float.PositiveInfinity, 1f)));

        var report = level.Bake(new NavBakeSettings { CellSize = float.NaN, AgentRadius = -1f });

        // The fixture's valid floor is still baked: bad boxes are skipped one by one, and a bad
        // cell size falls back to the default.
        Assert.True(report.HasWalkableCells);
        Assert.Equal(new NavBakeSettings().CellSize, report.CellSize);
        Assert.True(level.LoggedContaining("2 boxes", LogLevel.Warning));
        Assert.True(level.LoggedContaining("cell size NaN", LogLevel.Warning));
        Assert.True(level.LoggedContaining("agent radius -1", LogLevel.Warning));
    }

    [Fact]
    public void A_bake_larger_than_the_column_limit_is_refused()
    {
        var level = new NavFixture();

        // The 20 m floor at 0.05 m cells needs about 400 x 400 = 160,000 columns, sixteen times
        // the limit. The bake is given up entirely, with no partial mesh.
        var report = level.Bake(new NavBakeSettings { CellSize = 0.05f, MaxColumns = 10_000 });

        Assert.False(report.HasWalkableCells);
        Assert.False(level.World.Navigation.HasMesh);
        Assert.True(level.LoggedContaining("more than the limit", LogLevel.Error));
    }
}
