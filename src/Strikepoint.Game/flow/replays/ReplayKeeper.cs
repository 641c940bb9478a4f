using System.Globalization;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// Records every run of a campaign level from its first frame (the random source's state as the level is built
/// and as it starts, the clock as it starts, then every frame's input) and, when the level is left or the game ends, writes it to the
/// replays folder, keeping the newest <see cref="Kept"/>. A run that ends by leaving the level ends before the frame
/// that asked to leave, so playing it back never leaves. Given a replay to play instead (<see cref="Watch"/>, or
/// <see cref="Play"/> for a keeper that only plays), it puts the random source where the recording had it at the
/// same two moments and runs the level once on the recorded input; nothing is recorded meanwhile.
/// </summary>
public sealed class ReplayKeeper
{
    public const int Kept = 5;

    /// <summary>Where leaving the viewer goes.</summary>
    public string exitSceneName = "LevelSelect";

    readonly World world;
    readonly string? folder;
    readonly Func<string, bool> records;
    Replay? toPlay;
    bool playStarted;
    float chosenDifficulty = float.NaN;
    Replay? recording;
    Scene? recordedScene;
    // The frame that asked to leave the recorded level, which the run ends before (-1: none yet).
    int leftAtFrame = -1;
    RunFingerprint? cutEnd;
    // How the recorded run stood when its recording ended early (after the level was won).
    RunFingerprint? endedAt;

    /// <summary>The recorder or player on the input while a level runs.</summary>
    public ReplayTap? Tap { get; private set; }

    /// <summary>The newest run recorded (still growing while its level runs).</summary>
    public Replay? Last { get; private set; }

    /// <summary>How the newest run stood as its recording ended (null when the level was already gone).</summary>
    public RunFingerprint? LastEnd { get; private set; }

    /// <summary>Where the newest run was written, once it is.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The viewer of the replay being watched in the window, or null.</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>True while a replay plays (watched, or played headless).</summary>
    public bool IsPlaying => toPlay != null;

    ReplayKeeper(World world, string? folder, Replay? toPlay, Func<string, bool> records)
    {
        this.records = records;
        this.world = world;
        this.folder = folder;
        this.toPlay = toPlay;
        world.SceneBuilding += OnBuilding;
        world.SceneLoaded += OnLoaded;
        world.SceneUnloaded += OnUnloaded;
        world.SceneSwitchRequested += OnSwitchRequested;
    }

    /// <summary>Records the scenes <paramref name="isLevel"/> picks by name (the campaign's levels);
    /// <paramref name="folder"/> null keeps them in memory only. The keeper is the world's service, so the results
    /// screen can offer the run just recorded.</summary>
    public static ReplayKeeper Record(World world, string? folder, Func<string, bool> isLevel)
    {
        var keeper = new ReplayKeeper(world, folder, null, isLevel);
        world.Services.Set(keeper);
        return keeper;
    }

    /// <summary>Plays <paramref name="replay"/> when its level is loaded.</summary>
    public static ReplayKeeper Play(World world, Replay replay) => new(world, null, replay, _ => false);

    bool Wanted(Scene scene) => toPlay != null ? scene.Name == toPlay.Scene && !playStarted : records(scene.Name);

    void OnBuilding(Scene scene)
    {
        if (toPlay != null)
        {
            if (Wanted(scene)) world.Random.State = toPlay.BuildRandom;
            return;
        }
        if (!Wanted(scene)) return;
        recording = new Replay { Scene = scene.Name, Difficulty = DifficultyScaler.CurrentDifficulty(), BuildRandom = world.Random.State };
    }

    void OnLoaded(Scene scene)
    {
        if (toPlay != null)
        {
            if (!Wanted(scene)) return;
            playStarted = true;
            world.Random.State = toPlay.StartRandom;
            world.Clock.State = toPlay.StartClock;
            Tap = ReplayTap.Play(toPlay, world.Clock, world.Input);
            world.Input.FrameTap = Tap;
            return;
        }
        if (!Wanted(scene) || recording == null || recording.Scene != scene.Name) return;
        recording.StartRandom = world.Random.State;
        recording.StartClock = world.Clock.State;
        Tap = ReplayTap.Record(recording, world.Clock, world.Input);
        Tap.Ended += OnRecordingEnded;
        world.Input.FrameTap = Tap;
        endedAt = null;
        Last = recording;
        recordedScene = scene;
        leftAtFrame = -1;
        recording = null;
    }

    void OnUnloaded(Scene scene)
    {
        if (scene != recordedScene) return;
        Finish();
    }

    void OnRecordingEnded()
    {
        if (recordedScene != null && world.ActiveScene == recordedScene) endedAt = RunFingerprint.Of(world);
    }

    // The frame running now asked to leave the recorded level: the run ends before it.
    void OnSwitchRequested()
    {
        if (Tap is { Playing: false, Stopped: false } && recordedScene != null && world.ActiveScene == recordedScene && leftAtFrame < 0)
        {
            leftAtFrame = Math.Max(0, Tap.Frame - 1);
            // The level may run on for a while behind a loading bar; how it stood at the cut is known only now.
            cutEnd = Tap.TryEndAfter(leftAtFrame, out var cut) ? cut : null;
        }
    }

