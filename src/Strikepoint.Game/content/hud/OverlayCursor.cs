using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Frees the mouse cursor while any of the level's overlays is up, so its buttons can be clicked, and captures
/// it again for play when the last one closes. Holding <see cref="freeCursorKey"/> frees it in play too, so the
/// heads-up weapon slots and unlock buttons can be clicked. While the cursor is free, mouse motion does not turn
/// the view. Runs every frame, paused or not.
/// </summary>
public sealed class OverlayCursor : Component, IAfterFrameUpdate
{
    /// <summary>Every screen that needs the pointer (pause, death, ammunition offer, notice, loading, results).</summary>
    public SceneObject?[] overlays = Array.Empty<SceneObject?>();
    /// <summary>Held in play: the cursor is free for the heads-up display.</summary>
    public InputControl freeCursorKey = InputControl.LeftAlt;

    bool motionNeededCapture;

    /// <summary>True while an overlay is up, as of the last frame.</summary>
    public bool AnyOverlay { get; private set; }

    protected override void OnEnabled()
    {
        motionNeededCapture = World.Input.MouseMotionNeedsCapture;
        World.Input.MouseMotionNeedsCapture = true;
    }

    protected override void OnDisabled()
    {
        World.Input.MouseMotionNeedsCapture = motionNeededCapture;
        World.Input.CursorCaptured = false;
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        bool any = false;
        for (int i = 0; i < overlays.Length; i++)
        {
            if (overlays[i] is { ActiveInHierarchy: true }) { any = true; break; }
        }
        AnyOverlay = any;
        // The player's state frees the cursor when paused or dead; this adds the screens that leave the game
        // running (the ammunition offer, the results) and has the last word, as an after-frame hook.
        World.Input.CursorCaptured = !any && World.Clock.TimeScale > 0f && !World.Input.Raw.IsDown(freeCursorKey);
    }
}
