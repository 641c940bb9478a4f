using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>On a heads-up canvas: its size and, on screens wider than 16:9, the 16:9 area in the middle it keeps
/// to, from the player's interface settings.</summary>
public sealed class HudLayout : Component, IFrameUpdate
{
    public const float SafeAspect = 16f / 9f;

    /// <summary>False for a canvas that keeps to the safe area but not the HUD scale (the captions have a size of their own).</summary>
    public bool scaled = true;

    Canvas? canvas;

    protected override void OnCreated() => canvas = GetComponent<Canvas>();

    void IFrameUpdate.OnFrame()
    {
        if (canvas == null) return;
        canvas.SafeAspect = GameSettings.IsOn(GameSettings.HudSafeArea) ? SafeAspect : 0f;
        canvas.ContentScale = scaled ? GameSettings.Get(GameSettings.HudScale) : 1f;
    }
}
