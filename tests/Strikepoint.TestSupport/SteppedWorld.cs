using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;

namespace Strikepoint.TestSupport;

/// <summary>
/// A headless world with the game's scenes, progress in a temporary folder (handed over as the host does) and a
/// log kept in memory, stepped as named steps: <c>w.RunFor("the guard turns", 1.5f)</c>,
/// <c>w.Until("the level is won", () => ..., 60f)</c>. An "until" that runs out fails with its name instead of
/// hanging.
/// </summary>
public sealed class SteppedWorld : IDisposable
{
    readonly TempFolder folder = new("sp-world");

    public SteppedWorld(ulong seed = 1234, LevelTable? levels = null, bool catchComponentErrors = false)
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = catchComponentErrors };
        World.Random.Reseed(seed);
        Store = new SettingsStore(folder.Path);
        World.Services.Set(Store);
        SaveSystem.Use(Store);
        GameScenes.Register(World, levels ?? LevelTable.Game);
    }

    public World World { get; }
    public SettingsStore Store { get; }
    public MemoryLogSink LogLines { get; } = new();
    /// <summary>The data folder the world's progress goes to.</summary>
    public string DataFolder => folder.Path;

    /// <summary>Frames of the default length; the engine's fixed physics step runs inside them.</summary>
    public float FrameDelta { get; set; } = World.DefaultFrameDelta;

    /// <summary>Opens a scene; fails when it is not in the scene list.</summary>
    public SteppedWorld Load(string scene)
    {
        if (!World.LoadScene(scene)) throw new InvalidOperationException($"there is no scene '{scene}'");
        return this;
    }

    public SteppedWorld Step(string what, int frames = 1)
    {
        _ = what;
        for (int i = 0; i < frames; i++) World.Step(FrameDelta);
        return this;
    }

    public SteppedWorld RunFor(string what, float seconds) => Step(what, (int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Steps until <paramref name="done"/> holds and gives the game seconds it took; fails, naming the step,
    /// after <paramref name="maxSeconds"/>.</summary>
    public float Until(string what, Func<bool> done, float maxSeconds)
    {
        int cap = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < cap; i++)
        {
            if (done()) return i * FrameDelta;
            World.Step(FrameDelta);
        }
        if (done()) return cap * FrameDelta;
        throw new TimeoutException($"'{what}' did not happen within {maxSeconds} s of game time");
    }

    public void Dispose() => folder.Dispose();
}
