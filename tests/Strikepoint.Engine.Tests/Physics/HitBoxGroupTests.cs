using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using static Strikepoint.Engine.Tests.Physics.PhysicsFixture;

namespace Strikepoint.Engine.Tests.Physics;

public class HitBoxGroupTests
{
    /// <summary>A small animated figure at the origin (layer 3): a 0.4 x 0.8 x 0.3 torso whose centre is 1.2 m up, and
    /// an arm hanging from a shoulder joint 0.45 m to its right, 0.1 m thick and 0.6 m long. A wall stands 4 m
    /// behind along +Z. Stepped once, so everything is in place.</summary>
    static (World world, HitBoxGroup group, BoxCollider torso, Transform shoulder, BoxCollider arm) Figure()
    {
        var world = NewWorld();
        Box(world, "Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 4f, 0.2f));
        var root = world.CreateObject("Figure");
        var hips = root.CreateChild("Hips", new Vector3(0f, 1f, 0f));
        var torso = hips.CreateChild("Torso", new Vector3(0f, 0.2f, 0f));
        var shoulder = torso.CreateChild("Shoulder", new Vector3(0.45f, 0.3f, 0f));
        var arm = shoulder.CreateChild("Arm", new Vector3(0f, -0.3f, 0f));
        foreach (var o in new[] { root, hips, torso, shoulder, arm }) o.Layer = 3;
        var torsoBox = torso.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.8f, 0.3f));
        var armBox = arm.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.6f, 0.1f));
        var group = root.AddComponent<HitBoxGroup>();
        world.Step(1);
        return (world, group, torsoBox, shoulder.Transform, armBox);
    }

    static string Name(RayHit hit) => hit.Collider == null ? "" : hit.Object.Name;

    [Fact]
    public void Every_kind_of_query_finds_a_quiet_figures_limbs_where_its_pose_is_now_not_where_the_last_step_left_them()
    {
        var (world, group, torso, shoulder, arm) = Figure();
        Assert.Equal(2, group.Count);
        Assert.False(group.IsStepped);

        // Moved and posed between steps: the figure walks 2 m to the right and raises its arm to point along +X.
        torso.Transform.Root.Position = new Vector3(2f, 0f, 0f);
        shoulder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var physics = world.Physics;
        var hits = new List<RayHit>();
        var found = new List<Collider>();

        // Where the torso stood: nothing now but the wall behind.
        Assert.True(physics.Raycast(new Vector3(0f, 1.2f, -2f), Vector3.UnitZ, 10f, PhysicsLayers.All, out var old));
        Assert.Equal("Wall", Name(old));
        // Where it stands: its near face is 0.15 m in front of its centre.
        Assert.True(physics.Raycast(new Vector3(2f, 1.2f, -2f), Vector3.UnitZ, 10f, PhysicsLayers.All, out var now));
        Assert.Equal("Torso", Name(now));
        Assert.Equal(1.85f, now.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, now.Normal);
        Assert.Equal(["Torso", "Wall"], hits.Take(physics.RaycastAll(new Vector3(2f, 1.2f, -2f), Vector3.UnitZ, 10f, PhysicsLayers.All, hits)).Select(Name));
        // The raised arm lies along +X from the shoulder at (2.45, 1.5): its middle is at x = 2.75.
        Assert.True(physics.SphereCast(new Vector3(2.75f, 3f, 0f), 0.05f, -Vector3.UnitY, 5f, PhysicsLayers.All, out var fromAbove));
        Assert.Equal("Arm", Name(fromAbove));
        Assert.Equal(3f - 1.55f - 0.05f, fromAbove.Distance, 2);   // the arm's top face is at 1.55 m
        Assert.Equal(1, physics.OverlapSphere(new Vector3(2.75f, 1.5f, 0f), 0.02f, PhysicsLayers.All, found));
        Assert.Same(arm, found[0]);
        Assert.False(physics.CheckSphere(new Vector3(0.45f, 1.2f, 0f), 0.05f, PhysicsLayers.All));
        Assert.True(arm.Bounds.Contains(new Vector3(2.75f, 1.5f, 0f)));
        Assert.True(arm.Raycast(new Vector3(2.75f, 3f, 0f), -Vector3.UnitY, 5f, out _));
        // A mask without the figure's layer goes straight to the wall.
        Assert.True(physics.Raycast(new Vector3(2f, 1.2f, -2f), Vector3.UnitZ, 10f, ~(1 << 3), out var masked));
        Assert.Equal("Wall", Name(masked));
    }

    [Theory]
    [InlineData(0.3f, "Wall")]   // between the torso (to 0.2) and the arm (from 0.4): through to the wall
    [InlineData(0.1f, "Torso")]
    [InlineData(0.45f, "Arm")]
    public void A_shot_through_the_figures_sphere_that_misses_every_limb_goes_on_to_what_is_behind(float x, string expected)
    {
        var (world, _, _, _, _) = Figure();
        var hits = new List<RayHit>();

        Assert.True(world.Physics.Raycast(new Vector3(x, 1.2f, -3f), Vector3.UnitZ, 10f, PhysicsLayers.All, out var hit));
        world.Physics.SphereCastAll(new Vector3(x, 1.2f, -3f), 0.02f, Vector3.UnitZ, 10f, PhysicsLayers.All, hits);

        Assert.Equal(expected, Name(hit));
        Assert.Equal(expected, Name(hits[0]));
        Assert.Equal("Wall", Name(hits[^1]));
    }

    [Fact]
    public void A_box_dropped_on_a_quiet_figure_lands_on_its_shoulders_and_the_limbs_leave_the_step_a_second_after_it_goes()
    {
        var (world, group, torso, _, _) = Figure();
        Floor(world);
        var crate = DynamicBox(world, "Crate", new Vector3(0f, 2.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));

        world.RunFor(2f);

        Assert.True(group.IsStepped);
        // Resting on the torso's top (1.6 m), not on the floor.
        Assert.InRange(crate.Transform.Position.Y, 1.7f, 1.8f);

        crate.Object.Remove();
        world.RunFor(1.2f);
        Assert.False(group.IsStepped);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 1.2f, -2f), Vector3.UnitZ, 10f, PhysicsLayers.All, out var hit));
        Assert.Same(torso, hit.Collider);
    }

    [Theory]
    [InlineData(0f, 0f, 0.9f, true)]
    [InlineData(3.9f, -0.1f, 0.9f, true)]    // the figure by a corner of the ground squares, the crate across it
    [InlineData(-4.05f, 7.98f, 1.5f, true)]
    [InlineData(-4.05f, 7.98f, 8f, false)]
    public void A_crate_resting_near_a_figure_keeps_its_limbs_under_the_step_wherever_the_two_stand(float x, float z, float off, bool near)
    {
        var (world, group, _, _, _) = Figure();
        Floor(world);
        group.Transform.Position = new Vector3(x, 0f, z);
        DynamicBox(world, "Crate", new Vector3(x + off * 0.7f, 0.2f, z + off * 0.7f), new Vector3(0.3f, 0.3f, 0.3f));

        world.RunFor(2f);

        Assert.Equal(near, group.IsStepped);
    }

    [Fact]
    public void Triggers_see_a_quiet_figure_come_and_go_and_a_switched_off_figure_comes_back_with_its_hit_boxes()
    {
        var (world, group, _, _, _) = Figure();
        var log = new List<string>();
        var zone = Box(world, "Zone", new Vector3(5f, 1f, 0f), new Vector3(2f), trigger: true);
        zone.Object.AddComponent<Journal>(j => { j.Entries = log; j.Label = "zone"; });
        var root = group.Transform;

        root.Position = new Vector3(5f, 0f, 0f);
        world.RunFor(0.1f);
        root.Position = Vector3.Zero;
        world.RunFor(0.1f);

        Assert.Equal(["zone:enter:Torso", "zone:enter:Arm", "zone:exit:Torso", "zone:exit:Arm"],
            log.Where(e => !e.Contains(":stay:")).OrderBy(e => e.Contains("exit")).ThenBy(e => !e.Contains("Torso")));
        Assert.False(group.IsStepped);

        group.Object.SetActive(false);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 1.2f, -2f), Vector3.UnitZ, 3f, PhysicsLayers.All, out _));
        group.Object.SetActive(true);
        root.Position = new Vector3(-1f, 0f, 0f);
        Assert.True(world.Physics.Raycast(new Vector3(-1f, 1.2f, -2f), Vector3.UnitZ, 3f, PhysicsLayers.All, out var back));
        Assert.Equal("Torso", Name(back));
        Assert.Equal(2, group.Count);
    }

    [Fact]
    public void A_walker_is_stopped_by_a_quiet_figures_limbs_and_pushed_out_when_the_figure_steps_into_it()
    {
        var (world, group, _, _, _) = Figure();
        Floor(world);
        var player = world.CreateObject("Walker");
        player.Transform.Position = new Vector3(0f, 0f, -2f);
        var mover = player.AddComponent<CapsuleMover>(m => { m.Height = 1.8f; m.Radius = 0.3f; m.Center = new Vector3(0f, 0.9f, 0f); });
        world.Step(1);

        for (int i = 0; i < 120; i++)
        {
            world.Step(1);
            mover.Move(new Vector3(0f, -0.02f, 2f / 60f));
        }
        // Against the torso's front face (z = -0.15) with its radius, not through the figure.
        Assert.InRange(player.Transform.Position.Z, -0.5f, -0.4f);

        group.Transform.Position = new Vector3(0f, 0f, -0.3f);
        mover.Move(Vector3.Zero);
        Assert.True(player.Transform.Position.Z < -0.7f, $"walker at {player.Transform.Position}");
        Assert.False(group.IsStepped);
    }
}
