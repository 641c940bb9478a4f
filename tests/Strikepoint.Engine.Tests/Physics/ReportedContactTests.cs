/*
 * Checks the collision calls made for a collider without a body that asks for its contacts to be
 * reported and is moved by a tween or by setting its position. Ball builds the world, the moving
 * sphere and its journal; Listen gives another object a journal on the same list, so the log shows
 * both sides in order. The tests cover static walls, a capsule mover and a kinematic body, the
 * settings that keep a pair silent, and a handler that removes its own object.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

public class ReportedContactTests
{
    /// <summary>A 0.3 m ball at x = −4 that reports its contacts (or not), journalled with whatever it meets.</summary>
    static (World world, SphereCollider ball, List<string> log) Ball(bool reports = true)
    {
        var world = NewWorld();
        var log = new List<string>();
        var ball = Sphere(world, "Ball", new Vector3(-4f, 1f, 0f), 0.3f);
        ball.ReportsContacts = reports;
        ball.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "ball"; });
        return (world, ball, log);
    }

    static Journal Listen(Component c, List<string> log, string label)
        => c.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = label; });

    [Theory]
    [InlineData(0.1f, 2f)]    // a thin wall crossed in a single step
    [InlineData(1f, 0.5f)]    // a slow approach that comes to rest inside a thick one
    public void A_tweened_collider_hears_a_static_wall_once_on_both_sides_with_the_normal_pushing_it_back(float thickness, float time)
    {
        var (world, ball, log) = Ball();
        var wall = Box(world, "Wall", new Vector3(0f, 1f, 0f), new Vector3(thickness, 3f, 3f));
        var wallEar = Listen(wall, log, "wall");
        world.Step(1);

        // A time above 1 only selects the fast case: the ball goes 8 m, from x = -4 to 4, in 0.05
        // s. Otherwise it takes the given time to reach x = 0, the middle of the wall, and stays
        // there, which must not add further hits.
        Tween.MoveTo(ball.Object, new Vector3(time > 1f ? 4f : 0f, 1f, 0f), time > 1f ? 0.05f : time);
        world.RunFor(1f);

        Assert.Equal(new[] { "ball:hit:Wall", "wall:hit:Ball" }, log);
        var ballEar = ball.Object.GetComponent<Journal>()!;
        // Each side gets the normal that points from the other toward itself: -X for the ball
        // arriving from the left, +X for the wall.
        Assert.True(ballEar.LastNormal.X < -0.9f, $"normal {ballEar.LastNormal}");
        Assert.True(wallEar.LastNormal.X > 0.9f, $"normal {wallEar.LastNormal}");
        Assert.InRange(ballEar.LastPoint.X, -thickness / 2f - 0.05f, thickness / 2f + 0.05f);
    }

    [Fact]
    public void A_walking_capsule_and_a_kinematic_body_are_heard_and_contact_starts_again_after_parting()
    {
        var (world, ball, log) = Ball();
        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        player.AddComponent<CapsuleMover>();
        var cart = DynamicBox(world, "Cart", new Vector3(0f, 1f, 6f), Vector3.One);
        cart.IsKinematic = true;
        world.Step(1);

        // Placed directly inside the player, with no path between. Staying there for 0.2 s must
        // log one hit; leaving and returning logs the second.
        ball.Transform.Position = new Vector3(0f, 1f, 0.1f);
        world.RunFor(0.2f);
        ball.Transform.Position = new Vector3(-4f, 1f, 0f);
        world.RunFor(0.1f);
        ball.Transform.Position = new Vector3(0f, 1f, 0.1f);
        world.RunFor(0.1f);
        // Moves straight from the player to the cart, so a new partner is reported without a pause
        // clear of everything.
        ball.Transform.Position = new Vector3(0f, 1f, 6f);
        world.RunFor(0.1f);

        Assert.Equal(new[] { "ball:hit:Player", "ball:hit:Player", "ball:hit:Cart" }, log);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("trigger")]
    [InlineData("layers")]
    [InlineData("ignored")]
    public void Nothing_is_reported_when_off_against_triggers_or_pairs_the_rules_keep_apart(string rule)
    {
        var (world, ball, log) = Ball(reports: rule != "off");
        // Layer 5 lets the "layers" case switch off the pair 0 and 5. The tween ends at the centre
        // of the wall, so the two surely overlap and silence comes from the rule being tested.
        var wall = Box(world, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 3f, 3f), layer: 5, trigger: rule == "trigger");
        if (rule == "layers") world.Physics.SetLayerCollision(0, 5, false);
        if (rule == "ignored") world.Physics.IgnoreCollision(ball, wall);
        world.Step(1);

        Tween.MoveTo(ball.Object, new Vector3(0f, 1f, 0f), 0.2f);
        world.RunFor(0.5f);

        Assert.DoesNotContain(log, e => e.Contains(":hit:"));
    }

    [Fact]
    public void A_handler_that_removes_the_reporter_stops_the_other_side_hearing_it()
    {
        var (world, ball, log) = Ball();
        // Added after the ball's journal. The ball's side is told first, so its hit is logged, but
        // the object is gone before the floor's turn.
        ball.Object.AddComponent<RemoveOnHit>();
        var floor = Floor(world);
        Listen(floor, log, "floor");
        world.Step(1);

        Tween.MoveTo(ball.Object, new Vector3(-4f, -1f, 0f), 0.2f);
        world.RunFor(0.5f);

        Assert.Equal(new[] { "ball:hit:Floor" }, log);
        Assert.True(ball.Object.IsRemoved);
    }

    sealed class RemoveOnHit : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => Object.RemoveNow();
    }
}
