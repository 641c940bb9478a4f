/*
 * Checks how stored progress, weapon slots and volumes reach the hub, and how the hub writes back
 * to the store. A test can seed the store through the HubFixture callback before Build reads it,
 * then compares the hub's fields and slot objects with what SaveSystem returns. Later tests change
 * a built hub by picking up weapons, awarding slots or deleting the save. The last one probes
 * connectivity against a small local server. Static state is shared, so the class joins the
 * SaveSystem collection.
 */
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Flow;

[Collection("SaveSystem")]
public class ProgressAndSlotTests
{
    [Fact]
    public void An_empty_store_reads_as_a_first_run_with_nothing_completed_and_the_starting_weapons_in_slots_one_and_two()
    {
        using var f = new HubFixture();
        // Read before Build, because building the first-run hub writes the defaults 0.8 and 0.5
        // over these zeros.
        Assert.True(SaveSystem.GetFirstTime());
        Assert.Equal(0f, SaveSystem.GetSfxvolume());
        Assert.Equal(0f, SaveSystem.GetTrackvolume());

        f.Build();
        Assert.All(f.Save.levelsCompleted, Assert.False);
        Assert.False(f.Save.wepSlot4 || f.Save.wepSlot5 || f.Save.wepSlot6 || f.Save.wepSlot7 || f.Save.wepSlot8);
        // Entries are weapon numbers by zero-based slot, and 0 marks an empty slot.
        Assert.Equal(new[] { 2, 3, 0, 0, 0, 0, 0, 0 }, f.Data.weaponSlotEquippedGun);
        Assert.Equal(0.8f, SaveSystem.GetSfxvolume());
        Assert.Equal(0.5f, SaveSystem.GetTrackvolume());
    }

    /// <summary>
    /// Slots 4 to 7 grant the weapon of the same number, but slot 8 grants weapon 9.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(8, 9)]
    public void A_stored_slot_shows_its_tile_hides_its_button_reveals_the_next_and_grants_its_weapon(int slot, int weapon)
    {
        using var f = new HubFixture(s => s.SetInt(SaveSystem.WeaponSlotKey(slot), 1));
        f.Build();
        // Tiles sit at slot - 1 and unlock buttons at slot + 4, so the next slot's button is at
        // slot + 5. Slot 6 has its tile at 5, its button at 10 and reveals 11. Slot 8 has no
        // successor, hence the guard.
        Assert.True(f.SlotObjs[slot - 1].ActiveSelf);
        Assert.False(f.SlotObjs[slot + 4].ActiveSelf);
        if (slot < 8) Assert.True(f.SlotObjs[slot + 5].ActiveSelf);
        // The starting weapons fill indexes 0 and 1, so the grant lands at 2. Ownership flags are
        // indexed by weapon number minus one.
        Assert.Equal(weapon, f.Data.weaponSlotEquippedGun[2]);
        Assert.True(f.Data.weaponSlot[weapon - 1].hasGun);
    }

    [Fact]
    public void Slots_unlocked_out_of_order_each_apply_their_own_row_and_grant_in_slot_order()
    {
        using var f = new HubFixture(s =>
        {
            s.SetInt("WeaponSlot8", 1);
            s.SetInt("WeaponSlot6", 1);
            s.SetInt("WeaponSlot5", 2); // only exactly 1 counts
        });
        f.Build();
        // Slot 8 was stored first, yet weapon 6 comes before weapon 9: grants follow slot order,
        // not the order of writing.
        Assert.Equal(new[] { 2, 3, 6, 9, 0, 0, 0, 0 }, f.Data.weaponSlotEquippedGun);
        Assert.True(f.SlotObjs[5].ActiveSelf);   // tile 6
        Assert.True(f.SlotObjs[11].ActiveSelf);  // unlock button of slot 7 revealed by slot 6
        Assert.False(f.SlotObjs[12].ActiveSelf); // slot 8's own button hidden
        Assert.False(f.SlotObjs[4].ActiveSelf);  // tile 5 stays hidden
        Assert.True(f.Save.wepSlot6 && f.Save.wepSlot8 && !f.Save.wepSlot5);
    }

    [Fact]
    public void All_levels_available_writes_every_level_before_reading_them_back()
    {
        using var f = new HubFixture();
        f.Build(allLevels: true);
        Assert.All(f.Save.levelsCompleted, Assert.True);
        Assert.Equal(1, SaveSystem.GetLevel5());
    }

    [Fact]
    public void First_run_volume_defaults_are_written_once_and_read_back_by_the_next_hub()
    {
        using var f = new HubFixture();
        f.Build();
        f.World.Step(1); // the hub's start clears the first-run flag
        Assert.False(SaveSystem.GetFirstTime());
        // Neither value equals its default, so a second writing of the defaults would show in the
        // next hub.
        SaveSystem.SetSfxVolume(0.3f);
        SaveSystem.SetTrackVolume(0.1f);

        f.Build();
        Assert.Equal(0.3f, f.Data.sfxVolume);
        Assert.Equal(0.1f, f.Data.trackVolume);
    }

