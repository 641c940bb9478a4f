/*
 * Draws the UI of a world in 2D over the finished 3D frame. Draw has the UiSystem lay itself out
 * for the window size, then walks each canvas's draw list and hands every element to DrawElement,
 * which picks the image, text or slider painter. Text goes through BreakLines, which fills the
 * shared line list, and then DrawLines, which reads it once per pass. Radial fills use a shared
 * point buffer in the same way, so drawing is not reentrant. Fonts and GPU textures are owned here
 * and released by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using EngineColor = Strikepoint.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Strikepoint.Desktop.Ui;

/// <summary>
/// Draws the world's canvases on top of the 3D frame with raylib's 2D calls: images (plain, pictured, filled
/// straight or radially), text (aligned, wrapped, outlined), sliders, and outlines. Canvases in sort order, each
/// element in its canvas's drawing order. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    readonly UiFonts fonts;
    readonly UiTextures textures = new();
    /// <summary>
    /// Scratch list holding the broken lines of the text now being drawn. BreakLines refills it, so
    /// its content is valid only until the next text.
    /// </summary>
    readonly List<Line> lines = new();
    /// <summary>
    /// Scratch for DrawRadial, sized for the largest outline an image can return. It first holds
    /// fractions of the rectangle, then screen pixels.
    /// </summary>
    readonly Vector2[] fan = new Vector2[UiImage.MaxRadialPoints];

    public UiRenderer(Log log) => fonts = new UiFonts(log);

    /// <summary>The loaded faces, for other painters that write in the same type.</summary>
    public UiFonts Fonts => fonts;

    /// <summary>Elements drawn last frame (for the frame statistics).</summary>
    public int ElementsDrawn { get; private set; }

    /// <summary>Draws every canvas; call between BeginDrawing and EndDrawing, after the 3D passes.</summary>
    public void Draw(World world)
    {
        // Reset before the early return, so a world without a UiSystem reports zero rather than
        // the previous count.
        ElementsDrawn = 0;
        var ui = world.Services.Get<UiSystem>();
        if (ui == null) return;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Layout(screen);
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++) DrawElement(list[i], canvas.Scale);
        }
    }

    void DrawElement(UiElement el, float canvasScale)
    {
        var rect = el.ScreenRect;
        // Pixel factor for thicknesses, font sizes and handles. The absolute value keeps these
        // sizes positive when the element is mirrored by a negative Y scale.
        float scale = canvasScale * MathF.Abs(el.LayoutScale.Y);
        var outline = el.Outline;
        if (outline != null && !outline.Enabled) outline = null;
        var graphic = el.Graphic;
        if (graphic != null && graphic.Enabled)
        {
            if (graphic is UiImage image) DrawImage(image, rect, outline, scale);
            else if (graphic is UiText text) DrawText(text, rect, outline, scale);
            // Counts enabled graphics even when the painter returns early, for example on zero
            // alpha. An element with both a graphic and a slider adds two.
            ElementsDrawn++;
        }
        var slider = el.Slider;
        if (slider != null && slider.Enabled)
        {
            DrawSlider(slider, rect, scale);
            ElementsDrawn++;
        }
    }

    // ---- images ----

    void DrawImage(UiImage image, UiRect rect, UiOutline? outline, float scale)
    {
        var color = image.DisplayColor;
        if (outline != null && outline.Thickness > 0f && outline.Color.A > 0f)
        {
            // The border rectangle grows by t on each side and raylib draws the line inwards from
            // its edge, so the frame surrounds the image without covering it. A 100 by 40 image at
            // (10, 10) with t = 2 gets a 104 by 44 border at (8, 8). Multiplying the alphas lets
            // the outline fade with the image.
            float t = outline.Thickness * scale;
            var border = new Rectangle(rect.X - t, rect.Y - t, rect.Width + 2f * t, rect.Height + 2f * t);
            Raylib.DrawRectangleLinesEx(border, t, ToRl(outline.Color.WithAlpha(outline.Color.A * color.A)));
        }
        if (color.A <= 0f) return;
        var tint = ToRl(color);
        var sprite = image.Sprite;

        if (image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, tint);
            return;
        }

        // The filled part as fractions of the rectangle. The same fractions cut both the
        // destination and the texture region, so a partial fill crops the picture instead of
        // squeezing it: with X = 0 and Width = 0.5, a 200 pixel wide image draws the left half of
        // its region 100 pixels wide.
        var f = image.VisibleFraction;
        if (f.Width <= 0f || f.Height <= 0f) return;
        var dest = new Rectangle(rect.X + rect.Width * f.X, rect.Y + rect.Height * f.Y, rect.Width * f.Width, rect.Height * f.Height);
        if (sprite?.Texture == null)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var tex = textures.Get(sprite.Texture);
        var r = sprite.Region;
        // The sprite region is in fractions of the texture, while raylib wants source pixels,
        // hence the multiplication by the texture's size.
        var src = new Rectangle(
            (r.X + r.Width * f.X) * tex.Width,
            (r.Y + r.Height * f.Y) * tex.Height,
            r.Width * f.Width * tex.Width,
            r.Height * f.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
    }

    // A radial fill is a fan from the centre through the outline the image computes.
    void DrawRadial(UiImage image, UiRect rect, RlColor tint)
    {
        // An empty rectangle must stop here, because the aspect ratio below divides by the height
        // and Vertex divides by both sides.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        int n = image.GetRadialOutline(fan, rect.Width / rect.Height);
        if (n < 2) return;
        // Turns the outline from fractions into screen pixels in place. Fewer than two points span
        // no triangle, so that case has already returned.
        for (int i = 0; i < n; i++) fan[i] = rect.Min + fan[i] * rect.Size;
        var centre = rect.Center;

        var sprite = image.Sprite;
        // Without a sprite the fan uses raylib's plain white default texture, so the same vertex
        // path yields the bare tint.
        uint textureId = Rlgl.GetTextureIdDefault();
        UiRect uv = new(0f, 0f, 1f, 1f);
        if (sprite?.Texture != null)
        {
            textureId = textures.Get(sprite.Texture).Id;
            uv = sprite.Region;
        }

        // Emitted as quads with a repeated last corner, the way raylib draws its own triangles: staying in the
        // batch's quad mode keeps the texture binding (switching modes resets it) and the batch unbroken.
        // Each must wind anticlockwise on screen or it is culled, so a clockwise sweep lists its pairs backwards.
        bool clockwise = image.FillClockwise;
        // Makes room for the whole fan before Begin, so the batch is not flushed halfway through.
        // Each neighbouring pair of points costs four vertices: 5 points make 4 quads and need 16.
        Rlgl.CheckRenderBatchLimit((n - 1) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = clockwise ? fan[i + 1] : fan[i];
            var b = clockwise ? fan[i] : fan[i + 1];
            Vertex(centre, rect, uv);
            Vertex(a, rect, uv);
            Vertex(b, rect, uv);
            Vertex(b, rect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Derives the texture coordinate from where the point lies in the rectangle, so the picture
    /// stays still while the fill angle changes. The centre of the rectangle gets the centre of the
    /// region. The coordinate must be set first, because rlgl attaches the current one when the
    /// vertex is emitted.
    /// </summary>
    static void Vertex(Vector2 p, UiRect rect, UiRect uv)
    {
        float u = uv.X + (p.X - rect.X) / rect.Width * uv.Width;
        float v = uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- sliders ----

    static void DrawSlider(UiSlider slider, UiRect rect, float scale)
    {
        bool vertical = slider.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        var track = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        float roundness = 0.5f;
        if (slider.TrackColor.A > 0f) Raylib.DrawRectangleRounded(track, roundness, 8, ToRl(slider.TrackColor));

        // The fill stays anchored at the edge where the value is zero. With RightToLeft, a width
        // of 200 and t = 0.25, it starts 150 pixels from the left and is 50 wide.
        Rectangle fill = slider.Direction switch
        {
            SliderDirection.RightToLeft => new Rectangle(rect.Right - rect.Width * t, rect.Y, rect.Width * t, rect.Height),
            SliderDirection.BottomToTop => new Rectangle(rect.X, rect.Bottom - rect.Height * t, rect.Width, rect.Height * t),
            SliderDirection.TopToBottom => new Rectangle(rect.X, rect.Y, rect.Width, rect.Height * t),
            _ => new Rectangle(rect.X, rect.Y, rect.Width * t, rect.Height),
        };
        // Slivers of half a pixel or less are skipped, so a slider at zero shows only its track
        // and handle.
        if (slider.FillColor.A > 0f && (fill.Width > 0.5f && fill.Height > 0.5f))
            Raylib.DrawRectangleRounded(fill, roundness, 8, ToRl(slider.FillColor));

        if (slider.HandleSize <= 0f || slider.HandleColor.A <= 0f) return;
        // The handle's length follows the UI scale, while its breadth is 1.6 times the track's: a
        // track 20 pixels high gets a handle 32 high, 6 over on either side. It is centred on the
        // moving end of the fill, so at both extremes half of it extends past the track.
        float along = slider.HandleSize * scale;
        var handleColor = slider.HandleColor;
        if (slider.State == SelectionState.Hovered) handleColor *= new EngineColor(0.9f, 0.9f, 0.9f, 1f);
        else if (slider.State == SelectionState.Pressed) handleColor *= new EngineColor(0.75f, 0.75f, 0.75f, 1f);
        else if (slider.State == SelectionState.Disabled) handleColor = handleColor.WithAlpha(handleColor.A * 0.5f);
        Rectangle handle;
        if (vertical)
        {
            float across = rect.Width * 1.6f;
            float y = slider.Direction == SliderDirection.BottomToTop ? rect.Bottom - rect.Height * t : rect.Y + rect.Height * t;
            handle = new Rectangle(rect.Center.X - across * 0.5f, y - along * 0.5f, across, along);
        }
        else
        {
            float across = rect.Height * 1.6f;
            float x = slider.Direction == SliderDirection.RightToLeft ? rect.Right - rect.Width * t : rect.X + rect.Width * t;
            handle = new Rectangle(x - along * 0.5f, rect.Center.Y - across * 0.5f, along, across);
        }
        Raylib.DrawRectangleRounded(handle, 0.4f, 8, ToRl(handleColor));
    }

    // ---- text ----

    readonly record struct Line(int Start, int End, float Width);

    void DrawText(UiText text, UiRect rect, UiOutline? outline, float scale)
    {
        var s = text.Chars;
        if (s.IsEmpty) return;
        var color = text.DisplayColor;
        if (color.A <= 0f) return;
        var face = text.Bold ? fonts.Bold : fonts.Regular;
        float size = text.FontSize * scale;
        if (size < 1f) return;
        // Converts advances measured at the face's own size to the drawn size: a face of size 48
        // drawn at 24 gives k = 0.5.
        float k = size / face.Size;

        // An infinite width switches wrapping off, leaving line feeds as the only breaks.
        BreakLines(s, face, k, text.WordWrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * text.LineSpacing;
        // The last line counts with its glyph size only, so line spacing adds no gap below the
        // block. Three lines at size 20 and spacing 1.5 take 30 * 2 + 20 = 80 pixels.
        float blockHeight = lineHeight * (lines.Count - 1) + size;
        float top = text.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };

        if (outline != null && outline.Thickness > 0f && outline.Color.A > 0f)
        {
            // The outline is eight copies of the text shifted by o around the centre, with the
            // real text drawn last on top. At least one pixel is used, since a smaller shift could
            // vanish when DrawLines rounds positions.
            float o = MathF.Max(1f, outline.Thickness * scale);
            var oc = ToRl(outline.Color.WithAlpha(outline.Color.A * color.A));
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) DrawLines(s, face, k, size, rect, text.Alignment, top, lineHeight, new Vector2(dx * o, dy * o), oc);
        }
        DrawLines(s, face, k, size, rect, text.Alignment, top, lineHeight, Vector2.Zero, ToRl(color));
    }

    void DrawLines(ReadOnlySpan<char> s, UiFonts.Face face, float k, float size, UiRect rect, TextAlign align, float top, float lineHeight, Vector2 offset, RlColor color)
    {
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            // Whole pixels keep small text crisp.
            var pen = new Vector2(MathF.Round(x + offset.X), MathF.Round(top + li * lineHeight + offset.Y));
            for (int i = line.Start; i < line.End; i++)
            {
                int g = face.IndexOf(s[i]);
                // Going through the glyph index makes the drawn character and the advance below
                // come from the same glyph of the face.
                int cp = face.CodepointAt(g);
                if (cp != ' ') Raylib.DrawTextCodepoint(face.Font, cp, pen, size, color);
                // Spaces are not drawn but still move the pen. Only the start of a line is rounded
                // to whole pixels; advances add up unrounded, which keeps the line as wide as
                // BreakLines measured it.
                pen.X += face.Advance(g) * k;
            }
        }
    }

    // Splits at '\n' and, when wrapping, at the last space that keeps a line within the width (a single word
    // longer than the width is broken where it overflows).
    void BreakLines(ReadOnlySpan<char> s, UiFonts.Face face, float k, float maxWidth)
    {
        lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        float spaceAdvance = face.Advance(face.IndexOf(' ')) * k;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                // End is exclusive, so the line feed belongs to neither line. Two in a row give an
                // empty line of width zero, which still takes up height.
                lines.Add(new Line(start, i, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = face.Advance(face.IndexOf(c)) * k;
            // A space never causes a break, so it may hang over the edge. Requiring i > start
            // leaves at least one character on each wrapped line, however narrow the rectangle.
            if (width + advance > maxWidth && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    // Keeps only the width of what moves to the new line. With advances of 10 and
                    // a maximum of 50, "abc def" overflows at 'e' with width 50: "abc" is stored
                    // with width 30, and 50 - (30 + 10) leaves 10 for the 'd' already passed.
                    width -= widthAtSpace + spaceAdvance;
                    start = lastSpace + 1;
                    lastSpace = -1;
                }
                else
                {
                    lines.Add(new Line(start, i, width));
                    start = i;
                    width = 0f;
                }
            }
            if (c == ' ')
            {
                lastSpace = i;
                // Taken before the space is added, so a line broken here is aligned without the
                // space it breaks at.
                widthAtSpace = width;
            }
            width += advance;
        }
        lines.Add(new Line(start, s.Length, width));
    }

    static RlColor ToRl(EngineColor c)
    {
        c.ToBytes(out byte r, out byte g, out byte b, out byte a);
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Other painters may hold the faces through Fonts, so they must be done drawing before this
    /// runs.
    /// </summary>
    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
