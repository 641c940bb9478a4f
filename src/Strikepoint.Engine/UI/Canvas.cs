using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>How a canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, keeping proportions, by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreen,
}

/// <summary>
/// The root of a screen of UI. Elements (<see cref="UiElement"/>) on this object's children are laid out against
/// the screen in canvas units: the canvas is <see cref="ReferenceResolution"/> in size at the reference screen, and
/// on other screens keeps its height (by default), so a 4:3 screen sees a narrower canvas and a 21:9 one a wider
/// one, with anchored elements staying at their edges. Origin top left, y down.
/// Canvases draw in <see cref="SortOrder"/> (higher on top), and the one on top gets the pointer first.
/// </summary>
public sealed class Canvas : Component, IFrameUpdate
{
    internal readonly List<UiElement> drawList = new();
    // The drawn elements' working controls, in drawing order: what the UI system refreshes the looks of each frame.
    internal readonly List<UiSelectable> controls = new();
    internal UiSystem? system;
    internal long registrationOrder;
    Vector2 reference = new(1280f, 720f);
    float match = 1f;
    int sortOrder;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreen;
    float safeAspect, contentScale = 1f;

    // Set by whatever changes which elements are drawn or the canvas's own settings; the next layout then walks
    // the whole tree. Otherwise a layout only re-places elements that moved, and on a still frame does nothing.
    bool layoutChanged = true;
    UiElement.Frame rootFrame;
    int shiftStamp;

    public Vector2 ReferenceResolution
    {
        get => reference;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 1f || value.Y < 1f || value == reference) return;
            reference = value;
            layoutChanged = true;
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { if (value != scaleMode) { scaleMode = value; layoutChanged = true; } }
    }

    /// <summary>0 keeps the reference width, 1 (the default) the reference height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0f, 1f);
            if (value != match) { match = value; layoutChanged = true; }
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; system?.MarkOrderDirty(); }
    }

    /// <summary>Widest shape, width over height, the elements are laid out in (0: the whole screen). A HUD at 16/9
    /// keeps its corners inside the centre of a 21:9 or 32:9 screen, where the eyes reach them.</summary>
    public float SafeAspect
    {
        get => safeAspect;
        set { if (!safeAspect.Equals(value)) { safeAspect = value; layoutChanged = true; } }
    }

    /// <summary>Scales every element about the canvas's corners and edges (a larger or smaller HUD); anchored
    /// elements keep their edges. 1 by default, held to 0.25..4.</summary>
    public float ContentScale
    {
        get => contentScale;
        set { if (!contentScale.Equals(value)) { contentScale = value; layoutChanged = true; } }
    }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    /// <summary>The screen the last layout used, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>Counts layouts that walked the whole tree; an element laid out by the latest one carries the same number.</summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>Counts element placements, whole layouts and moves alike (for tests and profiles).</summary>
    internal long Arrangements { get; private set; }

    /// <summary>Makes the next layout walk the whole tree.</summary>
    internal void MarkLayoutChanged() => layoutChanged = true;

    /// <summary>Visible elements in drawing order (parents before children, siblings in order), as of the last layout.</summary>
    public IReadOnlyList<UiElement> DrawList => drawList;

    /// <summary>Screen pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The scale this canvas uses on a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || screen.X < 1f || screen.Y < 1f) return 1f;
        // Blend in log space, so matching halfway between a wide and a tall screen treats both the same.
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>
    /// Lays out every element for a screen size and rebuilds <see cref="DrawList"/>. When neither the screen, the
    /// canvas's settings nor which elements show changed since the last layout, only elements whose placement or
    /// scale changed (and those under them) are placed again, and a frame where nothing changed costs one look
    /// at each drawn element.
    /// </summary>
    public void Layout(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || screen.X < 1f || screen.Y < 1f) screen = new Vector2(1280f, 720f);
        if (!layoutChanged && screen == ScreenSize && ReplaceMoved()) return;
        layoutChanged = false;
        ScreenSize = screen;
        Scale = ScaleFor(screen);
        Size = screen / Scale;
        drawList.Clear();
        controls.Clear();
        LayoutVersion++;
        var origin = Vector2.Zero;
        var area = Size;
        if (SafeAspect > 0f && float.IsFinite(SafeAspect) && area.X > area.Y * SafeAspect)
        {
            float width = area.Y * SafeAspect;
            origin.X = (area.X - width) * 0.5f;
            area.X = width;
        }
        float k = float.IsFinite(ContentScale) ? Math.Clamp(ContentScale, 0.25f, 4f) : 1f;
        rootFrame = new UiElement.Frame(origin, new Vector2(k, k), area / k);
        VisitChildren(Transform, rootFrame, null);
    }

    // Places again each drawn element that moved, and everything under it, from the frames the last layout left.
    // The drawing list runs parents before children, so a parent is placed before any child reads its frame.
    // False when an element left its place in the list: the tree must be walked again.
    bool ReplaceMoved()
    {
        int stamp = ++shiftStamp;
        for (int i = 0; i < drawList.Count; i++)
        {
            var element = drawList[i];
            if (!element.StillPlaced || element.Canvas != this)
            {
                // It may have gone to another canvas, which must look again too.
                system?.MarkAllLayoutsChanged();
                return false;
            }
            var parent = element.ParentElement;
            bool parentShifted = parent != null && parent.shiftStamp == stamp;
            if (!parentShifted && !element.Shifted) continue;
            element.Arrange(this, parent != null ? parent.ownFrame : rootFrame, parent);
            element.shiftStamp = stamp;
            Arrangements++;
        }
        return true;
    }

    void VisitChildren(Transform parent, in UiElement.Frame frame, UiElement? parentElement)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            var obj = child.Object;
            if (!obj.ActiveInHierarchy || obj.IsRemoved) continue;
            // A canvas inside a canvas lays out and sorts on its own.
            if (obj.GetComponent<Canvas>() is { Enabled: true }) continue;
            var element = obj.GetComponent<UiElement>();
            if (element == null || !element.Enabled)
            {
                VisitChildren(child, frame, parentElement);
                continue;
            }
            if (!element.Visible) continue;
            var own = element.Arrange(this, frame, parentElement);
            Arrangements++;
            drawList.Add(element);
            if (((UiSelectable?)element.Button ?? element.Slider) is { Enabled: true } control) controls.Add(control);
            VisitChildren(child, own, element);
        }
    }

    void IFrameUpdate.OnFrame() => system?.Update();

    protected override void OnEnabled()
    {
        system = UiSystem.Of(World);
        system.Add(this);
        // A canvas inside another takes its elements from it, and gives them back when switched off.
        system.MarkAllLayoutsChanged();
    }

    protected override void OnDisabled()
    {
        system?.Remove(this);
        system?.MarkAllLayoutsChanged();
        drawList.Clear();
        controls.Clear();
        layoutChanged = true;
    }
}
