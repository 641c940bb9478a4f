/*
 * Checks the timed states of an NPC (stunned, burning, frozen, hunting) and its audio sources.
 * Guard supplies an NPC with known speeds, far from the player and already running for a second.
 * Tests set a state, then watch speeds, health or animators change on the NPC's 0.3 s ticks.
 * Stopped and Restored read the two speeds, which are zeroed while a state lasts and put back
 * afterwards.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class AiStatusTests
{
    /// <summary>
    /// Restored compares with these exactly, so Guard must give the NPC the same values.
    /// </summary>
    const float Walk = 1.4f, Run = 4.5f;

    static (AiWorld f, AI ai) Guard(bool animator = false)
    {
        var f = new AiWorld(new Vector3(0f, 0f, 70f));
        var ai = f.Npc(Vector3.Zero, animator: animator, tune: a =>
        {
            a.walkSpeed = Walk;
            a.runSpeed = Run;
        });
        f.Run(1f);
        return (f, ai);
    }

    [Fact]
    public void An_npcs_own_voice_plays_in_the_voice_group_and_its_steps_do_not()
    {
        var (_, ai) = Guard();
        Assert.Equal(Engine.Audio.AudioGroup.Voice, ai.vocalFx!.Group);
        var sources = new List<Engine.Audio.AudioSource>();
        ai.Object.GetComponents(sources);
        Assert.Contains(sources, s => s != ai.vocalFx && s.Group != Engine.Audio.AudioGroup.Voice);
    }

    static bool Stopped(AI ai) => ai.runSpeed == 0f && ai.walkSpeed == 0f;

    static bool Restored(AI ai) => ai.runSpeed == Run && ai.walkSpeed == Walk;

    [Fact]
    public void A_stun_stops_the_npc_at_the_next_tick_and_its_speeds_come_back_three_ticks_later()
    {
        var (f, ai) = Guard();
        float stunned = f.Now;
        ai.Stun(0.66f);
        ai.Stun(0.5f);
        // The longer stun wins: the second call neither shortens it to 0.5 nor adds up to 1.16.
        Assert.Equal(0.66f, ai.isStunned);

        Assert.True(f.RunUntil(() => Stopped(ai), 0.35f));
        float stopped = f.Now;
        Assert.True(stopped - stunned <= 0.32f);
        Assert.True(f.RunUntil(() => Restored(ai), 1.2f));
        // The tick that stops the NPC has 0.66 s left, the next two have 0.36 and 0.06, and the
        // one after restores the speeds: three ticks of 0.3 s, or 0.9 s.
        Assert.InRange(f.Now - stopped, 0.88f, 0.92f);
    }

    [Fact]
    public void Burning_takes_burnDPS_times_three_tenths_every_tick()
    {
        var (f, ai) = Guard();
        var hp = ai.GetComponent<CharacterDamage>()!;
        ai.burnDPS = 10f;
        ai.isBurning = 0.9f;
        var seen = new List<float>();
        f.Watch(1.5f, () =>
        {
            // Stores health when it changes, so the list shows the size and number of the losses.
            if (seen.Count == 0 || seen[^1] != hp.hitPoints) seen.Add(hp.hitPoints);
        });
        // Each tick costs 10 × 0.3 = 3 points and 0.9 s of burning gives three ticks. The watch
        // runs to 1.5 s, so a fourth loss would show up.
        Assert.Equal(new[] { 100f, 97f, 94f, 91f }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frozen_npc_stops_its_clips_but_a_controller_keeps_animating(bool animator)
    {
        var (f, ai) = Guard(animator);
        bool Animating() => animator ? ai.GetComponent<ParameterAnimator>()!.Enabled : ai.GetComponent<ClipPlayer>()!.Enabled;
        ai.isFrozen = 0.6f;
        f.Run(0.35f);
        Assert.True(Stopped(ai));
        // While frozen, the clip player is disabled (false) and the controller stays enabled
        // (true), so the expected value equals the parameter.
        Assert.Equal(animator, Animating());
        Assert.True(f.RunUntil(() => Restored(ai), 1f));
        Assert.True(Animating());
    }

    [Fact]
    public void A_guard_told_to_hunt_becomes_a_hunter_and_still_counts_its_stuns_down_once()
    {
        var (f, ai) = Guard();
        ai.huntPlayer = true;
        // The change of faction is picked up on a tick, so one tick's time is enough.
        Assert.True(f.RunUntil(() => ai.factionNum == Factions.Hunter, 0.35f));
        Assert.Same(f.Player.Transform, ai.target);

        float stunned = f.Now;
        ai.Stun(1f);
        Assert.True(f.RunUntil(() => Stopped(ai), 0.35f));
        Assert.True(f.RunUntil(() => Restored(ai), 2f));
        // Ticks at 1.0, 0.7, 0.4 and 0.1 s left, speeds back on the fifth: a second status routine would halve it.
        Assert.True(f.Now - stunned > 1.15f, $"restored after {f.Now - stunned} s");
    }

    [Fact]
    public void An_npc_switched_off_mid_shot_and_on_again_fights_on_with_the_same_two_voices()
    {
        var f = new AiWorld(new Vector3(0f, 0f, -8f), 180f);
        var ai = f.Npc(Vector3.Zero);
        var clips = ai.GetComponent<ClipPlayer>()!;
        int sources = ai.Object.Components.Count(c => c is Strikepoint.Engine.Audio.AudioSource);
        // A negative attackTime while the shoot clip plays means the shot is still being prepared,
        // so the switch-off interrupts it.
        Assert.True(f.RunUntil(() => clips.IsPlaying(ClipNames.Shoot) && ai.attackTime < 0f, 3f), "winding up its first shot");

        ai.Object.SetActive(false);
        // Lets the world run one step with the object inactive, so that the NPC really goes
        // through being off.
        f.World.Step(1);
        ai.Object.SetActive(true);
        Assert.True(f.RunUntil(() => ai.attackTime > 0f, 3f), "shoots after being switched back on");
        // Switching on again must reuse the existing audio sources; an unequal count means the
        // setup ran twice and added more.
        Assert.Equal(sources, ai.Object.Components.Count(c => c is Strikepoint.Engine.Audio.AudioSource));
    }
}
