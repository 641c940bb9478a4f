using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Keeps the large ammunition counter clear of the weapon bar: beside the bar's right end where the screen is wide
/// enough, lifted above it where the two would meet (a 4:3 window brings the counter over the eighth tile).
/// </summary>
public sealed class AmmoCounterPlacement : Component, IAfterFrameUpdate
{
    public UiElement? counter;
    public UiElement? weaponBar;
    /// <summary>Canvas units kept free between the counter and the bar.</summary>
    public float gap = 12f;

    Vector2 lowPosition;
    bool lifted;
    bool ready;

    protected override void OnCreated()
    {
        counter ??= GetComponent<UiElement>();
        if (counter != null) lowPosition = counter.AnchoredPosition;
        ready = counter != null && weaponBar != null;
    }

    void IAfterFrameUpdate.OnAfterFrame() => Place();

    /// <summary>True while the counter sits above the bar.</summary>
    public bool IsLifted => lifted;

    public void Place()
    {
        if (!ready || counter!.Canvas is not { } canvas) return;
        float width = canvas.Size.X;
        // Both hang from the bottom: the bar centred, the counter from the right edge.
        float barRight = (width + weaponBar!.Size.X) * 0.5f + weaponBar.AnchoredPosition.X;
        float counterLeft = width + lowPosition.X - counter.Size.X;
        bool lift = counterLeft < barRight + gap;
        if (lift == lifted) return;
        lifted = lift;
        float barTop = -weaponBar.AnchoredPosition.Y + weaponBar.Size.Y;
        counter.AnchoredPosition = lift ? new Vector2(lowPosition.X, -(barTop + gap)) : lowPosition;
    }
}
