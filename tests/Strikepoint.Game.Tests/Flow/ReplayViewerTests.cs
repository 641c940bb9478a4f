using Strikepoint.Engine.Input;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Flow.Replays;
using Strikepoint.Game.Testing;
using Strikepoint.TestSupport;
using Xunit.Abstractions;

namespace Strikepoint.Game.Tests.Flow;

[Collection("SaveSystem")]
public class ReplayViewerTests(ITestOutputHelper output)
{
    const float Window = 1f / 60f;

    [Fact]
    public void A_win_watched_from_its_results_screen_plays_exactly_at_every_speed_whatever_the_watcher_presses()
    {
        using var w = new SteppedWorld(4321ul, catchComponentErrors: true);
        var keeper = ReplayKeeper.Record(w.World, Path.Combine(w.DataFolder, "replays"), name => name == "Level01");
        GameSettings.Set(GameSettings.Difficulty, (int)Difficulty.Hard);
        w.Load("Level01");
        var bot = BotPilot.Attach(w.World, timeLimit: 300f);
        // Frames of 1/30 s, so speeds show as whole frames per window frame of 1/60 s.
        Assert.Equal(BotOutcome.Won, BotRun.Play(w.World, bot, 1f / 30f, maxFrames: 310 * 30));
        float wonAt = w.World.Clock.TimeSinceLevelLoad;
        w.FrameDelta = 1f / 30f;
        w.Until("the results screen offers the replay", () => w.World.Find("WatchReplay") is { ActiveInHierarchy: true }, 15f);
        w.RunFor("the watcher reads the results", 5f);
        GameSettings.Set(GameSettings.Difficulty, (int)Difficulty.Easy);

        // The click: pointer over the button, press, release (the release frame asks, and is not part of the run).
        var raw = w.World.Input.Raw;
        raw.PointerPosition = w.World.Find("WatchReplay")!.GetComponent<UiButton>()!.Element!.ScreenRect.Center;
        w.Step("pointer over the button");
        raw.SetDown(InputControl.MouseLeft, true);
        w.Step("press");
        int winsBefore = LevelRecords.Read(w.Store, "Level01").Wins;
        raw.SetDown(InputControl.MouseLeft, false);
        w.Step("release: watch the replay");
        var viewer = keeper.Viewer;
        Assert.NotNull(viewer);
        // The replay goes on a few seconds past the win, not through the wait on the results screen.
        Assert.InRange(viewer!.Duration, wonAt + RunRecorder.RecordedAfterWin - 0.05f, wonAt + RunRecorder.RecordedAfterWin + 0.05f);
        var recorded = keeper.LastEnd!.Value;
        output.WriteLine("recorded " + recorded.Summary("Won") + $", {viewer.Replay.FrameCount} frames");

        // The timeline holds the run's kills and hits, in order along it.
        Assert.Equal(bot.Kills, Count(viewer, ReplayMarkKind.Kill));
        Assert.Equal(recorded.Hits, Count(viewer, ReplayMarkKind.Hit));
        for (int i = 1; i < viewer.Marks.Length; i++) Assert.True(viewer.Marks[i - 1].At <= viewer.Marks[i].At);
        Assert.InRange(viewer.Marks[^1].At, 0.01f, 1f);
        Assert.Equal(Difficulty.Hard, DifficultyScaler.CurrentDifficulty());

        // Each speed runs its share of recorded frames per window frame; pausing runs none.
        int[] perSixteen = [2, 4, 8, 16, 32];
        for (int s = ReplayViewer.Speeds.Length - 1; s >= 0; s--)
        {
            Tap(w, viewer, InputControl.Digit1 + s);
            Assert.Equal(s, viewer.SpeedIndex);
            int from = viewer.Frame;
            for (int i = 0; i < 16; i++) viewer.Update(Window);
            Assert.InRange(viewer.Frame - from, perSixteen[s] - 1, perSixteen[s]);
        }
        Tap(w, viewer, InputControl.P);
        Assert.True(viewer.Paused);
        int held = viewer.Frame;
        for (int i = 0; i < 30; i++) viewer.Update(Window);
        Assert.Equal(held, viewer.Frame);
        Tap(w, viewer, InputControl.P);

        // The on-screen buttons do what the keys do.
        Click(w, viewer, ViewerButton.PlayPause);
        Assert.True(viewer.Paused);
        Click(w, viewer, ViewerButton.PlayPause);
        Click(w, viewer, ViewerButton.Speed3);
        Assert.Equal(3, viewer.SpeedIndex);
        Click(w, viewer, ViewerButton.FreeCamera);
        Click(w, viewer, ViewerButton.FreeCamera);
        Assert.False(viewer.Paused || viewer.FreeCameraOn);

        // The free camera flies on the watcher's keys and mouse; none of that, nor firing, reaches the run.
        Tap(w, viewer, InputControl.F);
        Assert.True(viewer.FreeCameraOn);
        var startedAt = viewer.Camera.Position;
        raw.PointerPosition = raw.ScreenSize * 0.5f;
        raw.SetDown(InputControl.W, true);
        raw.SetDown(InputControl.MouseRight, true);
        raw.SetDown(InputControl.MouseLeft, true);
        Tap(w, viewer, InputControl.Digit4);
        for (int i = 0; i < 120 && !viewer.Ended; i++)
        {
            raw.AddPointerDelta(new System.Numerics.Vector2(7f, 2f));
            viewer.Update(Window);
        }
        raw.SetDown(InputControl.W, false);
        raw.SetDown(InputControl.MouseRight, false);
        raw.SetDown(InputControl.MouseLeft, false);
        Assert.True(System.Numerics.Vector3.Distance(startedAt, viewer.Camera.Position) > 3f);
        Tap(w, viewer, InputControl.Digit5);
        for (int i = 0; i < 20_000 && !viewer.Ended; i++) viewer.Update(Window);
        Assert.True(viewer.Ended);

        var watched = RunFingerprint.Of(w.World);
        output.WriteLine("watched  " + watched.Summary("Won"));
        Assert.Equal(recorded, watched);
        Assert.Equal(1f, viewer.Progress);
        // Held at the end: more window frames change nothing.
        viewer.Update(Window);
        Assert.Equal(watched, RunFingerprint.Of(w.World));
        Assert.Equal(winsBefore, LevelRecords.Read(w.Store, "Level01").Wins);

        // Escape leaves for the level select with the stored difficulty back; the next run is recorded again.
        Tap(w, viewer, InputControl.Escape);
        Assert.Null(keeper.Viewer);
        Assert.Equal("LevelSelect", w.World.ActiveScene.Name);
        Assert.Equal(Difficulty.Easy, DifficultyScaler.CurrentDifficulty());
        w.Load("Level01");
        w.Step("a frame of a new run", 3);
        Assert.Same(keeper.Tap, w.World.Input.FrameTap);
        Assert.False(keeper.Tap!.Playing);
    }

    static int Count(ReplayViewer v, ReplayMarkKind kind)
    {
        int n = 0;
        foreach (var m in v.Marks) if (m.Kind == kind) n++;
        return n;
    }

    static void Click(SteppedWorld w, ReplayViewer viewer, ViewerButton button)
    {
        var raw = w.World.Input.Raw;
        raw.PointerPosition = ReplayViewerLayout.Button(button, raw.ScreenSize).Center;
        raw.SetDown(InputControl.MouseLeft, true);
        viewer.Update(0f);
        raw.SetDown(InputControl.MouseLeft, false);
        viewer.Update(0f);
    }

    // A key tapped between two window frames, as the watcher would.
    static void Tap(SteppedWorld w, ReplayViewer viewer, InputControl key)
    {
        w.World.Input.Raw.SetDown(key, true);
        w.World.Input.Raw.SetDown(key, false);
        viewer.Update(0f);
    }
}
