using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>
/// Shorthands for building screens in code, so a menu builder reads as a list of what is where.
/// Anchors are fractions of the parent, origin top left: (0,0) top-left corner, (0.5,0.5) centre, (1,1) bottom-right.
/// Each element's pivot sits on its anchor, so <c>anchor (1,0), offset (-20, 20)</c> means "20 units in from the
/// top-right corner".
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A new canvas object at the root (or under <paramref name="parent"/>).</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element pinned at <paramref name="anchor"/> (a group or a panel without a look).</summary>
    public static UiElement Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.Object.CreateChild(name);
        return obj.AddComponent<UiElement>(e => e.Place(anchor, size, offset));
    }

    /// <summary>An empty element covering its parent, inset by a margin.</summary>
    public static UiElement Panel(Transform parent, string name, float margin = 0f)
    {
        var obj = parent.Object.CreateChild(name);
        return obj.AddComponent<UiElement>(e => e.Stretch(margin, margin, margin, margin));
    }

    public static UiImage Image(Transform parent, string name, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default)
    {
        var el = Element(parent, name, anchor, size, offset);
        return el.Object.AddComponent<UiImage>(i => i.Color = color);
    }

    /// <summary>A full-parent image (backgrounds, fades).</summary>
    public static UiImage Backdrop(Transform parent, string name, Color color)
    {
        var el = Panel(parent, name);
        return el.Object.AddComponent<UiImage>(i => i.Color = color);
    }

    public static UiText Text(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 offset = default, TextAlign align = TextAlign.Center)
    {
        var el = Element(parent, name, anchor, size, offset);
        return el.Object.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = align;
        });
    }

    /// <summary>A button: an image with a centred label child; <paramref name="onClick"/> is the bound operation.</summary>
    public static UiButton Button(Transform parent, string name, string label, Action? onClick, Vector2 anchor, Vector2 size,
        Vector2 offset = default, float fontSize = 28f)
    {
        var image = Image(parent, name, anchor, size, new Color(0.18f, 0.2f, 0.24f, 0.92f), offset);
        var button = image.Object.AddComponent<UiButton>(b => b.OnClick = onClick);
        var labelObj = image.Object.CreateChild(name + " Label");
        labelObj.AddComponent<UiElement>(e => e.Stretch());
        labelObj.AddComponent<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = fontSize;
            t.Bold = true;
        });
        return button;
    }

    /// <summary>A slider 0..1 (the range can be changed on the result).</summary>
    public static UiSlider Slider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, float value = 0f)
    {
        var el = Element(parent, name, anchor, size, offset);
        var slider = el.Object.AddComponent<UiSlider>();
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
