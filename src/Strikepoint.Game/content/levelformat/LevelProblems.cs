using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>Collects every problem found in one level file, so a designer sees all of them in one go.</summary>
public sealed class LevelProblems
{
    readonly List<LevelProblem> list = new();

    public LevelProblems(string file) => File = file;

    /// <summary>The file's name as the report shows it ("Level01.yaml").</summary>
    public string File { get; }

    public IReadOnlyList<LevelProblem> All => list;

    public bool Any => list.Count > 0;

    public void Add(Mark at, string message) => list.Add(new LevelProblem(File, at.Line, at.Column, message));

    public void Add(YamlNode? at, string message)
    {
        if (at == null) list.Add(new LevelProblem(File, 1, 1, message));
        else Add(at.Start, message);
    }

    /// <summary>A problem found after the level was built, with the place of the entry it came from.</summary>
    public void Add(long line, long column, string message) => list.Add(new LevelProblem(File, line, column, message));
}
