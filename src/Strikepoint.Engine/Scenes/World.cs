using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Timing;

namespace Strikepoint.Engine.Scenes;

/// <summary>
/// The running game: the clock, the loaded scene and the objects kept across loads, the routines, and the
/// systems beside them. One call of <see cref="Step(float)"/> is one frame, in this order:
/// starts → physics steps for the elapsed game time (step calls, the physics world, its events, routines waiting
/// for a step) → frame calls → routines waiting on time or frames → after-frame calls → end-of-frame routines →
/// removals → scene switches. Headless tests and the window host run exactly the same loop.
/// </summary>
public sealed partial class World
{
    /// <summary>Frame length used by <see cref="Step(int)"/> and <see cref="RunFor"/>: 60 frames a second.</summary>
    public const float DefaultFrameDelta = 1f / 60f;

    /// <summary>More physics steps than this in one frame are dropped, so a slow frame cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    readonly HookList<IFrameUpdate> frameHooks = new();
    readonly HookList<IAfterFrameUpdate> afterFrameHooks = new();
    readonly HookList<IPhysicsStep> physicsHooks = new();
    readonly List<Component> pendingStarts = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> removals = new();
    readonly List<(SceneObject obj, double at)> delayedRemovals = new();
    readonly Scene keptScene;
    float physicsAccumulator;
    bool inFrame;

    /// <summary>True while <see cref="Step(float)"/> runs a frame (a scene asked for now switches at its end).</summary>
    public bool InFrame => inFrame;
    SceneEntry? pendingLoad;
    SceneLoad? backgroundLoad;

    public World(Log? log = null, ulong seed = 0x5EED_1234_ABCDUL)
    {
        Log = log ?? Log.Default;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        keptScene = new Scene(this, "KeptAcrossLoads", -1) { IsLive = true };
        ActiveScene = new Scene(this, "Empty", -1) { IsLive = true };
        CreateSystems();
    }

    public Clock Clock { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; }

    public RoutineScheduler Routines { get; }

    public SceneRegistry Scenes { get; } = new();

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>When true (the default for players), an exception in a component is logged and the game goes on;
    /// tests switch it off to see the fault.</summary>
    public bool CatchComponentErrors { get; set; } = true;

    /// <summary>Live per-frame hooks, for diagnostics.</summary>
    public int FrameHookCount => frameHooks.Count;

    // ---- objects ----

    /// <summary>Creates an empty object in the active scene, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
        => CreateObjectIn(parent?.Object.Scene ?? ActiveScene, name, parent);

