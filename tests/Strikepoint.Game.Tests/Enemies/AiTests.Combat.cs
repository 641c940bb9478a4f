using System.Numerics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

[Collection(AllocationChecks.Name)]
public sealed class AiCombatTests
{
    static bool Targets(AiWorld f, AI ai) => ai.target == f.Player.Transform;

    /// <summary>Time of the NPC's last shot (it counts as attacking for 2 s after each).</summary>
    static float LastShot(AI ai) => ai.attackTime - 2f;

    /// <summary>A pen of walls round (x, z): the player inside it can be neither seen nor reached.</summary>
    static (Vector3, Vector3)[] Pen(float x, float z) =>
    [
        (new Vector3(x, 1.5f, z - 2f), new Vector3(4.4f, 3f, 0.4f)),
        (new Vector3(x, 1.5f, z + 2f), new Vector3(4.4f, 3f, 0.4f)),
        (new Vector3(x - 2f, 1.5f, z), new Vector3(0.4f, 3f, 4.4f)),
        (new Vector3(x + 2f, 1.5f, z), new Vector3(0.4f, 3f, 4.4f)),
    ];

    // The turn toward the target starts in the pass that first sees it and takes its first step at once, closing
    // rotationSpeed (20) × one frame (1/60 s), a third, of the angle: a guard first facing 1.5 × a° away decides
    // with a° left.
    [Theory]
    [InlineData(2.9f, 0f)]
    [InlineData(4f, 0.3f)]
    public void A_guard_shoots_once_facing_within_three_degrees_and_turns_first_at_four(float angleAtDecision, float waitsAPass)
    {
        var playerFeet = new Vector3(3f, 0f, -9.5f);
        var f = new AiWorld(playerFeet, 180f);
        float yaw = AiWorld.YawTowards(Vector3.Zero, playerFeet) + 1.5f * angleAtDecision;
        var ai = f.Npc(Vector3.Zero, yaw);

        Assert.True(f.RunUntil(() => ai.targetVisible, 2f));
        float seen = f.Now;
        Assert.True(f.RunUntil(() => ai.attackTime > 0f, 2f));
        // The wind-up (delayShootTime 0.35 s) after the pass that started the shot.
        Assert.InRange(LastShot(ai) - seen, 0.35f + waitsAPass - 0.02f, 0.35f + waitsAPass + 0.04f);
        Assert.True(f.State.hitPoints == 100f, "the player is invulnerable in these tests");
    }

