/*
 * Tests how materials are shared, copied and read. A renderer starts out on a shared Material;
 * asking for Material or Materials gives it copies of its own, while SharedMaterial and
 * SharedMaterials leave sharing in place. The other tests cover property access by name, the
 * transparency rule and the sky colours RenderSettings takes from a material.
 */
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Rendering;

public class MaterialTests
{
    static MeshRenderer Renderer(World world, string name, Material shared)
        => world.CreateObject(name).AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = shared; });

    [Fact]
    public void A_renderers_own_material_changes_only_that_renderer()
    {
        var world = new World { CatchComponentErrors = false };
        var shared = new Material("Enemy", Color.White) { MainTexture = Texture.Solid(Color.Gray) };
        var flashing = Renderer(world, "A", shared);
        var other = Renderer(world, "B", shared);

        // The first read makes the copy and puts it in the renderer's slot, so later reads of
        // Material and SharedMaterial return this same object.
        var own = flashing.Material;
        own.SetColor("_EmissionColor", Color.Red);
        own.SetColor("_Color", Color.Blue);

        Assert.Same(own, flashing.Material);
        Assert.Same(own, flashing.SharedMaterial);
        Assert.True(own.IsInstance);
        // The copy points to the same texture; only the material itself is duplicated.
        Assert.Same(shared.MainTexture, own.MainTexture);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Black, shared.EmissionColor);
        Assert.Same(shared, other.SharedMaterial);
        Assert.False(shared.IsInstance);
    }

    [Fact]
    public void Every_slot_gets_its_own_copy_and_shared_lists_keep_their_order()
    {
        var world = new World { CatchComponentErrors = false };
        var first = new Material("Transparent");
        var second = new Material("Fader");
        var r = Renderer(world, "Body", new Material("Skin"));

        r.SharedMaterials = [first, second];
        var copies = r.Materials;
        copies[1].SetColor("_Color", Color.Clear);

        Assert.Equal(2, r.MaterialCount);
        Assert.NotSame(first, copies[0]);
        // Materials writes its copies back into the slots, so a change to copies[1] shows on the
        // renderer while second stays white.
        Assert.Same(copies[1], r.GetSharedMaterial(1));
        Assert.Equal(Color.White, second.Color);
        Assert.Equal("Fader (Instance)", copies[1].Name);
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_TintColor")]
    [InlineData("_EmissionColor")]
    [InlineData("_SkyColor")]
    public void Named_colours_round_trip_and_are_reported_present(string name)
    {
        var m = new Material();
        // Four different components, so a swapped or dropped channel would be noticed.
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        m.SetColor(name, c);
        Assert.Equal(c, m.GetColor(name));
        Assert.True(m.HasProperty(name));
        // The copy constructor must carry the named colour over as well.
        Assert.Equal(c, new Material(m).GetColor(name));
    }

    [Fact]
    public void Unknown_names_read_as_nothing_and_bad_values_are_cleaned()
    {
        var m = new Material();
        Assert.False(m.HasProperty("_Glossiness"));
        Assert.Equal(Color.Clear, m.GetColor("_Glossiness"));
        Assert.Equal(0f, m.GetFloat("_Glossiness"));
        Assert.Null(m.GetTexture("_BumpMap"));

        m.SetColor("_Color", new Color(float.NaN, 1f, float.PositiveInfinity, 1f));
        m.SetFloat("_Cutoff", float.NaN);
        // NaN and infinity each become 0 on their own; the finite channels keep their values.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), m.Color);
        Assert.Equal(0f, m.GetFloat("_Cutoff"));
    }

    [Theory]
    [InlineData(BlendMode.Opaque, 1f, 1f, false)]
    [InlineData(BlendMode.Opaque, 0.5f, 1f, true)]
    [InlineData(BlendMode.Opaque, 1f, 0.45f, true)]
    [InlineData(BlendMode.Transparent, 1f, 1f, true)]
    [InlineData(BlendMode.Additive, 1f, 1f, true)]
    public void Transparency_follows_the_mode_and_the_colour_and_tint_alpha(BlendMode mode, float colorAlpha, float tintAlpha, bool transparent)
    {
        // An opaque material counts as transparent as soon as either alpha is below 1; the other
        // modes do so even with both at 1.
        var m = new Material("M", Color.White.WithAlpha(colorAlpha), mode) { TintColor = Color.White.WithAlpha(tintAlpha) };
        Assert.Equal(transparent, m.IsTransparent);
    }

    [Fact]
    public void A_sky_material_gives_three_colours_and_a_flat_one_gives_one()
    {
        var settings = new RenderSettings();
        settings.SkyMaterial = Material.CreateSky("Day", Color.Blue, Color.White, Color.Gray);
        settings.GetSkyColors(out var top, out var horizon, out var ground);
        Assert.Equal((Color.Blue, Color.White, Color.Gray), (top, horizon, ground));

        settings.SkyMaterial = new Material("Night", Color.Black);
        settings.GetSkyColors(out top, out horizon, out ground);
        // A material not made by CreateSky lends its one colour to top, horizon and ground, and
        // nothing of the earlier sky may remain.
        Assert.Equal((Color.Black, Color.Black, Color.Black), (top, horizon, ground));
    }
}
