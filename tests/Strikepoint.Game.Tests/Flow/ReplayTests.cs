/*
 * Records runs of Level01 in one seeded world and plays them back in another with a different
 * seed, so a matching result has to come from the replay itself. Runs end in a bot's win, a click
 * on the pause screen or an exit in mid-fight. ReplayKeeper supplies the recording, ReplayRun
 * plays it, and RunFingerprint or the active scene tells whether both agree. The remaining tests
 * cover refusing spoilt replay data and pruning the replay folder.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Flow.Replays;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Flow;

[Collection("SaveSystem")]
public class ReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_recorded_bot_win_of_level_one_plays_back_to_the_same_fingerprint()
    {
        Replay recorded;
        RunFingerprint original;
        using (var w = new SteppedWorld(1234ul, catchComponentErrors: true))
        {
            var keeper = ReplayKeeper.Record(w.World, w.DataFolder, name => name == "Level01");
            w.Load("Level01");
            var bot = BotPilot.Attach(w.World, timeLimit: 300f);
            // The cap is 310 seconds' worth of frames at 30 a second, ten seconds beyond the bot's
            // own time limit.
            var outcome = BotRun.Play(w.World, bot, 1f / 30f, maxFrames: 310 * 30);
            output.WriteLine(BotRun.Summary(bot, outcome));
            Assert.Equal(BotOutcome.Won, outcome);
            // Taken while the world still stands at the end of the run, before it is disposed with
            // the using block.
            original = RunFingerprint.Of(w.World);
            // Finish comes before LastFile is read, so that the test goes through the written
            // bytes rather than the recording in memory.
            keeper.Finish();
            var again = Replay.Read(File.ReadAllBytes(keeper.LastFile!), out string problem);
            Assert.True(again != null, problem);
            recorded = again!;
        }
        output.WriteLine("recorded " + original.Summary("Won") + $", {recorded.FrameCount} frames, {recorded.Changes.Count} changes");

        using var p = new SteppedWorld(1u, catchComponentErrors: true);
        var played = ReplayRun.Play(p.World, recorded);
        output.WriteLine("played   " + played.Summary("end"));
        Assert.Equal(original, played);
        // Watching the win is not another win, nor does it complete the level.
        Assert.Equal(0, LevelRecords.Read(p.Store, "Level01").Wins);
        Assert.Equal(0, SaveSystem.GetLevel1());
    }

    [Fact]
    public void A_run_left_through_the_pause_screen_ends_before_the_click_that_left_so_its_replay_stays_in_the_level()
    {
        Replay recorded;
        using (var w = new SteppedWorld(99ul, catchComponentErrors: true))
        {
            // No folder is given here; the replay is taken from keeper.Last instead of a file.
            var keeper = ReplayKeeper.Record(w.World, null, name => name == "Level01");
            w.Load("Level01").Step("look about", 40);
            var raw = w.World.Input.Raw;
            raw.SetDown(Strikepoint.Engine.Input.InputControl.Escape, true);
            w.Step("pause");
            raw.SetDown(Strikepoint.Engine.Input.InputControl.Escape, false);
            // The button's rectangle is used for the pointer below, so the screen needs its layout
            // first.
            w.Step("the pause screen is laid out", 2);
            var buttons = new List<Strikepoint.Engine.UI.UiButton>();
            w.World.FindComponents(buttons);
            var leave = buttons.Single(b => b.Object.Name == "LevelSelect" && b.Object.ActiveInHierarchy);
            raw.PointerPosition = leave.Element!.ScreenRect.Center;
            raw.SetDown(Strikepoint.Engine.Input.InputControl.MouseLeft, true);
            w.Step("press");
            // Counted after the press and before the release. The release frame triggers the
            // leaving, and the recording must stop at this count.
            int kept = keeper.Tap!.Frame;
            raw.SetDown(Strikepoint.Engine.Input.InputControl.MouseLeft, false);
            w.Step("release: to the level select");
            Assert.Equal("LevelSelect", w.World.ActiveScene.Name);
            recorded = keeper.Last!;
            Assert.Equal(kept, recorded.FrameCount);
        }
        using var p = new SteppedWorld(1u, catchComponentErrors: true);
        // Had the release been recorded, playback would click the button too and end in
        // LevelSelect.
        ReplayRun.Play(p.World, recorded);
        Assert.Equal("Level01", p.World.ActiveScene.Name);
    }

    // A run that leaves mid-fight (a restart, asked inside a frame after its fade; the level select, here asked between
    // frames) is written as the old level is taken down; the run it logs is how it stood at its last kept frame,
    // which is where it plays back to.
    [Theory]
    [InlineData("restart")]
    [InlineData("level select")]
    public void A_run_left_mid_fight_is_logged_as_it_stood_at_its_last_kept_frame_and_plays_back_there(string how)
    {
        Replay recorded;
        RunFingerprint logged;
        using (var w = new SteppedWorld(77ul, catchComponentErrors: true))
        {
            var keeper = ReplayKeeper.Record(w.World, null, name => name == "Level01");
            w.Load("Level01");
            BotPilot.Attach(w.World, timeLimit: 300f);
            w.Step("fight", 600);
            var pause = w.World.FindComponent<PauseManager>()!;
            // Held now because leaving changes what the keeper is recording. A restart puts
            // another replay in the tap, and the level select may leave no tap; either way the
            // comparison below turns true.
            var first = keeper.Last!;
            if (how == "restart") pause.RestartButton();
            else pause.LevelSelectButton();
            w.Until("the level is left", () => keeper.Tap?.Replay != first, 10f);
            recorded = first;
            logged = keeper.LastEnd!.Value;
        }
        // Two runs in which nothing happened could match trivially, so the logged one must contain
        // shots and a position away from the origin.
        Assert.True(logged.Shots > 0 && logged.Position != System.Numerics.Vector3.Zero, logged.Summary("logged"));
        using var p = new SteppedWorld(1u, catchComponentErrors: true);
        Assert.Equal(logged, ReplayRun.Play(p.World, recorded));
    }

    /// <summary>
    /// The first string selects how the replay is spoilt, the second is text the refusal must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "flipped byte", "damaged" },
        { "cut short", "damaged" },
        { "other build", "different build" },
        { "other version", "recorded by Strikepoint 0.0.1" },
        { "not a replay", "not a Strikepoint replay" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_damaged_replay_or_one_from_another_build_is_refused_with_the_reason(string how, string reason)
    {
        var replay = new Replay { Scene = "Level01", ActionNames = ["Fire"] };
        replay.FrameTimes.Add(1f / 60f);
        replay.FrameStarts.Add(0);
        replay.Changes.Add(new Replay.Change(3, 1f));
        // Build and version are changed before writing, so those bytes are otherwise well formed.
        // The other cases alter or replace the bytes after writing.
        if (how == "other build") replay.Build = new byte[32];
        if (how == "other version") replay.Version = "0.0.1";
        var bytes = Bytes(replay);
        // An unspoilt replay, even one without frames, is accepted, so the refusal below is due to
        // the spoiling.
        Assert.NotNull(Replay.Read(Bytes(new Replay { Scene = "Level01" }), out _));
        bytes = how switch
        {
            "flipped byte" => Flip(bytes, bytes.Length / 2),
            "cut short" => bytes[..(bytes.Length - 7)],
            "not a replay" => "{\"version\": 1}"u8.ToArray(),
            _ => bytes,
        };
        Assert.Null(Replay.Read(bytes, out string problem));
        Assert.Contains(reason, problem);
    }

    static byte[] Bytes(Replay r)
    {
        using var m = new MemoryStream();
        r.Write(m);
        return m.ToArray();
    }

    /// <summary>
    /// Flips one bit in the given array itself and returns that same array; XOR with a non-zero
    /// mask guarantees the byte changes.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x10;
        return b;
    }

    [Fact]
    public void Only_the_newest_five_replays_are_kept_and_a_half_written_one_is_removed()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sp-replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Six-digit padding makes name order match number order. Of seven replays, 1 and 2 are
            // the oldest and must go.
            for (int i = 1; i <= 7; i++) File.WriteAllText(Path.Combine(folder, $"{i:000000}-Level01.replay"), "");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
            File.WriteAllText(Path.Combine(folder, "000008-Level01.replay.tmp"), "cut short");
            // Pruning also removes the .tmp file, although its number is the highest, and leaves
            // notes.txt alone because it is no replay.
            ReplayKeeper.Prune(folder, ReplayKeeper.Kept);
            Assert.Equal(["000003-Level01.replay", "000004-Level01.replay", "000005-Level01.replay", "000006-Level01.replay", "000007-Level01.replay", "notes.txt"],
                Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
        }
        finally { Directory.Delete(folder, true); }
    }
}
