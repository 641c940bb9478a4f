namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Behaviour a file cannot say (a boss intro, a team mode's sections), written in code and switched on from the
/// level file's "hooks" by name. It runs after everything else in the file has been placed, so it can find the
/// level's triggers, waypoint groups and named objects.
/// </summary>
public sealed class LevelHook(string name, string doc, IReadOnlyList<LevelField> fields, Action<Placement> run, Action<EntryCheck>? check = null)
{
    public string Name { get; } = name;
    public string Doc { get; } = doc;
    public IReadOnlyList<LevelField> Fields { get; } = fields;
    public Action<Placement> Run { get; } = run;
    public Action<EntryCheck>? Check { get; } = check;

    public override string ToString() => Name;
}
