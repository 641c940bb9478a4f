/*
 * Checks transforms through the world positions, directions and rotations they report, along with
 * the Euler conversions in MathEx. The tests that need objects build a fresh World, place them,
 * and compare through Near, which allows a small distance because float arithmetic rounds. The
 * expected values rest on one convention: forward is −Z, up is +Y and angles are in degrees.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Scenes;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_reparented()
    {
        var world = new World();
        var parent = world.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // turned left: forward is now −X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("C", new Vector3(0, 0, -1)); // one unit ahead in parent space

        // The child's local (0, 0, -1) is scaled to (0, 0, -2), turned 90° left to (-2, 0, 0),
        // then moved by (10, 0, 0), which gives (8, 0, 0).
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);

        var before = child.Transform.Position;
        child.Transform.SetParent(null);
        Near(before, child.Transform.Position);
        // Without a parent the child must carry the parent's scale itself, or it would shrink in
        // the world when detached.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.SetParent(parent.Transform);
        Near(before, child.Transform.Position);
        Near(new Vector3(0, 0, -1), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(-45, 200, 10)]
    [InlineData(10, 350, -20)]
    public void Euler_angles_round_trip_through_rotations(float pitch, float yaw, float roll)
    {
        var q = MathEx.FromEuler(pitch, yaw, roll);
        // Rotations are compared, not angles, since different angles can name one rotation: a yaw
        // of 200 equals a yaw of -160.
        var back = MathEx.FromEuler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Positive_pitch_looks_up_and_positive_yaw_turns_left()
    {
        Near(Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.Transform(MathEx.Forward, MathEx.FromEuler(45, 0, 0)));
        Near(new Vector3(-1, 0, 0), Vector3.Transform(MathEx.Forward, MathEx.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_points_round_trip()
    {
        var world = new World();
        var o = world.CreateObject("Eye");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LookAt(new Vector3(4, 6, 3));
        // Target minus eye is (3, 4, 0), of length 5, so forward is (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), o.Transform.Forward);

        var p = new Vector3(0.3f, -2f, 5f);
        Near(p, o.Transform.InverseTransformPoint(o.Transform.TransformPoint(p)));
        Near(p, o.Transform.InverseTransformDirection(o.Transform.TransformDirection(p)));
    }

    [Fact]
    public void Bad_values_are_ignored_rather_than_poisoning_the_tree()
    {
        var world = new World();
        var o = world.CreateObject("O");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        // A quaternion of length zero cannot be normalized into a rotation, so the identity must
        // stay in place.
        o.Transform.Rotation = new Quaternion(0, 0, 0, 0);
        Near(new Vector3(1, 1, 1), o.Transform.Position);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        // A parent cannot become its own descendant.
        var kid = o.CreateChild("K");
        o.Transform.SetParent(kid.Transform);
        Assert.Null(o.Transform.Parent);
    }
}
