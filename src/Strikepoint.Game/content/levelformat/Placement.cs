using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>One entry of a level file as its template builds it: the object name, the checked values and the
/// level being built (its materials, waypoint groups, triggers and shell).</summary>
public sealed class Placement
{
    internal Placement(LevelContext level, string name, FieldValues values)
    {
        Level = level;
        Name = name;
        Values = values;
    }

    public LevelContext Level { get; }
    public World World => Level.World;
    /// <summary>The entry's name: the object it builds is called so.</summary>
    public string Name { get; }
    public FieldValues Values { get; }

    /// <summary>The "at" field: where the thing stands.</summary>
    public Vector3 At => Values.Vector("at");

    /// <summary>Where the placed thing stands once built: "at" unless the template found its own place (a
    /// patrol's first waypoint) and said so here. The level's start check looks for enemies' feet there.</summary>
    public Vector3 Start { get => start ?? (Values.Has("at") ? At : default); set => start = value; }
    Vector3? start;

    /// <summary>The "yaw" field as a rotation about the vertical (0 faces −Z, positive turns left).</summary>
    public Quaternion Yaw => MathEx.FromEuler(0f, Values.Or("yaw", 0f), 0f);

    public float Number(string field) => Values.Number(field);
    public int Whole(string field) => Values.Whole(field);
    public bool Flag(string field) => Values.Flag(field);
    public string Text(string field) => Values.Text(field);
    public Vector3 Vector(string field) => Values.Vector(field);
    public Color Color(string field) => Values.Color(field);
    public Material Material(string field) => Level.Material(Values.Text(field));

    /// <summary>The entry's name, or <paramref name="fallback"/> when the file gave none.</summary>
    public string NameOr(string fallback) => Name.Length > 0 ? Name : fallback;
    public WaypointGroup Waypoints(string field) => Level.Waypoints(Values.Text(field));
    public SceneObject Trigger(string field) => Level.Trigger(Values.Text(field));
}
