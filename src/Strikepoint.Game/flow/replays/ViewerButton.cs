namespace Strikepoint.Game.Flow.Replays;

/// <summary>The replay viewer's on-screen buttons.</summary>
public enum ViewerButton
{
    None,
    PlayPause,
    Speed0,
    Speed1,
    Speed2,
    Speed3,
    Speed4,
    FreeCamera,
    Exit,
}