    /// <summary>Ends the run being recorded and writes it (the host calls this as the game ends).</summary>
    public void Finish()
    {
        if (world.Input.FrameTap == Tap) world.Input.FrameTap = null;
        var done = Tap is { Playing: false } ? Tap.Replay : null;
        // How the run stood where its recording ends, logged to set beside what the replay plays back to: as the
        // recording stopped, as the last kept frame ended (a run cut before the frame that left), or as it stands
        // now while the level is still up. Never read from a level already taken down: that is no run at all.
        RunFingerprint? end = endedAt;
        if (end == null && done != null && leftAtFrame >= 0) end = cutEnd;
        else if (end == null && done != null && leftAtFrame < 0)
        {
            if (Tap!.TryEndAfter(Tap.Frame, out var final)) end = final;
            else if (recordedScene is { IsUnloaded: false } && world.ActiveScene == recordedScene) end = RunFingerprint.Of(world);
        }
        LastEnd = end;
        if (done != null && leftAtFrame >= 0) done.TrimTo(leftAtFrame);
        leftAtFrame = -1;
        cutEnd = null;
        endedAt = null;
        string ending = LastEnd is { } last ? "; " + last.Summary("recorded") : "";
        Tap = null;
        recordedScene = null;
        if (done == null || done.FrameCount == 0 || folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string name = string.Create(CultureInfo.InvariantCulture, $"{NextNumber(folder):000000}-{done.Scene}.replay");
            string path = Path.Combine(folder, name);
            string temp = path + ".tmp";
            using (var file = File.Create(temp)) done.Write(file);
            File.Move(temp, path, overwrite: true);
            LastFile = path;
            world.Log.Info($"Replay saved: {path} ({done.FrameCount} frames){ending}");
            Prune(folder, Kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Replay not saved to {folder}: {e.Message}");
        }
    }

    /// <summary>The results screen's "Watch replay": ends the run being recorded (before the frame that asked, when
    /// asked inside one), writes it, and watches it in the viewer (read back from its file; the run as held when the
    /// file could not be written; the newest replay of <paramref name="scene"/> on disk when no run was being recorded).
    /// False (and logged) when there is none or it cannot be played; ignored while a replay is already playing.</summary>
    public bool WatchLatest(string scene)
    {
        if (toPlay != null) return false;
        if (world.InFrame) OnSwitchRequested();
        bool recordingThis = Tap is { Playing: false } && Tap.Replay.Scene == scene;
        var just = recordingThis ? Tap!.Replay : null;
        string? before = LastFile;
        Finish();
        // The run just recorded: as written, or (when it could not be written) as held; else the newest on disk.
        string? path = just != null ? (LastFile != before ? LastFile : null) : folder != null ? NewestFile(folder, scene) : null;
        Replay? replay = null;
        if (path != null)
        {
            replay = ReplayCommand.Load(world, path, out string problem);
            if (replay == null) world.Log.Error($"Replay refused: {path}: {problem}");
        }
        else if (just != null && just.FrameCount > 0) replay = just;
        else world.Log.Warning($"No replay of '{scene}' to watch");
        if (replay == null) return false;
        world.Log.Info($"Watching the replay {path ?? "(in memory)"} of '{scene}'");
        Watch(replay);
        return true;
    }

    /// <summary>Loads <paramref name="replay"/>'s level on its difficulty and plays it in a viewer
    /// (<see cref="Viewer"/>) until <see cref="StopWatching"/>; nothing is recorded meanwhile.</summary>
    public ReplayViewer Watch(Replay replay)
    {
        if (Tap is { Playing: false }) Finish();
        toPlay = replay;
        playStarted = false;
        if (float.IsNaN(chosenDifficulty)) chosenDifficulty = GameSettings.Get(GameSettings.Difficulty);
        GameSettings.Set(GameSettings.Difficulty, (int)replay.Difficulty);
        Viewer = new ReplayViewer(world, this, replay);
        world.LoadScene(replay.Scene);
        return Viewer;
    }

    /// <summary>Leaves the replay being watched for the level select (or, with <paramref name="leave"/> false as
    /// the game closes, stays); the stored difficulty is put back and the next level run is recorded again.</summary>
    public void StopWatching(bool leave = true)
    {
        if (toPlay == null) return;
        if (world.Input.FrameTap == Tap) world.Input.FrameTap = null;
        Tap = null;
        toPlay = null;
        playStarted = false;
        Viewer = null;
        if (!float.IsNaN(chosenDifficulty)) GameSettings.Set(GameSettings.Difficulty, chosenDifficulty);
        chosenDifficulty = float.NaN;
        world.Input.ClearOverrides();
        if (leave) world.LoadScene(exitSceneName);
    }

    /// <summary>The newest replay of <paramref name="scene"/> in <paramref name="folder"/>, or null.</summary>
    public static string? NewestFile(string folder, string scene)
    {
        if (!Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder, "*-" + scene + ".replay");
        if (files.Length == 0) return null;
        Array.Sort(files, StringComparer.Ordinal);
        return files[^1];
    }

    static int NextNumber(string folder)
    {
        int highest = 0;
        foreach (var f in Directory.GetFiles(folder, "*.replay"))
        {
            string n = Path.GetFileName(f);
            int dash = n.IndexOf('-');
            if (dash > 0 && int.TryParse(n.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int k)) highest = Math.Max(highest, k);
        }
        return highest + 1;
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> replays in <paramref name="folder"/>, and any
    /// half-written one left by a process that ended while writing.</summary>
    public static void Prune(string folder, int keep)
    {
        foreach (var half in Directory.GetFiles(folder, "*.replay.tmp")) File.Delete(half);
        var files = Directory.GetFiles(folder, "*.replay");
        // Names start with a run number of fixed width, so name order is age order.
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
    }
}
