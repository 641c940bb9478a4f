/*
 * Checks what a world's Rendering offers to whoever draws it: lists of the live renderers, lights,
 * emitters, lines and cameras, and the main camera, sun and static version that depend on them.
 * The tests add components to objects, switch them or their parents on and off, and read Rendering
 * again, mostly without stepping the world, since the lists follow such changes at once. The last
 * two tests leave registration aside and check the camera's projection and the fog formulas.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Rendering;

public class RenderRegistrationTests
{
    static World NewWorld() => new() { CatchComponentErrors = false };

    [Fact]
    public void Components_are_listed_only_while_enabled_and_active()
    {
        var world = NewWorld();
        var rw = world.Rendering;
        var parent = world.CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var renderer = child.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box);
        var light = child.AddComponent<Light>();
        var emitter = child.AddComponent<ParticleEmitter>();
        var line = child.AddComponent<LineRenderer>();
        var camera = child.AddComponent<Camera>();
        // These local functions read the lists anew on each call, so the same check serves before
        // and after a change.
        bool Listed() => rw.Renderers.Contains(renderer) && rw.Lights.Contains(light) && rw.Emitters.Contains(emitter) && rw.Lines.Contains(line) && rw.Cameras.Contains(camera);
        bool Unlisted() => rw.Renderers.Count + rw.Lights.Count + rw.Emitters.Count + rw.Lines.Count + rw.Cameras.Count == 0;

        Assert.True(Listed());
        // Just the parent is switched; the child's own flag and its components' Enabled stay as
        // they were.
        parent.SetActive(false);
        Assert.True(Unlisted());
        parent.SetActive(true);
        Assert.True(Listed());
        renderer.Enabled = false;
        Assert.False(rw.Renderers.Contains(renderer));
        Assert.Equal(0, rw.Renderers.Count);
        // Puts the renderer back, so that the removal below has all five lists to clear.
        renderer.Enabled = true;

        child.Remove();
        // Remove takes effect during a frame, not inside the call, so a step is needed before
        // looking.
        world.Step(1);
        Assert.True(Unlisted());
    }

    [Fact]
    public void Removing_from_the_middle_of_a_list_keeps_every_other_entry()
    {
        var world = NewWorld();
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++) all.Add(world.CreateObject("R" + i).AddComponent<MeshRenderer>());

        // Entries 1 and 3 leave from inside the list and 1 comes back, so any slot a component
        // remembers must stay right while its neighbours move.
        all[1].Enabled = false;
        all[3].Object.SetActive(false);
        all[1].Enabled = true;

        var listed = world.Rendering.Renderers.AsSpan().ToArray();
        Assert.Equal(4, listed.Length);
        // Both sides are sorted by name, because the order within the list is not promised.
        Assert.Equal(new[] { all[0], all[1], all[2], all[4] }.OrderBy(r => r.Name), listed.OrderBy(r => r.Name));
    }

    [Fact]
    public void The_highest_enabled_camera_is_main_and_hands_back_when_disabled()
    {
        var world = NewWorld();
        var rw = world.Rendering;
        Assert.Null(rw.MainCamera);

        var player = world.CreateObject("Player").AddComponent<Camera>();
        // A higher Depth wins over the player's default, whatever the order of creation.
        var cutscene = world.CreateObject("Cutscene").AddComponent<Camera>(c => c.Depth = 5f);
        Assert.Same(cutscene, rw.MainCamera);
        Assert.True(cutscene.IsMain);

        cutscene.Enabled = false;
        Assert.Same(player, rw.MainCamera);

        // Among equal depths the camera enabled last is main, which is why switching the player
        // off and on below wins the place back.
        var sameDepth = world.CreateObject("Other").AddComponent<Camera>();
        Assert.Same(sameDepth, rw.MainCamera);
        player.Enabled = false;
        player.Enabled = true;
        Assert.Same(player, rw.MainCamera);
    }

    [Fact]
    public void Static_changes_are_announced_so_merged_geometry_is_rebuilt()
    {
        var world = NewWorld();
        var rw = world.Rendering;
        var wall = world.CreateObject("Wall").AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Wall"); r.Static = true; });
        var crate = world.CreateObject("Crate").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box);

        // The crate is not static, so neither its own material nor its leaving the list may raise
        // the version; otherwise moving props would force needless rebuilds.
        int v = rw.StaticVersion;
        crate.Material.SetColor("_Color", Color.Red);
        crate.Enabled = false;
        Assert.Equal(v, rw.StaticVersion);

        // Reading Material is enough to announce a change on a static renderer, hence the
        // discarded value.
        _ = wall.Material;
        Assert.True(rw.StaticVersion > v);
        // Taken again so that the next check proves a rise of its own, caused by the deactivation.
        v = rw.StaticVersion;
        wall.Object.SetActive(false);
        Assert.True(rw.StaticVersion > v);
    }

    [Fact]
    public void A_character_swaps_the_materials_of_every_limb_and_hides_them_together()
    {
        var world = NewWorld();
        var body = world.CreateObject("Npc");
        var head = body.CreateChild("Head").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Sphere);
        // The hand sits two levels below the body, so Parts has to search the whole tree and not
        // just direct children.
        var arm = body.CreateChild("Arm").CreateChild("Hand").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box);
        var character = body.AddComponent<CharacterRenderer>();
        Assert.Equal(2, character.Parts.Count);

        var fadeA = new Material("BlockTransparent");
        var fadeB = new Material("BlockFader");
        // The whole array goes to each part, two slots each, rather than one material per part.
        character.SharedMaterials = [fadeA, fadeB];
        Assert.Equal(new Material?[] { fadeA, fadeB }, head.SharedMaterials);
        Assert.Equal(new Material?[] { fadeA, fadeB }, arm.SharedMaterials);

        character.Visible = false;
        Assert.Equal(0, world.Rendering.Renderers.Count);
        character.Visible = true;
        Assert.Equal(2, world.Rendering.Renderers.Count);
    }

    [Fact]
    public void The_sun_is_the_chosen_light_or_else_the_brightest_directional_one()
    {
        var world = NewWorld();
        var rw = world.Rendering;
        // The strongest light of all is a point light, to show that brightness alone does not make
        // a sun.
        world.CreateObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Point; l.Intensity = 9f; });
        var dim = world.CreateObject("Moon").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.2f; });
        var bright = world.CreateObject("Sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1f; });
        Assert.Same(bright, rw.Sun);

        rw.Settings.Sun = dim;
        Assert.Same(dim, rw.Sun);
        // The setting still names the dim light, but a disabled choice is passed over for the
        // brightest directional one.
        dim.Enabled = false;
        Assert.Same(bright, rw.Sun);
    }

    [Fact]
    public void Camera_maps_the_view_centre_to_the_screen_centre_and_back()
    {
        var world = NewWorld();
        world.Rendering.SetScreenSize(800, 600);
        var cam = world.CreateObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along −X

        // From X 1 to X −9 is 10 units straight ahead, so the point lands at half of 800 by 600,
        // with the distance in Z.
        var ahead = cam.WorldToScreenPoint(new Vector3(-9, 2, 3));
        Assert.Equal(400f, ahead.X, 2);
        Assert.Equal(300f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        var above = cam.WorldToScreenPoint(new Vector3(-9, 4, 3));
        // Screen Y grows downwards, so a point higher in the world has a smaller Y.
        Assert.True(above.Y < 300f);
        // This point is 10 units behind the camera; callers can tell by the negative Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(11, 2, 3)).Z < 0f);

        cam.ScreenPointToRay(new Vector2(400, 300), out var origin, out var dir);
        Assert.Equal(new Vector3(1, 2, 3), origin);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), dir) < 1e-4f);
    }

    /// <summary>
    /// Linear fog runs from 0 to 100, so 50 gives 0.5 and 500 is held at 1. The exponential modes
    /// use density times distance, 0.01 × 100 = 1; squaring 1 changes nothing, so both give 1 −
    /// 1/e, about 0.6321.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 50f, 0f)]
    [InlineData(true, FogMode.Linear, 50f, 0.5f)]
    [InlineData(true, FogMode.Linear, 500f, 1f)]
    [InlineData(true, FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(true, FogMode.ExponentialSquared, 100f, 0.6321f)]
    [InlineData(true, FogMode.ExponentialSquared, 0f, 0f)]
    public void Fog_amount_follows_its_mode(bool enabled, FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { FogEnabled = enabled, FogMode = mode, FogDensity = 0.01f, FogStart = 0f, FogEnd = 100f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
    }
}
