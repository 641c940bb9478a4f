using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>
/// A rectangle of UI placed against its parent element (or the whole canvas). Canvas units, origin top left,
/// y down. Anchors are fractions of the parent (0,0 its top-left corner, 1,1 its bottom-right); the pivot is a
/// fraction of this element. With both anchors at one point the element is <see cref="Size"/> big and its pivot
/// sits <see cref="AnchoredPosition"/> away from that point; with anchors apart it stretches with the parent and
/// <see cref="Size"/> is added to the stretched span (negative values inset it). The object's transform scale
/// (x and y) scales the element and everything under it about its pivot.
/// </summary>
public sealed class UiElement : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, size = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => Move(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Move(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Move(ref pivot, value); }

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Move(ref anchoredPosition, value); }

    /// <summary>The size with anchors together; added to the stretched span with anchors apart.</summary>
    public Vector2 Size { get => size; set => Move(ref size, value); }

    /// <summary>The transform's x and y scale.</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
        }
    }

    /// <summary>Hidden elements are neither drawn nor hit, nor is anything under them.</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            MarkStructureChanged();
        }
    }

    bool visible = true;

    // ---- results of the last layout ----

    /// <summary>The canvas that laid this element out last, or null when it is not under one.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The nearest element above this one, or null under the canvas directly.</summary>
    public UiElement? ParentElement { get; private set; }

    /// <summary>Where the element is, in canvas units, scales applied.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Where the element is, in screen pixels.</summary>
    public UiRect ScreenRect => Canvas == null ? Rect : Rect.Scaled(Canvas.Scale);

    /// <summary>The combined scale of this element and those above it (text size follows it).</summary>
    public Vector2 LayoutScale { get; private set; } = Vector2.One;

    /// <summary>The element's own unscaled size from the last layout.</summary>
    public Vector2 LayoutSize { get; private set; }

    /// <summary>True when the latest layout of an enabled canvas placed (and so shows) this element.</summary>
    public bool IsLaidOut => Canvas != null && Canvas.IsActiveAndEnabled && arrangedVersion == Canvas.LayoutVersion;

    int arrangedVersion;

    // What the last arrangement read, so a canvas can tell whether this element still sits where it was put:
    // its own placement (cleared by arranging), its scale, its parent, and the frames it was given and gave.
    bool moved;
    Vector2 arrangedScale;
    Transform? arrangedParent;
    internal Frame ownFrame;
    internal int shiftStamp;

    // The parts the host and the UI system look for, found on the same object.
    public UiGraphic? Graphic => GetComponent<UiGraphic>();

    public UiButton? Button => GetComponent<UiButton>();

    public UiSlider? Slider => GetComponent<UiSlider>();

    public UiOutline? Outline => GetComponent<UiOutline>();

    /// <summary>Sets anchors to stretch over the whole parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Pins the element to one point of its parent (0..1 each way) with its pivot there.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        AnchoredPosition = offset;
    }

    /// <summary>True when a screen point lies inside the element's last laid-out rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => IsLaidOut && ScreenRect.Contains(screen);

    /// <summary>
    /// A screen point in this element's own units: (0,0) its top-left corner, <see cref="LayoutSize"/> its
    /// bottom-right, whatever the scales. False when the element has not been laid out.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (Canvas == null || LayoutScale.X == 0f || LayoutScale.Y == 0f) return false;
        local = (Canvas.ScreenToCanvas(screen) - Rect.Min) / LayoutScale;
        return true;
    }

    /// <summary>The same point as a fraction of the element (0..1 inside), useful for sliders and sticks.</summary>
    public bool ScreenToNormalized(Vector2 screen, out Vector2 normalized)
    {
        normalized = default;
        if (!ScreenToLocal(screen, out var local) || LayoutSize.X == 0f || LayoutSize.Y == 0f) return false;
        normalized = local / LayoutSize;
        return true;
    }

    // A parent's placement as seen by its children: where its local (0,0) lands on the canvas, how much it is
    // scaled, and how big it is in its own units.
    internal readonly record struct Frame(Vector2 Origin, Vector2 Scale, Vector2 Size)
    {
        public Vector2 ToCanvas(Vector2 local) => Origin + local * Scale;
    }

    internal Frame Arrange(Canvas canvas, in Frame parent, UiElement? parentElement)
    {
        moved = false;
        arrangedParent = Transform.Parent;
        arrangedScale = Scale;
        Canvas = canvas;
        arrangedVersion = canvas.LayoutVersion;
        ParentElement = parentElement;
        var spanMin = anchorMin * parent.Size;
        var spanMax = anchorMax * parent.Size;
        var own = spanMax - spanMin + size;
        var pivotInParent = spanMin + (spanMax - spanMin) * pivot + anchoredPosition;
        var scale = parent.Scale * Scale;
        var origin = parent.ToCanvas(pivotInParent) - pivot * own * scale;
        LayoutSize = own;
        LayoutScale = scale;
        var extent = own * scale;
        // A negative scale or size flips the rectangle; keep it well-formed for hit tests and drawing.
        var a = origin;
        var b = origin + extent;
        Rect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        ownFrame = new Frame(origin, scale, own);
        return ownFrame;
    }

    /// <summary>False when the element would leave its canvas's drawing list or change its place in it: it was
    /// removed, switched off or moved to another parent since its canvas laid it out.</summary>
    internal bool StillPlaced => IsActiveAndEnabled && !Object.IsRemoved && Transform.Parent == arrangedParent;

    /// <summary>True when its own placement or scale changed since it was arranged.</summary>
    internal bool Shifted => moved || Scale != arrangedScale;

    void Move(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || field == value) return;
        field = value;
        moved = true;
    }

    // Showing, hiding, switching on or off changes which elements a canvas draws: its next layout walks the tree.
    void MarkStructureChanged()
    {
        Canvas?.MarkLayoutChanged();
        OwningCanvas()?.MarkLayoutChanged();
    }

    // The nearest enabled canvas at or above this object: the one that lays it out.
    Canvas? OwningCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { Enabled: true } c) return c;
        return null;
    }

    protected override void OnEnabled() => MarkStructureChanged();

    protected override void OnDisabled() => MarkStructureChanged();
}
