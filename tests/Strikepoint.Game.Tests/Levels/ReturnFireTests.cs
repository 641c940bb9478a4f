using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Xunit;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A guard in level 1 shot from 15-25 m, from behind or the side where it had not seen the player,
/// answers with its own fire within 2 s; one run per seed, each a different guard, distance and bearing.</summary>
[Collection("SaveSystem")]
public class ReturnFireTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-ret-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    public ReturnFireTests(ITestOutputHelper output)
    {
        this.output = output;
        SaveSystem.Use(new SettingsStore(folder));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    static readonly string[] Guards = ["Gate Guard", "Desk Guard", "Barracks Door Guard", "Yard Patroller", "Gate Patroller"];

    /// <summary>Seconds from the player's shot to the guard's first shot back, or NaN when it never fired within
    /// the time given.</summary>
    static float ShootAndTime(int seed, out string what)
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        GameScenes.Register(world);
        world.Random.Reseed((uint)seed);
        world.LoadScene("Level01");
        var pick = new GameRandom((ulong)(1000 + seed));
        var guardName = Guards[seed % Guards.Length];
        var guard = world.Find(guardName)!;
        var ai = guard.GetComponent<AI>()!;
        var player = world.FindWithTag("Player")!;
        var mover = player.GetComponent<CapsuleMover>()!;
        var look = player.GetComponentInChildren<MouseLook>()!;
        var camera = player.GetComponentInChildren<CameraController>()!.Transform;
        world.RunFor(4f);
        // A steady hand: every round goes where the sights are, so the run measures the guard, not the aim.
        var gun = (Strikepoint.Game.Weapons.WeaponBehavior)player.GetComponentInChildren<PlayerWeapons>()!.currentWeaponBehavior!;
        gun.shotSpread = 0f;

        // A spot 15-25 m away, behind or beside the guard, on open ground with a clear line to its chest.
        var chest = guard.Transform.Position + new Vector3(0f, 1.3f, 0f);
        Vector3 spot = default;
        bool found = false;
        float distance = 0f;
        for (int tries = 0; tries < 400 && !found; tries++)
        {
            distance = pick.Range(15f, 25f);
            var back = -guard.Transform.Forward;
            float bearing = pick.Range(-100f, 100f) * MathEx.Deg2Rad;
            var dir = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing));
            var ground = guard.Transform.Position + dir * distance;
            if (!world.Navigation.SamplePosition(ground, 0.3f, out var onGrid)) continue;
            if (MathF.Abs(onGrid.Y - guard.Transform.Position.Y) > 0.5f) continue;
            var eye = onGrid + new Vector3(0f, 1.6f, 0f);
            var toChest = chest - eye;
            if (world.Physics.Raycast(eye, Vector3.Normalize(toChest), toChest.Length() - 0.5f, Layers.SightMask & ~Layers.CharacterMask, out _)) continue;
            spot = onGrid;
            found = true;
        }
        Assert.True(found, $"seed {seed}: no open spot 15-25 m from {guardName}");
        mover.Teleport(spot + new Vector3(0f, 1f, 0f));
        world.Step(2);
        void Aim()
        {
            var aim = guard.Transform.Position + new Vector3(0f, 1.3f, 0f) - camera.Position;
            look.horizontalAngle = MathF.Atan2(-aim.X, -aim.Z) * MathEx.Rad2Deg;
            look.verticalAngle = MathF.Atan2(aim.Y, new Vector2(aim.X, aim.Z).Length()) * MathEx.Rad2Deg;
            world.Step(1);
        }
        Aim();
        what = $"{guardName} at {distance:0.0} m";
        Assert.False(ai.targetVisible && ai.target == player.Transform, $"seed {seed}: {what} saw the player before the shot");

        float before = ai.attackTime;
        var damage = guard.GetComponent<CharacterDamage>()!;
        float hp = damage.hitPoints;
        Assert.True(world.Physics.Raycast(camera.Position, camera.Forward, 40f, Layers.SightMask, out RayHit aimHit)
            && aimHit.Object.GetComponentInParent<AI>() == ai, $"seed {seed}: not aiming at {what} ({aimHit.Object?.Name})");
        // Press by press until a round lands (a pistol scatters a little at this range); the clock runs from the
        // first press, as a miss is heard too.
        float shotAt = world.Clock.Time;
        int presses = 0;
        for (; presses < 10 && damage.hitPoints == hp; presses++)
        {
            Aim();
            world.Input.SetHeld(InputActions.Fire, true);
            world.Step(2);
            world.Input.SetHeld(InputActions.Fire, false);
            for (int i = 0; i < 12 && damage.hitPoints == hp; i++) world.Step(1);
        }
        Assert.True(damage.hitPoints < hp, $"seed {seed}: the shot missed {what}");
        what += $", {presses} presses";
        for (int i = 0; i < 60 * 8 && ai.attackTime == before; i++) world.Step(1);
        return ai.attackTime == before ? float.NaN : world.Clock.Time - shotAt;
    }

    [Fact]
    public void A_guard_shot_from_15_to_25_m_fires_back_within_2_s_in_at_least_9_of_10_seeded_runs()
    {
        int quick = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            float t = ShootAndTime(seed, out var what);
            output.WriteLine($"seed {seed}: {what}: {(float.IsNaN(t) ? "no shot in 8 s" : $"{t:0.00} s")}");
            if (t <= 2f) quick++;
        }
        Assert.True(quick >= 9, $"{quick} of 10 fired back within 2 s");
    }
}
