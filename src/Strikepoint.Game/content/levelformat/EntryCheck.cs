using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>What a template's own check sees of one entry: its values, the rest of the level, and a way to report
/// a problem at one of the entry's fields.</summary>
public sealed class EntryCheck
{
    readonly Dictionary<string, YamlNode> nodes;
    readonly YamlNode entry;
    readonly LevelProblems problems;
    readonly Action<EntryCheck> check;

    internal EntryCheck(string name, FieldValues values, LevelPlan level, Dictionary<string, YamlNode> nodes, YamlNode entry, LevelProblems problems, Action<EntryCheck> check)
    {
        this.check = check;
        Name = name;
        Values = values;
        Level = level;
        this.nodes = nodes;
        this.entry = entry;
        this.problems = problems;
    }

    public string Name { get; }
    public FieldValues Values { get; }
    public LevelPlan Level { get; }

    internal void Run() => check(this);

    /// <summary>Reports a problem at the field (or at the entry when the field was not written).</summary>
    public void Problem(string field, string message) => problems.Add(nodes.TryGetValue(field, out var n) ? n : entry, message);
}
