namespace Strikepoint.Game.Flow.Replays;

/// <summary>What happened at a moment of a recorded run, for the viewer's timeline.</summary>
public enum ReplayMarkKind : byte
{
    /// <summary>The player killed an enemy.</summary>
    Kill,

    /// <summary>A shot of the player's hit.</summary>
    Hit,

    /// <summary>The player was hurt.</summary>
    Hurt,
}

/// <summary>A moment of a recorded run: the frame (counted from 0) at whose end it had happened, and what it was.</summary>
public readonly record struct ReplayMark(int Frame, ReplayMarkKind Kind);
