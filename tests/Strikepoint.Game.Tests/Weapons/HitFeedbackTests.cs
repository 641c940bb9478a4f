/*
 * Tests what the player sees and hears after a hit: the arc that points at the source of damage,
 * and the sounds for a hit and a kill. The arc tests damage the player through the shared State or
 * through ExplosionDamage, step the world once and read the indicator's dots. The sound tests hurt
 * an enemy with a shot or a blast and read LastPlayed from HitConfirmSounds, where 0 is nothing
 * yet, 1 a hit and 2 a kill.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class HitFeedbackTests
{
    [Theory]
    [InlineData(0f, -5f, 0f)]       // in front
    [InlineData(5f, 0f, 90f)]       // to the right
    [InlineData(0f, 5f, 180f)]      // behind
    [InlineData(-5f, 0f, -90f)]     // to the left
    [InlineData(3f, -3f, 45f)]      // ahead and to the right
    public void The_arc_points_toward_the_attacker_in_the_ground_plane(float x, float z, float expected)
    {
        // Looking down −Z; height makes no difference.
        float angle = DamageDirectionIndicator.ScreenAngle(new Vector3(0f, 1.6f, 0f), new Vector3(0f, -0.3f, -1f), new Vector3(x, 6f, z));
        // DeltaAngle compares around the circle, so 180 and -180 count as the same direction for
        // the attacker behind.
        Assert.Equal(0f, MathEx.DeltaAngle(expected, angle), 3);
    }

    [Fact]
    public void A_shot_from_behind_shows_an_arc_at_the_bottom_that_fades_within_a_second_and_turns_with_the_view()
    {
        var f = new WeaponFixture();
        var canvas = Ui.Canvas(f.World, "HUD");
        var indicator = DamageDirectionIndicator.Build(canvas.Transform, f.State);
        f.World.Step(1);
        var attacker = f.World.CreateObject("Attacker");
        // The player starts out looking down −Z, so eight units along +Z is straight behind.
        attacker.Transform.Position = f.Player.Transform.Position + new Vector3(0f, 0f, 8f);

        f.State.ApplyDamage(5f, attacker.Transform);
        f.World.Step(1);
        Assert.Equal(1, indicator.ActiveArcs);
        // The dot halfway along the arc lies on the attacker's direction itself, so its position
        // gives the angle of the whole arc.
        var middle = indicator.dots[DamageDirectionIndicator.DotsPerArc / 2];
        Assert.True(middle.Object.ActiveSelf);
        Assert.True(middle.Element!.AnchoredPosition.Y > 200f, "behind is the bottom of the screen");
        Assert.Equal(0f, middle.Element.AnchoredPosition.X, 1);

        // The player turns to the right: the attacker is now on their right.
        f.Look.horizontalAngle = -90f;
        // No new damage is dealt, so the dot can only move because the direction is worked out
        // again from the current view.
        f.World.Step(1);
        Assert.True(middle.Element.AnchoredPosition.X > 200f);

        f.World.RunFor(1.05f);
        Assert.Equal(0, indicator.ActiveArcs);
        Assert.False(middle.Object.ActiveSelf);
    }

    [Fact]
    public void A_blast_points_the_arc_at_its_centre_and_the_switch_hides_it()
    {
        var f = new WeaponFixture();
        var canvas = Ui.Canvas(f.World, "HUD");
        var indicator = DamageDirectionIndicator.Build(canvas.Transform, f.State);
        f.World.Step(1);
        // No attacker is passed, which leaves the blast's centre, three units to the player's
        // right, as the only thing to point at.
        ExplosionDamage.Apply(f.World, f.Player.Transform.Position + new Vector3(3f, 0f, 0f), 5f, 20f, null, false);
        f.World.Step(1);
        Assert.Equal(1, indicator.ActiveArcs);
        Assert.True(indicator.dots[DamageDirectionIndicator.DotsPerArc / 2].Element!.AnchoredPosition.X > 200f);

        indicator.showIndicator = false;
        // Hardly any time has passed since the blast, so the arc goes because of the switch and
        // not by fading.
        f.World.Step(1);
        Assert.Equal(0, indicator.ActiveArcs);
    }

    [Theory]
    [InlineData(1000f, 1)]
    [InlineData(5f, 2)]
    public void A_hit_ticks_and_a_kill_sounds_different(float enemyHitPoints, int expected)
    {
        // Ten damage leaves an enemy with 1000 hit points standing and kills one with 5, so the
        // same shot gives both results.
        var f = new WeaponFixture(w => w.damage = 10);
        var sounds = f.World.CreateObject("Feedback").AddComponent<HitConfirmSounds>(s =>
        {
            s.playerState = f.State;
            s.hitSound = new AudioClip("hit", new float[100]);
            s.killSound = new AudioClip("kill", new float[100]);
        });
        f.Enemy(6f, enemyHitPoints);
        f.Settle();
        int heard = 0;
        f.Hold(InputActions.Fire);
        // The loop ends at the first sound, since a held trigger keeps firing and a later hit
        // could replace the value.
        for (int i = 0; i < 30 && heard == 0; i++)
        {
            f.World.Step(1);
            heard = sounds.LastPlayed;
        }
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void The_players_own_blast_sounds_as_a_kill_when_it_finishes_an_enemy()
    {
        var f = new WeaponFixture();
        var sounds = f.World.CreateObject("Feedback").AddComponent<HitConfirmSounds>(s =>
        {
            s.playerState = f.State;
            s.hitSound = new AudioClip("hit", new float[100]);
            s.killSound = new AudioClip("kill", new float[100]);
        });
        var enemy = f.Enemy(6f, 5f);
        f.Settle();
        // The player's transform and the final true credit the blast to the player. Its centre
        // lies one unit beyond the enemy, which has only 5 hit points.
        ExplosionDamage.Apply(f.World, enemy.Transform.Position + new Vector3(0f, 0f, -1f), 4f, 200f, f.Player.Transform, true);
        f.World.Step(1);
        Assert.Equal(2, sounds.LastPlayed);
    }
}
