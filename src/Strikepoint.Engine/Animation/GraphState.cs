namespace Strikepoint.Engine.Animation;

/// <summary>A state of a graph: the clip it plays (none for an empty state that leaves the pose to others),
/// its speed, and whether it loops or holds its last frame.</summary>
public sealed class GraphState
{
    internal GraphState(string name, MotionClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    public MotionClip? Clip { get; }

    public float Speed { get; set; }

    /// <summary>Loops; otherwise plays once and holds its last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, if any.</summary>
    public string? SpeedParameter { get; set; }
}
