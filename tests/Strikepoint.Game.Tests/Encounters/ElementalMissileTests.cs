/*
 * Fires tank shells in an arena without the tank and checks their flight, their burst and the harm
 * they do. Range prepares the arena, Fire spawns a shell and launches it, and the tests then step
 * the world and watch two separate motions: the shell's root, which travels straight to the
 * target, and its core, which carries the height of the lob. The missileCore being disabled is
 * taken as the sign of the burst, after which missileImpact and distanceChecker can be read. One
 * test skips the flight and calls MissileCollided itself.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Tank;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Tests.Encounters;

[Collection("SaveSystem")]
public class ElementalMissileTests
{
    /// <summary>
    /// The range is set before StartMissile, so it holds from the start of the flight; a null
    /// impactRange leaves the template's own. The launcher is a separate object that stays behind
    /// at the starting point.
    /// </summary>
    static ElementalMissile Fire(BossArena a, Vector3 from, Vector3 target, float? impactRange = null)
    {
        var launcher = a.World.CreateObject("Launcher");
        launcher.Transform.Position = from;
        var shell = a.World.Spawn(TankMissileTemplate.Shell, from, Quaternion.Identity);
        var m = shell.GetComponent<ElementalMissile>()!;
        if (impactRange is { } r) m.impactRange = r;
        m.StartMissile(target, launcher.Transform, 0);
        return m;
    }

    /// <summary>
    /// Leaving out the tank means that the only shells are those the tests fire.
    /// </summary>
    static BossArena Range()
    {
        var a = new BossArena(withTank: false);
        a.World.Step(2);
        return a;
    }

    [Fact]
    public void A_shell_flies_straight_to_its_target_in_lob_time_while_its_core_rises_and_falls_then_bursts_on_the_ground()
    {
        using var a = Range();
        var target = new Vector3(0f, 0.9f, -20f);
        var m = Fire(a, new Vector3(0f, 3f, 0f), target);
        var core = m.core!.Transform;
        var ball = m.elementalMissileEffects[0].missileCore!;
        Assert.True(ball.Object.ActiveSelf);
        float start = a.Now + 1f / 60f;   // the flight starts a frame after the launch
        float peak = 0f, peakAt = 0f, burstAt = float.NaN;
        var hp = a.Shell.playerState!.hitPoints;
        // Gives up after 90 steps, 1.5 s at 60 a second, so a shell that does not burst leaves NaN
        // and fails the range check instead of looping for ever.
        for (int i = 0; i < 90 && float.IsNaN(burstAt); i++)
        {
            a.World.Step(1);
            float lift = core.Position.Y - m.Transform.Position.Y;
            if (lift > peak) { peak = lift; peakAt = a.Now - start; }
            if (!ball.Enabled) burstAt = a.Now - start;
        }
        Assert.Equal(6f, peak, 0.05f);
        // The top at 0.45 s is halfway through a flight of about 0.9 s. The burst may come a
        // little before the end, because the core touches the ground before its centre reaches the
        // target.
        Assert.Equal(0.45f, peakAt, 0.03f);
        Assert.InRange(burstAt, 0.8f, 0.95f);
        Assert.True(Vector3.Distance(target, m.Transform.Position) < 0.3f);
        var burst = m.elementalMissileEffects[0].missileImpact!;
        Assert.True(burst.ActiveSelf);
        Assert.True(Vector3.Distance(core.Position, burst.Transform.Position) < 0.05f);
        Assert.Equal(hp, a.Shell.playerState.hitPoints);   // 20 m from the player: no harm

        // The burst's sound is less placed than it was asked for.
        var sources = new List<AudioSource>();
        a.World.FindComponents(sources);
        Assert.Contains(sources, s => s.Clip == TankVoice.MissileBurst && s.SpatialBlend == 0.8f);

        // The shell outlives its burst by about 3 s: still there after 2.9, gone by 3.1.
        a.World.RunFor(2.9f);
        Assert.False(m.Object.IsRemoved);
        a.World.RunFor(0.2f);
        Assert.True(m.Object.IsRemoved);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.5f, true)]      // exactly at the range
    [InlineData(2.51f, false)]
    public void A_burst_hurts_the_player_only_within_its_range(float distance, bool hurts)
    {
        using var a = Range();
        var state = a.Shell.playerState!;
        // Fired far from the player and not stepped afterwards, so the one burst is the direct
        // call below, at a point placed the wanted distance from the player.
        var m = Fire(a, new Vector3(30f, 3f, 30f), new Vector3(30f, 1f, 30f), impactRange: 2.5f);
        var at = a.World.CreateObject("Impact");
        at.Transform.Position = state.Transform.Position + new Vector3(distance, 0f, 0f);
        float hp = state.hitPoints;
        m.MissileCollided(at.Transform);
        Assert.Equal(distance, m.distanceChecker, 3);
        Assert.Equal(hurts ? hp - TankMissileTemplate.Damage : hp, state.hitPoints);
    }

    [Fact]
    public void Touching_the_player_bursts_the_shell_but_harms_only_within_range_of_the_players_object()
    {
        using var a = Range();
        var state = a.Shell.playerState!;
        var player = state.Transform.Position;
        float hp = state.hitPoints;
        // Aimed above the player's head: the 1 m sphere comes down on the top of the capsule, far from its centre.
        var m = Fire(a, player + new Vector3(0f, 3f, -15f), player + new Vector3(0f, 1.6f, 0f), impactRange: 0.5f);
        // 1.2 s outlasts the flight, so the burst has happened by the time it is checked.
        a.World.RunFor(1.2f);
        Assert.False(m.elementalMissileEffects[0].missileCore!.Enabled);
        Assert.True(m.distanceChecker > 0.5f);
        Assert.Equal(hp, state.hitPoints);
    }

    [Fact]
    public void A_shell_flies_through_enemies_and_the_boss_and_bursts_on_the_wall_behind_them()
    {
        using var a = Range();
        Box(a, "Soldier", new Vector3(-20f, 2f, -8f), Layers.Characters);
        Box(a, "Boss Armour", new Vector3(-20f, 2f, -12f), Layers.BossParts);
        Box(a, "Wall", new Vector3(-20f, 2f, -16f), Layers.Default);
        var m = Fire(a, new Vector3(-20f, 2f, 0f), new Vector3(-20f, 2f, -24f));
        // Makes the flight level, at a height of 2. With the usual lob the core would pass over
        // boxes whose tops are at 4.
        m.lobHeight = 0f;
        // The burst stands where the core met the wall's face, not at either box before it.
        a.StepUntil(() => !m.elementalMissileEffects[0].missileCore!.Enabled, 1.2f);
        // The wall's near face is at -16 + 0.2 = -15.8, and the core's centre stops short of it by
        // about its radius. The soldier at -8 and the armour at -12 lie outside this range.
        Assert.InRange(m.elementalMissileEffects[0].missileImpact!.Transform.Position.Z, -15.8f, -14.2f);
    }

    /// <summary>
    /// Stands across the line of flight, 4 m wide and high but only 0.4 m thick along z, so its
    /// faces are 0.2 m from the given centre.
    /// </summary>
    static void Box(BossArena a, string name, Vector3 at, int layer)
    {
        var o = a.World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 0.4f));
    }
}
