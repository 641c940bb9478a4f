/*
 * Tests ExplosionDamage.Apply and the barrels that use such blasts: falloff, one hit per
 * character, pushes, chain reactions, bad input and allocation. Most tests build targets in a
 * PropsFixture, call Start so that the colliders stand where their objects are, set off a blast
 * and read the results at once. Only the barrel test steps frames afterwards, because its fuses
 * take time.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps this class apart from
/// others that join the same collection.
/// </summary>
[Collection(AllocationChecks.Name)]
public sealed class PropsExplosionTests
{
    static readonly Vector3 Centre = new(0f, 1f, 0f);

    // One 0.1 m limb at the blast's height, d metres along x: its nearest point is d − 0.1 from the centre.
    [Theory]
    [InlineData(0.1f, 100f)]
    [InlineData(2.6f, 75f)]
    [InlineData(5.1f, 50f)]
    [InlineData(7.6f, 25f)]
    [InlineData(10.05f, 0.5f)]
    [InlineData(10.3f, 0f)]
    [InlineData(30f, 0f)]
    public void Damage_falls_off_linearly_to_nothing_at_the_radius(float distance, float expected)
    {
        var f = new PropsFixture();
        var (_, hp) = f.Npc("Target", new Vector3(distance, 0f, 0f), 1000f, new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1f, 0f)));
        f.Start();

        ExplosionDamage.Apply(f.World, Centre, 10f, 100f, null, byPlayer: false);

        Assert.Equal(1000f - expected, hp.hitPoints, 0.01f);
    }

    /// <summary>
    /// The chest (1.6 m away, 80 damage) and the leg (2.38 m, 70.25) are in range too but must add
    /// nothing. A blast that is not the player's ignores the multiplier and names no part.
    /// </summary>
    [Theory]
    [InlineData(false, 85.25f, DamagedBodyPart.None)]
    [InlineData(true, 85.25f * 2.5f, DamagedBodyPart.Head)]
    public void A_character_is_hit_once_through_its_nearest_limb(bool byPlayer, float expectedLoss, DamagedBodyPart expectedPart)
    {
        var f = new PropsFixture();
        var (_, hp) = f.Npc("Soldier", Vector3.Zero, 1000f,
            new Limb("Head", DamagedBodyPart.Head, new Vector3(0f, 1.7f, 0f), 0.12f, BodyLocationDamage.HeadMultiplier),
            new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1.2f, 0f), 0.2f),
            new Limb("Leg", DamagedBodyPart.UpperLegL, new Vector3(0f, 0.5f, 0f), 0.12f));
        f.Start();

        // Above the head: its crown is 1.18 m away, 100 × (1 − 1.18 / 8) = 85.25; the player's blasts count its multiplier.
        ExplosionDamage.Apply(f.World, new Vector3(0f, 3f, 0f), 8f, 100f, null, byPlayer);

        Assert.Equal(1000f - expectedLoss, hp.hitPoints, 0.01f);
        Assert.Equal(expectedPart, hp.lastDamagedPart);
    }

    [Fact]
    public void A_blast_hurts_the_player_and_props_and_shoves_loose_bodies_away()
    {
        var f = new PropsFixture();
        var player = f.Player(new Vector3(4f, 0f, 0f));
        var crate = f.World.CreateObject("Crate");
        crate.Layer = Layers.Props;
        crate.Transform.Position = new Vector3(0f, 0.5f, -3f);
        crate.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        var breakable = crate.AddComponent<BreakableObject>(b => b.hitPoints = 100f);
        var box = f.World.CreateObject("Loose Box");
        box.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        var body = box.AddComponent<PhysicsBody>(b => b.Mass = 5f);
        box.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        f.Start();
        float radius = player.walker.capsule.Radius;

        ExplosionDamage.Apply(f.World, Centre, 10f, 50f, null, byPlayer: false);

        // Measured to the side of the player's capsule, hence the radius taken off the 4 m.
        Assert.Equal(100f - 50f * (1f - (4f - radius) / 10f), player.hitPoints, 0.01f);
        // The crate's top edge is 2.5 m from the centre.
        Assert.Equal(100f - 50f * 0.75f, breakable.hitPoints, 0.01f);
        Assert.True(body.Velocity.X < -0.1f, $"pushed away along x, got {body.Velocity}");
        // The box's middle is 0.5 m below the blast, so a push straight away from the centre would
        // send it down; the blast has to add lift.
        Assert.True(body.Velocity.Y > 0f, $"lifted, got {body.Velocity}");
    }

    /// <summary>
    /// The barrels stand at x = 0, 3 and 25: the second is within reach of the first, the third out
    /// of reach of both.
    /// </summary>
    [Fact]
    public void A_barrel_set_off_by_a_shot_sets_off_its_neighbour_after_its_fuse()
    {
        var f = new PropsFixture();
        var first = f.World.Spawn(PropTemplates.ExplosiveBarrel, new Vector3(0f, 0.45f, 0f), Quaternion.Identity).GetComponent<ExplosiveObject>()!;
        var second = f.World.Spawn(PropTemplates.ExplosiveBarrel, new Vector3(3f, 0.45f, 0f), Quaternion.Identity).GetComponent<ExplosiveObject>()!;
        var far = f.World.Spawn(PropTemplates.ExplosiveBarrel, new Vector3(25f, 0.45f, 0f), Quaternion.Identity).GetComponent<ExplosiveObject>()!;
        // Out of the first barrel's 7 m, inside the second's.
        var (_, bystander) = f.Npc("Bystander", new Vector3(9f, 0f, 0f), 1000f, new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1f, 0f)));
        f.Start();

        // 40 damage is more than a barrel's 30 hit points. That only lights the fuse: three frames
        // later the barrel is primed but still whole.
        first.ApplyDamage(40f);
        f.World.Step(3);
        Assert.True(first.IsPrimed);
        Assert.False(first.HasExploded);

        Assert.True(f.RunUntil(() => first.HasExploded, 30));
        // The first blast primes its neighbour in the same frame but does not set it off, so the
        // chain runs at the pace of the fuses. The bystander is still unhurt, which shows that
        // only one barrel has gone up.
        Assert.True(second.IsPrimed);
        Assert.False(second.HasExploded);
        Assert.Equal(1000f, bystander.hitPoints);

        Assert.True(f.RunUntil(() => second.HasExploded, 30));
        Assert.True(bystander.hitPoints < 1000f);
        Assert.False(far.IsPrimed);
        // Unprimed and at full hit points: no damage reached it at all.
        Assert.Equal(30f, far.hitPoints);
        // An exploded barrel is removed by the end of the next frame, not necessarily in the frame
        // of the blast.
        f.World.Step(1);
        Assert.True(first.Object.IsRemoved && second.Object.IsRemoved);
    }

    /// <summary>
    /// The cases give damage first and radius second, while Apply takes the radius first. The limb
    /// lies exactly at the blast's centre, so a usable blast could not miss it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 6f)]
    [InlineData(-5f, 6f)]
    [InlineData(100f, float.NaN)]
    [InlineData(100f, 0f)]
    [InlineData(100f, float.PositiveInfinity)]
    public void Unusable_numbers_hurt_nobody_and_are_logged(float damage, float radius)
    {
        var f = new PropsFixture();
        var (_, hp) = f.Npc("Target", Vector3.Zero, 100f, new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1f, 0f)));
        f.Start();

        // Apply returns how many targets it hurt, so a refused blast returns 0.
        Assert.Equal(0, ExplosionDamage.Apply(f.World, Centre, radius, damage, null, false));

        Assert.Equal(100f, hp.hitPoints);
        Assert.Equal(1, f.Lines("ExplosionDamage"));
    }

    [Fact]
    public void A_blast_allocates_nothing_once_warm()
    {
        var f = new PropsFixture();
        f.Player(new Vector3(3f, 0f, 0f));
        // With 1e9 hit points the soldier outlasts 300 blasts. Floats of that size are 64 apart,
        // so losing 1 or less does not even change the value.
        f.Npc("Soldier", new Vector3(-2f, 0f, 0f), 1e9f,
            new Limb("Head", DamagedBodyPart.Head, new Vector3(0f, 1.7f, 0f)),
            new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1.2f, 0f), 0.2f));
        var crate = f.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 2f);
        crate.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        crate.AddComponent<BreakableObject>(b => b.hitPoints = 1e9f);
        var box = f.World.CreateObject("Loose Box");
        box.Transform.Position = new Vector3(0f, 0.5f, -2f);
        box.AddComponent<PhysicsBody>();
        box.AddComponent<BoxCollider>();
        f.Start();
        // Warm every path and let every pool (sound sources, flinch slots) reach its size before measuring.
        for (int i = 0; i < 200; i++) ExplosionDamage.Apply(f.World, Centre, 8f, 1f, null, true);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int dealt = 0;
        for (int i = 0; i < 100; i++) dealt += ExplosionDamage.Apply(f.World, Centre, 8f, 1f, null, true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Three per blast: the player, the soldier (once, despite two limbs) and the crate. The
        // loose box is pushed but takes no damage, so it is not counted.
        Assert.Equal(300, dealt);
        Assert.Equal(0, allocated);
    }
}
