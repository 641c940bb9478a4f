namespace Strikepoint.Engine.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum ClipWrap : byte
{
    /// <summary>Plays once, then goes back to its first frame and stops (a negative speed stops at the start).</summary>
    Once,

    /// <summary>Starts over from the other end, for ever.</summary>
    Loop,

    /// <summary>Holds the last frame reached and keeps playing: time runs on past the end (normalized time above 1,
    /// or below 0 with a negative speed) while the pose stays put. Sprint poses rely on this to play back and forth.</summary>
    Clamp,
}
