using System.Runtime.InteropServices;
using Strikepoint.Desktop;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;

// Entry point: read the flags, set up the data folder, log, settings and analytics, build the world with the
// game's scenes, then run it in a window (or headless for scripted checks). An exception that escapes the
// loop leaves a crash report in the data folder and a message for the player; the store is left as it was.

if (!HostOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine("Strikepoint: " + error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine("Strikepoint " + GameVersion.Text);
    return 0;
}
if (options.WriteIcons != null)
{
    foreach (string file in GameIcon.WriteFiles(options.WriteIcons)) Console.WriteLine(file);
    return 0;
}
if (options.BenchBoxes > 0) return BoxBench.Run(options);
if (options.CheckLevels) return LevelCheckCommand.Run(options.CheckFiles, Console.Out);

var log = Log.Default;
string dataFolder = DataFolder.Resolve(options.DataDir, log);
using var fileLog = RollingFileLogSink.ForDataFolder(dataFolder);
log.AddSink(fileLog);
var recentLines = new MemoryLogSink(capacity: 200);
log.AddSink(recentLines);
log.Info($"Strikepoint {GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
string? lastCrash = CrashReports.TakeLastCrash(dataFolder);
if (lastCrash != null) log.Warning($"The last run crashed; its report is {lastCrash}");

World? world = null;
// Worker threads (physics, audio) that throw take the process down; leave a report on the way out.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex)
        CrashReports.Write(dataFolder, ex, recentLines.Entries, world?.ActiveScene?.Name, world?.Clock.TimeSinceLevelLoad ?? 0);
};

int exitCode;
try
{
    world = new World(log);
    if (options.Seed is { } seed) world.Random.Reseed(seed);
    var settings = new SettingsStore(dataFolder, log);
    var analytics = new Analytics(dataFolder, () => world.Clock.UnscaledTimeAsDouble, log);
    Analytics.Default = analytics;
    world.Services.Set(settings);
    world.Services.Set(analytics);

    var shell = new DesktopShell(log);
    // Ended from outside (a script, a service manager): the game leaves as a closed window does, so the run being
    // recorded is written as a whole replay and the settings are saved; a second signal ends the process at once.
    // Only the loops that watch for a quit (the window's, the plain headless one) wait for it; the others end at once.
    bool quitWatched = options.Replay == null && !(options.Headless && options.Bot);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
    {
        if (!quitWatched || shell.QuitRequested) return;
        context.Cancel = true;
        shell.QuitFromOutside();
    });
    world.Services.Set<Strikepoint.Engine.Host.IHostShell>(shell);
    Strikepoint.Game.Flow.ZTool.Shell = shell;
    var adverts = new Strikepoint.Game.Platform.HouseAdvertBridge(world);
    if (options.ShowAds) adverts.ClearSuppression();
    world.Services.Set<Strikepoint.Game.Platform.IAdvertBridge>(adverts);

    if (options.Difficulty >= 0)
    {
        Strikepoint.Game.Flow.SaveSystem.Use(settings);
        Strikepoint.Game.Flow.GameSettings.Set(Strikepoint.Game.Flow.GameSettings.Difficulty, options.Difficulty);
    }
    // One line per scene switch: the log then reads as the player's way through the game.
    world.SceneLoaded += s => log.Info($"Scene '{s.Name}' in play");
    GameScenes.Register(world);
    // The stress field with another crowd size, for measuring (--scene stress240).
    if (options.Scene != null) Strikepoint.Game.Content.StressScene.RegisterCrowd(world, options.Scene);
    // Every level run is recorded to the replays folder, except a replay played headless; the keeper also opens
    // the replay viewer (the results screen's "Watch replay", or --replay in the window).
    var replays = options.Replay == null || !options.Headless ? Strikepoint.Game.Flow.Replays.ReplayKeeper.Record(world, Path.Combine(dataFolder, "replays"),
        name => LevelTable.Game.Find(name) != null) : null;
    string scene = options.Scene ?? GameScenes.Default;
    if (world.Scenes.Get(scene) == null)
    {
        log.Error($"There is no scene named '{scene}'; opening '{GameScenes.Default}' instead.");
        scene = GameScenes.Default;
    }
    // Without --scene the game starts where a player's does: build index 0.
    if (options.Scene == null) world.LoadScene(GameScenes.StartSceneIndex);
    else world.LoadScene(scene);
    log.Info($"Strikepoint started: scene '{scene}', data in {dataFolder}");

    if (options.BotSide == "robber") Strikepoint.Game.Testing.Skills.LawbreakSideSkill.Side = Strikepoint.Game.Encounters.Lawbreak.Robber;
    var bot = options.Bot ? Strikepoint.Game.Testing.BotPilot.Attach(world) : null;
    // The first scene if it is a level, and every level that comes into play after it.
    if (options.BotLevels) Strikepoint.Game.Testing.LevelBots.Follow(world);

    // Nobody hears a headless run: its voices still advance and end, but no samples are rendered.
    if (options.Headless && world.Audio.Backend is Strikepoint.Engine.Audio.SilentAudioBackend silent) silent.RenderSamples = false;

    if (options.Replay != null && !options.Headless)
    {
        exitCode = WatchReplay(world, replays!, settings, options, dataFolder, lastCrash);
    }
    else if (options.Replay != null)
    {
        Strikepoint.Game.Flow.SaveSystem.Use(settings);
        exitCode = Strikepoint.Game.Flow.Replays.ReplayCommand.Headless(world, options.Replay, Console.Out, Console.Error);
    }
    else if (options.Headless && bot != null)
    {
        // A bot's run is profiled from its first frame: the fight is what it is there for.
        if (options.Profile) world.Profile = new Strikepoint.Engine.Diagnostics.FrameProfile(System.Diagnostics.Stopwatch.GetTimestamp, System.Diagnostics.Stopwatch.Frequency);
        exitCode = Strikepoint.Game.Testing.BotRun.Headless(world, bot, options.Frames, 1f / options.FramesPerSecond);
        world.Profile?.Write(Console.Out);
    }
    else if (options.Headless)
    {
        int frames = options.Frames > 0 ? options.Frames : options.PlantCrashAtFrame;
        // The speed is timed from the second second on, past the first frames' one-off costs.
        const int untimed = 60;
        long timedFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        double cpuFrom = ThreadCpu.Seconds();
        int ran = 0;
        for (int i = 1; i <= frames && !shell.QuitRequested; i++)
        {
            if (i == options.PlantCrashAtFrame) throw new PlantedCrashException(i);
            ran = i;
            if (i == untimed + 1)
            {
                timedFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                cpuFrom = ThreadCpu.Seconds();
                if (options.Profile) world.Profile = new Strikepoint.Engine.Diagnostics.FrameProfile(System.Diagnostics.Stopwatch.GetTimestamp, System.Diagnostics.Stopwatch.Frequency);
            }
            world.Step(World.DefaultFrameDelta);
        }
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(timedFrom).TotalSeconds;
        // On a busy machine the wall clock also counts the time other programs held the core; the loop's own CPU
        // time (where the system reports it) is the steadier figure to compare builds by.
        double cpu = ThreadCpu.Seconds() - cpuFrom;
        // A run the game quit early reports the frames it ran, not the ones asked for.
        double gameSeconds = (ran - untimed) * World.DefaultFrameDelta;
        log.Info(ran <= untimed ? $"Ran {ran} frames headless."
            : cpu > 0 ? $"Ran {ran} frames headless; after the first {untimed}, {gameSeconds / wall:0.0} x real time ({gameSeconds / cpu:0.0} x on the loop's own CPU time)."
            : $"Ran {ran} frames headless; after the first {untimed}, {gameSeconds / wall:0.0} x real time.");
        world.Profile?.Write(Console.Out);
        exitCode = 0;
    }
    else
    {
        exitCode = new GameHost(world, options, dataFolder, lastCrash).Run();
    }

    replays?.Finish();
    replays?.StopWatching(leave: false);
    if (settings.HasUnsavedChanges) settings.Save();
}
catch (Exception e)
{
    log.Error($"Unhandled {e.GetType().Name}: {e.Message}");
    string? report = CrashReports.Write(dataFolder, e, recentLines.Entries, world?.ActiveScene?.Name, world?.Clock.TimeSinceLevelLoad ?? 0);
    string message = CrashReports.PlayerMessage(report);
    Console.Error.WriteLine(message);
    if (!options.Headless) CrashScreen.ShowStopped(message);
    exitCode = 70; // the conventional "internal software error"
}
finally
{
    log.RemoveSink(recentLines);
    log.RemoveSink(fileLog);
}
return exitCode;

// --replay in the window: the recorded run in the replay viewer, on its difficulty (put back when the viewer is left
// or the game closes).
static int WatchReplay(World world, Strikepoint.Game.Flow.Replays.ReplayKeeper replays, SettingsStore settings, HostOptions options, string dataFolder, string? lastCrash)
{
    var replay = Strikepoint.Game.Flow.Replays.ReplayCommand.Load(world, options.Replay!, out string problem);
    if (replay == null)
    {
        Console.Error.WriteLine($"Replay refused: {options.Replay}: {problem}");
        world.Log.Error($"Replay refused: {options.Replay}: {problem}");
        return 2;
    }
    Strikepoint.Game.Flow.SaveSystem.Use(settings);
    replays.Watch(replay);
    return new GameHost(world, options, dataFolder, lastCrash).Run();
}

/// <summary>The exception --plant-crash throws, so a test can see the crash report end to end.</summary>
internal sealed class PlantedCrashException(int frame) : Exception($"planted crash at frame {frame} (--plant-crash)");

