using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Navigation;

/// <summary>Small levels built from boxes: a 20 m floor whose top is at y = 0, plus whatever a test adds.</summary>
sealed class NavFixture
{
    public readonly MemoryLogSink Logged = new();
    public readonly World World;
    public readonly List<NavBox> Boxes = new() { Floor() };

    public NavFixture()
    {
        World = new World(new Log(Logged)) { CatchComponentErrors = false };
    }

    public static NavBox Floor(float size = 20f) => new(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A 2 m high wall standing on the floor, <paramref name="length"/> long along Z, centred at (x, z).</summary>
    public static NavBox WallAlongZ(float x, float z, float length, float thickness = 0.4f)
        => new(new Vector3(x, 1f, z), new Vector3(thickness, 2f, length));

    public NavFixture With(params NavBox[] boxes)
    {
        Boxes.AddRange(boxes);
        return this;
    }

    public NavBakeReport Bake(NavBakeSettings? settings = null) => World.Navigation.Bake(Boxes, settings);

    public NavAgent Agent(Vector3 at, Action<NavAgent>? setup = null, string name = "Agent")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>(a => setup?.Invoke(a));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return frame;
            World.Step(1);
            eachFrame?.Invoke();
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
        return maxFrames;
    }

    public bool LoggedContaining(string text, LogLevel level)
    {
        foreach (var e in Logged.Entries)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
