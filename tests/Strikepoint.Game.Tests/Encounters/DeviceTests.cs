/*
 * Drives the level devices through a DeviceFixture and checks the health, sounds, removals and
 * movement that follow. Apart from the plain check of the crate's chance, a test builds its own
 * fixture, places a device with its fields set, brings something into contact with it by Touch, by
 * moving an object or by a direct call, and steps the world before it reads results that need
 * time. Playing and Tagged search the whole world for sounds and spawned objects, while Crate and
 * Pad build the two devices that need extra objects around them.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>The level devices in a real level shell: hearts, the crate, jump pads and the traversal triggers.</summary>
[Collection("SaveSystem")]
public sealed class DeviceTests
{
    /// <summary>
    /// The heart's two outcomes get different clips, so a test can tell from the clip which of them
    /// was played.
    /// </summary>
    static readonly AudioClip Healed = new("healed", new float[4800]);
    static readonly AudioClip Full = new("full", new float[4800]);

    /// <summary>
    /// Looks through the audio sources of the whole world, inactive objects included, because the
    /// heart may already be removed when its sound is checked. A source counts only if it holds the
    /// clip and is playing at this moment.
    /// </summary>
    static bool Playing(World world, AudioClip clip)
    {
        var sources = new List<AudioSource>();
        world.FindComponents(sources, includeInactive: true);
        return sources.Any(s => s.Clip == clip && s.IsPlaying);
    }

    // ---- hearts ----

    [Fact]
    public void A_heart_touched_at_full_health_plays_its_full_sound_and_stays_then_heals_once_the_player_is_hurt()
    {
        using var f = new DeviceFixture();
        var heart = f.Place<HeartAutoPickup>(h => { h.pickupSound = Healed; h.fullSound = Full; });

        f.Touch(heart.Object);
        Assert.True(Playing(f.World, Full));
        Assert.False(heart.Object.IsRemoved);
        Assert.Equal(100f, f.State.hitPoints);
        // The heart has to be left before it can be entered again; the second Touch below is then
        // a new entry.
        f.Away(heart.Object);

        f.State.ApplyDamage(60f);
        f.Touch(heart.Object);
        // 100 - 60 = 40, and the heart brings that to 65, so a heart whose healthToAdd is not set
        // adds 25.
        Assert.Equal(65f, f.State.hitPoints);
        Assert.True(Playing(f.World, Healed));
        Assert.True(heart.Object.IsRemoved);
    }

    [Fact]
    public void A_kept_heart_heals_on_every_entry_while_the_player_is_hurt_and_the_use_message_heals_the_same_way()
    {
        using var f = new DeviceFixture();
        var heart = f.Place<HeartAutoPickup>(h => { h.removeOnUse = false; h.healthToAdd = 10f; });
        f.State.ApplyDamage(50f);
        // Each pass is one complete entry and exit. From 50 the three entries of 10 give 80, and
        // the message sent afterwards gives 90.
        for (int i = 0; i < 3; i++)
        {
            f.Touch(heart.Object);
            f.Away(heart.Object);
        }
        Assert.Equal(80f, f.State.hitPoints);

        Assert.Equal(1, UseMessage.Send(heart.Object, "PickUpItem", f.Player));
        Assert.Equal(90f, f.State.hitPoints);
        Assert.False(heart.Object.IsRemoved);
    }

    // ---- the crate ----

    [Theory]
    // chance -> drops among the hundred rolls 0..99
    [InlineData(0f, 1)]
    [InlineData(50f, 51)]
    [InlineData(99f, 100)]
    [InlineData(150f, 100)]
    [InlineData(-1f, 0)]
    public void The_crate_drops_unless_its_chance_is_below_the_roll(float chance, int drops)
        => Assert.Equal(drops, Enumerable.Range(0, 100).Count(r => CrateDestroyable.Drops(chance, r)));

    static List<SceneObject> Tagged(World world, string tag)
    {
        var list = new List<SceneObject>();
        world.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// The spawn point is a child 0.2 above a crate at height 0.5, so a drop should appear at (3,
    /// 0.7, 0). A null effect or drop leaves the crate without one.
    /// </summary>
    static CrateDestroyable Crate(World world, float hp, Template? effect, Template? drop)
    {
        var o = world.CreateObject("Crate");
        o.Transform.Position = new Vector3(3f, 0.5f, 0f);
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        var point = o.CreateChild("Spawn Point", new Vector3(0f, 0.2f, 0f));
        return o.AddComponent<CrateDestroyable>(c =>
        {
            c.hp = hp;
            // A drop is refused only when the chance is below the roll. Against the rolls 0 to 99
            // a chance of 100 never is, so the tests that use this crate do not depend on luck; a
            // chance of 50 would pass only the 51 rolls from 0 to 50.
            c.spawnChance = 100f;
            c.spawnPoint_T = point.Transform;
            c.breakParticles = effect;
            if (drop != null) c.objToSpawn.Add(drop);
        });
    }

    /// <summary>
    /// 29.9 of 30 leaves a sliver and the crate stands. 10 + 20 reaches zero exactly, which is
    /// enough, and of three hits of 40 the first already breaks it, so the other two must add no
    /// effect or drop.
    /// </summary>
    [Theory]
    [InlineData(30f, new[] { 29.9f }, false)]
    [InlineData(30f, new[] { 30f }, true)]
    [InlineData(30f, new[] { 10f, 20f }, true)]
    [InlineData(30f, new[] { 40f, 40f, 40f }, true)]
    public void Damage_that_brings_a_crate_to_zero_breaks_it_with_one_effect_and_one_drop_however_many_pellets_follow(float hp, float[] hits, bool breaks)
    {
        using var f = new DeviceFixture();
        var effect = new Template("Splinters", o => o.Tag = "Splinters");
        var loot = new Template("Loot", o => o.Tag = "Loot");
        var crate = Crate(f.World, hp, effect, loot);
        // Fetched before the hits, because the crate may already be removed when its collider is
        // checked.
        var collider = crate.GetComponent<BoxCollider>()!;
        foreach (var h in hits) crate.ApplyDamage(h);

        // No step runs between the hits and these checks, so with an effect set, the removal and
        // the switching off of the collider happen inside ApplyDamage itself.
        Assert.Equal(breaks, crate.Object.IsRemoved);
        Assert.Equal(!breaks, collider.Enabled);
        Assert.Equal(breaks ? 1 : 0, Tagged(f.World, "Splinters").Count);
        var drops = Tagged(f.World, "Loot");
        Assert.Equal(breaks ? 1 : 0, drops.Count);
        if (breaks) Assert.Equal(new Vector3(3f, 0.7f, 0f), drops[0].Transform.Position);
    }

    [Fact]
    public void A_crate_without_a_break_effect_keeps_its_collider_until_it_is_gone_and_a_shot_through_the_hit_rules_breaks_it()
    {
        using var f = new DeviceFixture();
        var crate = Crate(f.World, 20f, effect: null, drop: null);
        var collider = crate.GetComponent<BoxCollider>()!;
        Assert.True(PropDamage.Apply(crate.Object, 25f));
        // Without an effect the break leaves the collider on. It is read before the step, after
        // which the crate is expected to be removed.
        Assert.True(collider.Enabled);
        Assert.True(crate.IsBroken);
        f.World.Step(1);
        Assert.True(crate.Object.IsRemoved);
    }

    // ---- jump pads ----

    static (JumpPad pad, Transform marker) Pad(World world, Vector3 landing)
    {
        var marker = world.CreateObject("Landing");
        marker.Transform.Position = landing;
        // The marker gets a mesh so that the test can see its renderer go off once the pad has run
        // a step.
        marker.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box);
        var o = world.CreateObject("Jump Pad");
        o.Transform.Position = new Vector3(10f, 0.5f, 10f);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 1f, 1.5f); c.IsTrigger = true; });
        var pad = o.AddComponent<JumpPad>(p => p.target = marker.Transform);
        return (pad, marker.Transform);
    }

    [Fact]
    public void A_jump_pad_flies_the_player_to_the_marker_read_at_launch_over_the_lob_time_with_the_walker_flag_up_for_half_a_second_more()
    {
        using var f = new DeviceFixture();
        var landing = new Vector3(0f, 0.9f, -12f);
        var (pad, marker) = Pad(f.World, landing);
        f.World.Step(1);
        Assert.False(marker.Object.GetComponent<MeshRenderer>()!.Enabled);
        var walker = f.Player.GetComponent<PlayerWalker>()!;
        var jump = f.Player.GetComponent<PlayerJumpPad>()!;
        var core = jump.core!.Transform;
        var legs = f.Player.Transform.Find("core/Legs")!;
        float legsRise = 0f;

        // The pad is moved to the player instead of the player to the pad; the steps that follow
        // let the trigger meet the player.
        pad.Transform.Position = f.Player.Transform.Position;
        f.World.Step(3);
        Assert.True(walker.usingJumpPad);
        // Moved while the player is in the air. The landing is still checked against the old
        // place, so a target read again during the flight would fail.
        marker.Position = new Vector3(20f, 0.9f, 20f);
        // The clock is read up to three steps after the launch, so waiting a full lobTime from
        // here, plus one more step, reaches past the landing.
        float peak = 0f, launched = f.World.Clock.Time;
        while (f.World.Clock.Time - launched < jump.lobTime)
        {
            f.World.Step(1);
            peak = MathF.Max(peak, core.LocalPosition.Y);
            legsRise = MathF.Max(legsRise, legs.Position.Y - f.Player.Transform.Position.Y);
        }
        f.World.Step(1);
        // The height is sampled once a step and may miss the very top, hence the wider margin
        // below than above.
        Assert.InRange(peak, jump.lobHeight - 0.3f, jump.lobHeight + 0.01f);
        // The first-person legs ride the arc with the view.
        Assert.True(legsRise > jump.lobHeight - 1f, $"legs rose {legsRise} m");
        Assert.True(Vector3.Distance(landing, f.Player.Transform.Position) < 0.01f, $"landed at {f.Player.Transform.Position}");
        Assert.True(MathF.Abs(core.LocalPosition.Y) < 0.01f);

        // About 0.4 s after the landing the flag is still up and at 0.6 s it is down, which
        // brackets the half second.
        f.World.RunFor(0.4f);
        Assert.True(walker.usingJumpPad);
        f.World.RunFor(0.2f);
        Assert.False(walker.usingJumpPad);
    }

    [Fact]
    public void The_fade_after_a_jump_ends_with_its_call_and_leaves_every_visible_part_of_the_player_opaque()
    {
        using var f = new DeviceFixture();
        var jump = f.Player.GetComponent<PlayerJumpPad>()!;
        // Writing TargetPosition is what starts the jump here; no pad is involved.
        jump.TargetPosition = f.Player.Transform.Position + new Vector3(0f, 0f, -3f);
        f.World.Step(2);
        Assert.True(Engine.Tweening.Tween.Count(f.Player) > 0);
        f.World.RunFor(4f);

        // With no tween left on the player, nothing is still changing the colours when the
        // materials are read.
        Assert.Equal(0, Engine.Tweening.Tween.Count(f.Player));
        var renderers = new List<MeshRenderer>();
        f.Player.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        // An empty material slot counts as opaque.
        Assert.All(renderers, r => Assert.All(r.SharedMaterials, m => Assert.Equal(1f, m?.Color.A ?? 1f)));
        Assert.Empty(f.Errors());
    }

    // ---- traversal triggers ----

    [Fact]
    public void The_edge_trigger_switches_on_its_target_for_any_collider_and_the_push_goes_once_along_the_view_in_the_first_step()
    {
        using var f = new DeviceFixture();
        var target = f.World.CreateObject("Edge Target").AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Enabled = false; });
        var edge = f.Place<EdgeClimbTriggerActivate>(e => e.triggerToActivate = target);
        edge.Object.Layer = Layers.Default;
        // A plain box with a body, not the player, has to set the trigger off as it falls.
        var crate = f.World.CreateObject("Falling Box");
        crate.Transform.Position = new Vector3(10f, 3f, 10f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f));
        crate.AddComponent<PhysicsBody>(b => b.Mass = 1f);
        f.World.RunFor(1.5f);
        Assert.True(target.Enabled);

        var view = f.World.Rendering.MainCamera!.Transform.Forward;
        var thrown = f.World.CreateObject("Thrown");
        thrown.Transform.Position = new Vector3(-10f, 5f, 0f);
        thrown.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        // Without gravity or damping the velocity stays as the push left it, so it can still be
        // read some steps later.
        var body = thrown.AddComponent<PhysicsBody>(b => { b.Mass = 1f; b.UseGravity = false; b.LinearDamping = 0f; });
        var push = thrown.AddComponent<AddForceRBody>(a => { a.thrustback = 500f; a.thrustup = 0f; });
        f.World.RunFor(0.1f);
        // The flag goes down once the push has been given.
        Assert.False(push.shouldIthrow);
        var v = body.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), view) > 0.99f, $"velocity {v} along {view}");
        // One step of 500 N on 1 kg: 10 m/s, and no more after.
        Assert.InRange(v.Length(), 9f, 11f);
        // Switched off and on (the body comes back still): no second push.
        thrown.SetActive(false);
        thrown.SetActive(true);
        f.World.RunFor(0.1f);
        // The body lost its speed when it was switched off, so anything near 10 m/s here could
        // only come from a second push.
        Assert.True(body.Velocity.Length() < 1f, $"pushed again: {body.Velocity}");
    }
}
