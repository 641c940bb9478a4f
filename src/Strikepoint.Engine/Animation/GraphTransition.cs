namespace Strikepoint.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, blended over <see cref="BlendSeconds"/>, taken on
/// the first frame all its conditions hold and, with an exit time, once the current state has played that far.
/// A transition with neither conditions nor an exit time leaves when the state has played once (exit time 1).
/// Built with chained calls: <c>graph.AddTransition("idle", "walk", 0.25f).WhenBool("Walk", true)</c>.
/// </summary>
public sealed class GraphTransition
{
    readonly AnimationGraph graph;
    readonly List<GraphCondition> conditions = new();
    float blendSeconds, exitTime = float.NaN;
    bool canTransitionToSelf;

    internal GraphTransition(AnimationGraph graph, string? from, string to, float blendSeconds)
    {
        this.graph = graph;
        From = from;
        To = to;
        this.blendSeconds = float.IsFinite(blendSeconds) && blendSeconds > 0f ? blendSeconds : 0f;
    }

    /// <summary>The state left; null for an any-state transition.</summary>
    public string? From { get; }

    public string To { get; }

    public float BlendSeconds => blendSeconds;

    /// <summary>Normalized time of the current state from which the transition may fire; NaN for none.</summary>
    public float ExitTime => exitTime;

    /// <summary>An any-state transition that may restart the state it leads to (a second hit replays "hit").</summary>
    public bool CanTransitionToSelf => canTransitionToSelf;

    public IReadOnlyList<GraphCondition> Conditions => conditions;

    public GraphTransition WhenBool(string parameter, bool value) => With(new GraphCondition(ConditionKind.BoolEquals, parameter, 0f, value));

    public GraphTransition WhenFloatAbove(string parameter, float threshold) => With(new GraphCondition(ConditionKind.FloatGreater, parameter, threshold));

    public GraphTransition WhenFloatBelow(string parameter, float threshold) => With(new GraphCondition(ConditionKind.FloatLess, parameter, threshold));

    public GraphTransition WhenTrigger(string parameter) => With(new GraphCondition(ConditionKind.Trigger, parameter));

    /// <summary>Fires only once the current state's normalized time has reached <paramref name="normalizedTime"/>.</summary>
    public GraphTransition AfterExitTime(float normalizedTime)
    {
        exitTime = float.IsFinite(normalizedTime) ? normalizedTime : float.NaN;
        graph.Changed();
        return this;
    }

    public GraphTransition AllowSelf(bool allow = true)
    {
        canTransitionToSelf = allow;
        graph.Changed();
        return this;
    }

    GraphTransition With(GraphCondition condition)
    {
        conditions.Add(condition);
        graph.Changed();
        return this;
    }

    public override string ToString() => $"{From ?? "(any)"} -> {To}";
}
