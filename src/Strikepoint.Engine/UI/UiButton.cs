using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.UI;

/// <summary>
/// A button: a click (press and release over it) calls <see cref="OnClick"/>, where designers bind an operation
/// (<c>button.OnClick = pauseManager.RestartButton</c>). A default button also answers the confirm action of <see cref="UiSystem.Navigation"/>,
/// a cancel button the back action, when it is the topmost such button on screen. Its look tints the graphic
/// on its element (or <see cref="Target"/>).
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>The bound operation(s).</summary>
    public Action? OnClick { get; set; }

    /// <summary>The graphic the hover and press colours tint; the one on this element when null.</summary>
    public UiGraphic? Target { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.88f, 0.88f, 0.88f, 1f);

    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f, 1f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Answers the UI's confirm action.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Answers the UI's back action.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Called with −1 or +1 for left and right while the button has the keyboard focus (a choice that
    /// cycles its values); when null, left and right move the focus.</summary>
    public Action<int>? OnAdjust { get; set; }

    internal override bool Adjust(int direction)
    {
        var call = OnAdjust;
        if (call == null || !CanInteract) return false;
        Guarded(call, direction);
        return true;
    }

    /// <summary>Clicks in code: calls <see cref="OnClick"/> if the button is interactable and active.</summary>
    public void Click()
    {
        if (!CanInteract) return;
        var call = OnClick;
        if (call != null) Guarded(call);
    }

    internal override void PointerUp(Vector2 screen, bool over)
    {
        if (over) Click();
    }

    internal override void ApplyState()
    {
        var g = Target ?? GetComponent<UiGraphic>();
        if (g == null) return;
        g.Tint = State switch
        {
            SelectionState.Hovered => HoverColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }
}
