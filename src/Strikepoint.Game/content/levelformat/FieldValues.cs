using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>The checked field values of one entry of a level file, with the declared defaults for the fields the
/// file left out. Reading a field the template did not declare is a programming error and throws.</summary>
public sealed class FieldValues
{
    readonly Dictionary<string, object> given = new(StringComparer.Ordinal);
    readonly IReadOnlyList<LevelField> fields;

    public FieldValues(IReadOnlyList<LevelField> fields) => this.fields = fields;

    internal void Set(string name, object value) => given[name] = value;

    /// <summary>True when the file gave the field (a default does not count).</summary>
    public bool Given(string name) => given.ContainsKey(name);

    /// <summary>True when the field has a value, given or by default.</summary>
    public bool Has(string name) => given.ContainsKey(name) || Declared(name).Default != null;

    public float Number(string name) => Get<float>(name);
    public int Whole(string name) => Get<int>(name);
    public bool Flag(string name) => Get<bool>(name);
    public string Text(string name) => Get<string>(name);
    public Vector3 Vector(string name) => Get<Vector3>(name);
    public Color Color(string name) => Get<Color>(name);
    /// <summary>A custom field's value.</summary>
    public T Value<T>(string name) => Get<T>(name);

    /// <summary>The value when there is one (given or by default), else <paramref name="otherwise"/>.</summary>
    public T Or<T>(string name, T otherwise) => Has(name) ? Get<T>(name) : otherwise;

    T Get<T>(string name)
    {
        var field = Declared(name);
        object? v = given.TryGetValue(name, out var g) ? g : field.Default;
        if (v is T t) return t;
        if (v == null) throw new InvalidOperationException($"Field '{name}' has no value and no default; check Has first");
        throw new InvalidOperationException($"Field '{name}' holds {v.GetType().Name}, not {typeof(T).Name}");
    }

    LevelField Declared(string name)
    {
        foreach (var f in fields) if (f.Name == name) return f;
        throw new InvalidOperationException($"No field '{name}' is declared");
    }
}
