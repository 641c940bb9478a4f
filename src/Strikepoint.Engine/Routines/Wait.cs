namespace Strikepoint.Engine.Routines;

public enum WaitKind : byte
{
    /// <summary>Resume in the next frame's routine phase.</summary>
    NextFrame,
    /// <summary>Resume once this many seconds of game time have passed (frozen at game speed 0).</summary>
    GameSeconds,
    /// <summary>Resume once this many real seconds have passed (runs on while paused).</summary>
    RealSeconds,
    /// <summary>Resume after the frame's after-frame calls.</summary>
    EndOfFrame,
    /// <summary>Resume after the next physics step.</summary>
    PhysicsStep,
    /// <summary>Resume in the first routine phase where the condition holds.</summary>
    Until,
    /// <summary>Resume when another routine has finished.</summary>
    Routine,
}

/// <summary>
/// What a routine waits for. A struct, so yielding one allocates nothing; <c>yield return default</c> waits one frame.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Condition;
    public readonly Routine? Other;

    Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    public static Wait Frame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep);
    public static Wait Seconds(float gameSeconds) => new(WaitKind.GameSeconds, float.IsFinite(gameSeconds) ? gameSeconds : 0f);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, float.IsFinite(seconds) ? seconds : 0f);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
}
