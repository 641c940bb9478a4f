namespace Strikepoint.Game.Common;

/// <summary>Shared time constants.</summary>
public static class GameTime
{
    /// <summary>Stands for "never set" in the weapons' and enemies' time stamps: far enough in the past that
    /// every "since" test passes.</summary>
    public const float Never = -16f;
}
