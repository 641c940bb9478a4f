namespace Strikepoint.Engine.Scenes;

public sealed partial class World
{
    /// <summary>Raised after a scene has been built and made live (the new active scene).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have all been removed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised just before a scene's builder runs, whichever way the scene was opened (the host's first
    /// scene, a restart, a load behind a progress bar), so the game can hand every scene the same services.</summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>Raised when a frame asks for another scene (at once or in the background), before anything of the
    /// switch has happened, so a recorder can end its run before the frame that left.</summary>
    public event Action? SceneSwitchRequested;

    /// <summary>Opens a scene by name, replacing the current one. Inside a frame the switch happens at the end of
    /// the frame, so the caller finishes its own work first; outside a frame it happens now.</summary>
    public bool LoadScene(string name) => LoadScene(Scenes.Get(name), name);

    public bool LoadScene(int buildIndex) => LoadScene(Scenes.Get(buildIndex), $"#{buildIndex}");

    bool LoadScene(SceneEntry? entry, string asked)
    {
        if (entry == null)
        {
            Log.Error($"Scene '{asked}' is not in the scene list; staying in '{ActiveScene.Name}'");
            return false;
        }
        if (inFrame)
        {
            pendingLoad = entry;
            SceneSwitchRequested?.Invoke();
        }
        else SwitchTo(BuildStaged(entry));
        return true;
    }

    /// <summary>Builds a scene in the background while the current one keeps running. Progress goes from 0 to 0.9
    /// while building and stays there until <see cref="SceneLoad.AllowActivation"/> is set; the switch then
    /// happens at the end of a frame and progress reaches 1.</summary>
    public SceneLoad? LoadSceneInBackground(string name) => LoadInBackground(Scenes.Get(name), name);

    public SceneLoad? LoadSceneInBackground(int buildIndex) => LoadInBackground(Scenes.Get(buildIndex), $"#{buildIndex}");

    SceneLoad? LoadInBackground(SceneEntry? entry, string asked)
    {
        if (entry == null)
        {
            Log.Error($"Scene '{asked}' is not in the scene list; staying in '{ActiveScene.Name}'");
            return null;
        }
        backgroundLoad?.Cancel();
        backgroundLoad = new SceneLoad(entry);
        if (inFrame) SceneSwitchRequested?.Invoke();
        return backgroundLoad;
    }

    /// <summary>The scene a background load has built and holds until it is let in (behind a loading bar), or
    /// null; a host may get its drawing ready meanwhile.</summary>
    public Scene? StagedScene => backgroundLoad is { IsCancelled: false } load ? load.Staged : null;

    /// <summary>Builds a scene's objects without making them live.</summary>
    Scene BuildStaged(SceneEntry entry)
    {
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        buildDepth++;
        try
        {
            var previous = ActiveScene;
            // Objects created by the builder go into the staged scene.
            ActiveScene = scene;
            try
            {
                SceneBuilding?.Invoke(scene);
                entry.Build(scene);
            }
            catch (Exception e) when (CatchComponentErrors)
            {
                CaughtExceptions++;
                Log.Error($"Scene '{entry.Name}' failed to build: {e}");
            }
            finally { ActiveScene = previous; }
        }
        finally { buildDepth--; }
        return scene;
    }

    void SwitchTo(Scene next)
    {
        var old = ActiveScene;
        UnloadScene(old);
        ActiveScene = next;
        next.IsLive = true;
        Clock.MarkLevelLoaded();
        physicsAccumulator = 0f;
        // Objects built for the scene are finished now: every component is created, then every one enabled.
        var batch = new List<SceneObject>();
        foreach (var o in next.objects) if (o != null) batch.Add(o);
        constructing.RemoveAll(o => o.Scene == next);
        foreach (var o in batch) o.underConstruction = false;
        foreach (var o in batch) if (o.Transform.Parent == null) o.CreatePass();
        foreach (var o in batch) if (o.Transform.Parent == null && !o.IsRemoved) o.EnablePass();
        // The physics engine's first queries and contacts are slow cold; pay for them here, behind the load,
        // rather than in the level's first frames of play.
        Physics.WarmUp();
        SceneLoaded?.Invoke(next);
    }

    void UnloadScene(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var r in roots) RemoveNow(r);
        scene.IsLive = false;
        scene.IsUnloaded = true;
        scene.Compact();
        SceneUnloaded?.Invoke(scene);
    }

    void AdvanceSceneLoads()
    {
        if (pendingLoad != null)
        {
            var entry = pendingLoad;
            pendingLoad = null;
            SwitchTo(BuildStaged(entry));
            return;
        }
        var load = backgroundLoad;
        if (load == null) return;
        if (load.Staged == null)
        {
            // Building runs on the main thread in the frame after the request, like every other world change.
            if (load.FramesWaited++ < 1) { load.Progress = 0.1f; return; }
            load.Staged = BuildStaged(load.Entry);
            load.Progress = 0.9f;
        }
        if (load.AllowActivation)
        {
            backgroundLoad = null;
            load.Progress = 1f;
            load.IsDone = true;
            SwitchTo(load.Staged);
        }
    }
}

/// <summary>A scene being built in the background.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry entry) => Entry = entry;

    internal SceneEntry Entry { get; }
    internal Scene? Staged { get; set; }
    internal int FramesWaited { get; set; }

    public string SceneName => Entry.Name;

    /// <summary>0 to 1; held at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the built scene waits at 0.9; set it to switch.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public bool IsCancelled { get; private set; }

    internal void Cancel() => IsCancelled = true;
}
