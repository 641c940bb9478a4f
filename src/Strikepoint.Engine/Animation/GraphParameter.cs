namespace Strikepoint.Engine.Animation;

/// <summary>A named float, bool or trigger of a graph, with the value a fresh controller starts with.</summary>
public sealed class GraphParameter
{
    internal GraphParameter(string name, ParameterKind kind, float defaultFloat, bool defaultBool)
    {
        Name = name;
        Kind = kind;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    public float DefaultFloat { get; }

    public bool DefaultBool { get; }
}
