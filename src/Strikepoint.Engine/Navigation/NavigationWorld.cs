using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// The walkable area of the active scene and the queries on it. A scene bakes its grid while it is built (from
/// boxes, or from the physics colliders once they exist); the grid belongs to that scene, so a level loading in
/// the background never disturbs the one still being played, and unloading a scene drops its grid.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far across an agent may stand from the nearest walkable cell and still count as on it.</summary>
    public const float OnMeshHorizontalReach = 0.5f;

    // Per scene, the grid baked for it; a handful at most (the one playing, one loading).
    readonly List<(Scene Scene, NavGrid? Grid)> grids = new();
    readonly List<NavAgent> agents = new();
    readonly List<(Scene Scene, int Mask, NavBakeSettings? Settings, NavBakeCache? Cache)> pendingBakes = new();
    Scene? cachedScene;
    NavGrid? cachedGrid;
    int cachedVersion = -1;
    int version;

    internal NavigationWorld(World world)
    {
        World = world;
        world.SceneUnloaded += Forget;
        world.SceneLoaded += BakePending;
    }

    public World World { get; }

    /// <summary>True when the active scene has a bake with walkable cells.</summary>
    public bool HasMesh => Grid is { CellCount: > 0 };

    /// <summary>The settings the active scene's grid was baked with (sanitised), or null.</summary>
    public NavBakeSettings? BakeSettings => Grid?.Settings;

    /// <summary>A* gives up after expanding this many cells and returns a partial path toward the goal.</summary>
    public int MaxSearchNodes { get; set; } = 200_000;

    /// <summary>Cells the last path search expanded.</summary>
    public int LastSearchExpanded { get; private set; }

    /// <summary>Ask the host to draw the walkable cells and the agents' paths. Off by default.</summary>
    public bool ShowDebug { get; set; }

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    internal AgentCrowd Crowd { get; } = new();

    /// <summary>The grid of the active scene, or null.</summary>
    internal NavGrid? Grid
    {
        get
        {
            var scene = World.ActiveScene;
            if (scene == cachedScene && cachedVersion == version) return cachedGrid;
            cachedScene = scene;
            cachedVersion = version;
            cachedGrid = null;
            foreach (var (s, g) in grids)
                if (s == scene) cachedGrid = g;
            return cachedGrid;
        }
    }

    // ---- baking ----

    /// <summary>Bakes the walkable grid of the scene being built (or the active one) from a geometry source and
    /// makes it that scene's grid. Never throws: a source with nothing walkable leaves an empty grid and a log line.</summary>
    public NavBakeReport Bake(INavGeometrySource source, NavBakeSettings? settings = null)
    {
        var scene = World.ActiveScene;
        if (source == null)
        {
            World.Log.Warning($"Navigation bake for '{scene.Name}': no geometry source; nothing baked");
            SetGrid(scene, null);
            return default;
        }
        NavGrid? grid;
        try
        {
            grid = NavGridBaker.Bake(source, settings ?? new NavBakeSettings(), World.Log, scene.Name);
        }
        catch (Exception e) when (World.CatchComponentErrors)
        {
            World.Log.Error($"Navigation bake for '{scene.Name}' failed: {e}");
            grid = null;
        }
        SetGrid(scene, grid);
        if (grid == null) return default;
        // The search state is sized to the grid; made now so the level's first path query allocates nothing.
        _ = grid.Finder;
        var report = new NavBakeReport(grid.SizeX, grid.SizeZ, grid.CellCount, grid.RegionCount, grid.CellSize);
        if (grid.CellCount == 0)
            World.Log.Warning($"Navigation bake for '{scene.Name}': no walkable ground found; agents will not find the walkable area");
        else
            World.Log.Info($"Navigation baked for '{scene.Name}': {grid.SizeX} x {grid.SizeZ} columns of {grid.CellSize} m, {grid.CellCount} walkable cells, {grid.RegionCount} regions");
        return report;
    }

    /// <summary>
    /// Bakes the scene being built from its static colliders once it goes live (colliders join the physics world
    /// only then), before any of its components start; called outside a scene build, bakes at once. With a
    /// <paramref name="cache"/>, a grid baked before from the same geometry and settings is read back instead, and a
    /// fresh bake is stored for next time (a stale or damaged file is logged and baked over).
    /// </summary>
    public void BakeFromPhysicsOnLoad(int layerMask = PhysicsLayers.All, NavBakeSettings? settings = null, NavBakeCache? cache = null)
    {
        var scene = World.ActiveScene;
        if (scene.IsLive)
        {
            BakeFromPhysics(scene, layerMask, settings, cache);
            return;
        }
        pendingBakes.Add((scene, layerMask, settings, cache));
    }

    /// <summary>Whether the active scene's grid was read from the bake cache rather than baked.</summary>
    public bool GridFromCache { get; private set; }

    void BakeFromPhysics(Scene scene, int mask, NavBakeSettings? settings, NavBakeCache? cache)
    {
        GridFromCache = false;
        World.Physics.SyncTransforms();
        string? path = null, key = null;
        if (cache != null && !string.IsNullOrEmpty(cache.Folder))
        {
            path = Path.Combine(cache.Folder, FileNameFor(scene.Name));
            key = CacheKey(cache.Source, mask, settings);
            if (TryReadCache(scene, path, key)) return;
        }
        Bake(new PhysicsGeometrySource(World.Physics, mask), settings);
        var grid = Grid;
        if (path == null || grid == null || grid.CellCount == 0) return;
        try
        {
            NavGridFile.Write(path, grid, key!);
            World.Log.Info($"Navigation bake for '{scene.Name}' stored in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Warning($"Navigation bake for '{scene.Name}' could not be stored in {path}: {e.Message}");
        }
    }

    bool TryReadCache(Scene scene, string path, string key)
    {
        if (!File.Exists(path)) return false;
        var grid = NavGridFile.Read(path, key, out bool stale, out string? problem);
        if (grid == null)
        {
            if (stale) World.Log.Info($"Navigation bake cache for '{scene.Name}' is for other geometry or settings; baking again");
            else World.Log.Warning($"Navigation bake cache {path} could not be used ({problem}); baking again");
            return false;
        }
        SetGrid(scene, grid);
        _ = grid.Finder;
        GridFromCache = true;
        World.Log.Info($"Navigation for '{scene.Name}' read from the bake cache: {grid.CellCount} walkable cells, {grid.RegionCount} regions");
        return true;
    }

    /// <summary>A file name from the scene's name alone: letters, digits, '-' and '_' kept, anything else hashed in.</summary>
    static string FileNameFor(string scene)
    {
        var b = new StringBuilder();
        foreach (char c in scene) if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') b.Append(c);
        if (b.Length != scene.Length || b.Length == 0) b.Append('-').Append(Hash(scene)[..12]);
        return b.Append(".navgrid").ToString();
    }

    static string CacheKey(string source, int mask, NavBakeSettings? requested)
    {
        var s = requested ?? new NavBakeSettings();
        var c = CultureInfo.InvariantCulture;
        string bounds(Vector3? v) => v is { } x ? string.Create(c, $"{x.X:R},{x.Y:R},{x.Z:R}") : "-";
        return Hash(string.Create(c,
            $"{source}|{mask}|{s.CellSize:R}|{s.AgentRadius:R}|{s.AgentHeight:R}|{s.StepHeight:R}|{s.MaxSlopeDegrees:R}|{s.MaxLayers}|{s.MaxColumns}|{bounds(s.BoundsMin)}|{bounds(s.BoundsMax)}"));
    }

    static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Bakes from a list of boxes (scenes built in code, tests).</summary>
    public NavBakeReport Bake(IReadOnlyList<NavBox> boxes, NavBakeSettings? settings = null)
    {
        var source = new BoxGeometrySource(boxes);
        if (source.SkippedBoxes > 0)
            World.Log.Warning($"Navigation bake for '{World.ActiveScene.Name}': {source.SkippedBoxes} boxes had sizes or placements that are not numbers and were left out");
        return Bake(source, settings);
    }

    /// <summary>Drops the active scene's grid; agents then report they are off the walkable area.</summary>
    public void Clear() => SetGrid(World.ActiveScene, null);

    void SetGrid(Scene scene, NavGrid? grid)
    {
        for (int i = grids.Count - 1; i >= 0; i--)
            if (grids[i].Scene == scene) grids.RemoveAt(i);
        grids.Add((scene, grid));
        version++;
    }

    void BakePending(Scene scene)
    {
        for (int i = 0; i < pendingBakes.Count; i++)
        {
            var (s, mask, settings, cache) = pendingBakes[i];
            if (s != scene) continue;
            pendingBakes.RemoveAt(i);
            BakeFromPhysics(scene, mask, settings, cache);
            return;
        }
    }

    void Forget(Scene scene)
    {
        for (int i = pendingBakes.Count - 1; i >= 0; i--)
            if (pendingBakes[i].Scene == scene) pendingBakes.RemoveAt(i);
        for (int i = grids.Count - 1; i >= 0; i--)
            if (grids[i].Scene == scene) grids.RemoveAt(i);
        version++;
    }

    // ---- queries ----

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> metres.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        var grid = Grid;
        if (grid == null || !(maxDistance >= 0f)) return false;
        int cell = grid.Locate(point, maxDistance, maxDistance, out var q);
        if (cell < 0 || Vector3.DistanceSquared(q, point) > maxDistance * maxDistance) return false;
        nearest = q;
        return true;
    }

    /// <summary>
    /// Plans a walk from <paramref name="from"/> (which must be on the walkable area) to <paramref name="to"/> and
    /// fills <paramref name="corners"/> with the turning points, the start first and the end last. An unreachable
    /// goal gives a <see cref="PathStatus.Partial"/> path to the reachable point nearest it.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners?.Clear();
        var grid = Grid;
        if (grid == null || corners == null) return PathStatus.Invalid;
        int start = LocateStart(grid, from, out var startPoint);
        if (start < 0) return PathStatus.Invalid;
        return Plan(grid, start, startPoint, to, corners);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the walkable area (seen from
    /// above). True when something cuts it short, with <paramref name="stop"/> the last walkable point; false when the
    /// walk is clear (<paramref name="stop"/> is then the end). A start off the walkable area counts as blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 stop)
    {
        stop = from;
        var grid = Grid;
        if (grid == null || !MathEx.IsFinite(to)) return true;
        int start = LocateStart(grid, from, out var p);
        if (start < 0) return true;
        bool clear = grid.Walk(start, p.X, p.Z, to.X, to.Z, out int end, out float t);
        float x = clear ? to.X : p.X + (to.X - p.X) * t, z = clear ? to.Z : p.Z + (to.Z - p.Z) * t;
        grid.ClampInto(end, x, z, out float qx, out float qz);
        stop = new Vector3(qx, grid.HeightAt(end, qx, qz), qz);
        return !clear;
    }

    // ---- debug view ----

    /// <summary>Walkable cells of the active scene's grid, for the debug view.</summary>
    public int WalkableCellCount => Grid?.CellCount ?? 0;

    /// <summary>One walkable cell for the debug view; out-of-range indices give an empty cell.</summary>
    public NavDebugCell GetDebugCell(int index)
    {
        var grid = Grid;
        if (grid == null || (uint)index >= (uint)grid.CellCount) return default;
        return new NavDebugCell(grid.Center(index), grid.CellSize, grid.Normal(index), grid.Region[index]);
    }

    // ---- shared with agents ----

    internal static int LocateStart(NavGrid grid, Vector3 feet, out Vector3 nearest)
        => grid.Locate(feet, OnMeshHorizontalReach, grid.StepHeight + 0.05f, out nearest);

    /// <summary>The reachable cell a goal snaps to: generously upward, since a waypoint marker or a target's centre
    /// sits above the floor. −1 when nothing walkable is near it.</summary>
    internal static int LocateGoal(NavGrid grid, Vector3 to, out Vector3 goalPoint)
        => grid.Locate(to, MathF.Max(OnMeshHorizontalReach, grid.CellSize), grid.Settings.AgentHeight, out goalPoint);

    internal PathStatus Plan(NavGrid grid, int start, Vector3 startPoint, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!MathEx.IsFinite(to)) return PathStatus.Invalid;
        var status = PathStatus.Complete;
        int goal = LocateGoal(grid, to, out var goalPoint);
        int region = grid.Region[start];
        if (goal < 0 || grid.Region[goal] != region)
        {
            goal = grid.NearestInRegion(to, region, out goalPoint);
            status = PathStatus.Partial;
        }
        if (goal < 0) return PathStatus.Invalid;
        var finder = grid.Finder;
        var result = finder.Search(start, startPoint, goal, goalPoint, status, corners, Math.Max(1, MaxSearchNodes));
        LastSearchExpanded = finder.LastExpanded;
        return result;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (agents.Contains(agent)) return;
        agents.Add(agent);
        Crowd.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        if (agents.Remove(agent)) Crowd.Remove(agent);
    }
}
