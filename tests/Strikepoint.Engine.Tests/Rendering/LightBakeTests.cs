/*
 * Tests baked lamp light from the single point up to the tracker that decides which lamps to bake.
 * LightBakeTests compares BakeLight.At with hand-worked values, then builds a LightAtlas (Clear
 * with the lamps, AddFace, Pack, Bake) and reads it back through Sample, a CPU copy of the GPU's
 * filter. StaticLightBakeTests feeds StaticLightBake one Update per frame and looks at what it
 * counts as baked and what it reports as changed. StaticLightBakeAllocationTests checks that the
 * same tracker allocates nothing while flashes come and go.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Rendering;

public class LightBakeTests
{
    /// <summary>
    /// A point lamp 2 m up with a range of 4 m. Red is 2 and blue 0.5, which is why the test below
    /// expects blue to be a quarter of red.
    /// </summary>
    static readonly BakeLight Lamp = new(new Vector3(0f, 2f, 0f), 4f, new Vector3(2f, 1f, 0.5f), false, -Vector3.UnitY, 0f);

    // Expected values worked by hand from the lit shader's falloff: k = 1 - d²/r², light = colour × k² × max(n·l, 0).
    public static TheoryData<Vector3, Vector3, float> Points => new()
    {
        { Vector3.Zero, Vector3.UnitY, 2f * 0.5625f },                                                 // straight below, d = 2
        { new Vector3(0f, 0f, 3f), Vector3.UnitY, 2f * 0.1875f * 0.1875f * (2f / MathF.Sqrt(13f)) }, // off to the side
        { new Vector3(0f, 0f, 3.5f), Vector3.UnitY, 0f },                                            // out of reach
        { Vector3.Zero, -Vector3.UnitY, 0f },                                                        // a floor's underside
        { new Vector3(1f, 2f, 0f), Vector3.UnitX, 0f },                                              // a wall side facing away
        { new Vector3(-1f, 2f, 0f), Vector3.UnitX, 2f * (15f / 16f) * (15f / 16f) },                // the side facing it
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_lamp_lights_a_point_as_the_lit_shader_does(Vector3 point, Vector3 normal, float red)
    {
        // For the point out of reach d² is 16.25 against r² = 16, so k is slightly negative.
        // Squaring it would give a little light again, so the falloff has to stop at the range
        // before the square.
        var light = Lamp.At(point, normal);
        Assert.Equal(red, light.X, 4);
        Assert.Equal(red * 0.25f, light.Z, 4);
    }

    [Fact]
    public void A_spot_lights_inside_its_cone_only()
    {
        var spot = Lamp with { Spot = true, CosOuter = MathF.Cos(20f * MathF.PI / 180f) };
        // Straight below is on the cone's axis, so the spot must give exactly what the plain lamp
        // gives, with no dimming.
        Assert.Equal(Lamp.At(Vector3.Zero, Vector3.UnitY), spot.At(Vector3.Zero, Vector3.UnitY));
        // 1.5 m out and 2 m down is about 37° off the axis, outside the 20° cone, though the
        // distance of 2.5 m is well within range.
        Assert.Equal(Vector3.Zero, spot.At(new Vector3(0f, 0f, 1.5f), Vector3.UnitY));
    }

    static LitVertex[] Floor(float half)
    {
        var n = Vector3.UnitY;
        return
        [
            new(new Vector3(-half, 0f, -half), n, Vector2.Zero, Color.White),
            new(new Vector3(-half, 0f, half), n, Vector2.UnitY, Color.White),
            new(new Vector3(half, 0f, half), n, Vector2.One, Color.White),
            new(new Vector3(half, 0f, -half), n, Vector2.UnitX, Color.White),
        ];
    }

    // What the GPU's bilinear filter reads at a light-texture coordinate (clamped at the edges).
    static Vector3 Sample(LightAtlas atlas, Vector2 uv)
    {
        // Texel centres lie at half coordinates, hence the -0.5. In an atlas 8 texels wide, u =
        // 0.25 gives x = 1.5, halfway between texels 1 and 2.
        float x = uv.X * atlas.Width - 0.5f, y = uv.Y * atlas.Height - 0.5f;
        // Floor is needed as well as the cast: at u = 0, x is -0.5, and a bare cast would give 0
        // and a negative blend weight. Floor gives -1, which T clamps to the edge texel.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector3 T(int i, int j) => atlas.Texels[Math.Clamp(j, 0, atlas.Height - 1) * atlas.Width + Math.Clamp(i, 0, atlas.Width - 1)].AsVector3();
        return Vector3.Lerp(Vector3.Lerp(T(x0, y0), T(x0 + 1, y0), fx), Vector3.Lerp(T(x0, y0 + 1), T(x0 + 1, y0 + 1), fx), fy);
    }

    static LightAtlas Baked(BakeLight lamp, LitVertex[] q, out int patch)
    {
        var atlas = new LightAtlas();
        // The lamps go in before the faces, since AddFace answers -1 for a face that none of them
        // reaches.
        atlas.Clear([lamp]);
        patch = atlas.AddFace(q[0], q[1], q[2], q[3]);
        atlas.Pack();
        atlas.Bake();
        return atlas;
    }

    [Theory]
    [InlineData(20f, 1.5f, 6f, 0.03f)]  // a street lamp over a big yard floor
    [InlineData(3f, 0.5f, 4f, 0.06f)]   // a wall lamp half a metre off a small wall: a sharper spot
    public void A_floor_under_a_lamp_reads_from_its_light_texture_what_the_shader_works_out_per_pixel(float half, float height, float range, float tolerance)
    {
        // The lamp stands off centre: for the 20 m case at (6, 1.5, -4).
        var lamp = new BakeLight(new Vector3(0.3f * half, height, -0.2f * half), range, new Vector3(2.4f, 2f, 1.5f), false, Vector3.Zero, 0f);
        var atlas = Baked(lamp, Floor(half), out int patch);
        Assert.True(patch >= 0);
        float worst = 0f;
        for (float x = -half; x <= half; x += 0.05f)
            for (float z = -half; z <= half; z += 0.05f)
            {
                var p = new Vector3(x, 0f, z);
                var read = Sample(atlas, atlas.Uv(patch, p));
                // Only red, the strongest channel, is compared. Right under the yard lamp it is
                // about 2.4 × 0.9375² = 2.11, so a tolerance of 0.03 is roughly 1.4 % of the peak.
                worst = MathF.Max(worst, MathF.Abs(read.X - lamp.At(p, Vector3.UnitY).X));
            }
        Assert.True(worst < tolerance, $"worst error {worst}");
    }

    [Fact]
    public void Faces_the_lamp_cannot_light_stay_black_right_up_to_a_lit_neighbour()
    {
        // A lamp above a floor: the floor is lit right up to the foot of a wall facing away; the wall and a far floor get
        // nothing.
        var lamp = new BakeLight(new Vector3(0f, 1f, 0f), 5f, Vector3.One, false, Vector3.Zero, 0f);
        var up = Vector3.UnitY;
        var side = Vector3.UnitX;
        LitVertex V(float x, float y, float z, Vector3 n) => new(new Vector3(x, y, z), n, Vector2.Zero, Color.White);
        var atlas = new LightAtlas();
        atlas.Clear([lamp]);
        int top = atlas.AddFace(V(-2, 0, -2, up), V(-2, 0, 2, up), V(2, 0, 2, up), V(2, 0, -2, up));
        // A wall standing at x = 1 facing +X, away from the lamp at x = 0.
        int away = atlas.AddFace(V(1, 0, -2, side), V(1, 0, 2, side), V(1, 2, 2, side), V(1, 2, -2, side));
        int far = atlas.AddFace(V(50, 0, 50, up), V(50, 0, 52, up), V(52, 0, 52, up), V(52, 0, 50, up));
        atlas.Pack();
        atlas.Bake();
        Assert.Equal(-1, far);
        // Uv must accept the -1 of a face without a patch and lead to a black texel.
        Assert.Equal(Vector3.Zero, Sample(atlas, atlas.Uv(far, new Vector3(51, 0, 51))));
        // One centimetre from the floor's edge the true value is about 0.29 (k = 0.80, n·l =
        // 0.45), so a filter mixing in black from beyond the patch would drop it below 0.25.
        Assert.True(Sample(atlas, atlas.Uv(top, new Vector3(1.99f, 0f, 0f))).X > 0.25f);
        for (float y = 0f; y <= 2f; y += 0.05f)
            Assert.Equal(0f, Sample(atlas, atlas.Uv(away, new Vector3(1f, y, 0f))).X, 5);
    }

    [Fact]
    public void A_lamp_going_out_bakes_again_only_the_texels_it_reached_and_they_read_as_a_bake_without_it()
    {
        // Floor tiles 2 m wide along X; one lamp over the third tile, one over the fifth, both reaching the fourth.
        var a = new BakeLight(new Vector3(5f, 1f, 0f), 2.2f, new Vector3(1f, 0.8f, 0.6f), false, Vector3.Zero, 0f);
        // Each lamp hangs 1 m up with a range of 2.2 m, so it reaches √(2.2² - 1) = 1.96 m along
        // the floor. This one lights x from 7.04 to 10.96, which touches tiles 3, 4 and 5 counted
        // from zero.
        var b = new BakeLight(new Vector3(9f, 1f, 0f), 2.2f, new Vector3(0.5f, 1f, 2f), false, Vector3.Zero, 0f);
        const int tiles = 7;
        LightAtlas Strip(BakeLight[] lamps, int[] patches)
        {
            var atlas = new LightAtlas();
            atlas.Clear(lamps);
            for (int t = 0; t < tiles; t++)
            {
                var q = Floor(1f);
                // Moves the tile's centre to 2t + 1, so tile t covers x from 2t to 2t + 2.
                for (int k = 0; k < 4; k++) q[k] = q[k] with { Position = q[k].Position + new Vector3(2f * t + 1f, 0f, 0f) };
                patches[t] = atlas.AddFace(q[0], q[1], q[2], q[3]);
            }
            atlas.Pack();
            atlas.Bake();
            return atlas;
        }
        // Each atlas needs its own patch numbers: tiles that only the second lamp reaches have no
        // patch in the atlas baked without it.
        int[] patches = new int[tiles], alone = new int[tiles];
        var both = Strip([a, b], patches);
        var withoutB = Strip([a], alone);
        var fifth = new Vector3(9f, 0f, 0f);
        // Makes sure the second lamp really lit its tile before it goes out; the first one ends at
        // x = 6.96 and adds nothing here.
        Assert.True(Sample(both, both.Uv(patches[4], fifth)).Z > 0.5f);

        var changed = new List<LightAtlas.Region>();
        Assert.True(both.Relight([a], changed));
        Assert.Equal([patches[3], patches[4], patches[5]], changed.Select(r => r.Patch));
        // Only what the lamp reached: on the fourth tile, the half nearer the lamp.
        Assert.True(changed[0].Width * changed[0].Height < changed[1].Width * changed[1].Height, $"{changed[0]} against {changed[1]}");
        var texels = new Vector4[both.Width * both.Height];
        foreach (var r in changed)
        {
            both.Bake(r, texels);
            // The region is baked tightly packed, r.Width texels to a row, while the atlas has
            // both.Width to a row, so it is copied row by row. With a region 3 wide at (4, 2) in
            // an atlas 16 wide, row 1 goes from index 3 to index 52.
            for (int row = 0; row < r.Height; row++) texels.AsSpan(row * r.Width, r.Width).CopyTo(both.Texels.AsSpan((r.Y + row) * both.Width + r.X));
        }
        // Starting at 0.05 keeps the samples off the seams between tiles, where the tile index
        // would be in doubt.
        for (float x = 0.05f; x < 2f * tiles; x += 0.1f)
            for (float z = -0.95f; z < 1f; z += 0.3f)
            {
                var p = new Vector3(x, 0f, z);
                int t = (int)(x / 2f);
                var relit = Sample(both, both.Uv(patches[t], p));
                var fresh = Sample(withoutB, withoutB.Uv(alone[t], p));
                Assert.True(Vector3.Distance(relit, fresh) < 1e-4f, $"at {p}: {relit} against {fresh}");
            }

        // A lamp new to the atlas may reach faces that have no patch: nothing is done, the atlas is to be built again.
        Assert.False(both.Relight([a, b], changed));
        // The list still held the regions of the earlier call, so a refused Relight must empty it
        // too.
        Assert.Empty(changed);
    }
}

public class StaticLightBakeTests
{
    static Light Lamp(World world, string name, bool flash = false)
        => world.CreateObject(name).AddComponent<Light>(l => { l.Type = LightType.Point; l.Intensity = 2f; l.Range = 5f; l.Flash = flash; });

    static void Still(StaticLightBake bake, World world, int frames)
    {
        for (int i = 0; i < frames; i++) bake.Update(world.Rendering, staticsChanged: false);
    }

    [Fact]
    public void Lamps_there_at_load_are_baked_and_a_moved_one_is_lit_per_pixel_until_it_settles()
    {
        var world = new World { CatchComponentErrors = false };
        var lamp = Lamp(world, "Lamp");
        var muzzle = Lamp(world, "Muzzle", flash: true);
        var bake = new StaticLightBake();
        // Passing staticsChanged: true stands for the load: the lamp is baked at once, without
        // waiting to settle, while the flash is left out.
        bake.Update(world.Rendering, staticsChanged: true);
        Assert.True(bake.IsBaked(lamp));
        Assert.False(bake.IsBaked(muzzle));
        Assert.Single(bake.Changed);

        // Taken before the move, because the tracker must report the light as it was baked, so
        // that its old reach can be cleaned.
        var was = BakeLight.From(lamp);
        lamp.Transform.Position = new Vector3(3f, 0f, 0f);
        bake.Update(world.Rendering, staticsChanged: false);
        Assert.False(bake.IsBaked(lamp));
        Assert.Equal([was], bake.Changed);
        Assert.Empty(bake.Baked);

        // The update that noticed the move does not count: SettleFrames further quiet updates are
        // needed, and one fewer must leave the lamp per pixel.
        Still(bake, world, StaticLightBake.SettleFrames - 1);
        Assert.False(bake.IsBaked(lamp));
        Still(bake, world, 1);
        Assert.True(bake.IsBaked(lamp));
        // Only the new place is listed, so Changed covers the latest update and does not pile up.
        Assert.Equal([BakeLight.From(lamp)], bake.Changed);
    }

    [Fact]
    public void A_lamp_that_keeps_changing_stays_per_pixel_and_one_switched_off_leaves_the_bake()
    {
        var world = new World { CatchComponentErrors = false };
        var restless = Lamp(world, "Restless");
        var off = Lamp(world, "Off");
        var bake = new StaticLightBake();
        bake.Update(world.Rendering, staticsChanged: true);
        for (int round = 0; round < StaticLightBake.MaxRebakes + 2; round++)
        {
            restless.Intensity = 1f + round;
            // One update sees the new intensity and SettleFrames more would be enough to bake it
            // again. After more rounds than MaxRebakes, only the used-up allowance can keep the
            // lamp out.
            Still(bake, world, StaticLightBake.SettleFrames + 1);
        }
        Assert.False(bake.IsBaked(restless));

        off.Object.SetActive(false);
        bake.Update(world.Rendering, staticsChanged: false);
        Assert.Empty(bake.Baked);
        Assert.Single(bake.Changed);
    }

    [Fact]
    public void A_fleeting_lamp_is_never_baked_and_a_lamp_lit_after_one_went_starts_unsettled()
    {
        var world = new World { CatchComponentErrors = false };
        var glow = Lamp(world, "Torch");
        glow.Fleeting = true;
        var lamp = Lamp(world, "Lamp");
        var bake = new StaticLightBake();
        bake.Update(world.Rendering, staticsChanged: true);
        // Long enough for an ordinary lamp to settle, so the torch is left out for being fleeting
        // and not for being new.
        Still(bake, world, StaticLightBake.SettleFrames + 1);
        Assert.False(bake.IsBaked(glow));
        Assert.True(bake.IsBaked(lamp));

        // The lamp's record is handed to the next light seen; it must not come with the lamp's bake.
        lamp.Object.SetActive(false);
        glow.Object.SetActive(false);
        // This update runs with both lights off, so the tracker lets go of them before the late
        // lamp appears.
        bake.Update(world.Rendering, staticsChanged: false);
        var late = Lamp(world, "Late Lamp");
        bake.Update(world.Rendering, staticsChanged: false);
        Assert.False(bake.IsBaked(late));
        Assert.Empty(bake.Baked);
        Still(bake, world, StaticLightBake.SettleFrames);
        Assert.True(bake.IsBaked(late));
    }
}

/// <summary>
/// xUnit runs the test classes of one collection one after another, not in parallel.
/// </summary>
[Collection(AllocationChecks.Name)]
public class StaticLightBakeAllocationTests
{
    [Fact]
    public void Muzzle_flashes_coming_and_going_cost_the_tracker_nothing_once_warm()
    {
        var world = new World { CatchComponentErrors = false };
        world.CreateObject("Lamp").AddComponent<Light>(l => { l.Range = 5f; l.Intensity = 2f; });
        var bake = new StaticLightBake();
        bake.Update(world.Rendering, staticsChanged: true);
        var flashes = new Light[3];
        for (int i = 0; i < flashes.Length; i++)
            flashes[i] = world.CreateObject("Flash " + i).AddComponent<Light>(l => { l.Range = 3f; l.Intensity = 8f; l.Flash = true; });

        // Each round makes two updates, one with the flashes lit and one with them gone, so they
        // enter and leave the tracker every time.
        void Shots(int rounds)
        {
            for (int r = 0; r < rounds; r++)
            {
                foreach (var f in flashes) f.Object.SetActive(true);
                bake.Update(world.Rendering, staticsChanged: false);
                foreach (var f in flashes) f.Object.SetActive(false);
                bake.Update(world.Rendering, staticsChanged: false);
            }
        }
        // The first rounds let buffers grow to their full size, so the measured ones show only the
        // steady cost.
        Shots(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Shots(50);
        // The count covers this thread only and includes the SetActive calls, so those must not
        // allocate either.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
