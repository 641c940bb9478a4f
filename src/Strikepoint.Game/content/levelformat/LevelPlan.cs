using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>A level file after reading and checking: everything the builder needs, with every name resolved to
/// something that exists. Only a file without problems becomes a plan that is built.</summary>
public sealed class LevelPlan
{
    public required string File { get; init; }
    /// <summary>The level table's row for the file, when there is one.</summary>
    public LevelRow? Row { get; init; }

    /// <summary>What the file says of itself under "level" (checked against the row).</summary>
    public int? Number { get; internal set; }
    public string? Title { get; internal set; }
    public string? Next { get; internal set; }

    public EnvironmentPlan Environment { get; } = new();
    public Vector3 PlayerAt { get; internal set; }
    public float PlayerYaw { get; internal set; }
    /// <summary>The physics layers the walkable grid is baked from.</summary>
    public int WalkableMask { get; internal set; } = LevelLayers.DefaultWalkableMask;
    /// <summary>The clearance the grid keeps from walls for the level's widest walker (a tank); the baker's own when null.</summary>
    public float? AgentRadius { get; internal set; }
    /// <summary>The grid's cell edge in metres; the baker's own when null.</summary>
    public float? NavCellSize { get; internal set; }

    public List<MaterialPlan> Materials { get; } = new();
    public List<WaypointPlan> WaypointGroups { get; } = new();
    public List<TriggerPlan> Triggers { get; } = new();
    /// <summary>Geometry, lights, props, devices, pickups and enemies, in file order within each section.</summary>
    public List<EntryPlan> Entries { get; } = new();
    public List<HookPlan> Hooks { get; } = new();

    public WaypointPlan? FindWaypoints(string name) => WaypointGroups.Find(w => w.Name == name);
    public bool HasTrigger(string name) => Triggers.Exists(t => t.Name == name);
    public bool HasMaterial(string name) => Materials.Exists(m => m.Name == name);
}

public sealed class EnvironmentPlan
{
    public string? Preset { get; internal set; }
    public (Color Top, Color Horizon, Color Bottom)? Sky { get; internal set; }
    public Color? Ambient { get; internal set; }
    /// <summary>Fog colour and density; null with <see cref="FogOff"/> false leaves fog as the preset or default has it.</summary>
    public (Color Color, float Density)? Fog { get; internal set; }
    public bool FogOff { get; internal set; }
    public (Vector3 Angles, Color Color, float Intensity)? Sun { get; internal set; }
}

/// <summary>A material the level defines: a colour, an optional painted texture and the surface tag its boxes take.</summary>
public sealed record MaterialPlan(string Name, Color Color, TexturePlan? Texture, float UvScale, Color? Emission, string? Surface);

/// <summary>A texture painted when the level loads: "noise" takes the level's seeded random numbers.</summary>
public sealed record TexturePlan(string Pattern, int Size, int Cells, Color A, Color B);

public sealed record WaypointPlan(string Name, IReadOnlyList<Vector3> Points, long Line, long Column);

public sealed record TriggerPlan(string Name, Vector3 At, Vector3 Size, long Line, long Column);

/// <summary>One placed thing: its template, its name ("" when the file gave none) and its checked values.</summary>
public sealed record EntryPlan(LevelTemplate Template, string Name, FieldValues Values, long Line, long Column);

public sealed record HookPlan(LevelHook Hook, string Name, FieldValues Values, long Line, long Column);
