using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// One field a template accepts in a level file: its name, what it holds, the range the loader holds it to, and
/// the value used when the file leaves it out (none: the template keeps its own default). Declared once, where the
/// template is registered; the loader, the error messages and docs/levels.md all read the declaration.
/// </summary>
public sealed class LevelField
{
    LevelField(string name, FieldKind kind, string doc)
    {
        Name = name;
        Kind = kind;
        Doc = doc;
    }

    public string Name { get; }
    public FieldKind Kind { get; }
    public string Doc { get; }
    public float Min { get; private init; } = float.NegativeInfinity;
    public float Max { get; private init; } = float.PositiveInfinity;
    public bool Required { get; private init; }
    /// <summary>The value a placement reads when the file leaves the field out; null when there is none.</summary>
    public object? Default { get; private init; }
    public IReadOnlyList<string> Choices { get; private init; } = [];
    /// <summary>For <see cref="FieldKind.Custom"/>: turns the node into the value, adding any problems.</summary>
    public Func<YamlNode, LevelProblems, object?>? Reader { get; private init; }
    /// <summary>How the value is written, for the error messages ("a number from 0 to 200").</summary>
    public string Expected { get; private init; } = "";

    /// <summary>The same field, but one the file must give.</summary>
    public LevelField Needed() => Copy(required: true);

    /// <summary>The same field, but one the file may leave out.</summary>
    public LevelField WithOptional() => Copy(required: false);

    /// <summary>The same field with another default.</summary>
    public LevelField WithDefault(object value) => Copy(fallback: value);

    LevelField Copy(bool? required = null, object? fallback = null) => new(Name, Kind, Doc)
    {
        Min = Min, Max = Max, Choices = Choices, Reader = Reader, Expected = Expected,
        Required = required ?? Required,
        Default = fallback ?? Default,
    };

    public static LevelField Number(string name, float min, float max, float? fallback = null, string doc = "") => new(name, FieldKind.Number, doc)
    {
        Min = min, Max = max, Default = fallback, Expected = $"a number from {Show(min)} to {Show(max)}",
    };

    public static LevelField Whole(string name, int min, int max, int? fallback = null, string doc = "") => new(name, FieldKind.Whole, doc)
    {
        Min = min, Max = max, Default = fallback, Expected = $"a whole number from {min} to {max}",
    };

    public static LevelField Flag(string name, bool? fallback = null, string doc = "") => new(name, FieldKind.Flag, doc)
    {
        Default = fallback, Expected = "true or false",
    };

    public static LevelField Text(string name, string? fallback = null, string doc = "") => new(name, FieldKind.Text, doc)
    {
        Default = fallback, Expected = "text",
    };

    public static LevelField Choice(string name, string[] choices, string? fallback = null, string doc = "") => new(name, FieldKind.Choice, doc)
    {
        Choices = choices, Default = fallback, Expected = "one of " + string.Join(", ", choices),
    };

    /// <summary>[x, y, z]; each number within <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static LevelField Vector(string name, float min = -10000f, float max = 10000f, System.Numerics.Vector3? fallback = null, string doc = "") => new(name, FieldKind.Vector, doc)
    {
        Min = min, Max = max, Default = fallback, Expected = $"[x, y, z], each from {Show(min)} to {Show(max)}",
    };

    public static LevelField Color(string name, Engine.Rendering.Color? fallback = null, string doc = "") => new(name, FieldKind.Color, doc)
    {
        Default = fallback, Expected = "[r, g, b] or [r, g, b, a] from 0 to 1, or \"#rrggbb\"",
    };

    public static LevelField Material(string name, string doc = "") => new(name, FieldKind.Material, doc) { Expected = "the name of one of the level's materials" };

    public static LevelField Waypoints(string name, string doc = "") => new(name, FieldKind.Waypoints, doc) { Expected = "the name of one of the level's waypoint groups" };

    public static LevelField Trigger(string name, string doc = "") => new(name, FieldKind.Trigger, doc) { Expected = "the name of one of the level's triggers" };

    public static LevelField Custom(string name, string expected, Func<YamlNode, LevelProblems, object?> reader, object? fallback = null, string doc = "") => new(name, FieldKind.Custom, doc)
    {
        Reader = reader, Expected = expected, Default = fallback,
    };

    static string Show(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => Name;
}
