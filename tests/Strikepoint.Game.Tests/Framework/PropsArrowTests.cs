/*
 * Follows a pooled arrow from the shot to its end, once into a character's limb and once into a
 * wall. Both tests take a copy from entry 1 of an ObjectPool, initialise it, write the shot's
 * fields, give it a velocity and step until it sticks. The limb case then frees the arrow with
 * StuckItems.Release, lets it come to rest and collects it through UseMessage, which adds
 * ammunition and returns the copy to the pool. The wall case shows that an arrow still stuck gives
 * nothing.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsArrowTests
{
    /// <summary>
    /// Serves both as the arrow's weaponNumber and as the index into the fixture's guns, which are
    /// numbered 0 to 3 in array order.
    /// </summary>
    const int Bow = 3;

    /// <summary>
    /// The collider is 0.8 m long along z, so the tip is 0.4 m ahead of the object's position. The
    /// mesh sits on a child, which is why the test looks for the renderer among the children.
    /// </summary>
    static readonly Template Arrow = new("Arrow", root =>
    {
        root.AddComponent<PhysicsBody>(b => b.Mass = 0.1f);
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.04f, 0.04f, 0.8f));
        root.AddComponent<ArrowProjectile>(a => { a.damage = 30f; a.weaponNumber = Bow; });
        root.CreateChild("Shaft").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box);
    });

    [Fact]
    public void An_arrow_sticks_in_the_limb_it_hits_drops_when_freed_and_is_collected_once_still()
    {
        var f = new PropsFixture();
        var (player, guns) = f.PlayerWithWeapons(new Vector3(0f, 0f, 6f));
        var pool = f.Pool(new PoolEntry(new Template("Mark", _ => { }), 1), new PoolEntry(Arrow, 2));
        // 200 hit points let the target survive the 80 damage, so its limb is still there to hold
        // the arrow.
        var (ai, hp) = f.Npc("Target", new Vector3(0f, 0f, -6f), 200f, new Limb("Head", DamagedBodyPart.Head, new Vector3(0f, 1f, 0f), 0.3f, 2f));
        f.Start();
        f.World.Step(4);
        int ammoBefore = guns[Bow].ammo;

        // As the bow fires: spawn, initialise, then write the shot's fields and push it.
        var copy = pool.Spawn(1, new Vector3(0f, 1.05f, 0f), MathEx.LookRotation(-Vector3.UnitZ))!;
        var arrow = copy.GetComponent<ArrowProjectile>()!;
        arrow.InitializeProjectile();
        arrow.damageBonus = 10f;
        // Has to match the index given to Spawn, because the arrow goes back to the pool by itself
        // once collected.
        arrow.poolIndex = 1;
        // 0.05 s is about three frames, so the shaft is still hidden after the single step below.
        arrow.visibleDelay = 0.05f;
        arrow.body.Velocity = new Vector3(0f, 0f, -40f);
        var shaft = copy.GetComponentInChildren<MeshRenderer>(true)!;
        f.World.Step(1);
        Assert.False(shaft.Enabled);

        Assert.True(f.RunUntil(() => arrow.IsStuck, 60));
        var limb = ai.Transform.Find("Head")!;
        Assert.Same(limb, arrow.StuckIn);
        Assert.True(arrow.body.IsKinematic);
        Assert.True(arrow.boxCollider.IsTrigger);
        Assert.True(shaft.Enabled);
        // A player hit on a ×2 limb: (30 + 10) × 2.
        Assert.Equal(120f, hp.hitPoints, 0.01f);
        Assert.Equal(DamagedBodyPart.Head, hp.lastDamagedPart);

        // While the arrow is stuck the use message must change nothing: no ammunition, and the
        // copy stays in the world.
        UseMessage.Send(copy, "PickUpItem", player.Object);
        Assert.Equal(ammoBefore, guns[Bow].ammo);
        Assert.True(copy.ActiveSelf);

        // Freeing unparents the arrow and lets it fall; only once it rests does it carry the
        // Usable tag. The limit of 600 frames is ten seconds.
        StuckItems.Release(ai.Object);
        Assert.Null(copy.Transform.Parent);
        Assert.True(f.RunUntil(() => arrow.IsResting, 600));
        Assert.Equal(Tags.Usable, copy.Tag);
        Assert.True(copy.Transform.Position.Y < 0.5f);

        // Collecting gives one round, switches the copy off and puts it back under the pool.
        Assert.Equal(1, UseMessage.Send(copy, "PickUpItem", player.Object));
        Assert.Equal(ammoBefore + 1, guns[Bow].ammo);
        Assert.False(copy.ActiveSelf);
        Assert.Same(pool.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void An_arrow_into_a_wall_stays_there_and_cannot_be_collected()
    {
        var f = new PropsFixture();
        var (player, guns) = f.PlayerWithWeapons(new Vector3(0f, 0f, 6f));
        var wall = f.World.CreateObject("Wall");
        wall.Layer = Layers.Walls;
        wall.Transform.Position = new Vector3(0f, 1.5f, -5f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 3f, 0.5f));
        var pool = f.Pool(new PoolEntry(new Template("Mark", _ => { }), 1), new PoolEntry(Arrow, 1));
        f.Start();
        int ammoBefore = guns[Bow].ammo;

        var copy = pool.Spawn(1, new Vector3(0f, 1.5f, 0f), MathEx.LookRotation(-Vector3.UnitZ))!;
        var arrow = copy.GetComponent<ArrowProjectile>()!;
        arrow.InitializeProjectile();
        arrow.poolIndex = 1;
        arrow.body.Velocity = new Vector3(0f, 0f, -30f);

        Assert.True(f.RunUntil(() => arrow.IsStuck, 60));
        // A further second of frames shows that the arrow neither falls nor creeps on after
        // sticking.
        f.World.Step(60);
        Assert.Same(wall.Transform, arrow.StuckIn);
        // Its tip is in the wall's face (z = −4.75), not through it.
        float tip = copy.Transform.Position.Z - 0.4f;
        // The tip may be up to 0.2 m deep in a wall that is 0.5 m thick.
        Assert.InRange(tip, -4.95f, -4.75f);
        UseMessage.Send(copy, "PickUpItem", player.Object);
        Assert.Equal(ammoBefore, guns[Bow].ammo);
        Assert.True(copy.ActiveSelf);
    }
}
