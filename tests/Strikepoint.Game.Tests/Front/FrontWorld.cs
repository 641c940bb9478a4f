using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Host;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Tests.Front;

/// <summary>The game's scenes on a store in a data folder (a fresh one, or one handed on from an earlier run), with
/// the house advert bridge, a memory analytics sink, a headless shell and a pointer that clicks the real UI.</summary>
sealed class FrontWorld : IDisposable
{
    public readonly string Folder;
    readonly bool ownsFolder;
    public readonly MemoryLogSink LogLines = new(capacity: 20000);
    public readonly World World;
    public readonly SettingsStore Store;
    public readonly HouseAdvertBridge Bridge;
    public readonly Analytics Analytics = new(null, static () => 0.0);
    public readonly HeadlessShell Shell = new();

    public FrontWorld(string? folder = null, bool adverts = false, LevelTable? levels = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "sp-front-" + Guid.NewGuid().ToString("N"));
        Store = new SettingsStore(Folder);
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        World.Services.Set(Store);
        World.Services.Set(Analytics);
        World.Services.Set<IHostShell>(Shell);
        Bridge = new HouseAdvertBridge(World);
        if (adverts) Bridge.ClearSuppression();
        World.Services.Set<IAdvertBridge>(Bridge);
        if (levels != null) GameScenes.Register(World, levels);
        else GameScenes.Register(World);
        SaveSystem.Use(Store);
    }

    public FrontWorld Load(string scene)
    {
        World.LoadScene(scene);
        World.Step(3);
        return this;
    }

    public FrontWorld Load(int buildIndex)
    {
        World.LoadScene(buildIndex);
        World.Step(3);
        return this;
    }

    public string Scene => World.ActiveScene.Name;

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 20f)
    {
        int cap = (int)(seconds * 60f);
        for (int i = 0; i < cap; i++)
        {
            if (done()) return true;
            World.Step(1);
        }
        return done();
    }

    public UiButton Button(string name)
    {
        var all = new List<UiButton>();
        World.FindComponents(all);
        return all.Single(b => b.Object.Name == name);
    }

    /// <summary>Presses and releases the left button over a control, a frame each, as a player would.</summary>
    public void Click(UiSelectable control)
    {
        // A menu opens with a fade that keeps clicks off its buttons until it has cleared.
        RunUntil(() => World.FindComponent<CameraFader>()?.GetComponent<UiImage>() is not { CatchesClicks: true }, 2f);
        var raw = World.Input.Raw;
        raw.PointerPosition = control.Element!.ScreenRect.Center;
        World.Step(1);
        raw.SetDown(InputControl.MouseLeft, true);
        World.Step(1);
        raw.SetDown(InputControl.MouseLeft, false);
        World.Step(1);
    }

    public bool Logged(string line) => LogLines.Entries.Any(e => e.Message == line);

    public int CountLogged(string line) => LogLines.Entries.Count(e => e.Message == line);

    public IEnumerable<string> Events => Analytics.RecentEvents.Select(e => e.Name);

    public void Dispose()
    {
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
