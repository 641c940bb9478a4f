using System.Globalization;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Testing;

// The soak: every scene of the game's registry, headless, under random input, for a number of game minutes; prints
// exceptions caught, error lines and managed memory, and exits 0 when nothing went wrong (1 otherwise, 2 for bad flags).
// Usage: dotnet run -c Release --project bench/Strikepoint.Soak -- [--minutes N] [--seed S] [--data-dir PATH]
// Without --data-dir the run keeps its saves in a fresh temporary folder, removed afterwards: random clicks press
// every button, "delete save data" included, so the player's own folder is never used.
// --store-figures [--rounds N] measures the settings store instead: writers killed mid-save, damaged files opened.

if (args.Length == 2 && args[0] == "--store-writer") return Strikepoint.Soak.StoreFigures.Writer(args[1]);

float minutes = 30f;
bool storeFigures = false;
int rounds = 200;
int seed = 1;
string? dataDir = null;
for (int i = 0; i < args.Length; i++)
{
    bool hasValue = i + 1 < args.Length;
    switch (args[i])
    {
        case "--minutes" when hasValue && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && m > 0f && float.IsFinite(m):
            minutes = m;
            i++;
            break;
        case "--seed" when hasValue && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
            seed = s;
            i++;
            break;
        case "--data-dir" when hasValue:
            dataDir = Path.GetFullPath(args[++i]);
            break;
        case "--store-figures":
            storeFigures = true;
            break;
        case "--rounds" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0:
            rounds = r;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Strikepoint.Soak: unexpected '{args[i]}'");
            Console.Error.WriteLine("usage: Strikepoint.Soak [--minutes N] [--seed S] [--data-dir PATH] | --store-figures [--rounds N] [--seed S]");
            return 2;
    }
}
if (storeFigures) return Strikepoint.Soak.StoreFigures.Run(rounds, seed);

bool ownFolder = dataDir == null;
string folder = dataDir ?? Path.Combine(Path.GetTempPath(), "strikepoint-soak-" + Guid.NewGuid().ToString("N"));
try
{
    // Game lines stay out of the terminal; the error lines come back in the report.
    var log = new Log(new MemoryLogSink(capacity: 64));
    var world = new World(log);
    world.Services.Set(new SettingsStore(folder, log));
    GameScenes.Register(world);
    Console.WriteLine($"soak: {minutes.ToString("0.##", CultureInfo.InvariantCulture)} game minutes over {SoakRun.SceneNames(world).Count} scenes, seed {seed}");
    var report = SoakRun.Run(world, minutes, seed, line => Console.WriteLine(line));
    Console.WriteLine(report.Summary());
    return report.Clean ? 0 : 1;
}
finally
{
    if (ownFolder && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
}