    internal SceneObject CreateObjectIn(Scene scene, string name, Transform? parent)
    {
        var o = new SceneObject(this, scene, name);
        if (buildDepth > 0) o.underConstruction = true;
        scene.Add(o);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPlacement: false);
        if (buildDepth > 0) constructing.Add(o);
        return o;
    }

    int buildDepth;
    readonly List<SceneObject> constructing = new();

    /// <summary>Builds a copy of a template at a position and rotation, optionally under a parent.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Build(template, parent?.Object.Scene ?? ActiveScene, parent, o => o.Transform.SetPositionAndRotation(position, rotation));
        return root;
    }

    /// <summary>Builds a copy of a template at the parent's origin (or the world origin).</summary>
    public SceneObject Spawn(Template template, Transform? parent = null)
        => Build(template, parent?.Object.Scene ?? ActiveScene, parent, null);

    internal SceneObject Build(Template template, Scene scene, Transform? parent, Action<SceneObject>? place)
    {
        buildDepth++;
        SceneObject root;
        try
        {
            root = CreateObjectIn(scene, template.Name, parent);
            try { template.Build(root); }
            catch (Exception e) when (CatchComponentErrors)
            {
                CaughtExceptions++;
                Log.Error($"Template '{template.Name}' failed to build: {e}");
            }
            place?.Invoke(root);
        }
        finally { buildDepth--; }
        if (buildDepth == 0) FinishConstruction();
        return root;
    }

    void FinishConstruction()
    {
        if (constructing.Count == 0) return;
        // Copy out: lifecycle calls below may spawn more objects.
        var batch = constructing.ToArray();
        constructing.Clear();
        foreach (var o in batch) o.underConstruction = false;
        foreach (var o in batch)
            if (o.Transform.Parent == null || !Contains(batch, o.Transform.Parent.Object)) o.CreatePass();
        foreach (var o in batch)
            if (o.Transform.Parent == null || !Contains(batch, o.Transform.Parent.Object)) o.EnablePass();
    }

    static bool Contains(SceneObject[] batch, SceneObject o) => Array.IndexOf(batch, o) >= 0;

    /// <summary>Marks an object for removal at the end of this frame, or after a delay in game seconds.</summary>
    public void Remove(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.retired) return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            delayedRemovals.Add((obj, Clock.TimeAsDouble + delaySeconds));
            return;
        }
        if (obj.removeQueued) return;
        obj.removeQueued = true;
        if (inFrame) removals.Add(obj);
        else RemoveNow(obj);
    }

    /// <summary>Removes an object and its children immediately.</summary>
    public void RemoveNow(SceneObject? obj)
    {
        if (obj == null || obj.retired) return;
        obj.removeQueued = true;
        obj.Retire();
        obj.Transform.Parent?.DetachChildForRemoval(obj.Transform);
        Unlist(obj);
    }

    void Unlist(SceneObject o)
    {
        o.Scene.RemoveObject(o);
        // By index: a foreach over the read-only list would box its enumerator for every object removed.
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Unlist(kids[i].Object);
    }

    /// <summary>True for objects of the scene look-ups search: the active scene (the one being built, while a
    /// builder runs) and the objects kept across loads. An outgoing scene's objects are not, though they still
    /// live until the switch.</summary>
    public bool IsInCurrentScene(SceneObject obj) => obj.Scene == ActiveScene || obj.Scene == keptScene;

    /// <summary>Moves a root object into the world's own scene so that it survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Scene == keptScene) return;
        MoveToScene(root, keptScene);
    }

    internal void MoveToScene(SceneObject o, Scene scene)
    {
        o.Scene.RemoveObject(o);
        o.Scene = scene;
        scene.Add(o);
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) MoveToScene(kids[i].Object, scene);
    }

    // ---- look-ups ----

    /// <summary>The first active object with this name, in the kept objects then the active scene.</summary>
    public SceneObject? Find(string name)
    {
        return FindIn(keptScene, name) ?? FindIn(ActiveScene, name);

        static SceneObject? FindIn(Scene s, string n)
        {
            var list = s.objects;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o != null && !o.IsRemoved && o.ActiveInHierarchy && o.Name == n) return o;
            }
            return null;
        }
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        return FindIn(keptScene, tag) ?? FindIn(ActiveScene, tag);

        static SceneObject? FindIn(Scene s, string t)
        {
            var list = s.objects;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o != null && !o.IsRemoved && o.ActiveInHierarchy && o.Tag == t) return o;
            }
            return null;
        }
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        Collect(keptScene);
        Collect(ActiveScene);

        void Collect(Scene s)
        {
            foreach (var o in s.objects)
                if (o != null && !o.IsRemoved && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>The first component of a type anywhere in the world; inactive objects only when asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        return FindIn(keptScene) ?? FindIn(ActiveScene);

        T? FindIn(Scene s)
        {
            foreach (var o in s.objects)
            {
                if (o == null || o.IsRemoved || (!includeInactive && !o.ActiveInHierarchy)) continue;
                var c = o.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Collect(keptScene);
        Collect(ActiveScene);

        void Collect(Scene s)
        {
            foreach (var o in s.objects)
                if (o != null && !o.IsRemoved && (includeInactive || o.ActiveInHierarchy)) o.GetComponents(results);
        }
    }

    // ---- the frame ----

    /// <summary>Runs frames of <see cref="DefaultFrameDelta"/> each.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step(DefaultFrameDelta);
    }

    /// <summary>Runs frames of <see cref="DefaultFrameDelta"/> until this much real time has been covered.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / DefaultFrameDelta - 1e-4f);
        Step(frames);
    }

    /// <summary>When set, each frame's phases and hook calls are timed into it (a developer flag of the host).</summary>
    public FrameProfile? Profile { get; set; }

    // Phase names of the profile, in loop order.
    internal const string PhaseBegin = "input and starts";
    internal const string PhaseStepHooks = "physics-step calls";
    internal const string PhaseStepRoutines = "routines after a step";
    internal const string PhaseFrameHooks = "frame calls";
    internal const string PhaseFrameRoutines = "routines";
    internal const string PhaseAfterHooks = "after-frame calls";
    internal const string PhaseEnd = "end-of-frame routines, audio, removals";

    /// <summary>Runs one frame covering <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        var prof = Profile;
        long frameStart = prof?.Now() ?? 0, t = frameStart;
        inFrame = true;
        try
        {
            Clock.BeginFrame(realDelta);
            BeginFrameSystems();
            RunStarts();
            prof?.Add(PhaseBegin, t);

            physicsAccumulator += Clock.DeltaTime;
            int steps = 0;
            while (physicsAccumulator >= Clock.FixedDeltaTime - 1e-6f)
            {
                physicsAccumulator -= Clock.FixedDeltaTime;
                if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0f; break; }
                Clock.InPhysicsStep = true;
                try
                {
                    var hooks = physicsHooks;
                    int n = hooks.BeginIteration();
                    for (int i = 0; i < n; i++)
                    {
                        var h = hooks.At(i);
                        if (h == null) continue;
                        if (prof != null) t = prof.Now();
                        try { h.OnPhysicsStep(); }
                        catch (Exception e) when (CatchComponentErrors) { ReportError(h, e); }
                        prof?.Add(PhaseStepHooks, h.GetType(), t);
                    }
                    hooks.EndIteration();
                    StepSystems(Clock.FixedDeltaTime);
                    if (prof != null) t = prof.Now();
                    Routines.ResumePhysicsStep();
                    prof?.Add(PhaseStepRoutines, t);
                }
                finally { Clock.InPhysicsStep = false; }
            }

            if (prof != null) t = prof.Now();
            RunStarts();
            prof?.Add(PhaseBegin, t);
            {
                var hooks = frameHooks;
                int n = hooks.BeginIteration();
                for (int i = 0; i < n; i++)
                {
                    var h = hooks.At(i);
                    if (h == null) continue;
                    if (prof != null) t = prof.Now();
                    try { h.OnFrame(); }
                    catch (Exception e) when (CatchComponentErrors) { ReportError(h, e); }
                    prof?.Add(PhaseFrameHooks, h.GetType(), t);
                }
                hooks.EndIteration();
            }
            if (prof != null) t = prof.Now();
            Routines.ResumeFramePhase();
            prof?.Add(PhaseFrameRoutines, t);
            {
                var hooks = afterFrameHooks;
                int n = hooks.BeginIteration();
                for (int i = 0; i < n; i++)
                {
                    var h = hooks.At(i);
                    if (h == null) continue;
                    if (prof != null) t = prof.Now();
                    try { h.OnAfterFrame(); }
                    catch (Exception e) when (CatchComponentErrors) { ReportError(h, e); }
                    prof?.Add(PhaseAfterHooks, h.GetType(), t);
                }
                hooks.EndIteration();
            }
            if (prof != null) t = prof.Now();
            Routines.ResumeEndOfFrame();
            EndFrameSystems();
            ProcessRemovals();
            AdvanceSceneLoads();
            prof?.Add(PhaseEnd, t);
        }
        finally { inFrame = false; }
        prof?.EndFrame(frameStart);
    }

    void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (!c.started && c.liveEnabled) SafeCall(c, static x => x.CallStarted());
            }
        }
        startBatch.Clear();
    }

    void ProcessRemovals()
    {
        if (delayedRemovals.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            for (int i = delayedRemovals.Count - 1; i >= 0; i--)
            {
                var (o, at) = delayedRemovals[i];
                if (o.retired) { delayedRemovals.RemoveAt(i); continue; }
                if (now >= at)
                {
                    delayedRemovals.RemoveAt(i);
                    if (!o.removeQueued) { o.removeQueued = true; removals.Add(o); }
                }
            }
        }
        for (int i = 0; i < removals.Count; i++) RemoveNow(removals[i]);
        removals.Clear();
        ActiveScene.Compact();
        keptScene.Compact();
    }

    // ---- hooks and lifecycle plumbing ----

    internal void RegisterHooks(Component c)
    {
        if (c is IFrameUpdate f) c.frameSlot = frameHooks.Add(f, c);
        if (c is IAfterFrameUpdate a) c.afterFrameSlot = afterFrameHooks.Add(a, c);
        if (c is IPhysicsStep p) c.physicsSlot = physicsHooks.Add(p, c);
    }

    internal void UnregisterHooks(Component c)
    {
        if (c.frameSlot >= 0) { frameHooks.RemoveAt(c.frameSlot); c.frameSlot = -1; }
        if (c.afterFrameSlot >= 0) { afterFrameHooks.RemoveAt(c.afterFrameSlot); c.afterFrameSlot = -1; }
        if (c.physicsSlot >= 0) { physicsHooks.RemoveAt(c.physicsSlot); c.physicsSlot = -1; }
    }

    internal void QueueStart(Component c)
    {
        // Toggling a component before its first frame must not queue it twice.
        if (c.startQueued) return;
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        if (!CatchComponentErrors) { call(c); return; }
        try { call(c); }
        catch (Exception e) { ReportError(c, e); }
    }

    /// <summary>Exceptions caught from components, routines, templates and scene builders since the world was
    /// made (each is also an error line in the log). Long random runs read it.</summary>
    public int CaughtExceptions { get; private set; }

    internal void ReportError(object source, Exception e)
    {
        if (!CatchComponentErrors) throw new ComponentException($"{source} failed", e);
        CaughtExceptions++;
        Log.Error($"{source}: {e}");
    }

    // Hook lists keep their slot in the component so removal is O(1); removal mid-iteration leaves a hole
    // that is squeezed out after the pass.
    sealed class HookList<T> where T : class
    {
        T?[] items = new T?[64];
        Component?[] owners = new Component?[64];
        int count, holes, iterating;

        public int Count => count - holes;

        public int Add(T item, Component owner)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref owners, count * 2);
            }
            items[count] = item;
            owners[count] = owner;
            return count++;
        }

        public void RemoveAt(int slot)
        {
            if (slot < 0 || slot >= count || items[slot] == null) return;
            items[slot] = null;
            owners[slot] = null;
            holes++;
        }

        public int BeginIteration() { iterating++; return count; }

        /// <summary>The hook at a slot, or null for a hole or a component that has not started yet
        /// (a component enabled mid-frame waits for its start at the beginning of the next frame).</summary>
        public T? At(int i)
        {
            var o = owners[i];
            return o != null && o.started ? items[i] : null;
        }

        public void EndIteration()
        {
            if (--iterating > 0 || holes == 0) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                if (items[r] == null) continue;
                items[w] = items[r];
                owners[w] = owners[r];
                Reslot(owners[w]!, w);
                w++;
            }
            for (int r = w; r < count; r++) { items[r] = null; owners[r] = null; }
            count = w;
            holes = 0;
        }

        static void Reslot(Component c, int slot)
        {
            if (typeof(T) == typeof(IFrameUpdate)) c.frameSlot = slot;
            else if (typeof(T) == typeof(IAfterFrameUpdate)) c.afterFrameSlot = slot;
            else c.physicsSlot = slot;
        }
    }
}

/// <summary>Raised (only when <see cref="World.CatchComponentErrors"/> is off) when a component or routine throws.</summary>
public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
    public ComponentException() { }
    public ComponentException(string message) : base(message) { }
}
