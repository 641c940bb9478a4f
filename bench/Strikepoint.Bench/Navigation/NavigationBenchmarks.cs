/*
 * Measures navigation on a generated level, from the bake through path searches to agents moving.
 * Setup bakes the level first, because the start and goal points are sampled from the finished
 * mesh, and only then creates the agents and sends them off. The benchmarks share that world, its
 * point pairs and its agents. Fixed seeds repeat the same level and the same sampling sequence on
 * each run, so timings can be compared.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Bench.Navigation;

/// <summary>
/// A 200 x 200 m level of walls, crates and raised decks with ramps: its bake, 100 paths across it, 100 agents
/// planning at once, and one frame of 100 agents walking it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavigationBenchmarks
{
    const int Agents = 100;

    /// <summary>
    /// BenchmarkDotNet repeats Setup and the benchmarks for each value. Going from 0.5 to 0.3 gives
    /// about 2.8 times as many cells over the same area, (0.5 / 0.3) squared.
    /// </summary>
    [Params(0.3f, 0.5f)]
    public float CellSize;

    World world = null!;
    BoxGeometrySource level = null!;
    NavBakeSettings settings = null!;
    /// <summary>
    /// One list is reused for all searches, so growing a result buffer is not part of the measured
    /// cost.
    /// </summary>
    readonly List<Vector3> corners = new(256);
    readonly Vector3[] from = new Vector3[Agents];
    readonly Vector3[] to = new Vector3[Agents];
    readonly NavAgent[] agents = new NavAgent[Agents];
    /// <summary>
    /// Switches between 0 and 1 on each AgentsPlan call to select which set of goals is used.
    /// </summary>
    int flip;

    [GlobalSetup]
    public void Setup()
    {
        level = new BoxGeometrySource(BuildLevel(new GameRandom(7)));
        settings = new NavBakeSettings { CellSize = CellSize };
        world = new World(new Log());
        world.Navigation.Bake(level, settings);
        var nav = world.Navigation;
        var random = new GameRandom(11);
        for (int i = 0; i < Agents; i++)
        {
            // West third to east third: every path crosses most of the level.
            from[i] = OnMesh(nav, random, -95f, -40f);
            to[i] = OnMesh(nav, random, 40f, 95f);
        }
        long expanded = 0;
        int partial = 0;
        for (int i = 0; i < Agents; i++)
        {
            // LastSearchExpanded describes only the latest search, so it is added up straight
            // after each call. Any status other than Complete counts as partial, including an
            // outright failure.
            if (nav.FindPath(from[i], to[i], corners) != PathStatus.Complete) partial++;
            expanded += nav.LastSearchExpanded;
        }
        Console.WriteLine($"// cells {nav.WalkableCellCount}, mean expanded per path {expanded / Agents}, not complete {partial}");
        for (int i = 0; i < Agents; i++)
        {
            var obj = world.CreateObject($"Agent{i}");
            obj.Transform.Position = from[i];
            agents[i] = obj.AddComponent<NavAgent>(a => a.Speed = 3.5f);
        }
        // One step lets the new components start before they get goals; the ten steps after that
        // put the agents on their way.
        world.Step(1);
        for (int i = 0; i < Agents; i++) agents[i].SetDestination(to[i]);
        world.Step(10);
    }

    [Benchmark(Description = "Bake the 200 m level")]
    public int Bake() => world.Navigation.Bake(level, settings).WalkableCells;

    [Benchmark(Description = "100 paths across the level (FindPath)")]
    public int FindPaths()
    {
        int n = 0;
        var nav = world.Navigation;
        for (int i = 0; i < Agents; i++)
        {
            nav.FindPath(from[i], to[i], corners);
            n += corners.Count;
        }
        return n;
    }

    [Benchmark(Description = "100 agents set a destination across the level")]
    public int AgentsPlan()
    {
        // Alternate between two far goals so every call plans a full path.
        flip ^= 1;
        int n = 0;
        // With flip at 1 agent 5 heads for to[6] and agent 99 wraps to to[0]; with flip at 0 each
        // heads for its own goal. Setup used the own goals, and the first call turns flip to 1, so
        // that call changes goals too.
        for (int i = 0; i < Agents; i++)
            if (agents[i].SetDestination(flip == 0 ? to[i] : to[(i + 1) % Agents])) n++;
        return n;
    }

    [Benchmark(Description = "One frame with 100 agents walking")]
    public void AgentsFrame()
    {
        world.Step(1);
        // Keeps the crowd moving: an agent without a path turns back if it is within 2 m of its
        // goal (4 is the squared distance), otherwise it is sent to the goal. One that has
        // returned to its start is about 80 m or more from the goal, so it sets out again.
        for (int i = 0; i < Agents; i++)
            if (!agents[i].HasPath) agents[i].SetDestination(Vector3.DistanceSquared(agents[i].Transform.Position, to[i]) < 4f ? from[i] : to[i]);
    }

    static Vector3 OnMesh(NavigationWorld nav, GameRandom random, float xMin, float xMax)
    {
        // Draws random points until one lies within 0.2 m of the mesh, and returns the snapped
        // point rather than the drawn one. Giving up after 1000 tries turns a level without
        // walkable ground into an error instead of an endless loop.
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            var p = new Vector3(random.Range(xMin, xMax), 0f, random.Range(-95f, 95f));
            if (nav.SamplePosition(p, 0.2f, out var q)) return q;
        }
        throw new InvalidOperationException("no walkable point found");
    }

    /// <summary>Ground, 240 walls (a third of them turned), 160 crates and eight decks with ramps.</summary>
    public static List<NavBox> BuildLevel(GameRandom random)
    {
        // The ground's top is at y = 0, and everything below is placed to stand on it. Boxes
        // depend on the order of the random draws, so adding or moving a draw changes all later
        // ones.
        var boxes = new List<NavBox> { new(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)) };
        for (int i = 0; i < 240; i++)
        {
            var c = new Vector3(random.Range(-95f, 95f), 1.5f, random.Range(-95f, 95f));
            float length = random.Range(4f, 22f);
            // Every third wall gets a free angle; of the rest, even indices get 0 and odd ones 90
            // degrees. So walls 1, 2 and 3 get 90, 0 and a random yaw.
            float yaw = i % 3 == 0 ? random.Range(0f, 180f) : (i % 2 == 0 ? 0f : 90f);
            boxes.Add(new NavBox(c, new Vector3(random.Range(0.3f, 1f), 3f, length), yaw));
        }
        for (int i = 0; i < 160; i++)
        {
            float s = random.Range(0.8f, 3f);
            boxes.Add(new NavBox(new Vector3(random.Range(-95f, 95f), s / 2f, random.Range(-95f, 95f)), new Vector3(s, s, s), random.Range(0f, 90f)));
        }
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3(random.Range(-80f, 80f), 0f, random.Range(-80f, 80f));
            boxes.Add(NavBox.FromMinMax(c + new Vector3(-4f, 0f, -4f), c + new Vector3(4f, 1.5f, 4f)));
            // A 20 degree ramp up to the deck's west edge.
            float run = 1.5f / MathF.Tan(20f * MathF.PI / 180f);
            // A positive turn about Z lifts the +X end, which is the end that meets the deck.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
            var mid = c + new Vector3(-4f - run / 2f, 0.75f, 0f);
            // The run is about 4.12 m and the rise 1.5 m (2.25 is its square), so the slab is
            // about 4.39 m long. Lowering the centre by half the thickness along the tilted normal
            // puts the top face, not the middle, on the line from the ground to the deck's edge.
            boxes.Add(new NavBox(mid - Vector3.Transform(new Vector3(0f, 0.1f, 0f), tilt), new Vector3(MathF.Sqrt(run * run + 2.25f), 0.2f, 3f), tilt));
        }
        return boxes;
    }
}
