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
    /// When there is no home folder, or the chosen folder cannot be created (a read-only home, a file in the
    /// way), the game still needs somewhere to write, so it falls back to a folder of this user's own under the
    /// system temp path (see <see cref="PrivateFallback"/>) and says so in the log; progress kept there is better
    /// than a game that will not start.
    /// </remarks>
    public static string Resolve(string? overridePath, Log? log = null)
    {
        log ??= Log.Default;
        string? chosen = null;
        string why;
        try
        {
            chosen = Choose(overridePath, Environment.GetEnvironmentVariable, CurrentPlatform(), HomeFolder(),
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
            if (chosen != null)
            {
                Directory.CreateDirectory(chosen);
                return chosen;
            }

            why = "no home folder";
        }
        catch (Exception ex)
        {
            why = ex.Message;
        }

        string fallback = PrivateFallback(Path.GetTempPath(), Environment.UserName, log);
        log.Warning((chosen == null ? "data folder: " + why : "data folder " + chosen + " unusable (" + why + ")") + "; using " + fallback);
        return fallback;
    }

    /// <summary>This user's private folder under the system temp path (see <see cref="PrivateFallback"/>).</summary>
    public static string PrivateTempFolder(Log? log = null) =>
        PrivateFallback(Path.GetTempPath(), Environment.UserName, log ?? Log.Default);

    /// <summary>
    /// A folder under <paramref name="tempRoot"/> that only this user can enter: "strikepoint-USER", made with
    /// owner-only rights. The temp folder is shared by every account, so a folder of that name that another
    /// account made first (or a link planted there) is not used: the user then gets a fresh folder with a
    /// random suffix. Never throws; when nothing can be made the last name tried is returned and logged.
    /// </summary>
    internal static string PrivateFallback(string tempRoot, string user, Log log)
    {
        string baseName = "strikepoint-" + SafeName(user);
        string path = Path.Combine(tempRoot, baseName);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt > 0)
            {
                path = Path.Combine(tempRoot, baseName + "-" + Guid.NewGuid().ToString("N")[..8]);
            }

            try
            {
                if (MakePrivate(path))
                {
                    return path;
                }
            }
            catch (Exception ex)
            {
                log.Warning("fallback data folder " + path + " not usable (" + ex.Message + ")");
            }
        }

        log.Error("no private fallback data folder could be made under " + tempRoot + "; using " + path);
        return path;
    }

    private static bool MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // The temp folder is already the user's own there.
            Directory.CreateDirectory(path);
            return true;
        }

        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var info = new DirectoryInfo(path);
        if (info.Exists && info.LinkTarget != null)
        {
            return false;
        }

        if (!info.Exists)
        {
            Directory.CreateDirectory(path, OwnerOnly);
        }

        // Changing the rights works only for the folder's owner: a folder another account made fails here.
        File.SetUnixFileMode(path, OwnerOnly);
        return File.GetUnixFileMode(path) == OwnerOnly && new DirectoryInfo(path).LinkTarget == null;
    }

    private static string SafeName(string user)
    {
        var chars = (user ?? "").ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-' && chars[i] != '_')
            {
                chars[i] = '_';
            }
        }

        return chars.Length == 0 ? "user" : new string(chars);
    }

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The choice itself, apart from the machine it runs on, so every branch can be tested. Null when the
    /// platform's place needs a home folder and there is none.</summary>
    internal static string? Choose(string? overridePath, Func<string, string?> environment, Platform platform, string home, string appData)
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
                if (string.IsNullOrEmpty(appData) && string.IsNullOrEmpty(home))
                {
                    return null;
                }

                string roaming = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
                return Path.Combine(roaming, "Strikepoint");
            case Platform.MacOS:
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", "Strikepoint");
            default:
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Combine(xdg, "strikepoint");
                }

                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", "strikepoint");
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

        // No home at all (a stripped service account): empty, and the caller falls back to a private folder.
        // A relative home would put saves wherever the game happened to be started.
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? string.Empty : home;
    }
}
