namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>Where level problems go instead of the error screen, when a world carries one: the level check collects
/// them here to print them all at the end.</summary>
public sealed class LevelReport
{
    readonly List<LevelProblem> problems = new();

    public IReadOnlyList<LevelProblem> Problems => problems;

    public void Add(IEnumerable<LevelProblem> more) => problems.AddRange(more);
}
