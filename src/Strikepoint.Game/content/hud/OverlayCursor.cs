using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Frees the mouse cursor while any of the level's overlays is up, so its buttons can be clicked, and captures
/// it again for play when the last one closes. Runs every frame, paused or not.
/// </summary>
public sealed class OverlayCursor : Component, IAfterFrameUpdate
{
    /// <summary>Every screen that needs the pointer (pause, death, ammunition offer, notice, loading, results).</summary>
    public SceneObject?[] overlays = Array.Empty<SceneObject?>();

    /// <summary>True while an overlay is up, as of the last frame.</summary>
    public bool AnyOverlay { get; private set; }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        bool any = false;
        for (int i = 0; i < overlays.Length; i++)
        {
            if (overlays[i] is { ActiveInHierarchy: true }) { any = true; break; }
        }
        AnyOverlay = any;
        World.Input.CursorCaptured = !any;
    }

    protected override void OnRemoved() => World.Input.CursorCaptured = false;
}
