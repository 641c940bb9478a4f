/*
 * Checks the life of a pooled bullet mark: it sits, fades, returns to its pool and can be placed
 * again as new. Rig builds a pool of two marks, Place spawns one and restarts its DecalFader, and
 * Run moves the clock on. The fader shares its material with the renderer beside it, so Alpha
 * reads the fade from there.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsDecalTests
{
    /// <summary>
    /// The fader sits on a child, not on the pooled root. One second of life and half a second of
    /// fading put the end at 1.5 s.
    /// </summary>
    static readonly Template Mark = new("Bullet Mark", root =>
    {
        var d = root.CreateChild("Decal");
        d.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Quad;
            r.SharedMaterial = new Material("Mark", new Color(0.1f, 0.1f, 0.1f, 0.8f), BlendMode.Transparent);
        });
        d.AddComponent<DecalFader>(fd => { fd.lifeTime = 1f; fd.fadeTime = 0.5f; });
    });

    static (PropsFixture f, ObjectPool pool) Rig()
    {
        var f = new PropsFixture();
        var pool = f.Pool(new PoolEntry(Mark, 2));
        f.Start();
        return (f, pool);
    }

    /// <summary>
    /// Spawn alone is not enough: InitializeDecal starts the new life. The search includes inactive
    /// children because a released mark has its Decal child switched off as well.
    /// </summary>
    static DecalFader Place(ObjectPool pool, out SceneObject copy)
    {
        copy = pool.Spawn(0, new Vector3(0f, 1f, -2f), Quaternion.Identity)!;
        var fader = copy.GetComponentInChildren<DecalFader>(true)!;
        fader.InitializeDecal();
        return fader;
    }

    /// <summary>
    /// The small tolerance keeps rounding in the clock from adding a frame, and the cap of 1000
    /// steps ends the loop if the time is never reached.
    /// </summary>
    static void Run(World world, float seconds)
    {
        float until = world.Clock.Time + seconds;
        for (int i = 0; i < 1000 && world.Clock.Time < until - 1e-4f; i++) world.Step(1);
    }

    static float Alpha(DecalFader fader) => fader.GetComponent<MeshRenderer>()!.Material.Color.A;

    [Fact]
    public void Each_pooled_mark_has_its_own_material_from_the_pools_build_so_placing_it_makes_none()
    {
        var (_, pool) = Rig();
        var faders = new List<DecalFader>();
        pool.Object.GetComponentsInChildren(faders, includeInactive: true);
        // Reads the materials before any mark is placed, so an instance made later by placing one
        // would show up as a different object.
        var built = faders.Select(x => x.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)).ToArray();

        Assert.Equal(2, built.Length);
        Assert.All(built, m => Assert.True(m!.IsInstance));
        var fader = Place(pool, out _);
        Assert.Contains(fader, faders);
        Assert.Same(built[faders.IndexOf(fader)], fader.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_mark_sits_for_its_life_fades_and_goes_back_to_the_pool_then_comes_back_whole()
    {
        var (f, pool) = Rig();
        var fader = Place(pool, out var copy);

        Run(f.World, 0.9f);
        Assert.Equal(0.8f, Alpha(fader), 0.001f);

        // Now at 1.25 s, halfway through the fade, so the alpha is near 0.8 × 0.5 = 0.4.
        Run(f.World, 0.35f);
        Assert.InRange(Alpha(fader), 0.3f, 0.5f);
        Assert.True(copy.ActiveInHierarchy);

        // At 1.65 s the fade is over and the mark has gone back by itself.
        Run(f.World, 0.4f);
        Assert.False(copy.ActiveSelf);
        Assert.Same(pool.Transform, copy.Transform.Parent);

        var again = Place(pool, out var copyAgain);
        // The pool has a second, unused copy, yet it hands out the one just returned; the test
        // relies on that to see the old mark restored.
        Assert.Same(copy, copyAgain);
        Assert.Same(fader, again);
        Assert.Equal(0.8f, Alpha(fader), 0.001f);
    }

    [Fact]
    public void A_mark_freed_by_a_breaking_prop_starts_a_whole_new_life_when_placed_again()
    {
        var (f, pool) = Rig();
        var crate = f.World.CreateObject("Crate");
        var fader = Place(pool, out var copy);
        copy.Transform.SetParent(crate.Transform);

        Run(f.World, 0.8f);
        StuckItems.Release(crate);
        Assert.False(copy.ActiveSelf);
        Assert.False(fader.Object.ActiveSelf);
        Assert.Same(pool.Transform, copy.Transform.Parent);

        Place(pool, out var copyAgain);
        Assert.Same(copy, copyAgain);
        Assert.True(fader.Object.ActiveInHierarchy);
        // 0.9 s on top of the earlier 0.8 s would be past 1.5 s if the old life had carried on.
        // Full alpha here proves that it began again.
        Run(f.World, 0.9f);
        Assert.Equal(0.8f, Alpha(fader), 0.001f);
        Run(f.World, 0.7f);
        Assert.False(copy.ActiveSelf);
    }
}
