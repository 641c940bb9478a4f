using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>The look a control is in this frame.</summary>
public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>A control the pointer can work: a button or a slider. It takes the pointer for its whole element.</summary>
public abstract class UiSelectable : Component
{
    /// <summary>When false the control shows its disabled look and ignores the pointer and the keyboard.</summary>
    public bool Interactable { get; set; } = true;

    public SelectionState State { get; internal set; }

    /// <summary>When false the keyboard and pad focus passes this control by (the pointer still works it).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Left or right while focused: true when the control used it (a slider steps), false to let the
    /// focus move on.</summary>
    internal virtual bool Adjust(int direction) => false;

    public UiElement? Element => GetComponent<UiElement>();

    internal bool CanInteract => Interactable && IsActiveAndEnabled;

    internal virtual void PointerDown(Vector2 screen) { }

    internal virtual void PointerDrag(Vector2 screen) { }

    /// <summary><paramref name="over"/>: the pointer was let go over this same control.</summary>
    internal virtual void PointerUp(Vector2 screen, bool over) { }

    internal virtual void ApplyState() { }

    // The canvas keeps a list of its working controls; switching one on or off changes that list.
    protected override void OnEnabled() => Element?.Canvas?.MarkLayoutChanged();

    protected override void OnDisabled() => Element?.Canvas?.MarkLayoutChanged();

    // Calls bound by designers are content; one that throws is reported like any component error.
    internal void Guarded(Action call)
    {
        if (!World.CatchComponentErrors) { call(); return; }
        try { call(); }
        catch (Exception e) { World.ReportError(this, e); }
    }

    internal void Guarded<T>(Action<T> call, T arg)
    {
        if (!World.CatchComponentErrors) { call(arg); return; }
        try { call(arg); }
        catch (Exception e) { World.ReportError(this, e); }
    }
}
