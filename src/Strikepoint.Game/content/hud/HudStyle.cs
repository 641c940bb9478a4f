using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>What a button is for, which sets its colours.</summary>
public enum ButtonKind
{
    /// <summary>The main way on (resume, next level): amber with dark type.</summary>
    Primary,
    /// <summary>Other ways out: slate with light type.</summary>
    Secondary,
    /// <summary>Watches an advert for a reward: green, with a play mark.</summary>
    Advert,
}

/// <summary>
/// The look shared by the heads-up display and every overlay: one palette, one type scale, panels with a thin
/// rim, buttons that brighten and take an amber rim under the pointer. Builders call these so every screen
/// matches.
/// </summary>
public static class HudStyle
{
    public static readonly Color Ink = new(0.95f, 0.95f, 0.93f, 1f);
    public static readonly Color Muted = new(0.68f, 0.71f, 0.76f, 1f);
    public static readonly Color Accent = new(0.97f, 0.69f, 0.20f, 1f);
    public static readonly Color Danger = new(0.90f, 0.24f, 0.20f, 1f);
    public static readonly Color Good = new(0.24f, 0.66f, 0.36f, 1f);
    public static readonly Color PanelFill = new(0.075f, 0.085f, 0.105f, 1f);
    public static readonly Color PanelRim = new(1f, 1f, 1f, 0.12f);
    public static readonly Color HudFill = new(0.05f, 0.06f, 0.075f, 0.62f);
    public static readonly Color Slate = new(0.23f, 0.26f, 0.31f, 1f);
    public static readonly Color DarkInk = new(0.09f, 0.08f, 0.06f, 1f);

    /// <summary>Scene dimming behind an overlay.</summary>
    public static readonly Color Dim = new(0.02f, 0.025f, 0.035f, 0.68f);

    /// <summary>A full-screen translucent layer that also keeps clicks off whatever lies under it.</summary>
    public static UiImage Backdrop(Transform parent, Color color)
    {
        var b = Ui.Backdrop(parent, "Backdrop", color);
        b.CatchesClicks = true;
        return b;
    }

    /// <summary>A card: dark fill with a thin light rim, centred at <paramref name="offset"/> from the anchor.</summary>
    public static UiImage Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? fill = null)
    {
        var img = Ui.Image(parent, name, anchor, size, fill ?? PanelFill, offset);
        img.Object.AddComponent<UiOutline>(o => { o.Color = PanelRim; o.Thickness = 1.5f; });
        return img;
    }

    /// <summary>A line of type; bold for titles and labels.</summary>
    public static UiText Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box,
        Vector2 offset = default, TextAlign align = TextAlign.Center, bool bold = false, Color? color = null, bool shadow = false)
    {
        var t = Ui.Text(parent, name, text, size, anchor, box, offset, align);
        t.Bold = bold;
        t.Color = color ?? Ink;
        if (shadow) t.Object.AddComponent<UiOutline>(o => { o.Color = new Color(0f, 0f, 0f, 0.55f); o.Thickness = 1.2f; });
        return t;
    }

    /// <summary>A thin accent bar under a title.</summary>
    public static UiImage Rule(Transform parent, Vector2 anchor, Vector2 offset, float width = 64f, Color? color = null)
        => Ui.Image(parent, "Rule", anchor, new Vector2(width, 3f), color ?? Accent, offset);

    /// <summary>A button of the house look bound to <paramref name="onClick"/>.</summary>
    public static UiButton Button(Transform parent, string name, string label, Action? onClick, Vector2 anchor, Vector2 size,
        Vector2 offset = default, ButtonKind kind = ButtonKind.Secondary, float fontSize = 22f)
    {
        var (fill, ink) = kind switch
        {
            ButtonKind.Primary => (Accent, DarkInk),
            ButtonKind.Advert => (Good, Ink),
            _ => (Slate, Ink),
        };
        var image = Ui.Image(parent, name, anchor, size, fill, offset);
        var button = image.Object.AddComponent<UiButton>(b =>
        {
            b.OnClick = onClick;
            // The tint multiplies the fill: resting a shade down, brighter under the pointer, darker when held.
            b.NormalColor = new Color(0.86f, 0.86f, 0.86f, 1f);
            b.HoverColor = new Color(1.12f, 1.12f, 1.12f, 1f);
            b.PressedColor = new Color(0.68f, 0.68f, 0.68f, 1f);
            b.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.45f);
        });
        image.Object.AddComponent<UiOutline>(o => { o.Color = new Color(1f, 1f, 1f, 0.14f); o.Thickness = 1.5f; });
        image.Object.AddComponent<ButtonRim>();
        string text = kind == ButtonKind.Advert ? "\u25B6  " + label : label;
        Ui.Panel(image.Transform, name + " Label").Object.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = ink;
        });
        if (kind == ButtonKind.Advert)
        {
            // A small "AD" badge in the corner says what the button costs.
            var badge = Ui.Image(image.Transform, "AdBadge", Ui.TopRight, new Vector2(30f, 18f), new Color(0f, 0f, 0f, 0.35f), new Vector2(-6f, 6f));
            Label(badge.Transform, "AdBadgeText", "AD", 11f, Ui.Center, new Vector2(30f, 18f), bold: true, color: Ink);
        }
        return button;
    }

    /// <summary>Lays buttons out in a row centred on the parent's <paramref name="y"/> offset from its top.</summary>
    public static void Row(UiButton[] buttons, float width, float gap, float y)
    {
        int n = 0;
        foreach (var b in buttons) if (b.Object.ActiveSelf) n++;
        float total = n * width + (n - 1) * gap;
        float x = -total * 0.5f + width * 0.5f;
        foreach (var b in buttons)
        {
            if (!b.Object.ActiveSelf) continue;
            var e = b.Element!;
            e.Place(Ui.Top, new Vector2(width, e.Size.Y), new Vector2(x, y));
            x += width + gap;
        }
    }
}
