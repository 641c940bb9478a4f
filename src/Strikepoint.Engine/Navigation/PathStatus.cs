namespace Strikepoint.Engine.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum PathStatus
{
    /// <summary>No path: the start is off the walkable area, the input was not a number, or nothing is baked.</summary>
    Invalid,

    /// <summary>The path ends at the goal (snapped onto the walkable area).</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}
