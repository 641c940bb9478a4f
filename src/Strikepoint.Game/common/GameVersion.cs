using System.Reflection;

namespace Strikepoint.Game.Common;

/// <summary>
/// The game's version, from the one &lt;Version&gt; in Directory.Build.props that every assembly is stamped with.
/// The menu shows it, the log's first line carries it, crash reports name it.
/// </summary>
public static class GameVersion
{
    /// <summary>The version without build metadata, e.g. "0.9.0".</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        string? info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }
}
