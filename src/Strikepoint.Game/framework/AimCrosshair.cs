using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A HUD crosshair of four ticks around the screen centre: hidden when the weapon's pose hides it (aimed down
/// the sights, sprinting, weapon away), opened up while moving or airborne so accuracy reads at a glance, and
/// tinted briefly when the player's hit lands (<see cref="PlayerState.hitMarkerTime"/>).
/// </summary>
public sealed class AimCrosshair : Component, IFrameUpdate
{
    public PlayerState? playerState;
    /// <summary>The four ticks, in the order up, down, left, right.</summary>
    public UiElement?[] ticks = new UiElement?[4];
    /// <summary>The centre dot (optional): shown and hidden with the ticks, never moved.</summary>
    public UiElement? dot;
    /// <summary>Gap from the centre to each tick at rest, and the extra gap at a full run (canvas units).</summary>
    public float restGap = 7f;
    public float moveGap = 9f;
    public Color color = new(1f, 1f, 1f, 0.85f);
    public Color hitColor = new(1f, 0.35f, 0.25f, 1f);
    public float hitTime = 0.15f;

    float gap;
    readonly UiGraphic?[] graphics = new UiGraphic?[4];
    bool shown = true;

    void IFrameUpdate.OnFrame()
    {
        var state = playerState;
        if (state == null) return;
        var aiming = state.aiming;
        var walker = state.walker;
        bool show = (aiming == null || aiming.crosshairVisible) && state.hitPoints >= 1f;
        if (show != shown)
        {
            shown = show;
            for (int i = 0; i < ticks.Length; i++) if (ticks[i] != null) ticks[i]!.Visible = show;
            if (dot != null) dot.Visible = show;
        }
        if (!show) return;

        float dt = World.Clock.UnscaledDeltaTime;
        float spread = 0f;
        if (walker != null)
        {
            var v = walker.HorizontalVelocity;
            spread = Math.Clamp(new Vector2(v.X, v.Z).Length() / MathF.Max(walker.walkSpeed, 0.1f), 0f, 1.5f);
            if (!walker.grounded && !walker.swimming) spread = 1.5f;
            if (walker.crouched || walker.prone) spread *= 0.6f;
        }
        float want = restGap + moveGap * spread;
        gap += (want - gap) * Math.Clamp(dt * 14f, 0f, 1f);

        float since = World.Clock.Time - state.hitMarkerTime;
        bool hit = since >= 0f && since < hitTime;
        var c = hit ? hitColor : color;
        Place(0, new Vector2(0f, -gap), c);
        Place(1, new Vector2(0f, gap), c);
        Place(2, new Vector2(-gap, 0f), c);
        Place(3, new Vector2(gap, 0f), c);
    }

    void Place(int i, Vector2 offset, Color c)
    {
        var t = i < ticks.Length && i < graphics.Length ? ticks[i] : null;
        if (t == null) return;
        t.AnchoredPosition = offset;
        graphics[i] ??= t.Graphic;
        var g = graphics[i];
        if (g != null && g.Color != c) g.Color = c;
    }
}
