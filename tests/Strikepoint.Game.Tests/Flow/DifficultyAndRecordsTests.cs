/*
 * Tests how a difficulty changes enemies and pickups, and how the best results of a level are
 * stored. The scaling tests compare a scaled object with the template's own values multiplied by
 * the row's factors. The record tests submit run summaries to a SettingsStore in a temporary
 * folder of their own, read the level's record back and delete the folder whatever the outcome.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Tests.Enemies;

namespace Strikepoint.Game.Tests.Flow;

public sealed class DifficultyAndRecordsTests
{
    public static TheoryData<Difficulty> Difficulties => new() { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard };

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void Each_difficulty_scales_an_enemy_once_as_it_joins_and_normal_leaves_the_content_as_written(Difficulty difficulty)
    {
        using var f = new EnemyFixture();
        var row = DifficultyTable.For(difficulty);
        // The scaler is in place before the compared enemy is spawned and the fixture started, so
        // it is there when that enemy joins the registry.
        f.Data.Object.AddComponent<DifficultyScaler>(s => { s.row = row; s.registry = f.Registry; });
        var template = EnemyTemplates.Rifleman("Scaled");
        var reference = f.World.Spawn(template, new Vector3(30f, 0f, -30f), Quaternion.Identity);
        reference.SetActive(false); // never joins the registry: the template's own values
        var refAi = reference.GetComponent<AI>()!;
        var refGun = reference.GetComponent<NPCWeapon>()!;

        var npc = f.Spawn(template, new Vector3(0f, 0f, -20f));
        f.Start();
        // Many frames pass so that scaling repeated per frame would show: a factor applied twice
        // would give its square, not the single multiplication expected below.
        f.World.Step(30);
        var ai = npc.GetComponent<AI>()!;
        var gun = npc.GetComponent<NPCWeapon>()!;

        Assert.Equal(refAi.attackRange * row.Perception, ai.attackRange, 3);
        Assert.Equal(refAi.listenRange * row.Perception, ai.listenRange, 3);
        Assert.Equal(refAi.shootRange * row.Perception, ai.shootRange, 3);
        Assert.Equal(refAi.delayShootTime * row.Reaction, ai.delayShootTime, 4);
        Assert.Equal(refGun.inaccuracy * row.Scatter, gun.inaccuracy, 5);
        Assert.Equal(refGun.damage * row.DamageToPlayer, gun.damage, 3);
        if (difficulty == Difficulty.Normal) Assert.Equal(DifficultyRow.Unscaled, row);
    }

    [Fact]
    public void Pickups_carry_the_difficultys_share_of_rounds_and_never_none()
    {
        var pack = new World().CreateObject("Pack").AddComponent<Strikepoint.Game.Weapons.AmmoPickupPack>(p => p.ammoToAdd = 30);
        DifficultyScaler.ScalePickup(pack, DifficultyTable.Easy);
        Assert.Equal((int)MathF.Round(30 * DifficultyTable.Easy.PickupAmmunition), pack.ammoToAdd);
        pack.ammoToAdd = 1;
        // One round times 0.2 rounds to 0, so this row reaches the lower limit of one round. The
        // with expression makes a changed copy and leaves the table's Easy row alone.
        DifficultyScaler.ScalePickup(pack, DifficultyTable.Easy with { PickupAmmunition = 0.2f });
        Assert.Equal(1, pack.ammoToAdd);
    }

    [Fact]
    public void A_record_is_kept_until_a_run_beats_it_and_every_win_counts()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SettingsStore(folder);
            // Accuracy is hits over shots, here 20 / 40 = 0.5, the value the stored record shows
            // below.
            var first = LevelRecords.Submit(store, "Level01", new RunSummary(90f, 40, 20, 10, 3, Difficulty.Normal));
            Assert.Equal(new RecordNews(true, true, true), first);

            // Slower, less accurate, fewer kills unhurt: nothing new, one more win.
            var worse = LevelRecords.Submit(store, "Level01", new RunSummary(120f, 40, 10, 10, 2, Difficulty.Hard));
            Assert.False(worse.AnyNew);
            var kept = LevelRecords.Read(store, "Level01");
            // Two wins, but the rest still comes from the first run: 120 s is slower than 90 s, 10
            // / 40 = 0.25 is below 0.5, and 2 is below 3. The difficulty stays Normal because it
            // belongs to the best time.
            Assert.Equal(new LevelRecord(2, 90f, 0.5f, 3, Difficulty.Normal), kept);

            // Faster on Hard: the time and its difficulty are new; the accuracy is not.
            var faster = LevelRecords.Submit(store, "Level01", new RunSummary(75f, 30, 12, 10, 3, Difficulty.Hard));
            // Accuracy is 12 / 30 = 0.4, below 0.5, and the 3 only equals the stored 3; a tie is
            // not news.
            Assert.Equal(new RecordNews(true, false, false), faster);
            // Reading through a second store on the same folder shows the record reached the disk,
            // not just the first store's memory.
            Assert.Equal(new LevelRecord(3, 75f, 0.5f, 3, Difficulty.Hard), LevelRecords.Read(new SettingsStore(folder), "Level01"));

            // The progress key is not the records' business.
            Assert.False(store.HasKey("Level01"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Bad_stored_records_read_as_none()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SettingsStore(folder);
            store.SetFloat("Record.Level02.BestTime", -5f);
            store.SetFloat("Record.Level02.BestAccuracy", float.NaN);
            store.SetInt("Record.Level02.Wins", -3);
            store.SetInt("Record.Level02.Difficulty", 9);
            // The negative time, the NaN accuracy and the negative wins come back as 0, while the
            // difficulty of 9 comes back as Hard.
            Assert.Equal(new LevelRecord(0, 0f, 0f, 0, Difficulty.Hard), LevelRecords.Read(store, "Level02"));
            // A best time of 0 means there is none yet, so 50 s counts as new instead of losing to
            // 0.
            Assert.True(LevelRecords.Submit(store, "Level02", new RunSummary(50f, 10, 5, 4, 4, Difficulty.Easy)).Time);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
