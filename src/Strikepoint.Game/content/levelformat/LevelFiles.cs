using System.Reflection;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Where level files are read from: the game's own are embedded in the game assembly from content/levels/; a test
/// can hand over its own by name.
/// </summary>
public sealed class LevelFiles
{
    const string Prefix = "levels/";

    readonly Dictionary<string, Func<string>> files = new(StringComparer.Ordinal);

    static readonly Lazy<LevelFiles> game = new(() => Embedded(typeof(LevelFiles).Assembly));

    /// <summary>The level files built into the game.</summary>
    public static LevelFiles Game => game.Value;

    public static LevelFiles Embedded(Assembly assembly)
    {
        var result = new LevelFiles();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            string name = resource[Prefix.Length..];
            result.files[name] = () =>
            {
                using var stream = assembly.GetManifestResourceStream(resource)!;
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            };
        }
        return result;
    }

    /// <summary>Files given as text by name ("Yard.yaml"), for tests.</summary>
    public static LevelFiles FromText(params (string Name, string Text)[] texts)
    {
        var result = new LevelFiles();
        foreach (var (name, text) in texts) result.files[name] = () => text;
        return result;
    }

    /// <summary>Files on disk, by their file names (a designer checking a file before it goes into the game).</summary>
    public static LevelFiles FromDisk(IEnumerable<string> paths)
    {
        var result = new LevelFiles();
        foreach (string path in paths) result.files[Path.GetFileName(path)] = () => File.ReadAllText(path);
        return result;
    }

    public bool Has(string name) => files.ContainsKey(name);

    public string Read(string name) => files[name]();

    public IEnumerable<string> Names
    {
        get
        {
            var names = new List<string>(files.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
}
