/*
 * Runs rigid bodies through small box scenes and checks their motion, contact delivery, kinematic
 * driving, allocation, repeatability and refusal of bad values. Each test makes its own world,
 * fills it through the shared fixture helpers, advances it and reads poses and velocities back.
 * World.Step counts 60 FPS frames while physics advances in 0.02 s steps, so a frame can pass
 * without a physics step, and position checks carry a tolerance for that. The nested components
 * sit on the tested objects and act or count when physics calls them during a step.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so the classes that
/// share this name take turns.
/// </summary>
[Collection(AllocationChecks.Name)]
public class BodyTests
{
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void An_impulse_moves_a_dynamic_body_and_not_a_kinematic_one(bool kinematic, float expectedSpeed)
    {
        var world = NewWorld();
        var body = DynamicBox(world, "Crate", new Vector3(0f, 5f, 0f), Vector3.One, mass: 2f);
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        body.LinearDamping = 0f;

        body.AddImpulse(new Vector3(10f, 0f, 0f));
        // Read before any step runs, so the impulse has to change the velocity at once: 10 / 2 kg
        // = 5 m/s, or nothing for the kinematic body. With gravity and damping off, one second
        // then carries the body about 5 m along X and leaves Y alone.
        float speed = body.Velocity.X;
        world.RunFor(1f);

        Assert.Equal(expectedSpeed, speed, 3);
        Assert.Equal(expectedSpeed, body.Transform.Position.X, 0.2f);
        Assert.Equal(5f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_force_added_each_step_accelerates_by_force_over_mass_from_the_first_step()
    {
        var world = NewWorld();
        var body = DynamicBox(world, "Sled", new Vector3(0f, 5f, 0f), Vector3.One, mass: 4f);
        body.UseGravity = false;
        body.LinearDamping = 0f;
        var pusher = body.Object.AddComponent<Pusher>(p => p.Force = new Vector3(8f, 0f, 0f));
        world.Step(1);
        // A 60 FPS frame is shorter than a 0.02 s step and may run none, so the component counts
        // the steps and the expected speed is built from that count. One step gives 0.02 * 2 =
        // 0.04 m/s.
        int stepsBefore = pusher.Steps;

        world.Step(1);
        int steps = pusher.Steps - stepsBefore;

        Assert.Equal(steps * 0.02f * 2f, body.Velocity.X, 3); // a = 8 / 4 = 2 m/s², over each 0.02 s step that ran
    }

    /// <summary>
    /// Adds its force inside the physics callback, once per step rather than once per frame, and
    /// counts the calls so that the test knows how many pushes were made.
    /// </summary>
    sealed class Pusher : Component, IPhysicsStep
    {
        public Vector3 Force;
        public int Steps;

        public void OnPhysicsStep()
        {
            GetComponent<PhysicsBody>()!.AddForce(Force);
            Steps++;
        }
    }

    [Fact]
    public void A_falling_box_lands_reports_one_contact_with_the_floor_and_writes_its_pose_back()
    {
        var world = NewWorld();
        var log = new List<string>();
        var floor = Floor(world);
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var journal = crate.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "crate"; });
        floor.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "floor"; });

        world.RunFor(2f);

        // Sorting and reversing fixes the order of the two entries, since "floor" sorts after
        // "crate". The check is that each side heard exactly one hit, not which side heard it
        // first.
        Assert.Equal(["floor:hit:Crate", "crate:hit:Floor"], log.Order(StringComparer.Ordinal).Reverse());
        Assert.Same(floor, journal.LastOther);
        Assert.Equal(0f, journal.LastPoint.Y, 0.05f);
        // The crate's journal sees the normal pointing up, from the floor towards the crate.
        Assert.True(journal.LastNormal.Y > 0.99f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        Assert.True(crate.IsSleeping || crate.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData("ignore pair")]
    [InlineData("layer matrix")]
    public void A_body_passes_through_what_it_ignores(string rule)
    {
        var world = NewWorld();
        var log = new List<string>();
        // Floor and crate are on different layers so that the matrix rule can switch off just this
        // pair. Only one of the two rules is applied per case, so each has to work alone.
        var floor = Floor(world, layer: 3);
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 3f, 0f), Vector3.One, layer: 4);
        crate.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "crate"; });
        if (rule == "ignore pair") world.Physics.IgnoreCollision(floor, crate.Colliders[0]);
        else world.Physics.SetLayerCollision(4, 3, false);

        world.RunFor(1.5f);

        // The crate starts at 3 m and falls for 1.5 s, time enough to drop far below the floor.
        // The empty log shows that an ignored pair also reports no contact.
        Assert.True(crate.Transform.Position.Y < -2f);
        Assert.Empty(log);
    }

    [Fact]
    public void Ignoring_a_floor_already_rested_on_lets_the_body_drop()
    {
        var world = NewWorld();
        var floor = Floor(world);
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.Object.AddComponent<Journal>();
        // Lets the crate settle first, so that the rule has to undo a contact that already exists
        // and get a resting body moving again, not just prevent a new contact.
        world.RunFor(0.5f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);

        world.Physics.IgnoreCollision(floor, crate.Colliders[0]);
        world.RunFor(0.5f);

        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Bodies_removed_while_their_contacts_are_being_delivered_get_no_stale_calls()
    {
        var world = NewWorld();
        var log = new List<string>();
        var floor = Floor(world);
        var crates = new List<PhysicsBody>();
        for (int i = 0; i < 6; i++)
        {
            // Crates 1 m wide stand 2 m apart and so never touch each other, and all start 0.05 m
            // above the floor, which makes them land together.
            var crate = DynamicBox(world, $"Crate{i}", new Vector3(i * 2f, 0.55f, 0f), Vector3.One);
            crate.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = crate.Object.Name; });
            crates.Add(crate);
        }
        // All six land in the same step. Each delivery removes its crate and the next one in line, whose contact
        // is still queued in the same batch.
        var remover = floor.Object.AddComponent<ContactRemover>(r => r.Targets = crates);

        world.RunFor(1f);

        // Crate0's contact removes Crate0 and Crate1, so Crate1's queued contact must be dropped.
        // Crate2 is delivered next and takes Crate3 with it, then Crate4 takes Crate5. The
        // expected list also fixes the delivery order.
        Assert.Equal(["Crate0", "Crate2", "Crate4"], remover.Seen);
        // A crate hears its own landing only if it was still there when its turn came.
        Assert.DoesNotContain(log, e => e.StartsWith("Crate1") || e.StartsWith("Crate3") || e.StartsWith("Crate5"));
        // No line may occur twice: a crate that does hear its landing hears it once.
        Assert.Equal(log.Count, log.Distinct().Count());
        Assert.All(crates, c => Assert.False(c.IsInWorld));
    }

    /// <summary>
    /// Sits on the floor and removes objects from inside the contact callback, while later contacts
    /// of the same step are still waiting. Targets must be in delivery order for the neighbour it
    /// removes to be one whose turn has not come.
    /// </summary>
    sealed class ContactRemover : Component, ICollisionHandler
    {
        public List<PhysicsBody> Targets = new();
        public readonly List<string> Seen = new();

        public void OnCollisionEnter(Collision collision)
        {
            var o = collision.Other.Object;
            Seen.Add(o.Name);
            o.RemoveNow();
            int i = Targets.FindIndex(t => t.Object == o);
            // The lookup gives -1 for an object that is not in the list, and the last target has
            // no neighbour; both cases remove nothing more.
            if (i >= 0 && i + 1 < Targets.Count) Targets[i + 1].Object.RemoveNow();
        }
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_it_and_a_body_switched_off_leaves_it_as_static_geometry()
    {
        var world = NewWorld();
        var crate = Box(world, "Crate", new Vector3(0f, 5f, 0f), Vector3.One);
        Assert.True(crate.IsStatic);

        var body = crate.Object.AddComponent<PhysicsBody>();
        world.RunFor(0.5f);
        Assert.Same(body, crate.Body);
        // Half a second of free fall is about 1.2 m, from 5 m to roughly 3.8 m, so passing 4 m
        // shows that the body added later really drives the existing collider.
        Assert.True(crate.Transform.Position.Y < 4f);

        body.Enabled = false;
        float y = crate.Transform.Position.Y;
        world.RunFor(0.5f);

        Assert.True(crate.IsStatic);
        // Compared without a tolerance: once its body is off, the collider must not drift at all,
        // yet the ray below must still find it.
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsLayers.All, out var hit));
        Assert.Same(crate, hit.Collider);
    }

    [Fact]
    public void A_step_with_contacts_and_triggers_allocates_nothing_once_warm()
    {
        var world = NewWorld();
        Floor(world);
        var zone = Box(world, "Zone", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), trigger: true);
        zone.Object.AddComponent<QuietHandler>();
        for (int i = 0; i < 10; i++)
        {
            // The boxes stand 1 m apart along X at three heights (0.5, 1.6 and 2.7 m), partly
            // inside the zone, which covers x = -3 to 3 up to 1 m. The run therefore has trigger
            // calls as well as contacts.
            var b = DynamicBox(world, $"Crate{i}", new Vector3(i - 5f, 0.5f + (i % 3) * 1.1f, 0f), Vector3.One);
            b.Object.AddComponent<QuietHandler>();
        }
        // Sleeping bodies would drop out of the work being measured. The 2 s run that follows lets
        // buffers grow to their working size before counting starts.
        world.Physics.AllowSleeping = false;
        world.RunFor(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps physics directly, so the rest of the world's frame is not measured.
        for (int i = 0; i < 50; i++) world.Physics.Step(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Does nothing but count, so that the handlers add no allocation of their own to the
    /// measurement.
    /// </summary>
    sealed class QuietHandler : Component, ITriggerHandler, ICollisionHandler
    {
        public int Calls;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
        public void OnCollisionEnter(Collision collision) => Calls++;
    }

    [Fact]
    public void Moving_a_dynamic_bodys_object_teleports_the_body_keeping_its_velocity()
    {
        var world = NewWorld();
        var body = DynamicBox(world, "Ball", new Vector3(0f, 10f, 0f), Vector3.One);
        body.UseGravity = false;
        body.LinearDamping = 0f;
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Step(1);

        // Written between frames, this must win over the simulated pose. One second at the kept 1
        // m/s then gives 50 + 1 = 51; if the write were lost, the body would end near x = 1.
        body.Transform.Position = new Vector3(50f, 10f, 0f);
        world.RunFor(1f);

        Assert.Equal(51f, body.Transform.Position.X, 0.1f);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_platform_carries_its_object_path_and_shoves_a_crate_it_runs_into()
    {
        var world = NewWorld();
        Floor(world);
        var pusher = DynamicBox(world, "Pusher", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f));
        pusher.IsKinematic = true;
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 1f);
        world.RunFor(0.3f);

        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 2/60 m add up to 4 m, from x = -3 to 1. The pusher's front face ends at
            // 1.5, so a crate with a half width of 0.5 has to end near 2 or beyond.
            pusher.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
            world.Step(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The simulated position may trail the object by a frame's move (0.033 m), hence the wider
        // tolerance than for the transform.
        Assert.Equal(1f, pusher.Position.X, 0.05f);
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_let_go_keeps_the_speed_it_was_driven_at()
    {
        var world = NewWorld();
        var limb = DynamicBox(world, "Limb", new Vector3(0f, 10f, 0f), Vector3.One);
        limb.IsKinematic = true;
        limb.UseGravity = false;
        limb.LinearDamping = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Moves 0.05 m per frame, 3 m/s on average. A 0.02 s step that covers one frame sees
            // 0.05 / 0.02 = 2.5 m/s and one that covers two sees 5 m/s, which gives the bounds
            // below.
            limb.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            world.Step(1);
        }
        // Each 50 Hz step covers one or two 60 FPS frames of the move.
        Assert.InRange(limb.Velocity.X, 2.4f, 5.1f);

        limb.IsKinematic = false;
        float x = limb.Transform.Position.X;
        world.RunFor(1f);

        Assert.Equal(x + limb.Velocity.X * 1f, limb.Transform.Position.X, 0.2f);
        // Narrower than the range allowed while driven: after release the body has to coast near
        // the 3 m/s average, not at the 5 m/s of a two-frame step.
        Assert.InRange(limb.Velocity.X, 2.5f, 3.5f);
    }

    // Pairs that nothing dynamic takes part in are never tested (limbs of one animated body overlap all the time);
    // a body that turns dynamic where it stands must still meet what it was already touching.
    [Theory]
    [InlineData("on the floor, kinematic")]
    [InlineData("on a moving hit box")]
    [InlineData("on a kinematic slab")]
    public void A_body_let_go_where_it_touches_something_rests_on_it(string what)
    {
        var world = NewWorld();
        Floor(world);
        // Height of the surface under the limb. The floor case enters neither branch and keeps 0.
        float top = 0f;
        if (what == "on a moving hit box")
        {
            // A bodiless collider that keeps being moved, as an animated limb's hit box is.
            var hitBox = Box(world, "HitBox", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
            for (int i = 0; i < 10; i++)
            {
                // Ten moves of 1 mm shift the box by only 1 cm, so it is still well under the limb
                // but has been moving right up to the test.
                hitBox.Transform.Position += new Vector3(0f, 0f, 0.001f);
                world.Step(1);
            }
            top = 1f;
        }
        else if (what == "on a kinematic slab")
        {
            Box(world, "Slab", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f)).Object.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            top = 1f;
        }
        // Kinematic from the start, as a character's limbs are.
        var limb = Box(world, "Limb", new Vector3(0f, top + 0.49f, 0f), Vector3.One).Object.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        world.RunFor(0.5f);

        limb.IsKinematic = false;
        // Keeps the lowest height of all 90 frames, because a limb that sinks in and is pushed
        // back out would look right at the end. It may go just 2 mm below its starting height.
        float lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            world.Step(1);
            lowest = MathF.Min(lowest, limb.Transform.Position.Y);
        }

        Assert.InRange(lowest, top + 0.488f, top + 0.5f);
        Assert.InRange(limb.Transform.Position.Y, top + 0.47f, top + 0.51f);
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice_with_or_without_worker_threads()
    {
        // Builds the same pile from scratch and returns its final poses as text. The "R" format
        // keeps every digit of a float, so two equal strings mean equal values and not merely
        // close ones.
        static string Run(bool threads)
        {
            var world = NewWorld();
            world.Physics.UseWorkerThreads = threads;
            // Forty bodies are far below the count that hands a step to the workers; make these use them.
            if (threads) world.Physics.WorkerThreadsFromAwakeBodies = 1;
            Floor(world);
            var bodies = new List<PhysicsBody>();
            for (int i = 0; i < 40; i++)
            {
                // Four columns of ten boxes, shifted in Z and each turned a little further than
                // the one before, give a pile with many contacts in which a change of solving
                // order would show.
                var b = DynamicBox(world, $"B{i}", new Vector3((i % 4) * 1.1f, 0.6f + (i / 4) * 1.05f, (i % 3) * 0.3f), Vector3.One);
                b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.2f);
                bodies.Add(b);
            }
            world.RunFor(3f);
            // Confirms that the threaded run really used the workers; without this the comparison
            // could pass with both runs on one thread.
            Assert.Equal(threads, world.Physics.LastStepShape.WorkerThreads);
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R}"));
        }

        string first = Run(false);

        Assert.Equal(first, Run(false));
        Assert.Equal(first, Run(true));
    }

    [Fact]
    public void Bad_body_values_are_refused_with_a_log_line()
    {
        var sink = new Strikepoint.Engine.Diagnostics.MemoryLogSink();
        var world = new World(new Strikepoint.Engine.Diagnostics.Log(sink)) { CatchComponentErrors = false };
        var body = DynamicBox(world, "Crate", Vector3.Zero, Vector3.One, mass: 3f);

        body.Mass = float.NaN;
        body.Mass = -1f;
        body.AddImpulse(new Vector3(float.NaN, 0f, 0f));
        body.Velocity = new Vector3(0f, float.PositiveInfinity, 0f);
        // Runs a frame after the four bad writes, so that a NaN or infinity that got through would
        // reach the pose.
        world.Step(1);

        Assert.Equal(3f, body.Mass);
        Assert.True(float.IsFinite(body.Transform.Position.Y));
        Assert.Equal(0f, body.Velocity.X);
        // Four bad values were given, so at least four lines must name this body; a value dropped
        // silently fails here.
        Assert.True(sink.Lines.Count(l => l.Contains("PhysicsBody on 'Crate'")) >= 4);
    }
}
