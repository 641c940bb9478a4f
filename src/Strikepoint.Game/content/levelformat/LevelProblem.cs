namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>One thing wrong with a level file, where it is and what was expected there.</summary>
public readonly record struct LevelProblem(string File, long Line, long Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
