using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;
using Xunit;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>
/// One shot that ends a level, followed through every hand-over in a small level-3 arena: the held trigger, the
/// weapon's shot, the hit on the enemy's limb, its death and corpse, the enemy count, the results screen and
/// the stored progress, the results buttons and the next level behind its loading bar.
/// </summary>
[Collection("SaveSystem")]
public class RoadOfOneShotTests : IDisposable
{
    const string ArenaName = "OneShotArena";
    const string NextName = "OneShotNext";
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-shot-" + Guid.NewGuid().ToString("N"));
    readonly World world = new(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
    LevelShellHandles shell = null!;

    public RoadOfOneShotTests()
    {
        SaveSystem.Use(new SettingsStore(folder));
        world.Scenes.Add(ArenaName, BuildArena);
        world.Scenes.Add(NextName, scene => scene.World.CreateObject("Next Level Marker"));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    void BuildArena(Scene scene)
    {
        var w = scene.World;
        shell = LevelShell.Build(scene, new LevelShellOptions
        {
            levelNum = 3,
            nextSceneName = NextName,
            playerStart = new Vector3(0f, 0f, 6f),
            playerYaw = 0f,
        });
        var floor = w.CreateObject("Floor");
        floor.Layer = Layers.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 0.5f, 30f));
        // One enemy 6 m ahead, back turned, weak enough that one pistol round ends it.
        var settings = NpcTemplates.Settings.Enemy("Lone Enemy");
        settings.HitPoints = 10f;
        settings.ConfigureAI = ai => ai.standWatch = true;
        w.Spawn(NpcTemplates.CountedEnemy(settings), Vector3.Zero, Quaternion.Identity);
        w.Navigation.BakeFromPhysicsOnLoad(LevelLayers.DefaultWalkableMask);
    }

    [Fact]
    public void A_held_trigger_kills_the_last_enemy_and_the_next_level_loads_from_the_results_screen()
    {
        Assert.True(world.LoadScene(ArenaName));
        world.RunFor(2.5f);
        var enemy = world.Find("Lone Enemy")!;
        var ai = enemy.GetComponent<AI>()!;
        var damage = enemy.GetComponent<CharacterDamage>()!;
        var pistol = (WeaponBehavior)shell.playerWeapons!.currentWeaponBehavior!;
        var camera = shell.player.GetComponentInChildren<CameraController>()!.Transform;
        Assert.Equal(Content.Weapons.WeaponSet.Pistol, shell.playerWeapons.currentWeapon);
        Assert.Equal(1, shell.mission.EnemyCounter);
        Assert.Contains(ai, shell.npcRegistry!.npcs);

        // Chest height: look down a little through the look axis, as a mouse would.
        var chest = enemy.Transform.Position + new Vector3(0f, 1.25f, 0f);
        var toChest = chest - camera.Position;
        float pitch = MathF.Atan2(toChest.Y, new Vector2(toChest.X, toChest.Z).Length()) * MathEx.Rad2Deg;
        world.Input.SetAxis(InputActions.LookY, pitch / 0.1f);
        world.Step(1);
        world.Input.SetAxis(InputActions.LookY, 0f);
        world.Step(1);
        // What the shot will meet: a limb on the characters' layer of an enemy whose behaviour is enabled.
        Assert.True(world.Physics.Raycast(camera.Position, camera.Forward, 20f, pistol.bulletMask, out RayHit aimHit));
        Assert.Equal(Layers.Characters, aimHit.Object.Layer);
        Assert.Same(ai, aimHit.Object.GetComponentInParent<AI>());
        Assert.True(ai.Enabled);

        int loaded = pistol.bulletsLeft;
        float hitMarker = shell.playerState!.hitMarkerTime;
        world.Input.SetHeld(InputActions.Fire, true);
        for (int i = 0; i < 30 && pistol.bulletsLeft == loaded; i++) world.Step(1);
        world.Input.SetHeld(InputActions.Fire, false);

        // The weapon fired one round from the camera, and the hit went to the enemy as the player's.
        Assert.Equal(loaded - 1, pistol.bulletsLeft);
        Assert.Equal(camera.Position, pistol.weaponRayOrigin, new Vector3Comparer(0.05f));
        Assert.NotEqual(hitMarker, shell.playerState.hitMarkerTime);
        Assert.True(damage.hitPoints <= 0f);
        world.Step(2);

        // Single rigid body: unregistered, swapped for its corpse, the count down to zero.
        Assert.True(enemy.IsRemoved);
        Assert.DoesNotContain(ai, shell.npcRegistry.npcs);
        Assert.NotNull(world.Find("Lone Enemy Corpse"));
        Assert.Equal(0, shell.mission.EnemyCounter);

        // Results up, heads-up display away, level 3 stored.
        Assert.True(shell.hud.resultsScreen.ActiveInHierarchy);
        Assert.False(shell.hud.crosshairGroup.ActiveInHierarchy);
        Assert.Equal(1, SaveSystem.GetLevel3());
        Assert.False(shell.hud.resultsDetails[0].ActiveSelf);

        world.RunFor(2.1f);
        Assert.True(shell.hud.resultsDetails[0].ActiveInHierarchy);
        Assert.True(shell.hud.nextLevelButton.Object.ActiveInHierarchy);

        var loading = shell.hud.loadingPanel;
        var bar = shell.hud.progressSlider;
        shell.hud.nextLevelButton.Click();
        bool sawBar = false;
        for (int i = 0; i < 600 && world.ActiveScene.Name != NextName; i++)
        {
            world.Step(1);
            if (!loading.IsRemoved && loading.ActiveInHierarchy && bar.Value > 0f) sawBar = true;
        }
        Assert.True(sawBar, "the loading panel showed its progress bar while the next level loaded");
        Assert.Equal(NextName, world.ActiveScene.Name);
        Assert.NotNull(world.Find("Next Level Marker"));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
