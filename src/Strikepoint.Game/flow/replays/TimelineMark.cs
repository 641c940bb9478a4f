namespace Strikepoint.Game.Flow.Replays;

/// <summary>A mark on the viewer's timeline: where along the run (0 at the start, 1 at the end, by recorded time)
/// a kill, hit or hurt fell.</summary>
public readonly record struct TimelineMark(float At, ReplayMarkKind Kind);
