/*
 * Tests the two components that take hits on the boss's behalf. A TankFatLadyDamagePart scales a
 * hit and passes it to the boss, while a DestructibleMechPart keeps hit points of its own,
 * flashes, turns critical and breaks. Each test builds its own BossArena through Arena, adds parts
 * in code and calls their damage methods directly, so no shots or collisions are involved. Time
 * moves only when a test steps the world, which is why the flash and removal checks step it first.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others in
/// the same collection.
/// </summary>
[Collection("SaveSystem")]
public class BossPartTests
{
    /// <summary>A boss with 1000 hit points in the arena, past its intro start, and a part on it.</summary>
    static (BossArena arena, TankFatLady boss) Arena()
    {
        // The hit points are set before the boss starts. The caller owns the returned arena and
        // must dispose it, which deletes its temporary folder.
        var a = new BossArena(b => b.hp = 1000f);
        a.World.Step(2);
        return (a, a.Boss);
    }

    /// <summary>
    /// With 50 % amplification 20 becomes 20 * 1.5 = 30; with 75 % reduction it becomes 20 * 0.25 =
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 0f, 20f, 30f)]
    [InlineData(true, 0f, 0f, 20f, 20f)]
    [InlineData(false, 0f, 75f, 20f, 5f)]
    [InlineData(false, 50f, 0f, 20f, 20f)]    // amplification only counts on the body
    [InlineData(true, 0f, 75f, 20f, 20f)]     // reduction only counts off the body
    public void A_damage_part_scales_the_hit_by_its_percentage_before_the_boss_takes_it(bool body, float amplification, float reduction, float damage, float taken)
    {
        var (a, boss) = Arena();
        using var _ = a;
        var part = a.World.CreateObject("Part").AddComponent<TankFatLadyDamagePart>(p =>
        {
            p.tankfatLady = boss;
            p.isFatLadybody = body;
            p.damageAmplification = amplification;
            p.damageReduction = reduction;
        });
        // Drops what was logged during setup, so the count below covers only the two hits.
        a.LogLines.Clear();

        part.ReceiveDamage(damage);
        // The second hit shows that dam holds the latest hit and doesn't add up, while the boss
        // loses both: at 30 a hit, dam stays 30 and hp falls to 940.
        part.ReceiveDamage(damage);

        Assert.Equal(taken, part.dam, 3);
        Assert.Equal(1000f - 2 * taken, boss.hp, 3);
        Assert.Equal(body ? 2 : 0, a.LogLines.Entries.Count(e => e.Message == "Woman damaged "));
    }

    [Fact]
    public void A_damage_part_without_a_boss_works_out_its_damage_and_passes_nothing_on()
    {
        var (a, boss) = Arena();
        using var _ = a;
        // The boss link is left unset although a boss is in the scene, so its untouched hp shows
        // that the part doesn't find one by itself.
        var part = a.World.CreateObject("Loose Part").AddComponent<TankFatLadyDamagePart>(p => p.damageReduction = 50f);
        part.ReceiveDamage(40f);
        Assert.Equal(20f, part.dam);
        Assert.Equal(1000f, boss.hp);
    }

    /// <summary>A 100 hp machine part (a box with its own renderer) on the boss, red flash over a white start.</summary>
    static DestructibleMechPart Mech(BossArena a, TankFatLady? boss, bool removes = false, float hp = 100f)
    {
        // A named parent lets a test check where the debris is attached.
        var parent = a.World.CreateObject("Machine");
        var o = a.World.CreateObject("Engine", parent.Transform);
        o.Layer = Layers.Characters;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = new Material("Engine Paint", Color.White); });
        o.AddComponent<BoxCollider>();
        // With a null boss the object gets no damage part, and hits stay on the machine part
        // alone.
        if (boss != null) o.AddComponent<TankFatLadyDamagePart>(p => p.tankfatLady = boss);
        var part = o.AddComponent<DestructibleMechPart>(p =>
        {
            p.hp = hp;
            p.animTime = 0.2f;
            p.destroysOriginalMesh = removes;
            p.isParentedToOriginalParent = true;
            // Both templates build empty objects; tests only look them up by name to see whether
            // they were spawned.
            p.destroyedObjLeft = new Template("Debris", _ => { });
            p.destruction_p = new Template("Burst", _ => { });
        });
        a.World.Step(1);
        return part;
    }

    [Theory]
    [InlineData(74f, false, false, 26f)]       // just above a quarter
    [InlineData(75f, false, true, 25f)]        // exactly a quarter is critical
    [InlineData(99.9f, false, true, 0.1f)]
    [InlineData(100f, true, true, 100f)]       // exactly 0 left breaks it; hp stays as it was
    [InlineData(500f, true, true, 100f)]       // a first hit that breaks it still starts the pulse
    public void A_machine_part_turns_critical_at_a_quarter_and_breaks_when_nothing_would_be_left(float damage, bool broken, bool critical, float hpAfter)
    {
        var (a, _) = Arena();
        using var __ = a;
        var part = Mech(a, null);
        if (damage < 100f || broken) part.DamagePart(damage);
        Assert.Equal(broken, part.isDestroyed);
        // A breaking hit reports critical as well, even though hp still reads 100, so the flag
        // can't be worked out from hp afterwards.
        Assert.Equal(critical, part.IsCritical);
        Assert.Equal(hpAfter == 0f ? 100f : hpAfter, part.hp, 3);
        // The broken part stops colliding. It can still be inspected because this test leaves
        // destroysOriginalMesh off.
        Assert.Equal(!broken, part.GetComponent<BoxCollider>()!.Enabled);
        var debris = a.World.Find("Debris");
        Assert.Equal(broken, debris != null);
        if (debris != null) Assert.Equal("Machine", debris.Transform.Parent?.Object.Name);
        Assert.Equal(broken, a.World.Find("Burst") != null);
    }

    [Fact]
    public void Every_hit_on_a_machine_part_reaches_the_boss_unscaled_including_the_one_that_breaks_it()
    {
        var (a, boss) = Arena();
        using var _ = a;
        var part = Mech(a, boss, removes: true);
        // The first hit leaves the part 40 of its 100 hp. The second exceeds that and breaks it,
        // yet the boss still loses the full 60 rather than the 40 that remained.
        part.DamagePart(60f);
        Assert.Equal(940f, boss.hp);
        part.DamagePart(60f);
        Assert.Equal(880f, boss.hp);
        Assert.True(part.isDestroyed);
        // The removal is checked after a frame has passed.
        a.World.Step(1);
        Assert.True(part.Object.IsRemoved);
    }

    [Fact]
    public void A_hit_flashes_the_part_red_and_back_on_its_own_material_and_a_critical_part_keeps_pulsing_to_halfway()
    {
        var (a, _) = Arena();
        using var __ = a;
        var part = Mech(a, null);
        var other = Mech(a, null);
        // Fetched once before the hit; Now reads this same material throughout, so the flash has
        // to change it in place.
        var material = part.GetComponent<MeshRenderer>()!.Material;
        part.DamagePart(10f);
        Color Now() => material.GetColor(Material.ColorProperty);

        // The blend to red lasts animTime, 0.2 s, and one extra frame makes sure the end is
        // reached.
        a.World.RunFor(0.2f + 1f / 60f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Now());
        Assert.Equal(Color.White, other.GetComponent<MeshRenderer>()!.Material.GetColor(Material.ColorProperty));
        a.World.RunFor(0.1f + 0.2f + 2f / 60f);
        Assert.Equal(Color.White, Now());

        // 100 - 10 - 70 leaves 20, below the critical limit of 25.
        part.DamagePart(70f);   // 20 left: critical
        a.World.RunFor(1f);     // the hit's own flash is over; the pulse goes on
        // Green is 1 in white and 0 in red, so it measures the blend: halfway is 0.5. The lowest
        // value over 60 frames is kept.
        float greenLow = 1f;
        for (int i = 0; i < 60; i++)
        {
            a.World.Step(1);
            greenLow = MathF.Min(greenLow, Now().G);
            Assert.True(Now().G >= 0.49f, "the pulse stops at the halfway blend");
        }
        // The upper bound proves that the pulse really swings, since a part resting on white would
        // stay at 1. It sits a little above 0.5 because a frame may miss the exact turning point.
        Assert.InRange(greenLow, 0.49f, 0.56f);
    }
}
