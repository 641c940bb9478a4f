namespace Strikepoint.Engine.Animation;

/// <summary>The kinds of value an <see cref="AnimationGraph"/> reacts to.</summary>
public enum ParameterKind : byte
{
    Float,
    Bool,

    /// <summary>A flag that stays raised until a transition that tests it fires, which lowers it again.</summary>
    Trigger,
}
