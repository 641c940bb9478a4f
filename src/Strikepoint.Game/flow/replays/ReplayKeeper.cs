using System.Globalization;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// Records every run of a campaign level from its first frame (the random source's state as the level is built
/// and as it starts, then every frame's input) and, when the level is left or the game ends, writes it to the
/// replays folder, keeping the newest <see cref="Kept"/>. Given a replay to play instead, it puts the random source
/// where the recording had it at the same two moments and runs the level on the recorded input.
/// </summary>
public sealed class ReplayKeeper
{
    public const int Kept = 5;

    readonly World world;
    readonly string? folder;
    readonly Replay? toPlay;
    readonly Func<string, bool> records;
    Replay? recording;
    Scene? recordedScene;

    /// <summary>The recorder or player on the input while a level runs.</summary>
    public ReplayTap? Tap { get; private set; }

    /// <summary>The newest run recorded (still growing while its level runs).</summary>
    public Replay? Last { get; private set; }

    /// <summary>Where the newest run was written, once it is.</summary>
    public string? LastFile { get; private set; }

    ReplayKeeper(World world, string? folder, Replay? toPlay, Func<string, bool> records)
    {
        this.records = records;
        this.world = world;
        this.folder = folder;
        this.toPlay = toPlay;
        world.SceneBuilding += OnBuilding;
        world.SceneLoaded += OnLoaded;
        world.SceneUnloaded += OnUnloaded;
    }

    /// <summary>Records the scenes <paramref name="isLevel"/> picks by name (the campaign's levels);
    /// <paramref name="folder"/> null keeps them in memory only.</summary>
    public static ReplayKeeper Record(World world, string? folder, Func<string, bool> isLevel) => new(world, folder, null, isLevel);

    /// <summary>Plays <paramref name="replay"/> when its level is loaded.</summary>
    public static ReplayKeeper Play(World world, Replay replay) => new(world, null, replay, _ => false);

    bool Wanted(Scene scene) => toPlay != null ? scene.Name == toPlay.Scene : records(scene.Name);

    void OnBuilding(Scene scene)
    {
        if (!Wanted(scene)) return;
        if (toPlay != null) { world.Random.State = toPlay.BuildRandom; return; }
        recording = new Replay { Scene = scene.Name, Difficulty = DifficultyScaler.CurrentDifficulty(), BuildRandom = world.Random.State };
    }

    void OnLoaded(Scene scene)
    {
        if (!Wanted(scene)) return;
        if (toPlay != null)
        {
            world.Random.State = toPlay.StartRandom;
            Tap = ReplayTap.Play(toPlay, world.Clock, world.Input);
            world.Input.FrameTap = Tap;
            return;
        }
        if (recording == null || recording.Scene != scene.Name) return;
        recording.StartRandom = world.Random.State;
        Tap = ReplayTap.Record(recording, world.Clock, world.Input);
        world.Input.FrameTap = Tap;
        Last = recording;
        recordedScene = scene;
        recording = null;
    }

    void OnUnloaded(Scene scene)
    {
        if (scene != recordedScene) return;
        Finish();
    }

    /// <summary>Ends the run being recorded and writes it (the host calls this as the game ends).</summary>
    public void Finish()
    {
        if (world.Input.FrameTap == Tap) world.Input.FrameTap = null;
        var done = Tap is { Playing: false } ? Tap.Replay : null;
        // While the level is still up, its end is logged too, to set beside what the replay plays back to.
        string end = done != null && recordedScene != null && world.ActiveScene == recordedScene ? "; " + RunFingerprint.Of(world).Summary("recorded") : "";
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
            world.Log.Info($"Replay saved: {path} ({done.FrameCount} frames){end}");
            Prune(folder, Kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Replay not saved to {folder}: {e.Message}");
        }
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

    /// <summary>Removes all but the newest <paramref name="keep"/> replays in <paramref name="folder"/>.</summary>
    public static void Prune(string folder, int keep)
    {
        var files = Directory.GetFiles(folder, "*.replay");
        // Names start with a run number of fixed width, so name order is age order.
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
    }
}
