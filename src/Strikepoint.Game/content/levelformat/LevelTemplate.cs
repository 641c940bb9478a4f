namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Something a level file places by name: its section, the fields it takes and what it builds. Registered in a
/// <see cref="LevelCatalog"/> by the file that owns it.
/// </summary>
/// <param name="name">The name written in the level file (lower camel case: "rifleman", "pistolAmmo").</param>
/// <param name="kind">The section it is listed in.</param>
/// <param name="doc">One line for docs/levels.md and the error messages.</param>
/// <param name="fields">Every field it accepts; anything else in the entry is an error.</param>
/// <param name="place">Builds it into the level being loaded.</param>
/// <param name="check">Checks that need more than one field or the rest of the level (an index into a waypoint
/// group, say); runs after every field has been read.</param>
public sealed class LevelTemplate(string name, TemplateKind kind, string doc, IReadOnlyList<LevelField> fields, Action<Placement> place, Action<EntryCheck>? check = null)
{
    public string Name { get; } = name;
    public TemplateKind Kind { get; } = kind;
    public string Doc { get; } = doc;
    public IReadOnlyList<LevelField> Fields { get; } = fields;
    public Action<Placement> Place { get; } = place;
    public Action<EntryCheck>? Check { get; } = check;

    public override string ToString() => Name;
}
