/*
 * Builds small scenes of box colliders, bakes a navigation mesh from them and checks with point
 * samples and path queries what the bake took in. Two tests ask for the bake inside a scene's load
 * callback, so the mesh is expected once LoadScene returns; the third asks in a world that already
 * holds its objects and expects the mesh straight after the call. A false point sample means that
 * a collider blocks the spot, a true one that it was left out.
 */
using System.Numerics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Navigation;

public class PhysicsBakeTests
{
    static BoxCollider Box(World world, string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        return o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    /// <summary>A 20 m floor, a wall across it with gaps at both ends, a crate (a moving body), a trigger volume and
    /// a pillar on a layer the bake leaves out.</summary>
    static void BuildYard(World world)
    {
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Spans z = -6 to 6 on a floor that reaches from -10 to 10, which leaves a 4 m gap at each
        // end. A path from x = -5 to x = 5 therefore has to pass beyond |z| = 6.
        Box(world, "Wall", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 12f));
        Box(world, "Crate", new Vector3(-5f, 0.5f, 5f), Vector3.One).Object.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        Box(world, "Zone", new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
        Box(world, "Decoration", new Vector3(5f, 1f, -5f), new Vector3(1f, 2f, 1f), layer: 5);
    }

    [Fact]
    public void A_scene_of_static_colliders_bakes_at_load_and_leaves_out_bodies_triggers_and_masked_layers()
    {
        var world = new World { CatchComponentErrors = false };
        world.Scenes.Add("Yard", _ =>
        {
            BuildYard(world);
            // The mask has every bit set but bit 5, the pillar's layer, so the other boxes, on
            // layer 0, stay in the bake.
            world.Navigation.BakeFromPhysicsOnLoad(~(1 << 5));
        });

        world.LoadScene("Yard");
        var nav = world.Navigation;

        Assert.True(nav.HasMesh);
        // The 0.1 m reach keeps a sample from snapping to walkable ground beside a collider: this
        // point is 3 m from the nearer end of the wall and 0.2 m from its sides.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, 3f), 0.1f, out _));   // the wall
        Assert.True(nav.SamplePosition(new Vector3(-5f, 0f, 5f), 0.1f, out _));   // under the crate
        Assert.True(nav.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, out _));    // in the trigger
        Assert.True(nav.SamplePosition(new Vector3(5f, 0f, -5f), 0.1f, out _));   // the masked pillar
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, nav.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners));
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f);
    }

    [Fact]
    public void Asking_for_a_physics_bake_in_a_live_scene_bakes_at_once()
    {
        var world = new World { CatchComponentErrors = false };
        BuildYard(world);

        world.Navigation.BakeFromPhysicsOnLoad();

        Assert.True(world.Navigation.HasMesh);
        // No mask is passed here, so the pillar on layer 5 blocks the very point that was walkable
        // when its layer was left out.
        Assert.False(world.Navigation.SamplePosition(new Vector3(5f, 0f, -5f), 0.1f, out _));
    }

    [Fact]
    public void A_stair_whose_step_edges_fall_a_centimetre_from_column_centres_is_walked_to_the_top()
    {
        // 0.34 m treads on 0.3 m columns: with the ground from x = -45 the centres sit at -45.15 + 0.3 k, and the
        // fourteenth step's upper edge (-15.46) is a centimetre from the column at -15.45.
        var world = new World { CatchComponentErrors = false };
        world.Scenes.Add("Stair", _ =>
        {
            Box(world, "Ground", new Vector3(0f, -0.25f, 0f), new Vector3(90f, 0.5f, 30f));
            for (int i = 0; i < 15; i++)
            {
                float top = 0.24f * (i + 1);
                Box(world, $"Step {i + 1}", new Vector3(-10.7f - 0.34f * (i + 0.5f), top / 2, 0f), new Vector3(0.34f, top, 2.4f));
            }
            // Its top is at 3.5 + 0.1 = 3.6 m, level with the fifteenth step (0.24 * 15), and its
            // near edge at x = -15.6 overlaps that step, which ends at -15.8. No gap or extra rise
            // is left at the top, so an incomplete path points to the stair itself.
            Box(world, "Upper Floor", new Vector3(-19.5f, 3.5f, 0f), new Vector3(7.8f, 0.2f, 2.4f));
            world.Navigation.BakeFromPhysicsOnLoad();
        });
        world.LoadScene("Stair");

        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, world.Navigation.FindPath(new Vector3(0f, 0f, 0f), new Vector3(-21f, 3.6f, 0f), corners));
    }
}
