namespace Strikepoint.Engine.Diagnostics;

/// <summary>One recorded analytics event: when (on the clock the sink was given), what, and its fields.</summary>
public sealed record AnalyticsEvent(double Time, string Name, IReadOnlyDictionary<string, object?>? Data);
