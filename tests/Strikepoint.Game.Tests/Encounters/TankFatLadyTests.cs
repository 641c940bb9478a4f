/*
 * Plays the tank boss fight in a BossArena and checks it from the intro to the return to the level
 * select. The tests set the boss up through the arena's callback, move the fight on by writing
 * FatLadystate, by TakeDamage or by StepUntil, and compare when cameras, sounds and states change.
 * A killing hit goes through Death to Outro within the same call, but routines already running
 * carry on. The order of intro and kill therefore matters, and the longer tests wait for Attacking
 * before they kill the boss.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Content.Tank;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>
/// The tests write settings and saves through static classes. Test classes in the same xUnit
/// collection do not run in parallel, so they cannot change these values under one another.
/// </summary>
[Collection("SaveSystem")]
public class TankFatLadyTests
{
    /// <summary>
    /// One world step in seconds, the finest resolution at which the tests can see an event.
    /// </summary>
    const float Frame = 1f / 60f;

    static bool HudShown(BossArena a) => a.Shell.hud.hudCanvas.Object.ActiveSelf;

    [Fact]
    public void The_intro_hides_the_display_shows_its_camera_greets_and_hands_over_to_the_attack_on_its_timings()
    {
        using var a = new BossArena();
        // The greeting's caption is checked below, so captions have to be on.
        GameSettings.Set(GameSettings.Captions, 1f);
        var boss = a.Boss;
        Assert.Equal(FatLadyState.Intro, boss.FatLadystate);
        Assert.False(a.Encounter.introCamera.ActiveSelf);   // one frame's wait first

        // StepUntil returns a time, so the differences between its results further down are
        // durations.
        float cameraOn = a.StepUntil(() => a.Encounter.introCamera.ActiveSelf);
        Assert.False(HudShown(a));
        Assert.False(a.Encounter.screen.barGroup.ActiveSelf);

        float greeting = a.StepUntil(() => boss.milAudioS!.IsPlaying);
        Assert.Same(TankVoice.Greeting.Clip, boss.milAudioS!.Clip);
        Assert.Equal("greet", boss.fatLadyAnim!.CurrentStateName);
        // The caption feed is given a step to pick the line up.
        a.World.Step(1);
        var captions = a.World.FindComponent<CaptionFeed>()!;
        Assert.Contains(captions.Shown, t => t != null && t.StartsWith(TankRider.SpeakerName) && t.EndsWith(TankVoice.Greeting.Caption));
        float cameraOff = a.StepUntil(() => !a.Encounter.introCamera.ActiveSelf);
        Assert.True(HudShown(a));
        // The camera goes off 9.5 s after it came on, yet the state stays Intro for 3 s more.
        Assert.Equal(FatLadyState.Intro, boss.FatLadystate);
        float attacking = a.StepUntil(() => boss.FatLadystate == FatLadyState.Attacking);

        // An event is seen only at the end of a step, so a measured time can be off by a frame;
        // 1.5 frames leave room for that and for rounding.
        Assert.Equal(7.5f, greeting - cameraOn, Frame * 1.5f);
        Assert.Equal(9.5f, cameraOff - cameraOn, Frame * 1.5f);
        Assert.Equal(12.5f, attacking - cameraOn, Frame * 1.5f);
    }

    [Fact]
    public void Each_state_written_starts_its_phase_once_and_death_passes_at_once_to_the_outro()
    {
        using var a = new BossArena(b => b.waypointChangingSpeed = 100f);
        var boss = a.Boss;
        a.World.Step(2);

        // Intro again: the cut scene does not start a second time (its camera stays as it is).
        a.Encounter.introCamera.SetActive(false);
        // The camera, switched off by hand, is the witness: a second start of the cut scene would
        // turn it on again.
        boss.FatLadystate = FatLadyState.Intro;
        a.World.Step(2);
        Assert.False(a.Encounter.introCamera.ActiveSelf);

        // Attacking: the tank is sent to a waypoint; a second write sends it nowhere new.
        boss.FatLadystate = FatLadyState.Attacking;
        Assert.True(boss.navAgent!.HasPath);
        var first = boss.navAgent.Destination;
        boss.FatLadystate = FatLadyState.Attacking;
        Assert.Equal(first, boss.navAgent.Destination);

        // Dormant does nothing.
        boss.FatLadystate = FatLadyState.Dormant;
        Assert.Equal(FatLadyState.Dormant, boss.FatLadystate);
        Assert.False(a.Encounter.outroCamera.ActiveInHierarchy);

        // Death: the cut-scene objects go, the state reads Outro, and the outro is set up.
        a.Shell.hud.hudCanvas.Object.SetActive(true);
        // No step is taken before the checks, so all of this happens within the assignment: the
        // state passes from Death to Outro, the boss and the camera are moved into place and the
        // first explosion is counted.
        boss.FatLadystate = FatLadyState.Death;
        Assert.Equal(FatLadyState.Outro, boss.FatLadystate);
        Assert.False(HudShown(a));
        Assert.True(a.Encounter.outroCamera.ActiveInHierarchy);
        Assert.True(a.Encounter.outroSet.ActiveSelf);
        Assert.True(boss.navAgent.IsStopped);
        Assert.Equal(boss.bossDestroy_pos!.Position, boss.Transform.Position);
        Assert.Equal(boss.outroCamStartPoint!.Position, a.Encounter.outroCamera.Transform.Position);
        Assert.Equal(1, boss.ExplosionsCounter);

        // Outro again: nothing restarts.
        a.World.Step(1);
        boss.FatLadystate = FatLadyState.Outro;
        // Still the one explosion from the start; a restarted outro would have counted another.
        Assert.Equal(1, boss.ExplosionsCounter);
    }

    /// <summary>
    /// The fill is the hp left over the starting hp: 100 - 25 gives 75 and a fill of 0.75. A hit
    /// that leaves nothing empties the bar without writing hp, so hp cannot be used to tell whether
    /// the boss is dead.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true, 100f, 0f)]     // exactly 0 left kills; hp itself is left as it was
    [InlineData(100f, 250f, true, 100f, 0f)]
    [InlineData(100f, 99f, false, 1f, 0.01f)]
    [InlineData(100f, 25f, false, 75f, 0.75f)]
    public void A_hit_lowers_the_bar_and_one_that_leaves_nothing_kills(float hp, float damage, bool kills, float hpAfter, float fill)
    {
        using var a = new BossArena(b => b.hp = hp);
        a.World.Step(2);
        a.Boss.TakeDamage(damage, false);
        // Two steps are far too few to finish the intro, so a boss that survives is still in it.
        Assert.Equal(kills ? FatLadyState.Outro : FatLadyState.Intro, a.Boss.FatLadystate);
        Assert.Equal(hpAfter, a.Boss.hp, 3);
        Assert.Equal(fill, a.Encounter.screen.bar.FillAmount, 3);
    }

    [Fact]
    public void Body_hits_flinch_the_rider_and_speak_a_hurt_line_but_never_the_last_even_after_the_defeat()
    {
        // 40 hits of 1 leave 960, so none of them kills.
        using var a = new BossArena(b => b.hp = 1000f);
        var boss = a.Boss;
        a.World.Step(2);
        var spoken = new HashSet<Engine.Audio.AudioClip?>();
        // Enough hits for each line but the last to turn up; the comparison below demands exactly
        // that set.
        for (int i = 0; i < 40; i++)
        {
            boss.TakeDamage(1f, true);
            // Read right after the hit has set it, before the world moves on.
            spoken.Add(boss.milAudioS!.Clip);
            a.World.Step(1);
        }
        Assert.Equal("hurt", boss.fatLadyAnim!.CurrentStateName);
        Assert.Equal(boss.damage_sfx.Take(boss.damage_sfx.Count - 1).ToHashSet(), spoken);

        boss.TakeDamage(5000f, false);
        a.World.Step(1);
        int bursts = boss.ExplosionsCounter;
        // A hit after the defeat still flinches the rider, but it leaves the bar at 0 and the
        // state at Outro.
        boss.TakeDamage(10f, true);
        a.World.Step(1);
        Assert.Equal("hurt", boss.fatLadyAnim.CurrentStateName);
        Assert.Equal(0f, a.Encounter.screen.bar.FillAmount);
        Assert.Equal(FatLadyState.Outro, boss.FatLadystate);
        // The outro may set off more explosions in the meantime, so the count is only required not
        // to fall.
        Assert.True(boss.ExplosionsCounter >= bursts);
    }

    [Fact]
    public void A_kill_during_the_intro_starts_the_outro_and_the_rest_of_the_intro_still_runs()
    {
        using var a = new BossArena();
        var boss = a.Boss;
        // Enough steps for the intro to be under way when the kill lands.
        a.World.Step(3);
        boss.TakeDamage(1e6f, false);
        Assert.Equal(FatLadyState.Outro, boss.FatLadystate);
        // The cut scene's last step still writes Attacking, which starts the tank's traversal.
        a.StepUntil(() => boss.FatLadystate == FatLadyState.Attacking);
        // The kill hid the display, and the intro, which runs on regardless, shows it again when
        // its camera goes off.
        Assert.True(HudShown(a));
        Assert.True(boss.navAgent!.HasPath);
    }

    /// <summary>
    /// The sign of the speed picks the direction of the circle, and with a fade timer of 0 the
    /// flash to white does not happen.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(-1f, 4f)]
    [InlineData(1f, 0f)]
    public void The_outro_circles_the_wreck_bursts_ten_times_flashes_white_and_returns_to_the_level_select_15_s_after_the_kill(float camSpeed, float fadeTimer)
    {
        using var a = new BossArena(b => { b.outroCamSpeed = camSpeed; b.whiteFadeTimer = fadeTimer; });
        var boss = a.Boss;
        // Keeps the tank's shells from hurting the player during the long run.
        a.Shell.playerState!.invulnerable = true;
        // After the intro: a kill during it would see the intro's last step set Attacking again.
        a.StepUntil(() => boss.FatLadystate == FatLadyState.Attacking);
        var explosions = new List<Engine.Audio.AudioClip?>();
        // Explosions play on the boss's own source and the rider's lines on milAudioS, so the two
        // are followed separately.
        var bossSource = boss.GetComponent<Engine.Audio.AudioSource>()!;
        boss.TakeDamage(1e6f, false);
        float kill = a.Now;
        var cam = a.Encounter.outroCamera.Transform;
        var centre = boss.bossDestroy_pos!.Position;
        float startAngle = Angle(cam.Position - centre);

        Engine.Audio.AudioClip? last = null;
        float defeatLine = float.NaN, white = float.NaN;
        // Stops just short of the 15 s at which the level select loads, while the boss's scene can
        // still be read.
        while (a.Now - kill < 14.9f)
        {
            a.World.Step(1);
            // A clip is noted only when it changes, so repeats in a row are missed. The number of
            // explosions therefore comes from ExplosionsCounter, and the list serves only to name
            // the last clip.
            if (bossSource.Clip != last && bossSource.IsPlaying) { explosions.Add(bossSource.Clip); last = bossSource.Clip; }
            if (float.IsNaN(defeatLine) && boss.milAudioS!.Clip == boss.defeated_sfx && boss.milAudioS.IsPlaying) defeatLine = a.Now - kill;
            if (float.IsNaN(white) && boss.whiteFade!.Color == boss.whiteColor.ToColor()) white = a.Now - kill;
        }
        Assert.Equal(BossArena.SceneName, a.World.ActiveScene.Name);

        // One degree a second round the wreck, the sign choosing the way, facing it.
        float turned = DeltaAngle(startAngle, Angle(cam.Position - centre));
        Assert.Equal(camSpeed > 0 ? 14.9f : -14.9f, turned, 0.5f);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(centre - cam.Position)) > 0.99f);

        Assert.Equal(10, boss.ExplosionsCounter);
        Assert.Same(boss.explosion3, explosions[^1]);
        Assert.Equal(6f, defeatLine, 0.05f);
        if (fadeTimer > 0f) Assert.Equal(7f, white, 0.05f);
        else
        {
            Assert.True(float.IsNaN(white));
            Assert.Equal(0f, boss.whiteFade!.Color.A);
        }

        a.StepUntil(() => a.World.ActiveScene.Name == "LevelSelect", 0.5f);
        Assert.Equal(15f, a.Now - kill, 0.05f);
    }

    [Fact]
    public void Attack_cycles_turn_the_turret_to_the_player_and_fire_a_shell_a_second_after_each_pause_even_past_the_kill()
    {
        using var a = new BossArena(b => { b.atkSpeedmin = 1f; b.atkSpeedmax = 2f; });
        var boss = a.Boss;
        a.Shell.playerState!.invulnerable = true;
        a.StepUntil(() => boss.FatLadystate == FatLadyState.Attacking);
        var shells = new List<(float time, ElementalMissile m)>();
        var seen = new HashSet<ElementalMissile>();
        float attackStart = a.Now;
        var found = new List<ElementalMissile>();
        while (a.Now - attackStart < 12f)
        {
            a.World.Step(1);
            found.Clear();
            a.World.FindComponents(found);
            foreach (var m in found)
            {
                // Add returns false for a shell already noted, so the checks below run only in the
                // step in which a shell is first seen, while the turret and the player still stand
                // as they did at the shot.
                if (!seen.Add(m)) continue;
                shells.Add((a.Now, m));
                var toPlayer = a.Shell.player.Transform.Position - boss.rotatingPoint!.Position;
                // Only the direction along the ground is compared, so a difference in height
                // between turret and player does not count.
                toPlayer.Y = 0f;
                Assert.True(Vector3.Dot(boss.rotatingPoint.Forward, Vector3.Normalize(toPlayer)) > 0.98f, "the turret faces the player when it fires");
                Assert.True(Vector3.Distance(a.Shell.player.Transform.Position, m.targetPosition) < 0.01f);
            }
        }
        // 12 s divided by gaps of 3 s or 2 s gives 4 to 6 shells.
        Assert.InRange(shells.Count, 4, 6);
        // Gaps are the chosen pause plus the one-second wind-up (1 + 1 or 2 + 1 seconds).
        for (int i = 1; i < shells.Count; i++) Assert.InRange(shells[i].time - shells[i - 1].time, 2f - 0.1f, 3f + 0.1f);

        // The kill lands inside the wind-up: that shell still flies.
        a.StepUntil(() => boss.IsRoutineRunning("ShootMissileCo"));
        boss.TakeDamage(1e6f, false);
        // Longer than the one-second wind-up, so the pending shell is out by then.
        a.World.RunFor(1.2f);
        found.Clear();
        a.World.FindComponents(found);
        Assert.Contains(found, m => !seen.Contains(m));
    }

    [Fact]
    public void The_tank_counts_as_an_enemy_and_its_defeat_stores_the_level_and_its_records_with_the_outro_in_place_of_the_results()
    {
        using var a = new BossArena();
        var mission = a.Shell.mission;
        // The record is stored under this name, so it has to match the one read below.
        a.World.FindComponent<RunRecorder>()!.levelName = "Level05";
        a.World.Step(2);
        // The tank itself is the one enemy counted.
        Assert.Equal(1, mission.EnemyCounter);
        Assert.Equal(0, SaveSystem.GetLevel5());

        a.Boss.TakeDamage(1e6f, false);
        a.World.Step(2);
        Assert.Equal(1, SaveSystem.GetLevel5());
        // The level select's tile shows the win and the time, as for every other level.
        var record = LevelRecords.Read(SaveSystem.Current!, "Level05");
        Assert.Equal(1, record.Wins);
        Assert.True(record.BestTime > 0f);
        // A further second shows that the win is stored once and not again while the outro runs.
        a.World.RunFor(1f);
        Assert.Equal(1, LevelRecords.Read(SaveSystem.Current!, "Level05").Wins);
        // The mission's own completion stays out of it, so no results screen opens over the outro.
        Assert.Equal(0, mission.completions);
        Assert.False(a.Shell.hud.resultsScreen.ActiveSelf);
        Assert.True(a.Shell.playerState!.invulnerable);
    }

    /// <summary>
    /// Bearing in degrees seen from above, between -180 and 180: 0 along +Z and 90 along +X.
    /// </summary>
    static float Angle(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>
    /// Shortest signed turn between two bearings. The % operator keeps the sign in C#, so one
    /// correction by 360 is enough to bring the result into -180 to 180: from 170 to -170 is -340,
    /// and adding 360 gives a turn of 20.
    /// </summary>
    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
