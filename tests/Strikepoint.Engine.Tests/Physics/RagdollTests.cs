/*
 * Checks that bodies linked by joints stay together while falling, and how many solver passes a
 * physics step takes. Both tests spawn the Ragdoll template above a floor and advance the world.
 * The first measures after each frame how far the joints have opened, using anchor points that
 * must match the offsets in the template. The second reads the substep count of the last step with
 * and without a joint in the world.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// Each joint point is the child's offset plus LimbRoot, seen from the parent: (0.45, 0.1, 0) +
    /// (-0.2, 0, 0) = (0.25, 0.1, 0) here, and 0.4 - 0.2 = 0.2 for the elbow. Changing an offset in
    /// the template means changing these too, or Gap would measure a false opening.
    /// </summary>
    static readonly Vector3 ShoulderOnTorso = new(0.25f, 0.1f, 0f);
    static readonly Vector3 ElbowOnUpperArm = new(0.2f, 0f, 0f);
    static readonly Vector3 LimbRoot = new(-0.2f, 0f, 0f);

    /// <summary>A torso with an upper arm on a ball joint at the shoulder and a forearm on an elbow hinge, built as a
    /// template the way character content is: limbs are children of the torso, each with its own body.</summary>
    static readonly Template Ragdoll = new("Ragdoll", torso =>
    {
        torso.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.8f, 0.3f));
        var torsoBody = torso.AddComponent<PhysicsBody>(b => b.Mass = 20f);
        var upper = torso.CreateChild("UpperArm", new Vector3(0.45f, 0.1f, 0f));
        upper.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.4f; c.Axis = CapsuleAxis.X; });
        var upperBody = upper.AddComponent<PhysicsBody>(b => b.Mass = 2f);
        // The joint sits on the child and names the parent's body, so that body must have been
        // added first.
        upper.AddComponent<BallJoint>(j => { j.ConnectedBody = torsoBody; j.Anchor = LimbRoot; j.Axis = Vector3.UnitX; j.SwingLimit = 80f; });
        var fore = upper.CreateChild("Forearm", new Vector3(0.4f, 0f, 0f));
        fore.AddComponent<CapsuleCollider>(c => { c.Radius = 0.07f; c.Height = 0.4f; c.Axis = CapsuleAxis.X; });
        fore.AddComponent<PhysicsBody>(b => b.Mass = 1.5f);
        fore.AddComponent<HingeJoint>(j => { j.ConnectedBody = upperBody; j.Anchor = LimbRoot; j.Axis = Vector3.UnitZ; j.MinAngle = 0f; j.MaxAngle = 140f; });
    });

    [Fact]
    public void A_three_limb_ragdoll_falls_onto_the_floor_and_stays_joined()
    {
        var world = NewWorld();
        Floor(world);
        var torso = world.Spawn(Ragdoll, new Vector3(0f, 3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
        var upper = torso.Transform.Find("UpperArm")!;
        var fore = torso.Transform.Find("UpperArm/Forearm")!;
        float worstGap = 0f;

        for (int frame = 0; frame < 240; frame++)
        {
            world.Step(1);
            // Keeps the largest gap of the whole fall, so a joint that springs open on impact and
            // closes again still fails the test.
            worstGap = MathF.Max(worstGap, Gap(torso.Transform, ShoulderOnTorso, upper));
            worstGap = MathF.Max(worstGap, Gap(upper, ElbowOnUpperArm, fore));
        }

        Assert.True(upper.Object.GetComponent<BallJoint>()!.IsConnected);
        Assert.True(fore.Object.GetComponent<HingeJoint>()!.IsConnected);
        // Standing upright the torso's centre would rest at 0.4, half its height, so below 0.6 it
        // has come down.
        Assert.True(torso.Transform.Position.Y < 0.6f, $"torso at {torso.Transform.Position}");
        Assert.InRange(fore.Position.Y, 0f, 0.5f);
        Assert.True(worstGap < 0.05f, $"joints opened by {worstGap} m");
    }

    [Fact]
    public void A_step_takes_two_solver_passes_only_while_a_joint_is_awake()
    {
        var world = NewWorld();
        Floor(world);
        DynamicBox(world, "Crate", new Vector3(3f, 2f, 0f), Vector3.One);
        // Short enough that the crate is still falling and awake, so the single pass is due to the
        // lack of joints.
        world.RunFor(0.1f);
        Assert.Equal(1, world.Physics.LastStepShape.Substeps);

        world.Spawn(Ragdoll, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        world.RunFor(0.1f);
        Assert.Equal(2, world.Physics.LastStepShape.Substeps);

        // With a joint awake the configured count applies, so the value follows the setting from 2
        // to 3.
        world.Physics.Substeps = 3;
        world.RunFor(0.1f);
        Assert.Equal(3, world.Physics.LastStepShape.Substeps);
        var plain = NewWorld();
        // With the saving turned off, a world without joints takes the full default of two passes.
        plain.Physics.OneSubstepWithoutJoints = false;
        Floor(plain);
        DynamicBox(plain, "Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        plain.RunFor(0.1f);
        Assert.Equal(2, plain.Physics.LastStepShape.Substeps);
    }

    /// <summary>Distance between a joint's point on the parent limb and the same point on the child limb.</summary>
    static float Gap(Transform parent, Vector3 onParent, Transform child)
        => Vector3.Distance(parent.TransformPoint(onParent), child.TransformPoint(LimbRoot));
}
