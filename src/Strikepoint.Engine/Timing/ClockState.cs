namespace Strikepoint.Engine.Timing;

/// <summary>Everything a <see cref="Clock"/> counts, to be put back later exactly as it was.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, double AudioTime, double LevelLoadedAt, long FrameCount,
    float SmoothDeltaTime, float TimeScale);
