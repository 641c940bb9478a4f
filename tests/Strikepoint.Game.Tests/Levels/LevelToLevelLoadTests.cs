/*
 * Opens Level01, leaves it for another level by one of two routes, and then fires three weapons in
 * the scene that follows. Crossbow and grenade pass when their projectile turns up in the world,
 * the pistol when a mark appears on a wall built in front of the camera. The weapons share one
 * world and one inventory, so each step starts from the state the previous one left.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Weapons;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Tests.Flow;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>A level opened straight from another level (restart, next level) gets its own object pool: the crossbow
/// and the grenade launch and bullets leave marks, as on a load from the level select.</summary>
[Collection("SaveSystem")]
public sealed class LevelToLevelLoadTests
{
    [Theory]
    [InlineData("restart through the pause screen")]
    [InlineData("next level")]
    public void After_a_level_to_level_load_the_pooled_shots_still_work(string way)
    {
        using var w = new ShellWorld();
        // A second level scene for the next-level button to open, built on the same shell.
        w.World.Scenes.Add(LevelTable.Game.Find("Level01")!.NextLevel, scene =>
        {
            LevelShell.Build(scene, new LevelShellOptions { levelNum = 2, playerStart = Vector3.Zero });
            var floor = scene.World.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        }, inBuildOrder: false);
        w.Load("Level01");
        var first = w.World.ActiveScene;

        if (way == "next level")
        {
            w.World.FindComponent<Game.Flow.PauseManager>()!.NextLEvelButton();
        }
        else
        {
            w.Tap(InputControl.Escape);
            // The only restart button on screen is the pause screen's.
            var buttons = new List<UiButton>();
            w.World.FindComponents(buttons);
            w.Click(Assert.Single(buttons, b => b.Object.Name == "Restart"));
        }
        // Compares the scene object and not its name, because a restart opens Level01 again under
        // the same name.
        Assert.True(RunUntil(w.World, () => w.World.ActiveScene != first, 600), "the level was not reloaded");
        w.World.Step(3);

        var inventory = w.World.FindComponent<PlayerWeapons>()!;
        inventory.Object.Transform.Root.Object.GetComponent<PlayerWalker>()!.Enabled = false;
        var eye = inventory.Object.Transform.Root.Object.GetComponentInChildren<CameraController>(true)!.Transform;
        w.World.RunFor(2.2f);

        Select(w.World, inventory, WeaponSet.Crossbow);
        HoldFire(w.World, 1.4f);
        // The search begins after the trigger is released and allows up to 60 more frames for the
        // bolt to appear.
        Assert.True(RunUntil(w.World, () => w.World.FindComponent<ArrowProjectile>() != null, 60), "no crossbow bolt left the bow");

        Select(w.World, inventory, WeaponSet.Grenade);
        HoldFire(w.World, 0.6f);
        Assert.True(RunUntil(w.World, () => w.World.FindComponent<GrenadeProjectile>() != null, 60), "no grenade was thrown");

        // The wall goes up only now, so it cannot stop the bolt or the grenade. It stands 4 units
        // ahead, turned with the camera, and being 0.4 thick it has its near face at 3.8.
        var wall = w.World.CreateObject("Wall");
        wall.Transform.Position = eye.Position + eye.Forward * 4f;
        wall.Transform.Rotation = eye.Rotation;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 6f, 0.4f));
        // Brings physics up to date with the wall's new pose before the shot.
        w.World.Physics.SyncTransforms();
        Select(w.World, inventory, WeaponSet.Pistol);
        w.World.Input.Tap(InputActions.Fire);
        w.World.RunFor(0.5f);
        // The mark is looked for beneath the wall itself, so one left on another object would not
        // count.
        Assert.True(wall.GetComponentInChildren<DecalFader>() != null, "the shot at the wall left no mark");

        // Catches a missing pool through its log message even when the shots above appear to work.
        Assert.DoesNotContain(w.LogLines.Entries, e => e.Message.Contains("no object pool"));
        Assert.Empty(w.Errors());
    }

    /// <summary>
    /// The 1.5 seconds let the weapon change finish. The check then stops the test here if the
    /// change did not take, before a later shot fails for a less obvious reason.
    /// </summary>
    static void Select(World world, PlayerWeapons inventory, int number)
    {
        inventory.SelectWeapon(number);
        world.RunFor(1.5f);
        Assert.Equal(number, inventory.currentWeapon);
    }

    /// <summary>
    /// No frame runs after the release, so the game first sees the trigger up in the caller's next
    /// step.
    /// </summary>
    static void HoldFire(World world, float seconds)
    {
        world.Input.SetHeld(InputActions.Fire, true);
        world.RunFor(seconds);
        world.Input.SetHeld(InputActions.Fire, false);
    }

    /// <summary>
    /// The condition is tested before each step and once more after the last, so a limit of 60
    /// gives up to 61 tests, and something already true costs no frame.
    /// </summary>
    static bool RunUntil(World world, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Step(1);
        }
        return condition();
    }
}
