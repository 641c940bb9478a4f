using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Settings;

/// <summary>
/// A settings file in a fresh temporary folder that the progress store and the settings use, and a world that
/// carries it as the host's would. <see cref="Restart"/> opens the same folder again, as a new run of the game
/// does. Disposing points the store back at an empty folder, so later tests see the defaults.
/// </summary>
sealed class SettingsFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-settings-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public SettingsStore Store = null!;
    public World World = null!;

    public SettingsFixture() => Restart();

    /// <summary>Reopens the settings file and makes a new world on it, with the game's controls installed.</summary>
    public SettingsFixture Restart()
    {
        Store = new SettingsStore(Folder, new Log(LogLines));
        SaveSystem.Use(Store);
        GameSettings.Reload();
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        World.Services.Set(Store);
        GameControls.Install(World);
        return this;
    }

    public void Dispose()
    {
        SaveSystem.Use(new SettingsStore(Path.Combine(Folder, "after")));
        GameSettings.Reload();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
