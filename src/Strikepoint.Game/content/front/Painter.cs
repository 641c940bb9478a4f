using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// Paints the front end's pictures in code (posters, level tiles, cross-promotion icons): gradients, blocks,
/// discs and skylines on a pixel buffer, with y counted from the top like a picture is read.
/// </summary>
public sealed class Painter
{
    readonly Color[] px;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Painter Gradient(Color top, Color bottom, float from = 0f, float to = 1f)
    {
        int y0 = (int)(from * Height), y1 = (int)(to * Height);
        for (int y = y0; y < y1; y++)
        {
            var c = Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
            for (int x = 0; x < Width; x++) px[y * Width + x] = c;
        }
        return this;
    }

    /// <summary>A block from (x0, y0) to (x1, y1) in fractions of the picture.</summary>
    public Painter Block(float x0, float y0, float x1, float y1, Color c)
    {
        int ax = Px(x0, Width), bx = Px(x1, Width), ay = Px(y0, Height), by = Px(y1, Height);
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++) Blend(x, y, c);
        return this;
    }

    /// <summary>A disc centred at fractions (cx, cy) with a radius in fractions of the height; soft fades its rim.</summary>
    public Painter Disc(float cx, float cy, float radius, Color c, bool soft = false)
    {
        float r = radius * Height, ccx = cx * Width, ccy = cy * Height;
        int x0 = (int)(ccx - r - 1), x1 = (int)(ccx + r + 1), y0 = (int)(ccy - r - 1), y1 = (int)(ccy + r + 1);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - ccx) * (x + 0.5f - ccx) + (y + 0.5f - ccy) * (y + 0.5f - ccy)) / r;
                if (d > 1f) continue;
                float a = soft ? (1f - d) * (1f - d) : Math.Clamp((1f - d) * r, 0f, 1f);
                Blend(x, y, new Color(c.R, c.G, c.B, c.A * a));
            }
        return this;
    }

    /// <summary>A row of buildings standing on <paramref name="baseline"/> (fraction from the top), up to
    /// <paramref name="maxHeight"/> tall, with lit windows.</summary>
    public Painter Skyline(float baseline, float maxHeight, Color body, Color window, ulong seed, float windowChance = 0.35f)
    {
        var rnd = new GameRandom(seed);
        float x = -0.02f;
        while (x < 1f)
        {
            float w = rnd.Range(0.05f, 0.12f);
            float h = rnd.Range(maxHeight * 0.35f, maxHeight);
            float top = baseline - h;
            Block(x, top, x + w, baseline, body);
            // A roof trim and, now and then, a water tank or an aerial.
            Block(x - 0.004f, top - 0.008f, x + w + 0.004f, top, Color.Lerp(body, Color.Black, 0.25f));
            if (rnd.Value() < 0.3f) Block(x + w * 0.6f, top - 0.05f, x + w * 0.63f, top, body);
            for (float wy = top + 0.03f; wy < baseline - 0.03f; wy += 0.045f)
                for (float wx = x + 0.012f; wx < x + w - 0.02f; wx += 0.022f)
                    if (rnd.Value() < windowChance) Block(wx, wy, wx + 0.011f, wy + 0.022f, window);
            x += w + rnd.Range(0f, 0.015f);
        }
        return this;
    }

    /// <summary>A soft horizontal band of haze or smoke.</summary>
    public Painter Haze(float y, float thickness, Color c)
    {
        for (int py = 0; py < Height; py++)
        {
            float d = MathF.Abs(py / (float)Height - y) / thickness;
            if (d >= 1f) continue;
            float a = (1f - d) * (1f - d);
            for (int x = 0; x < Width; x++) Blend(x, py, new Color(c.R, c.G, c.B, c.A * a));
        }
        return this;
    }

    /// <summary>Darkens the corners, as a lens does.</summary>
    public Painter Vignette(float strength)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = x / (float)Width - 0.5f, dy = y / (float)Height - 0.5f;
                float k = 1f - strength * Math.Clamp((dx * dx + dy * dy) * 2.2f, 0f, 1f);
                var c = px[y * Width + x];
                px[y * Width + x] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
        return this;
    }

    /// <summary>The picture as a texture (row 0 at the bottom, as textures are stored).</summary>
    public Texture ToTexture(string name, float darken = 0f, float desaturate = 0f)
    {
        var t = new Texture(Width, Height, name) { Repeat = false };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = px[y * Width + x];
                float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
                var d = Color.Lerp(c, new Color(grey, grey, grey, c.A), desaturate);
                float k = 1f - darken;
                t.SetPixel(x, Height - 1 - y, new Color(d.R * k, d.G * k, d.B * k, 1f));
            }
        t.Apply();
        return t;
    }

    void Blend(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        ref var d = ref px[y * Width + x];
        float a = Math.Clamp(c.A, 0f, 1f);
        d = new Color(d.R + (c.R - d.R) * a, d.G + (c.G - d.G) * a, d.B + (c.B - d.B) * a, 1f);
    }

    static int Px(float f, int size) => Math.Clamp((int)MathF.Round(f * size), 0, size);
}
