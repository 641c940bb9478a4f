/*
 * Tests the bot in a small yard built in code, with an ammunition pack and a heart on opposite
 * sides of the player's path. The constructor only points the save system at a temporary folder
 * and registers the scene; each test that needs the yard loads it, which builds the shell, and
 * attaches the bot after the level has run a little. Recording skills then show how the pilot
 * chooses between skills, and the last test checks the built-in set without any world.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Testing;
using Strikepoint.Game.Weapons;
using Xunit;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Tests.Levels;

/// <summary>The bot's skills and its errands when nothing is in sight: an ammunition pack walked over when it runs
/// low, a heart walked over when hurt.</summary>
[Collection("SaveSystem")]
public class BotPickupTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sp-pick-" + Guid.NewGuid().ToString("N"));
    readonly World world = new(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
    /// <summary>
    /// Filled in by the scene's build callback, so it may be read only after PickupYard has been
    /// loaded.
    /// </summary>
    LevelShellHandles shell = null!;

    public BotPickupTests()
    {
        SaveSystem.Use(new SettingsStore(folder));
        world.Scenes.Add("PickupYard", scene =>
        {
            shell = LevelShell.Build(scene, new LevelShellOptions { levelNum = 3, playerStart = new Vector3(0f, 0f, 8f) });
            var floor = scene.World.CreateObject("Floor");
            floor.Layer = Layers.Ground;
            // The box is 0.5 high and centred at -0.25, which puts its top at height 0, where the
            // pickups are spawned.
            floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 0.5f, 30f));
            scene.World.Spawn(DeviceTemplates.AmmoPack(), new Vector3(4f, 0f, 0f), Quaternion.Identity);
            scene.World.Spawn(DeviceTemplates.Heart(40f), new Vector3(-4f, 0f, 0f), Quaternion.Identity);
            scene.World.Navigation.BakeFromPhysicsOnLoad(LevelLayers.DefaultWalkableMask);
        });
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void A_bot_short_of_rounds_walks_over_the_ammunition_pack()
    {
        world.LoadScene("PickupYard");
        world.RunFor(2.5f);
        var pistol = (WeaponBehavior)shell.playerWeapons!.currentWeaponBehavior!;
        pistol.ammo = 0;
        // Found before the run and kept, because its removal is what ends the loop.
        var pack = world.FindComponent<AmmoPickupPack>()!;
        BotPilot.Attach(world, 60f);
        for (int i = 0; i < 20 * 60 && !pack.Object.IsRemoved; i++) world.Step(1);
        Assert.True(pack.Object.IsRemoved);
        Assert.Equal(pistol.bulletsPerClip, pistol.ammo);
    }

    [Fact]
    public void A_hurt_bot_walks_over_the_heart()
    {
        world.LoadScene("PickupYard");
        world.RunFor(2.5f);
        shell.playerState!.ApplyDamage(60f);
        var kit = world.FindComponent<Strikepoint.Game.Encounters.HeartAutoPickup>()!;
        BotPilot.Attach(world, 60f);
        for (int i = 0; i < 20 * 60 && !kit.Object.IsRemoved; i++) world.Step(1);
        Assert.True(kit.Object.IsRemoved);
        // A player with 100 points who loses 60 and gains the heart's 40 ends at 80.
        Assert.Equal(80f, shell.playerState.hitPoints);
    }

    /// <summary>
    /// Logs each call and answers as told: begins is its reply to Begin, and takes decides whether
    /// Act claims the frame, in which case it also walks the player.
    /// </summary>
    sealed class Recorder(int order, bool begins, bool takes, List<string> log, string name) : IBotSkill
    {
        public int Order => order;
        public bool Begin(BotPilot bot) { log.Add("begin " + name); return begins; }
        public bool Act(BotPilot bot, float now)
        {
            log.Add(name);
            if (takes) bot.WalkTo(new Vector3(0f, 0f, -6f));
            return takes;
        }
    }

    [Fact]
    public void Skills_are_asked_in_order_until_one_takes_the_frame_and_one_that_declines_at_begin_is_never_asked()
    {
        world.LoadScene("PickupYard");
        world.RunFor(1f);
        var log = new List<string>();
        var bot = BotPilot.Attach(world, 60f);
        // Added out of order on purpose, as 50, 10, 5, 90, so that the log can only match if the
        // pilot sorts by Order.
        bot.AddSkill(new Recorder(50, true, true, log, "walker"));
        bot.AddSkill(new Recorder(10, true, false, log, "looker"));
        bot.AddSkill(new Recorder(5, false, true, log, "absent"));
        bot.AddSkill(new Recorder(90, true, true, log, "late"));
        float startZ = shell.player.Transform.Position.Z;
        world.RunFor(3f);

        // All four are begun in ascending order. Then looker is asked and passes, and walker takes
        // the frame, so late is begun but never reached.
        Assert.Equal(["begin absent", "begin looker", "begin walker", "begin late", "looker", "walker"], log.Take(6));
        // The list is searched for whole entries, so "begin absent" does not count as "absent".
        Assert.DoesNotContain("absent", log);
        Assert.DoesNotContain("late", log);
        Assert.True(shell.player.Transform.Position.Z < startZ - 5f, "the skill that took the frame walked the player");
    }

    [Fact]
    public void The_found_skill_set_holds_the_built_in_behaviours_in_order()
    {
        var names = BotSkills.CreateAll().Select(s => s.GetType().Name).ToList();
        int Index(string n) => names.IndexOf(n);
        // A missing name has index -1. Only the first needs the check against zero: each later
        // index must exceed the one before it, so a missing skill fails there too.
        Assert.True(Index("ReloadSkill") >= 0 && Index("ReloadSkill") < Index("FightSkill"));
        Assert.True(Index("FightSkill") < Index("FetchAmmunitionSkill"));
        Assert.True(Index("FetchAmmunitionSkill") < Index("FirstAidSkill"));
        Assert.True(Index("FirstAidSkill") < Index("HuntSkill"));
    }
}
