/*
 * Covers the life of pooled template copies: Prepare builds them switched off, Take places and
 * activates one, and Release switches it off for the next Take. The first two tests use a body
 * with a falling limb, so a pose that is not restored shows up. The last one follows the same path
 * in a real level, where a killed enemy takes its corpse from the pool and the corpse goes back
 * after its stay time.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.TestSupport;

namespace Strikepoint.Game.Tests.Framework;

public sealed class TemplatePoolTests
{
    static readonly Vector3 LimbAt = new(0f, 1f, 0f);

    // A root with one loose limb: a falling box that the simulation moves away from where it was built.
    static readonly Template Body = new("Body", root =>
    {
        var limb = root.CreateChild("Limb", LimbAt);
        limb.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f));
        limb.AddComponent<PhysicsBody>();
    });

    [Fact]
    public void A_released_copy_comes_back_in_the_pose_it_was_built_in_and_anything_else_is_removed()
    {
        var f = new PropsFixture();
        var pool = TemplatePool.Of(f.World);
        pool.Prepare(Body, 1);
        // The parked copy is switched off, so the search has to include inactive objects. It finds
        // the limb's body, and the limb's parent is the copy itself.
        var parked = f.World.FindComponent<PhysicsBody>(includeInactive: true)!.Object.Transform.Parent!.Object;
        Assert.False(parked.ActiveSelf);

        var first = pool.Take(Body, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        Assert.Same(parked, first);
        var limb = first.Transform.Find("Limb")!;
        f.World.RunFor(0.5f);
        // The copy was placed at height 3 with the limb 1 above it, so the limb started at 4 and
        // anything under 3.9 shows that it fell.
        Assert.True(limb.Position.Y < 3.9f, "the limb fell while the copy was in use");

        pool.Release(first);
        Assert.False(first.ActiveSelf);
        var again = pool.Take(Body, new Vector3(-4f, 6f, 1f), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.Equal(1, pool.CopyCount(Body));
        Assert.Equal(LimbAt, limb.LocalPosition);
        // The limb is back at its built offset of (0, 1, 0), so with the root at (-4, 6, 1) it
        // stands at (-4, 7, 1).
        Assert.Equal(new Vector3(-4f, 7f, 1f), limb.Position);
        Assert.True(limb.Object.GetComponent<PhysicsBody>()!.IsInWorld);

        // The pool did not build this object, so releasing it removes it instead of parking it.
        var stranger = f.World.CreateObject("Stranger");
        pool.Release(stranger);
        f.World.Step(1);
        Assert.True(stranger.IsRemoved);
    }

    [Fact]
    public void A_pool_with_every_copy_in_use_builds_another_and_forgets_copies_removed_behind_its_back()
    {
        var f = new PropsFixture();
        var pool = TemplatePool.Of(f.World);
        pool.Prepare(Body, 1);

        var a = pool.Take(Body, Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Body, Vector3.UnitX, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.CopyCount(Body));

        // Removed directly and not through Release, so the pool has to notice by itself; the count
        // drops from 2 to 1.
        a.Remove();
        f.World.Step(1);
        Assert.Equal(1, pool.CopyCount(Body));
        pool.Release(b);
        Assert.Same(b, pool.Take(Body, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Level_one_builds_a_corpse_for_each_enemy_at_load_and_a_kill_lays_one_out_and_takes_it_back_later()
    {
        using var w = new SteppedWorld(seed: 5).Load("Level01");
        var enemies = new List<CharacterDamage>();
        w.World.FindComponents(enemies);
        var corpse = enemies[0].deadReplacement!;
        var pool = TemplatePool.Of(w.World);
        // Enemies may use different corpse templates, so only those sharing the first enemy's
        // template count towards the expected number.
        Assert.Equal(enemies.Count(e => e.deadReplacement == corpse), pool.CopyCount(corpse));
        int prepared = pool.CopyCount(corpse);

        var victim = enemies[0];
        victim.ApplyDamage(1000f, Vector3.UnitX, victim.Transform.Position - Vector3.UnitX, null, true, false, null, 0f);
        var dead = victim.Corpse!;
        Assert.True(pool.Owns(dead));
        Assert.True(dead.ActiveInHierarchy);
        // An unchanged count shows that the kill used a copy built at load and did not build one
        // in the middle of play.
        Assert.Equal(prepared, pool.CopyCount(corpse));

        w.RunFor("the corpse lies its stay time", victim.bodyStayTime + 0.5f);
        Assert.False(dead.IsRemoved);
        // Still in the world but switched off: the corpse went back to the pool and was not
        // destroyed.
        Assert.False(dead.ActiveSelf);
    }
}