    [Fact]
    public void A_stunned_npc_in_range_stands_still_and_does_not_shoot()
    {
        var f = new AiWorld(new Vector3(0f, 0f, -8f), 180f);
        var ai = f.Npc(Vector3.Zero);
        ai.Stun(4f);
        bool moved = false;
        f.Watch(3.5f, () => moved |= ai.Transform.Position.LengthSquared() > 0.01f);
        Assert.True(ai.targetVisible && Targets(f, ai));
        Assert.Equal(GameTime.Never, ai.attackTime);
        Assert.False(moved);
        Assert.True(f.RunUntil(() => ai.attackTime > 0f, 2.5f), "shoots once the stun wears off");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guard_searches_for_six_seconds_after_losing_the_player_then_forgets_and_walks_back_but_a_hunter_never_gives_up(bool hunter)
    {
        var pen = new Vector3(35f, 0f, 0f);
        var f = new AiWorld(new Vector3(0f, 0f, -12f), 180f, Pen(pen.X, pen.Z));
        var ai = f.Npc(Vector3.Zero, tune: a =>
        {
            a.huntPlayer = hunter;
            a.shootRange = 5f;
            // The pen within range, so losing the player is losing sight, not distance.
            a.attackRange = 60f;
        });
        Assert.True(f.RunUntil(() => ai.targetVisible, 3f));
        f.MovePlayer(pen);
        Assert.True(f.RunUntil(() => !ai.targetVisible, 1f));
        float lost = f.Now;

        var agent = ai.GetComponent<NavAgent>()!;
        bool searched = true;
        f.Watch(5.6f, () => searched &= Targets(f, ai));
        Assert.True(searched, "kept its target while searching");
        Assert.True(agent.Velocity.Length() > 3f, "runs to where the player is");

        if (hunter)
        {
            f.Run(7f);
            Assert.True(Targets(f, ai), "a hunter never gives up");
            Assert.Equal(Factions.Hunter, ai.factionNum);
            Assert.Equal(2048f, ai.attackRange);
            Assert.True(Vector3.Distance(ai.Transform.Position, pen) < 6f, "and it is at the pen");
            return;
        }
        // The last pass that saw the player came 0.3 s before the first that did not; 6 s after that one it forgets.
        Assert.True(f.RunUntil(() => ai.target == null, 1f));
        Assert.InRange(f.Now - lost, 5.6f, 6.1f);
        Assert.False(ai.heardPlayer);
        // Back to its post at a walk.
        f.Run(0.4f);
        Assert.Equal(ai.walkSpeed, agent.Speed);
        Assert.True(Vector3.Dot(agent.Velocity, -ai.Transform.Position) > 0f, "heading home");
    }

    // Fire to fire: the pause after a shot, a frame, the attack's 0.3 s, and the next wind-up. The clip path adds the
    // "shoot" clip (0.6 s). The random part of the pause follows randShotDelay on the clip path; with the animator it
    // spreads over 0.75 s whatever randShotDelay says.
    [Theory]
    [InlineData(false, 0.5f, 0f, 2.117f, 2.117f, false)]
    [InlineData(false, 0f, 0.4f, 1.617f, 2.017f, true)]
    [InlineData(true, 0.5f, 0f, 1.517f, 2.267f, true)]
    [InlineData(true, 0f, 0.4f, 1.017f, 1.767f, true)]
    public void The_pause_between_shots(bool animator, float shotDuration, float randShotDelay, float shortest, float longest, bool varies)
    {
        var f = new AiWorld(new Vector3(0f, 0f, -8f), 180f);
        var ai = f.Npc(Vector3.Zero, animator: animator, tune: a =>
        {
            a.shotDuration = shotDuration;
            a.randShotDelay = randShotDelay;
        });
        var shots = new List<float>();
        Assert.True(f.RunUntil(() =>
        {
            if (ai.attackTime > 0f && (shots.Count == 0 || LastShot(ai) != shots[^1])) shots.Add(LastShot(ai));
            return shots.Count == 6;
        }, 20f));
        var gaps = new List<float>();
        for (int i = 1; i < shots.Count; i++) gaps.Add(shots[i] - shots[i - 1]);
        Assert.All(gaps, g => Assert.InRange(g, shortest - 0.01f, longest + 0.06f));
        Assert.Equal(varies, gaps.Max() - gaps.Min() > 0.1f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(-7f, -7f)]
    public void A_guard_turns_to_face_a_target_due_north_south_east_or_west_of_it(float x, float z)
    {
        // An enemy of its own side's, standing exactly on one of the guard's axes (the player's capsule never sits
        // exactly anywhere, an agent on the grid does).
        var f = new AiWorld(new Vector3(0f, 0f, 70f));
        var guard = f.Npc(Vector3.Zero, tune: a => a.shootRange = 20f);
        var at = new Vector3(x, 0f, z);
        var other = f.Npc(at, AiWorld.YawTowards(at, Vector3.Zero), Factions.Player, a => a.shootRange = 20f);
        f.Run(3f);
        Assert.Same(other.Transform, guard.target);
        float error = AiWorld.FacingError(guard, other.Transform.Position);
        Assert.True(error < 3f, $"still {error}° off");
    }

    [Fact]
    public void Two_sides_fight_each_other_and_the_player_is_left_out_of_it()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 60f));
        var ally = f.Npc(new Vector3(-6f, 0f, 0f), -90f, Factions.Player);
        var enemy = f.Npc(new Vector3(6f, 0f, 0f), 90f, Factions.Enemy, tune: a => a.attackRange = 20f);
        var allyHp = ally.GetComponent<CharacterDamage>()!;
        var enemyHp = enemy.GetComponent<CharacterDamage>()!;
        f.Run(6f);
        Assert.Same(enemy.Transform, ally.target);
        Assert.Same(ally.Transform, enemy.target);
        Assert.True(allyHp.hitPoints < 100f && enemyHp.hitPoints < 100f, $"ally {allyHp.hitPoints}, enemy {enemyHp.hitPoints}");
    }

    [Fact]
    public void A_fight_allocates_nothing_per_frame_once_warm()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 60f));
        var fighters = new List<AI>();
        for (int i = 0; i < 6; i++)
        {
            fighters.Add(f.Npc(new Vector3(-8f, 0f, i * 2f), -90f, Factions.Player, a => a.shootRange = 12f));
            fighters.Add(f.Npc(new Vector3(8f, 0f, i * 2f), 90f, Factions.Enemy, a => a.shootRange = 12f));
        }
        f.World.Step(2);
        foreach (var ai in fighters) ai.GetComponent<CharacterDamage>()!.hitPoints = 1e9f;
        f.Run(8f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(fighters, ai => Assert.True(ai.attackTime > f.Now - 3f, $"{ai.Object.Name} stopped fighting"));
        Assert.Equal(0, allocated);
    }
}
