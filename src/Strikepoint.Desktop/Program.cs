using Strikepoint.Desktop;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;

// Entry point: read the flags, set up the data folder, log, settings and analytics, build the world with the
// game's scenes, then run it in a window (or headless for scripted checks).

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
if (options.BenchBoxes > 0) return BoxBench.Run(options);

var log = Log.Default;
string dataFolder = DataFolder.Resolve(options.DataDir, log);
using var fileLog = RollingFileLogSink.ForDataFolder(dataFolder);
log.AddSink(fileLog);

var world = new World(log);
var settings = new SettingsStore(dataFolder, log);
var analytics = new Analytics(dataFolder, () => world.Clock.UnscaledTimeAsDouble, log);
Analytics.Default = analytics;
world.Services.Set(settings);
world.Services.Set(analytics);

GameScenes.Register(world);
string scene = options.Scene ?? GameScenes.Default;
if (world.Scenes.Get(scene) == null)
{
    log.Error($"There is no scene named '{scene}'; opening '{GameScenes.Default}' instead.");
    scene = GameScenes.Default;
}
world.LoadScene(scene);
log.Info($"Strikepoint started: scene '{scene}', data in {dataFolder}");

var bot = options.Bot ? Strikepoint.Game.Testing.BotPilot.Attach(world) : null;

int exitCode;
if (options.Headless && bot != null)
{
    exitCode = Strikepoint.Game.Testing.BotRun.Headless(world, bot, options.Frames);
}
else if (options.Headless)
{
    for (int i = 0; i < options.Frames; i++) world.Step(World.DefaultFrameDelta);
    log.Info($"Ran {options.Frames} frames headless.");
    exitCode = 0;
}
else
{
    exitCode = new GameHost(world, options, dataFolder).Run();
}

if (settings.HasUnsavedChanges) settings.Save();
log.RemoveSink(fileLog);
return exitCode;
