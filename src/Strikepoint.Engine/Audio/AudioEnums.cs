namespace Strikepoint.Engine.Audio;

/// <summary>Which volume setting a sound answers to.</summary>
public enum AudioGroup
{
    Effects,
    Music,

    /// <summary>Speech: voice lines, shouts and cries.</summary>
    Voice,
}

/// <summary>How a spatial sound fades with distance between its minimum and maximum distance.</summary>
public enum AudioRollOff
{
    /// <summary>Gain min / distance, as sound falls off in the open; silent beyond the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full gain up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}
