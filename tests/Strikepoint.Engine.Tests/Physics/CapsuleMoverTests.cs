/*
 * Drives a CapsuleMover against ledges, walls, ramps, ceilings and loose bodies and checks where
 * it ends up and which contacts it reports. Each test takes a fresh world and mover from Standing,
 * adds its obstacles and moves the capsule, often through Walk, which alternates one world frame
 * with one Move. Gravity is part of the displacement that the caller passes to Move. The object's
 * position is the feet on the capsule's axis, so a blocked capsule is expected at the obstacle's
 * face less the 0.4 m radius.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

[Collection(AllocationChecks.Name)]
public class CapsuleMoverTests
{
    /// <summary>A player-sized mover (2 m tall, 0.4 m radius, origin at its feet) standing on the floor.</summary>
    static (World world, CapsuleMover mover) Standing(Vector3 feet)
    {
        var world = NewWorld();
        Floor(world);
        var player = world.CreateObject("Player");
        player.Transform.Position = feet;
        // A centre at half the height puts the bottom of the capsule at the object's origin, which
        // lets the tests read the position as the feet.
        var mover = player.AddComponent<CapsuleMover>(m => { m.Height = 2f; m.Radius = 0.4f; m.Center = new Vector3(0f, 1f, 0f); });
        return (world, mover);
    }

    /// <summary>Moves at a horizontal velocity for a number of 60 FPS frames, applying gravity as a walker does.</summary>
    static void Walk(World world, CapsuleMover mover, Vector3 velocity, int frames)
    {
        float fall = 0f;
        for (int i = 0; i < frames; i++)
        {
            world.Step(1);
            // IsGrounded is the result of the previous Move. On the ground a steady 1 m/s
            // downwards keeps the capsule pressed to the floor so that contact is found again; in
            // the air the fall speed grows by 9.81 / 60 per frame.
            fall = mover.IsGrounded ? -1f : fall - 9.81f / 60f;
            mover.Move((velocity + new Vector3(0f, fall, 0f)) / 60f);
        }
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void The_capsule_climbs_steps_up_to_its_step_offset_and_stops_at_anything_taller(float ledge, bool climbs)
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Ledge", new Vector3(7f, ledge / 2f, 0f), new Vector3(10f, ledge, 4f)); // front face at x = 2

        // 120 frames at 3 m/s cover up to 6 m, well past the ledge's face at x = 2. The step
        // offset is not set here, so the cases rely on the mover's default lying between 0.3 and
        // 0.5 m.
        Walk(world, mover, new Vector3(3f, 0f, 0f), 120);

        var feet = mover.Transform.Position;
        if (climbs)
        {
            Assert.Equal(ledge, feet.Y, 0.03f);
            Assert.True(feet.X > 2.5f, $"feet at {feet}");
        }
        else
        {
            Assert.Equal(0f, feet.Y, 0.03f);
            Assert.Equal(2f - 0.4f, feet.X, 0.05f);
            // Contacts must still report the side hit after the last Move, in which the capsule
            // was pressing against the ledge.
            Assert.True(mover.Contacts.HasFlag(MoverContacts.Sides));
        }
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 20f));

        Walk(world, mover, new Vector3(3f, 0f, 3f), 90);

        var feet = mover.Transform.Position;
        Assert.Equal(1.5f - 0.4f, feet.X, 0.05f);
        // 1.5 s at 3 m/s along Z is 4.5 m. Passing 3.5 m shows that the wall takes away only the
        // part of the motion that goes into it; the wall reaches z = 10, so the capsule cannot run
        // off its end.
        Assert.True(feet.Z > 3.5f, $"feet at {feet}");
        Assert.Equal(0f, feet.Y, 0.03f);
    }

    [Theory]
    [InlineData(10f, 0.05f)]
    [InlineData(40f, 0.01f)]
    public void A_sprinting_capsule_never_passes_through_a_thin_wall(float speed, float thickness)
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Sheet", new Vector3(3f, 1.5f, 0f), new Vector3(thickness, 3f, 6f));

        // One frame covers 10 / 60 = 0.17 m or 40 / 60 = 0.67 m, far more than the sheet's
        // thickness, and the whole walk would reach 20 or 80 m. The capsule has to be stopped on
        // the way, not just tested where a move ends.
        Walk(world, mover, new Vector3(speed, 0f, 0f), 120);

        Assert.Equal(3f - thickness / 2f - 0.4f, mover.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_crouched_capsule_cannot_stand_under_a_low_ceiling_until_it_walks_out()
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Ceiling", new Vector3(4f, 1.75f, 0f), new Vector3(4f, 0.5f, 6f)); // underside at 1.5 m
        // Crouching keeps the feet in place: the centre drops to half of the new height, 0.6 m.
        mover.SetHeight(1.2f);
        Assert.Equal(0.6f, mover.Center.Y, 3);

        // 80 frames at 0.05 m bring the capsule to about x = 4, the middle of a ceiling that spans
        // 2 to 6. The next 60 take it to about 7, where its back edge at 6.6 is clear of the
        // ceiling.
        Walk(world, mover, new Vector3(3f, 0f, 0f), 80);
        bool underCeiling = mover.CanSetHeight(2f);
        float xUnder = mover.Transform.Position.X;
        Walk(world, mover, new Vector3(3f, 0f, 0f), 60);
        bool outside = mover.CanSetHeight(2f);

        Assert.InRange(xUnder, 2.5f, 5.5f);
        Assert.False(underCeiling);
        Assert.True(mover.CanSetHeight(1.4f) || mover.Transform.Position.X > 6.4f);
        Assert.True(outside, $"at {mover.Transform.Position}");
    }

    [Fact]
    public void Standing_height_walks_into_a_low_gap_no_further_than_its_mouth()
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Ceiling", new Vector3(4f, 1.75f, 0f), new Vector3(4f, 0.5f, 6f));

        Walk(world, mover, new Vector3(3f, 0f, 0f), 120);

        // The capsule's straight side runs from 0.4 to 1.6 m, so the ceiling's edge at 1.5 m meets
        // it at full radius and stops it at 2 - 0.4 = 1.6.
        Assert.Equal(2f - 0.4f, mover.Transform.Position.X, 0.05f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_slope_limit_are_walked_up_and_steeper_ones_are_not(float degrees, bool climbs)
    {
        var (world, mover) = Standing(Vector3.Zero);
        // A 10 m ramp rising along +X from x = 2 (its lower edge sunk under the floor).
        float a = degrees * MathF.PI / 180f;
        var ramp = Box(world, "Ramp", Vector3.Zero, new Vector3(10f, 0.2f, 6f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // Places the box by its centre so that its top face crosses floor level at x = 2 for any
        // angle. Half the length gives the 5 m terms, and 0.1 / cos(a) is the vertical distance
        // from the centre line to the top face. At 30 degrees the centre is at about (6.33, 2.38).
        ramp.Transform.Position = new Vector3(2f + 5f * MathF.Cos(a), 5f * MathF.Sin(a) - 0.1f / MathF.Cos(a), 0f);
        // The ramp was turned and moved after its collider was made, so physics is given the new
        // pose before the walk starts.
        world.Physics.SyncTransforms();

        Walk(world, mover, new Vector3(2f, 0f, 0f), 150);

        var feet = mover.Transform.Position;
        if (climbs) Assert.True(feet.Y > 1f, $"feet at {feet}");
        else Assert.True(feet.Y < 0.35f && feet.X < 2.5f, $"feet at {feet}");
    }

    [Fact]
    public void Falling_lands_grounded_and_jumping_into_a_ceiling_reports_it_above()
    {
        var (world, mover) = Standing(new Vector3(0f, 3f, 0f));
        Box(world, "Ceiling", new Vector3(0f, 6f, 0f), new Vector3(4f, 1f, 4f)); // underside at 5.5 m

        // From 3 m at 0.2 m per move the landing takes about 15 moves, well within the 60 given.
        StepUntil(world, () =>
        {
            mover.Move(new Vector3(0f, -0.2f, 0f));
            return mover.IsGrounded;
        }, 60);
        Assert.Equal(0f, mover.Transform.Position.Y, 0.03f);
        Assert.True(mover.Contacts.HasFlag(MoverContacts.Below));

        // A single move of 5 m with only 3.5 m of headroom: it must stop at the ceiling, report
        // Above and clear the grounded state, all within this call.
        var flags = mover.Move(new Vector3(0f, 5f, 0f));

        Assert.True(flags.HasFlag(MoverContacts.Above));
        Assert.False(mover.IsGrounded);
        Assert.Equal(5.5f - 2f, mover.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Dynamic_bodies_do_not_push_the_capsule_and_light_ones_are_nudged_by_it()
    {
        var (world, mover) = Standing(Vector3.Zero);
        var ball = DynamicBox(world, "Crate", new Vector3(-4f, 1f, 0f), Vector3.One, mass: 50f);
        // Sends the heavy crate at the capsule at 8 m/s while the capsule only moves down.
        ball.Velocity = new Vector3(8f, 0f, 0f);
        var crate = DynamicBox(world, "Box", new Vector3(0f, 0.5f, 3f), new Vector3(0.6f), mass: 5f);

        for (int i = 0; i < 60; i++)
        {
            world.Step(1);
            mover.Move(new Vector3(0f, -1f / 60f, 0f));
        }
        var stood = mover.Transform.Position;
        Walk(world, mover, new Vector3(0f, 0f, 2f), 150);

        // X and Z are compared exactly, because even a small shove from the crate counts as a
        // push. The crate must not have passed through either, so its centre stays at x < 0.
        Assert.Equal(0f, stood.X);
        Assert.Equal(0f, stood.Z);
        Assert.InRange(stood.Y, 0f, 0.03f);
        Assert.True(ball.Transform.Position.X < 0f, $"heavy crate at {ball.Transform.Position}");
        // The walk of up to 5 m along Z meets the light box, whose near face is at about 2.7, and
        // has to carry it at least half a metre.
        Assert.True(crate.Transform.Position.Z > 3.5f, $"light box at {crate.Transform.Position}");
    }

    [Fact]
    public void Casts_see_the_capsule_where_it_moved_in_the_same_frame()
    {
        var (world, mover) = Standing(Vector3.Zero);
        mover.Object.Layer = 14;
        world.Step(1);

        // No step runs between this move and the ray, so the query itself must see the new place.
        // The mask leaves only the mover's layer, and the hit is at 5 - 0.4 = 4.6 m.
        mover.Move(new Vector3(5f, 0f, 0f));

        Assert.True(world.Physics.Raycast(new Vector3(5f, 1f, -5f), Vector3.UnitZ, 10f, PhysicsLayers.Mask(14), out var hit));
        Assert.Same(mover.Capsule, hit.Collider);
        Assert.Equal(4.6f, hit.Distance, 0.02f);
    }

    [Fact]
    public void Moving_allocates_nothing_once_warm()
    {
        var (world, mover) = Standing(Vector3.Zero);
        Box(world, "Wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
        // Warms up while walking into the wall, so the sliding path has already run before
        // counting begins.
        Walk(world, mover, new Vector3(3f, 0f, 1f), 60);

        long least = AllocationProbe.LeastOf(3, () =>
        {
            // Keeps pressing into the wall and the floor, so the measured moves include contact
            // handling and not just free travel.
            for (int i = 0; i < 60; i++) mover.Move(new Vector3(0.05f, -0.02f, 0.02f));
        });

        Assert.Equal(0, least);
    }

    [Fact]
    public void A_bad_displacement_is_refused_without_moving()
    {
        var (world, mover) = Standing(Vector3.Zero);
        world.Step(1);

        mover.Move(new Vector3(float.NaN, 0f, 0f));
        mover.Move(new Vector3(0f, float.PositiveInfinity, 0f));

        // Exact equality holds because no valid move was made before: both calls must leave the
        // capsule where it was placed.
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }
}
