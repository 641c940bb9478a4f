using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Engine.Storage;

/// <summary>
/// Finds the folder that holds the player's settings, logs and analytics. In order: the host's
/// --data-dir flag, the STRIKEPOINT_DATA_DIR environment variable (for scripted runs and CI), then the
/// platform's usual place for per-user application data. Empty values count as unset, and a relative
/// XDG_DATA_HOME is ignored as the XDG base-directory rules require.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "STRIKEPOINT_DATA_DIR";

    /// <summary>Picks the folder, creates it and returns its full path. Never throws.</summary>
    /// <remarks>
    /// When the chosen folder cannot be created (a read-only home, a file in the way) the game still
    /// needs somewhere to write, so it falls back to a folder under the system temp path and says so in
    /// the log; progress kept there is better than a game that will not start.
    /// </remarks>
    public static string Resolve(string? overridePath, Log? log = null)
    {
        log ??= Log.Default;
        string chosen;
        try
        {
            chosen = Choose(overridePath, Environment.GetEnvironmentVariable, CurrentPlatform(), HomeFolder(),
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
            Directory.CreateDirectory(chosen);
            return chosen;
        }
        catch (Exception ex)
        {
            string fallback = Path.Combine(Path.GetTempPath(), "strikepoint");
            log.Warning("data folder unusable (" + ex.Message + "); using " + fallback);
            try
            {
                Directory.CreateDirectory(fallback);
            }
            catch (Exception inner)
            {
                log.Error("fallback data folder " + fallback + " unusable too: " + inner.Message);
            }

            return fallback;
        }
    }

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The choice itself, apart from the machine it runs on, so every branch can be tested.</summary>
    internal static string Choose(string? overridePath, Func<string, string?> environment, Platform platform, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        switch (platform)
        {
            case Platform.Windows:
                string roaming = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
                return Path.Combine(roaming, "Strikepoint");
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Strikepoint");
            default:
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Combine(xdg, "strikepoint");
                }

                return Path.Combine(home, ".local", "share", "strikepoint");
        }
    }

    private static Platform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return Platform.Windows;
        }

        return OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;
    }

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? string.Empty;
        }

        // No home at all (a stripped service account): the working folder is the only guess left.
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }
}
