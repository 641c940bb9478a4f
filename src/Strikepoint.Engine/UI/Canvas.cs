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
    internal UiSystem? system;
    internal long registrationOrder;
    Vector2 reference = new(1280f, 720f);
    float match = 1f;
    int sortOrder;

    public Vector2 ReferenceResolution
    {
        get => reference;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 1f && value.Y >= 1f) reference = value; }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreen;

    /// <summary>0 keeps the reference width, 1 (the default) the reference height, between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set { if (float.IsFinite(value)) match = Math.Clamp(value, 0f, 1f); }
    }

    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; system?.MarkOrderDirty(); }
    }

    /// <summary>Widest shape, width over height, the elements are laid out in (0: the whole screen). A HUD at 16/9
    /// keeps its corners inside the centre of a 21:9 or 32:9 screen, where the eyes reach them.</summary>
    public float SafeAspect { get; set; }

    /// <summary>Scales every element about the canvas's corners and edges (a larger or smaller HUD); anchored
    /// elements keep their edges. 1 by default, held to 0.25..4.</summary>
    public float ContentScale { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    /// <summary>The screen the last layout used, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>Counts layouts; an element laid out by the latest one carries the same number.</summary>
    internal int LayoutVersion { get; private set; }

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

    /// <summary>Lays out every element for a screen size and rebuilds <see cref="DrawList"/>.</summary>
    public void Layout(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || screen.X < 1f || screen.Y < 1f) screen = new Vector2(1280f, 720f);
        ScreenSize = screen;
        Scale = ScaleFor(screen);
        Size = screen / Scale;
        drawList.Clear();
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
        var root = new UiElement.Frame(origin, new Vector2(k, k), area / k);
        VisitChildren(Transform, root, null);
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
            drawList.Add(element);
            VisitChildren(child, own, element);
        }
    }

    void IFrameUpdate.OnFrame() => system?.Update();

    protected override void OnEnabled()
    {
        system = UiSystem.Of(World);
        system.Add(this);
    }

    protected override void OnDisabled()
    {
        system?.Remove(this);
        drawList.Clear();
    }
}
