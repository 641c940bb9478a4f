/*
 * Checks when trigger colliders report enter, stay and exit, and to which side, for a trigger
 * against a solid, a walking capsule and a second trigger. Zone and TwoTriggers build a small
 * world in which both objects carry a Journal writing to one shared list; a test then moves or
 * switches off a collider, runs the world and reads the list. Entries have the form
 * label:event:other object's name, such as zone:enter:Ball. Tests that care only about what
 * follows a change clear the list just before it. Walker drives the capsule in the walking test.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A 2 m trigger box at the origin and a small sphere at <paramref name="at"/>, both journalled.</summary>
    static (World world, BoxCollider zone, SphereCollider ball, List<string> log) Zone(Vector3 at, bool kinematicBall = false)
    {
        var world = NewWorld();
        var log = new List<string>();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        zone.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "zone"; });
        var ball = Sphere(world, "Ball", at, 0.25f);
        ball.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "ball"; });
        if (kinematicBall) ball.Object.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        return (world, zone, ball, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_through_a_trigger_gives_enter_then_a_stay_each_step_then_exit_on_both_sides(bool kinematicBall)
    {
        // The ball starts clear of the box: its near edge is at x = -2.75 and the box begins at
        // -1. The first step runs with the two apart, so the enter can only come from the move
        // below.
        var (world, _, ball, log) = Zone(new Vector3(-3f, 0f, 0f), kinematicBall);
        world.Step(1);

        ball.Transform.Position = Vector3.Zero;
        world.RunFor(0.1f);                       // five or six physics steps inside
        ball.Transform.Position = new Vector3(3f, 0f, 0f);
        world.RunFor(0.1f);

        var zoneSide = log.Where(e => e.StartsWith("zone:")).ToList();
        Assert.Equal("zone:enter:Ball", zoneSide[0]);
        Assert.Equal("zone:exit:Ball", zoneSide[^1]);
        // Assert.All also passes on an empty list, so it is the count below that proves stays were
        // sent at all.
        Assert.All(zoneSide.Skip(1).SkipLast(1), e => Assert.Equal("zone:stay:Ball", e));
        // Taking off the enter and the exit leaves the stays; the range allows for how the physics
        // steps fall within 0.1 s.
        Assert.InRange(zoneSide.Count - 2, 4, 6);
        // Turns zone:enter:Ball into ball:enter:Zone and expects the ball's entries to match in
        // order. The replacements are case-sensitive, so the label and the object name do not get
        // mixed up.
        Assert.Equal(zoneSide.Select(e => e.Replace("zone:", "ball:").Replace(":Ball", ":Zone")), log.Where(e => e.StartsWith("ball:")));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("remove object")]
    [InlineData("disable trigger")]
    public void Leaving_the_world_while_inside_sends_one_exit_and_nothing_after(string how)
    {
        var (world, zone, ball, log) = Zone(Vector3.Zero);
        world.RunFor(0.1f);
        Assert.Contains("zone:enter:Ball", log);
        log.Clear();

        switch (how)
        {
            case "disable collider": ball.Enabled = false; break;
            case "deactivate object": ball.Object.SetActive(false); break;
            case "remove object": ball.Object.Remove(); break;
            default: zone.Enabled = false; break;
        }
        // Runs well past the exit: the exact comparison below fails on a second exit or a late
        // stay.
        world.RunFor(0.2f);

        // Only a side still listening hears it: the ball's journal stays on when just its collider is switched off.
        var expected = how switch
        {
            "disable collider" => new[] { "zone:exit:Ball", "ball:exit:Zone" },
            "disable trigger" => new[] { "zone:exit:Ball", "ball:exit:Zone" },
            _ => new[] { "zone:exit:Ball" },
        };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_collider_switched_back_on_inside_enters_again()
    {
        var (world, _, ball, log) = Zone(Vector3.Zero);
        world.RunFor(0.1f);
        log.Clear();

        ball.Enabled = false;
        // The world has to run while the collider is off, so that the exit is seen before the new
        // enter.
        world.Step(2);
        ball.Enabled = true;
        world.RunFor(0.1f);

        // Stays are left out because their number depends on timing; the order of the other four
        // entries is fixed.
        Assert.Equal(["zone:exit:Ball", "ball:exit:Zone", "zone:enter:Ball", "ball:enter:Zone"], log.Where(e => !e.Contains("stay")));
    }

    [Theory]
    [InlineData("ignore pair")]
    [InlineData("layer matrix")]
    public void Ignored_pairs_and_layers_that_do_not_collide_raise_no_trigger_events(string rule)
    {
        var (world, zone, ball, log) = Zone(new Vector3(-3f, 0f, 0f));
        // Gives the ball a layer of its own, so the matrix rule can name the pair 0 and 5. Either
        // rule is set while the ball is still outside, so the log needs no clearing.
        ball.Object.Layer = 5;
        if (rule == "ignore pair") world.Physics.IgnoreCollision(zone, ball);
        else world.Physics.SetLayerCollision(0, 5, false);

        ball.Transform.Position = Vector3.Zero;
        world.RunFor(0.2f);

        Assert.Empty(log);
    }

    [Fact]
    public void A_kinematic_pickup_trigger_and_a_walking_capsule_notice_each_other()
    {
        var world = NewWorld();
        var log = new List<string>();
        Floor(world);
        var pickup = Sphere(world, "Pickup", new Vector3(0f, 1f, 0f), 0.5f, trigger: true);
        pickup.Object.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        pickup.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "pickup"; });
        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(-4f, 1f, 0f);
        var mover = player.AddComponent<CapsuleMover>(m => m.Height = 2f);
        // Walker looks up the CapsuleMover on its own object, so both must sit on the player.
        player.AddComponent<Walker>();
        player.AddComponent<Journal>(j => { j.Entries = log; j.Label = "player"; });

        StepUntil(world, () => log.Contains("pickup:enter:Player"), 300);
        // The walker steps the capsule each frame; the trigger sees it at the next physics step.
        _ = mover;

        // Nothing is stepped after the pickup's entry appears, so the player's side must have been
        // told by then too.
        Assert.Contains("player:enter:Pickup", log);
        // The player started at x = -4, so this proves it walked at least 2.5 m and the enter was
        // not raised from afar.
        Assert.True(player.Transform.Position.X > -1.5f);
    }

    /// <summary>A collecting sphere on layer 14 moving into a pickup volume on layer 8, both triggers.</summary>
    static (World world, SphereCollider magnet, BoxCollider pickup, List<string> log) TwoTriggers(bool optIn)
    {
        var world = NewWorld();
        var log = new List<string>();
        if (optIn) world.Physics.SetTriggerOverlap(8, 14, true);
        var pickup = Box(world, "Pickup", Vector3.Zero, new Vector3(1f), layer: 8, trigger: true);
        pickup.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "pickup"; });
        var magnet = Sphere(world, "Magnet", new Vector3(-4f, 0f, 0f), 0.5f, layer: 14, trigger: true);
        magnet.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "magnet"; });
        world.Step(1);
        return (world, magnet, pickup, log);
    }

    [Theory]
    [InlineData("opted in", true)]
    [InlineData("default", false)]
    [InlineData("opted in, pair ignored", true)]
    [InlineData("opted in, then out", true)]
    public void Triggers_meet_only_on_opted_in_layers_and_then_like_a_trigger_and_a_solid(string setup, bool optIn)
    {
        var (world, magnet, pickup, log) = TwoTriggers(optIn);
        if (setup.Contains("ignored")) world.Physics.IgnoreCollision(magnet, pickup);
        // The layers are named in the opposite order to TwoTriggers, so the setting must hold for
        // the pair whichever way round it is given.
        if (setup.Contains("out")) world.Physics.SetTriggerOverlap(14, 8, false);
        magnet.Transform.Position = Vector3.Zero;
        world.RunFor(0.1f);
        magnet.Transform.Position = new Vector3(4f, 0f, 0f);
        world.RunFor(0.1f);

        if (setup != "opted in")
        {
            Assert.Empty(log);
            return;
        }
        // One pair, heard once per step by each side, whichever trigger keeps it.
        foreach (var (side, other) in new[] { ("pickup", "Magnet"), ("magnet", "Pickup") })
        {
            var mine = log.Where(e => e.StartsWith(side + ":")).ToList();
            Assert.Equal($"{side}:enter:{other}", mine[0]);
            Assert.Equal($"{side}:exit:{other}", mine[^1]);
            Assert.Equal(1, mine.Count(e => e.Contains(":enter:")));
            Assert.Equal(1, mine.Count(e => e.Contains(":exit:")));
        }
        // With one enter and one exit on each side, equal totals mean equal numbers of stays.
        Assert.Equal(log.Count(e => e.StartsWith("pickup:")), log.Count(e => e.StartsWith("magnet:")));
    }

    [Theory]
    [InlineData("remove pickup")]
    [InlineData("remove magnet")]
    public void A_trigger_removed_inside_another_ends_the_pair_with_one_exit(string how)
    {
        var (world, magnet, pickup, log) = TwoTriggers(optIn: true);
        magnet.Transform.Position = Vector3.Zero;
        world.RunFor(0.1f);
        log.Clear();
        (how == "remove pickup" ? pickup : (Collider)magnet).Object.Remove();
        world.RunFor(0.1f);
        // Only the survivor hears the exit; the removed object's journal stays silent, and no stay
        // may follow.
        Assert.Equal([how == "remove pickup" ? "magnet:exit:Pickup" : "pickup:exit:Magnet"], log);
    }
}

/// <summary>Walks its capsule mover along +X at a steady speed, with gravity, every frame.</summary>
sealed class Walker : Component, IFrameUpdate
{
    public Vector3 Speed = new(3f, 0f, 0f);
    public float Gravity = -9.81f;
    /// <summary>
    /// Vertical speed in metres per second, carried from frame to frame while in the air.
    /// </summary>
    float fall;

    public void OnFrame()
    {
        var mover = GetComponent<CapsuleMover>()!;
        float dt = World.Clock.DeltaTime;
        // On the ground a small downward speed is kept instead of zero, so the move still presses
        // the capsule to the floor. In the air gravity adds up: with dt = 0.02, -1 becomes -1.196.
        fall = mover.IsGrounded ? -1f : fall + Gravity * dt;
        mover.Move((Speed + new Vector3(0f, fall, 0f)) * dt);
    }
}
