namespace Strikepoint.Engine.Animation;

public enum ConditionKind : byte
{
    /// <summary>The bool parameter equals <see cref="GraphCondition.Value"/>.</summary>
    BoolEquals,

    /// <summary>The float parameter is above <see cref="GraphCondition.Threshold"/>.</summary>
    FloatGreater,

    /// <summary>The float parameter is below <see cref="GraphCondition.Threshold"/>.</summary>
    FloatLess,

    /// <summary>The trigger is raised (and is lowered when the transition fires).</summary>
    Trigger,
}

/// <summary>One test a transition needs to pass.</summary>
public readonly record struct GraphCondition(ConditionKind Kind, string Parameter, float Threshold = 0f, bool Value = true);
