/*
 * Checks what happens in the simulation when objects are switched off, removed, changed or
 * switched on again. One test removes many colliders, one parks and reuses a jointed ragdoll, and
 * one alters a collider while it is off. They compare body counts, query results and allocated
 * bytes, so the order matters: warm-up comes before measuring, and poses are restored before
 * switching on. A step or SyncTransforms lets the physics take in a change before it is checked by
 * a query.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

/// <summary>Colliders, bodies and joints switched off keep what they had in the simulation for when they come
/// back (a pooled corpse), without keeping anything stale.</summary>
[Collection(AllocationChecks.Name)]
public class SwitchedOffTests
{
    static readonly Vector3 LimbRoot = new(-0.2f, 0f, 0f);

    static readonly Template Ragdoll = new("Ragdoll", torso =>
    {
        torso.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.8f, 0.3f));
        var torsoBody = torso.AddComponent<PhysicsBody>(b => b.Mass = 20f);
        var arm = torso.CreateChild("Arm", new Vector3(0.45f, 0.1f, 0f));
        arm.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.12f, 0.12f));
        var armBody = arm.AddComponent<PhysicsBody>(b => b.Mass = 2f);
        arm.AddComponent<BallJoint>(j => { j.ConnectedBody = torsoBody; j.Anchor = LimbRoot; j.Axis = Vector3.UnitX; j.SwingLimit = 80f; });
        var hand = arm.CreateChild("Hand", new Vector3(0.4f, 0f, 0f));
        // The shape sits 0.05 m off the object's origin, so its offset has to survive being
        // switched off and on.
        hand.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.3f, 0.1f, 0.1f); c.Center = new Vector3(0.05f, 0f, 0f); });
        hand.AddComponent<PhysicsBody>(b => b.Mass = 1f);
        hand.AddComponent<HingeJoint>(j => { j.ConnectedBody = armBody; j.Anchor = LimbRoot; j.Axis = Vector3.UnitZ; j.MinAngle = 0f; j.MaxAngle = 140f; });
        // A guard rigid with the arm: a collider offset inside the arm's body.
        var guard = arm.CreateChild("Guard", new Vector3(0f, 0.1f, 0f));
        guard.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.05f, 0.1f));
    });

    static float Gap(Transform parent, Vector3 anchorOnParent, Transform child)
        => Vector3.Distance(parent.TransformPoint(anchorOnParent), child.TransformPoint(LimbRoot));

    [Fact]
    public void Colliders_removed_for_good_leave_their_bodies_to_the_next_ones_without_allocating()
    {
        var world = NewWorld();
        var boxes = new List<SceneObject>();
        // Spaced 2 m apart, so box 5 stood at x = 10 and box 10 at x = 20, the two places probed
        // at the end.
        for (int i = 0; i < 300; i++) boxes.Add(Box(world, "Hit box " + i, new Vector3(i * 2f, 0f, 0f), Vector3.One).Object);
        world.Step(1);
        world.Physics.WarmUp();
        world.Step(1);

        // The world's own removal lists meet this many first with plain objects.
        var plain = new List<SceneObject>();
        for (int i = 0; i < 300; i++) plain.Add(world.CreateObject("Plain " + i));
        world.Step(1);
        foreach (var p in plain) p.Remove();
        world.Step(1);
        // Switched off first, as a dead soldier's hit boxes are (their shapes leave the simulation then).
        foreach (var b in boxes) b.SetActive(false);
        world.Step(1);
        // The first few pay the removal path's one-time costs (a cached delegate: 64 B).
        for (int i = 0; i < 10; i++) boxes[i].Remove();
        world.Step(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measurement covers both the removal calls and the step after them, for the remaining
        // 290 boxes.
        for (int i = 10; i < 300; i++) boxes[i].Remove();
        world.Step(1);
        long removal = GC.GetAllocatedBytesForCurrentThread() - before;

        // Takes the place of removed box 5. The ray there must find this collider and not a
        // remnant, while the ray at x = 20 must find nothing.
        var next = Box(world, "Next", new Vector3(10f, 0f, 0f), Vector3.One);
        world.Step(1);
        Assert.Equal(0, removal);
        Assert.True(world.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.All, out var hit));
        Assert.Same(next, hit.Collider);
        Assert.False(world.Physics.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.All, out _));
    }

    [Fact]
    public void A_ragdoll_switched_off_and_on_again_falls_joined_from_where_it_is_put_and_allocates_nothing()
    {
        var world = NewWorld();
        Floor(world);
        var torso = world.Spawn(Ragdoll, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var arm = torso.Transform.Find("Arm")!;
        var hand = torso.Transform.Find("Arm/Hand")!;
        // Taken before the first step, because the simulation then moves the limbs relative to
        // their parents.
        var rest = (arm.LocalPosition, arm.LocalRotation, hand.LocalPosition, hand.LocalRotation);
        world.RunFor(2f);
        // The count with the ragdoll in play. It must be the same after each return, so switching
        // on may neither lose bodies nor add second ones.
        int bodiesInSimulation = world.Physics.Simulation.RigidBodies.Count;

        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            torso.SetActive(false);
            if (round == 1)
            {
                // Left parked for some steps: asleep meanwhile, and woken by switching it on.
                world.Step(3);
                // Being asleep is not being gone: the bodies still count in the simulation but
                // none is active.
                Assert.Equal(0, world.Physics.Simulation.RawData.ActiveRigidBodies.Length);
            }
            // Back in the pose it was built in, somewhere else, as a pool puts a copy out.
            arm.SetLocalPositionAndRotation(rest.Item1, rest.Item2);
            hand.SetLocalPositionAndRotation(rest.Item3, rest.Item4);
            torso.Transform.SetPositionAndRotation(new Vector3(5f * round, 3f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, round));
            long before = GC.GetAllocatedBytesForCurrentThread();
            torso.SetActive(true);
            // Only the switching on is measured, and round 0 is left out because it may pay
            // one-time costs.
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(bodiesInSimulation, world.Physics.Simulation.RigidBodies.Count);
            float worstGap = 0f;
            for (int frame = 0; frame < 120; frame++)
            {
                world.Step(1);
                // The joints' points on the parents, from the template's offsets: 0.45 - 0.2 =
                // 0.25 for the shoulder and 0.4 - 0.2 = 0.2 for the wrist.
                worstGap = MathF.Max(worstGap, Gap(torso.Transform, new Vector3(0.25f, 0.1f, 0f), arm));
                worstGap = MathF.Max(worstGap, Gap(arm, new Vector3(0.2f, 0f, 0f), hand));
            }
            Assert.True(arm.Object.GetComponent<BallJoint>()!.IsConnected && hand.Object.GetComponent<HingeJoint>()!.IsConnected);
            Assert.True(torso.Transform.Position.Y < 0.6f, $"round {round}: torso at {torso.Transform.Position}");
            // Height is ignored and the landing must be within 1.5 m of the new spot. Rounds are 5
            // m apart, so a body resuming from its previous place would fail.
            Assert.True(Vector3.Distance(new Vector3(5f * round, 0f, 2f), torso.Transform.Position with { Y = 0f }) < 1.5f, $"round {round}: torso at {torso.Transform.Position}");
            Assert.True(worstGap < 0.05f, $"round {round}: joints opened by {worstGap} m");
        }
        Assert.Equal(0, bytes);

        torso.SetActive(false);
        world.Remove(torso);
        world.Step(1);
        // Torso, arm and hand each own a body. Guard has only a collider and rides on the arm's
        // body, so it adds none.
        Assert.Equal(bodiesInSimulation - 3, world.Physics.Simulation.RigidBodies.Count);
    }

    public enum Change { Size, Centre, Scale }

    [Theory]
    [InlineData(Change.Size, false)]
    [InlineData(Change.Centre, false)]
    [InlineData(Change.Scale, false)]
    [InlineData(Change.Size, true)]
    [InlineData(Change.Scale, true)]
    public void A_collider_changed_while_switched_off_comes_back_as_it_is_now(Change change, bool onBody)
    {
        var world = NewWorld();
        var box = Box(world, "Crate", new Vector3(0f, 5f, 0f), Vector3.One);
        // Without gravity the step below leaves the crate where it was put.
        if (onBody) box.Object.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        // Brings the collider into the simulation at its first size, so there is an old state that
        // could wrongly come back.
        world.Step(1);

        box.Object.SetActive(false);
        switch (change)
        {
            case Change.Size: box.Size = new Vector3(3f, 1f, 1f); break;
            case Change.Centre: box.Center = new Vector3(2f, 0f, 0f); break;
            case Change.Scale: box.Transform.LocalScale = new Vector3(3f, 1f, 1f); break;
        }
        box.Object.SetActive(true);
        world.Physics.SyncTransforms();

        var b = box.Bounds;
        // A 1 m box centred at 2 spans 1.5 to 2.5; one made 3 m wide by size or by scale spans
        // -1.5 to 1.5.
        var (minX, maxX) = change == Change.Centre ? (1.5f, 2.5f) : (-1.5f, 1.5f);
        Assert.Equal(minX, b.Min.X, 0.05f);
        Assert.Equal(maxX, b.Max.X, 0.05f);
        // Aimed 0.1 m inside the new right face, at x = 2.4 or 1.4. The old box ended at 0.5, so a
        // hit proves that the shape being queried changed and not just the reported bounds.
        Assert.True(world.Physics.Raycast(new Vector3(maxX - 0.1f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsLayers.All, out var hit) && hit.Collider == box);
    }
}
