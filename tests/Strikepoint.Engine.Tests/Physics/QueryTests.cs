/*
 * Checks what the physics queries of a world report: rays, lines, sphere casts, overlaps, their
 * masks and trigger flag, and how they answer bad input. Many tests query the fixed scene made by
 * Row, whose box positions give the expected distances; others build a crate, a mesh or moving
 * geometry of their own. Tests that move objects must let the physics catch up, through
 * SyncTransforms or Step, before they query. The last two cover the debug recording of casts and
 * the memory the queries allocate.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

/// <summary>
/// SwitchedOffTests names the same collection, and xUnit does not run classes of one collection in
/// parallel with each other, which keeps the allocation measurements from overlapping.
/// </summary>
[Collection(AllocationChecks.Name)]
public class QueryTests
{
    /// <summary>Three 1 m boxes on the +X axis (near faces at 1.5, 4.5, 7.5) on layers 0, 1, 2, and a trigger box
    /// (layer 0) in front of them whose near face is at 0.5.</summary>
    static World Row()
    {
        var world = NewWorld();
        Box(world, "Near", new Vector3(2f, 0f, 0f), Vector3.One, layer: 0);
        Box(world, "Middle", new Vector3(5f, 0f, 0f), Vector3.One, layer: 1);
        Box(world, "Far", new Vector3(8f, 0f, 0f), Vector3.One, layer: 2);
        // Gate spans x = 0.5 to 1, so a ray from the left that counts triggers meets it before
        // Near. It shares layer 0 with Near, so no mask can tell the two apart; only the trigger
        // flag can.
        Box(world, "Gate", new Vector3(0.75f, 0f, 0f), new Vector3(0.5f, 3f, 3f), layer: 0, trigger: true);
        return world;
    }

    [Fact]
    public void The_nearest_hit_is_the_first_of_the_all_hits_list_which_runs_in_distance_order()
    {
        var world = Row();
        var hits = new List<RayHit>();

        // Neither call passes the trigger flag, so both must look through Gate although its layer
        // is in the mask.
        Assert.True(world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, out var nearest));
        int n = world.Physics.RaycastAll(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, hits);

        Assert.Equal("Near", nearest.Object.Name);
        // Casts start at x = -2, so each distance is the near face plus 2: 1.5 gives 3.5, 4.5
        // gives 6.5 and 7.5 gives 9.5.
        Assert.Equal(3.5f, nearest.Distance, 3);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), nearest.Point);
        Assert.Equal(-Vector3.UnitX, nearest.Normal);
        Assert.Equal(3, n);
        Assert.Equal(["Near", "Middle", "Far"], hits.Select(h => h.Object.Name));
        Assert.Equal([3.5f, 6.5f, 9.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// A mask holds one bit per layer. ~1 clears bit 0 and so drops Near, 1 &lt;&lt; 2 keeps layer
    /// 2 alone, and 0 matches no layer. In the 1 &lt;&lt; 2 row triggers are allowed, yet Gate
    /// stays out because the mask still applies to it.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.All, false, "Near,Middle,Far")]
    [InlineData(PhysicsLayers.All, true, "Gate,Near,Middle,Far")]
    [InlineData(~1, false, "Middle,Far")]
    [InlineData(1 << 2, true, "Far")]
    [InlineData(0, true, "")]
    public void Masks_and_triggers_decide_what_a_ray_sees(int mask, bool includeTriggers, string expected)
    {
        var world = Row();
        var hits = new List<RayHit>();

        world.Physics.RaycastAll(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, mask, hits, includeTriggers);
        // The same ray through the single-hit query, which must agree with the list both on
        // whether there is a hit and on which collider comes first.
        bool any = world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, mask, out var nearest, includeTriggers);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Object.Name)));
        Assert.Equal(expected.Length > 0, any);
        if (any) Assert.Equal(expected.Split(',')[0], nearest.Object.Name);
    }

    [Fact]
    public void A_ray_that_ends_short_of_a_collider_or_starts_inside_one_does_not_hit_it()
    {
        var world = Row();

        // Near's face is 3.5 m away, so a length of 3.4 stops 0.1 m short.
        Assert.False(world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 3.4f, PhysicsLayers.All, out _));
        // Starts at the centre of Near, which is therefore passed over, and Middle is the first
        // hit.
        Assert.True(world.Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, out var fromInside));
        Assert.Equal("Middle", fromInside.Object.Name);
        // The line also crosses Near, but the mask admits layer 1 alone. It ends at the centre of
        // Middle, past the face at 4.5 where the hit is expected.
        Assert.True(world.Physics.Linecast(new Vector3(-2f, 0f, 0f), new Vector3(5f, 0f, 0f), PhysicsLayers.Mask(1), out var line));
        Assert.Equal(4.5f, line.Point.X, 3);
    }

    /// <summary>
    /// The first column only names the case in the test output; the test body discards it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> BadCasts => new()
    {
        { "zero direction", Vector3.Zero, Vector3.Zero, 10f },
        { "NaN direction", Vector3.Zero, new Vector3(float.NaN, 0f, 0f), 10f },
        { "infinite direction", Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f), 10f },
        { "NaN origin", new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, 10f },
        { "NaN distance", Vector3.Zero, Vector3.UnitX, float.NaN },
        { "negative distance", Vector3.Zero, Vector3.UnitX, -1f },
    };

    [Theory]
    [MemberData(nameof(BadCasts))]
    public void Bad_cast_input_finds_nothing_and_never_throws(string input, Vector3 origin, Vector3 direction, float distance)
    {
        _ = input;
        var world = Row();
        // Both lists start with a leftover entry, so a query that rejects its input and returns
        // without clearing the caller's list is caught.
        var hits = new List<RayHit> { default };
        var found = new List<Collider> { null! };
        var p = world.Physics;

        Assert.False(p.Raycast(origin, direction, distance, PhysicsLayers.All, out _, true));
        Assert.Equal(0, p.RaycastAll(origin, direction, distance, PhysicsLayers.All, hits, true));
        Assert.False(p.SphereCast(origin, 0.3f, direction, distance, PhysicsLayers.All, out _, true));
        Assert.Equal(0, p.SphereCastAll(origin, 0.3f, direction, distance, PhysicsLayers.All, hits, true));
        // The end point is derived from the bad values, so some rows make an ordinary line: a
        // distance of -1 runs from x = 0 to -1, away from the row, and a zero direction gives a
        // line of no length.
        Assert.False(p.Linecast(origin, origin + direction * distance, PhysicsLayers.All));
        Assert.Empty(hits);
        // Here distance serves as the radius. Rows with a bad direction but a radius of 10 are
        // valid overlaps that may find real boxes, so the check is that the old null is gone, not
        // that the list is empty.
        p.OverlapSphere(origin, distance, PhysicsLayers.All, found);
        Assert.DoesNotContain(null, found);
        Assert.False(p.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitX, 10f, PhysicsLayers.All, out _));
    }

    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.31f, false)]
    public void A_sphere_cast_grazing_a_box_edge_hits_only_within_its_radius(float clearance, bool hits)
    {
        // A 1 m box whose top edge facing the cast runs along z at x = -0.5, y = 0.5.
        var world = NewWorld();
        Box(world, "Crate", Vector3.Zero, Vector3.One);
        // The centre travels at the given clearance above the edge. With a radius of 0.3, a
        // clearance of 0.29 just touches the edge and 0.31 passes over it.
        var origin = new Vector3(-5f, 0.5f + clearance, 0f);

        bool hit = world.Physics.SphereCast(origin, 0.3f, Vector3.UnitX, 10f, PhysicsLayers.All, out var h);

        Assert.Equal(hits, hit);
        if (!hits) return;
        // First touch on the edge itself, the normal pointing from the edge toward the sphere's centre.
        Assert.Equal(-0.5f, h.Point.X, 2);
        Assert.Equal(0.5f, h.Point.Y, 2);
        // Distance is the travel of the centre, not of the sphere's surface. At a clearance of
        // 0.29 the centre stops about 0.077 m before the edge in x (the root of 0.3² - 0.29²), so
        // the normal points mostly up.
        var centreAtHit = origin + Vector3.UnitX * h.Distance;
        Assert.Equal(0.3f, Vector3.Distance(centreAtHit, h.Point), 2);
        Assert.True(Vector3.Dot(h.Normal, Vector3.Normalize(centreAtHit - h.Point)) > 0.99f);
    }

    [Fact]
    public void Sphere_casts_report_the_travel_to_contact_and_skip_what_they_start_in()
    {
        var world = Row();
        var hits = new List<RayHit>();

        // The centre stops one radius before the face: 1.5 - 0.5 = 1, which is 3 m from the start
        // at -2.
        Assert.True(world.Physics.SphereCast(new Vector3(-2f, 0f, 0f), 0.5f, Vector3.UnitX, 100f, PhysicsLayers.All, out var h));
        // The sphere starts inside Near, which is left out. Middle is touched with the centre at
        // 4.5 - 0.5 = 4, a travel of 2.
        world.Physics.SphereCastAll(new Vector3(2f, 0f, 0f), 0.5f, Vector3.UnitX, 100f, PhysicsLayers.All, hits);

        Assert.Equal("Near", h.Object.Name);
        Assert.Equal(3f, h.Distance, 2);
        Assert.Equal(["Middle", "Far"], hits.Select(x => x.Object.Name));
        Assert.Equal(2f, hits[0].Distance, 2);
    }

    [Fact]
    public void Overlaps_list_each_collider_once_within_the_mask()
    {
        var world = Row();
        var mesh = world.CreateObject("Ramp").AddComponent<MeshCollider>();
        // A flat square at y = -1 made of two triangles. The sphere below reaches down to y = -1.7
        // and touches both, yet the mesh must be listed once.
        mesh.SetMesh([new(4f, -1f, -1f), new(4f, -1f, 1f), new(6f, -1f, 1f), new(6f, -1f, -1f)], [0, 1, 2, 0, 2, 3]);
        var found = new List<Collider>();

        world.Physics.OverlapSphere(new Vector3(5f, -0.5f, 0f), 1.2f, PhysicsLayers.All, found);
        // Sorted so the test does not depend on listing order, and copied to an array because the
        // next query refills the same list.
        var sphereNames = found.Select(c => c.Object.Name).Order().ToArray();
        // Read as half extents, the box covers x = 1.5 to 5.5. It reaches Near and Middle, the
        // mask removes Middle, Gate ends at x = 1, and the ramp lies too low, so Near alone
        // remains.
        world.Physics.OverlapBox(new Vector3(3.5f, 0f, 0f), new Vector3(2f, 0.2f, 0.2f), Quaternion.Identity, ~(1 << 1), found, includeTriggers: true);

        Assert.Equal(["Middle", "Ramp"], sphereNames);
        Assert.Equal(["Near"], found.Select(c => c.Object.Name));
        // The small sphere lies wholly inside Far, which counts as an overlap, whereas a cast
        // would skip a collider it starts in.
        Assert.True(world.Physics.CheckSphere(new Vector3(8f, 0f, 0f), 0.1f, PhysicsLayers.Mask(2)));
        Assert.False(world.Physics.CheckSphere(new Vector3(8f, 0f, 0f), 0.1f, PhysicsLayers.Mask(0, 1)));
    }

    [Fact]
    public void A_mesh_is_solid_from_its_front_only()
    {
        var world = NewWorld();
        var mesh = world.CreateObject("Ground").AddComponent<MeshCollider>();
        // The index order sets the front: for both triangles the cross product of the edges, by
        // the right-hand rule, points to +Y. Reversing the order would swap the results of the two
        // rays below.
        mesh.SetMesh([new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)], [0, 1, 2, 0, 2, 3]);

        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 5f, 0.3f), -Vector3.UnitY, 10f, PhysicsLayers.All, out var down));
        Assert.False(world.Physics.Raycast(new Vector3(0.2f, -5f, 0.3f), Vector3.UnitY, 10f, PhysicsLayers.All, out _));
        Assert.Equal(5f, down.Distance, 3);
        Assert.Equal(Vector3.UnitY, down.Normal);
        Assert.InRange(down.TriangleIndex, 0, 1);
    }

    [Fact]
    public void Static_geometry_moved_by_its_object_is_found_where_it_went_and_listed_with_its_bounds()
    {
        var world = NewWorld();
        var wall = Box(world, "Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 2f, 0.5f));
        var probe = new Vector3(10f, 0f, 0f);

        // The wall has no body, so it counts as static even though its object moves. The sync
        // carries the new position into the physics before the queries run without a step.
        wall.Transform.Position = new Vector3(10f, 0f, 5f);
        world.Physics.SyncTransforms();

        Assert.Contains(wall, world.Physics.Colliders);
        Assert.True(wall.IsStatic);
        Assert.Equal(new Vector3(8f, -1f, 4.75f), wall.Bounds.Min);
        Assert.Equal(new Vector3(12f, 1f, 5.25f), wall.Bounds.Max);
        Assert.True(wall.Raycast(probe, Vector3.UnitZ, 10f, out var own));
        Assert.Equal(4.75f, own.Distance, 3);
        Assert.True(world.Physics.Raycast(probe, Vector3.UnitZ, 10f, PhysicsLayers.All, out _));
        // At its old place the wall would stand right across this ray, so a miss shows that
        // nothing was left behind.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsLayers.All, out _));
    }

    [Fact]
    public void A_bodiless_hit_box_moved_every_step_is_found_where_each_step_left_it_and_still_holds_up_a_crate()
    {
        var world = NewWorld();
        Floor(world);
        // The arm is 0.05 m wide but moves 0.1 m a step, so its old and new places never overlap
        // and a ray at the previous x must miss. Its own layer keeps the floor beneath it out of
        // those rays.
        var arm = Box(world, "Arm", new Vector3(0f, 1f, 10f), new Vector3(0.05f, 0.3f, 0.3f), layer: 13);
        var stand = Box(world, "Stand", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        int armMask = PhysicsLayers.Mask(13);
        bool FoundAt(float x) => world.Physics.Raycast(new Vector3(x, 5f, 10f), -Vector3.UnitY, 10f, armMask, out var hit)
            && hit.Collider == arm;

        for (int i = 1; i <= 80; i++)
        {
            arm.Transform.Position = new Vector3(i * 0.1f, 1f, 10f);
            // Shifts the stand between x = 0.02 and 0 each step, so the crate has to rest on
            // geometry that keeps moving.
            stand.Transform.Position = new Vector3(i % 2 * 0.02f, 0.5f, 0f);
            world.Physics.Step(0.02f);
            Assert.True(FoundAt(i * 0.1f), $"step {i}: not where it went");
            Assert.False(FoundAt((i - 1) * 0.1f), $"step {i}: still where it was");
        }
        Assert.True(arm.IsStatic);
        // The top of the stand is at y = 1 and the crate is 0.5 m high, so it rests with its
        // centre near 1.25.
        Assert.InRange(crate.Position.Y, 1.2f, 1.3f);

        // Left alone long enough to settle back into plain static geometry, then moved outside a step.
        for (int i = 0; i < 60; i++) world.Physics.Step(0.02f);
        Assert.True(FoundAt(8f));
        arm.Transform.Position = new Vector3(-3f, 1f, 10f);
        world.Physics.SyncTransforms();
        Assert.True(FoundAt(-3f));
        Assert.False(FoundAt(8f));
        // Two moves in successive steps after the rest, so the change from settled to moving
        // geometry must leave nothing at the first stop.
        arm.Transform.Position = new Vector3(-4f, 1f, 10f);
        world.Physics.Step(0.02f);
        arm.Transform.Position = new Vector3(-5f, 1f, 10f);
        world.Physics.Step(0.02f);
        Assert.True(FoundAt(-5f));
        Assert.False(FoundAt(-4f));
    }

    [Fact]
    public void The_debug_view_records_casts_only_while_on_and_outlines_every_collider()
    {
        var world = Row();
        var casts = new List<CastRecord>();
        var outlines = new List<ColliderOutline>();
        // Cast while the view is off, so the list read next must be empty; this cast must not turn
        // up after switching on either.
        world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, out _);
        world.Physics.Debug.GetRecentCasts(casts);
        Assert.Empty(casts);

        world.Physics.Debug.Enabled = true;
        world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, out _);
        // Goes straight up from x = -2 and meets nothing, which shows that misses are recorded
        // too.
        world.Physics.SphereCast(new Vector3(-2f, 0f, 0f), 0.3f, Vector3.UnitY, 5f, PhysicsLayers.All, out _);
        world.Physics.Debug.GetRecentCasts(casts);
        world.Physics.Debug.GetColliderOutlines(outlines);

        Assert.Equal([CastKind.Ray, CastKind.Sphere], casts.Select(c => c.Kind));
        Assert.True(casts[0].Hit);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), casts[0].HitPoint);
        Assert.False(casts[1].Hit);
        // The three solid boxes and the trigger.
        Assert.Equal(4, outlines.Count);
        var gate = outlines.Single(o => o.Collider.Object.Name == "Gate");
        Assert.True(gate.IsTrigger);
        Assert.Equal(new Vector3(0.5f, 3f, 3f), gate.Size);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var world = Row();
        // Room for 16 entries is more than the scene's four colliders, so the lists need not grow
        // while measured.
        var hits = new List<RayHit>(16);
        var found = new List<Collider>(16);
        var p = world.Physics;
        p.WarmUp();
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                p.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, out _);
                p.RaycastAll(new Vector3(-2f, 0f, 0f), Vector3.UnitX, 100f, PhysicsLayers.All, hits, true);
                p.SphereCast(new Vector3(-2f, 0f, 0f), 0.3f, Vector3.UnitX, 100f, PhysicsLayers.All, out _);
                p.SphereCastAll(new Vector3(-2f, 0f, 0f), 0.3f, Vector3.UnitX, 100f, PhysicsLayers.All, hits);
                p.OverlapSphere(new Vector3(5f, 0f, 0f), 2f, PhysicsLayers.All, found);
                p.OverlapBox(new Vector3(5f, 0f, 0f), Vector3.One, Quaternion.Identity, PhysicsLayers.All, found);
            }
        }
        // An unmeasured first run takes the one-time costs, leaving the second to show what
        // repeated queries allocate on this thread.
        Run();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
