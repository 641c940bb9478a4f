using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Turns a button's rim amber and thicker while the pointer is over it or presses it, so the button under
/// the pointer is plain to see even on a dark screen.</summary>
public sealed class ButtonRim : Component, IFrameUpdate
{
    public Color restColor = new(1f, 1f, 1f, 0.14f);
    public Color hoverColor = HudStyle.Accent;
    public float restThickness = 1.5f;
    public float hoverThickness = 3f;

    UiButton? button;
    UiOutline? outline;
    bool lit;

    protected override void OnCreated()
    {
        button = GetComponent<UiButton>();
        outline = GetComponent<UiOutline>();
        if (outline != null)
        {
            restColor = outline.Color;
            restThickness = outline.Thickness;
        }
    }

    protected override void OnEnabled() => Apply(false);

    void IFrameUpdate.OnFrame()
    {
        if (button == null) return;
        bool hot = button.Interactable && button.State is SelectionState.Hovered or SelectionState.Pressed;
        if (hot != lit) Apply(hot);
    }

    void Apply(bool hot)
    {
        lit = hot;
        if (outline == null) return;
        outline.Color = hot ? hoverColor : restColor;
        outline.Thickness = hot ? hoverThickness : restThickness;
    }
}
