using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.Front;

/// <summary>Pieces the start, loading and menu screens share: the poster backdrop, the title block and the
/// loading bar.</summary>
public static class FrontScreens
{
    /// <summary>The city poster filling the screen at any shape (cropped, never stretched), darkened by
    /// <paramref name="dim"/>.</summary>
    public static UiImage Poster(Transform canvas, float dim = 0.25f)
    {
        // 16:9 at a height that covers a 21:9 canvas of 720 units; 4:3 and 16:9 crop the sides.
        var poster = Ui.Image(canvas, "Poster", Ui.Center, new Vector2(1707f, 960f), Color.White);
        poster.Sprite = HouseArt.Poster();
        poster.CatchesClicks = false;
        if (dim > 0f) Ui.Backdrop(canvas, "Dim", new Color(0.02f, 0.025f, 0.035f, dim)).CatchesClicks = false;
        return poster;
    }

    /// <summary>The game's name with its accent rule, its top edge at <paramref name="y"/>.</summary>
    public static void Title(Transform parent, Vector2 anchor, Vector2 offset, float size = 86f, TextAlign align = TextAlign.Center)
    {
        float width = 760f;
        HudStyle.Label(parent, "Title", "STRIKEPOINT", size, anchor, new Vector2(width, size * 1.15f), offset, align, bold: true, shadow: true);
        float ruleX = align == TextAlign.Left ? offset.X + 4f : offset.X;
        var ruleAnchor = anchor;
        HudStyle.Rule(parent, ruleAnchor, new Vector2(ruleX, offset.Y + size * 1.15f + 4f), 110f);
    }

    /// <summary>A loading bar with its caption; returns the bar.</summary>
    public static UiSlider LoadingBar(Transform parent, string caption, Vector2 offset)
    {
        HudStyle.Label(parent, "Caption", caption, 20f, Ui.Bottom, new Vector2(640f, 30f), offset + new Vector2(0f, -26f), color: HudStyle.Ink, shadow: true);
        var bar = Ui.Slider(parent, "Progress", Ui.Bottom, new Vector2(560f, 10f), offset);
        bar.HandleSize = 0f;
        bar.Interactable = false;
        bar.TrackColor = new Color(1f, 1f, 1f, 0.16f);
        bar.FillColor = HudStyle.Accent;
        return bar;
    }
}