    /// <summary>
    /// The end value 1 is in range and logs nothing; 7.5 is pulled down to 1 and -0.25 up to 0.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 1f, true)]
    [InlineData(-0.25f, 0f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(0.4f, 0.4f, false)]
    public void Stored_volumes_outside_zero_to_one_are_clamped_with_a_log_line(float stored, float read, bool logged)
    {
        using var f = new HubFixture(s =>
        {
            // Marks the first run as over; otherwise Build would replace the stored volumes with
            // the defaults.
            s.SetInt(SaveSystem.FirstTimeKey, 0);
            s.SetFloat(SaveSystem.SfxVolumeKey, stored);
            s.SetFloat(SaveSystem.TrackVolumeKey, stored);
        });
        var lines = new Engine.Diagnostics.MemoryLogSink();
        // The default log is shared, so the sink is removed in the finally block even when Build
        // throws.
        Engine.Diagnostics.Log.Default.AddSink(lines);
        try
        {
            f.Build();
        }
        finally
        {
            Engine.Diagnostics.Log.Default.RemoveSink(lines);
        }

        Assert.Equal(read, f.Data.sfxVolume);
        Assert.Equal(read, f.Data.trackVolume);
        Assert.Equal(logged, lines.Lines.Any(l => l.Contains("'SfxVolume'") && l.Contains("outside 0..1")));
        Assert.Equal(logged, lines.Lines.Any(l => l.Contains("'TrackVolume'") && l.Contains("outside 0..1")));
    }

    [Fact]
    public void A_ninth_weapon_replaces_the_slot_chosen_last_and_the_earlier_weapon_keeps_its_flag()
    {
        using var f = new HubFixture();
        f.Build();
        // Weapons 4 to 9 fill the six free slots, ending with weapon 9 in the eighth.
        for (int w = 4; w <= 9; w++) f.Data.EquipPickedUpWeapon(w);
        Assert.All(f.Data.weaponSlotStatus, Assert.True);
        // With no slot free, weapon 1 overwrites index 7, where weapon 9 was. Record 8 belongs to
        // weapon 9 and stays owned, and nextSlotToEquip, also zero-based, remains 7.
        f.Data.EquipPickedUpWeapon(1);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 1 }, f.Data.weaponSlotEquippedGun);
        Assert.True(f.Data.weaponSlot[8].hasGun);
        Assert.Equal(7, f.Data.nextSlotToEquip);
    }

    [Fact]
    public void A_weapon_number_without_a_record_is_placed_but_logged_not_thrown()
    {
        using var f = new HubFixture();
        f.Build();
        f.Data.EquipPickedUpWeapon(42);
        Assert.Equal(42, f.Data.weaponSlotEquippedGun[2]);
        Assert.Contains(f.LogLines.Lines, l => l.Contains("weapon 42", StringComparison.Ordinal));
    }

    [Fact]
    public void Awarding_a_slot_saves_it_and_applies_its_row_and_slot_eight_grants_weapon_nine()
    {
        using var f = new HubFixture();
        f.Build();
        f.Save.AwardSlot(8);
        Assert.Equal(1, SaveSystem.GetWepSlot8());
        Assert.True(f.SlotObjs[7].ActiveSelf);
        Assert.False(f.SlotObjs[12].ActiveSelf);
        Assert.Equal(9, f.Data.weaponSlotEquippedGun[2]);
        Assert.False(f.Save.wepSlot8); // the fields mirror the store as it was on creation

        f.Save.AwardSlot(2); // outside 4..8: only the weapon is granted
        // Weapon 2 already sits in the first slot, so a grant does not look for duplicates but
        // takes the next free slot.
        Assert.Equal(2, f.Data.weaponSlotEquippedGun[3]);
    }

    [Fact]
    public void A_slot_reward_earned_offline_is_still_granted_because_the_advert_has_already_run()
    {
        using var f = new HubFixture();
        f.Build();
        var player = f.World.CreateObject("Player").AddComponent<Strikepoint.Game.Framework.PlayerState>();
        player.isConnected = false;
        f.Data.playerState_ref = player;
        f.Save.AwardSlot(5);
        Assert.Equal(1, SaveSystem.GetWepSlot5());
        Assert.True(f.SlotObjs[4].ActiveSelf);
        Assert.Equal(5, f.Data.weaponSlotEquippedGun[2]);
    }

    [Fact]
    public void Deleting_the_save_brings_back_the_first_run()
    {
        using var f = new HubFixture();
        f.Build();
        // This step clears the first-run flag; without it the assertion after the deletion would
        // hold even if nothing were deleted.
        f.World.Step(1);
        f.Save.DeleteSaveData();
        Assert.True(SaveSystem.GetFirstTime());
        Assert.Equal(0f, SaveSystem.GetSfxvolume());
    }

    [Fact]
    public async Task The_connectivity_probe_answers_false_without_an_address_or_with_a_bad_one_and_true_for_a_live_server()
    {
        // The address is static, so it is restored in the finally block for later tests.
        var saved = SaveData.connectivityProbeUrl;
        try
        {
            SaveData.connectivityProbeUrl = "";
            Assert.False(SaveData.HasConnection());
            SaveData.connectivityProbeUrl = "not a url";
            Assert.False(SaveData.HasConnection());
            SaveData.connectivityProbeUrl = "file:///etc/passwd"; // only web addresses are probed
            Assert.False(SaveData.HasConnection());

            // Port 0 asks the system for a free port, which is read back once the listener has
            // started.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            // HasConnection returns its answer synchronously and holds up this thread, so the
            // server must run on a task. It accepts one client, reads the request and sends a
            // reply without a body.
            var server = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[1024];
                _ = await stream.ReadAsync(buffer);
                var reply = "HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray();
                await stream.WriteAsync(reply);
            });
            SaveData.connectivityProbeUrl = $"http://127.0.0.1:{port}/";
            Assert.True(SaveData.HasConnection());
            // Rethrows any failure inside the server task, and the limit keeps a stuck one from
            // hanging the test.
            await server.WaitAsync(TimeSpan.FromSeconds(5));
            listener.Stop();

            SaveData.connectivityProbeUrl = $"http://127.0.0.1:{port}/"; // nobody listens now
            Assert.False(SaveData.HasConnection());
        }
        finally { SaveData.connectivityProbeUrl = saved; }
    }
}
