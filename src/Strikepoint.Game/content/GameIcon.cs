using Strikepoint.Engine.Imaging;

namespace Strikepoint.Game.Content;

/// <summary>
/// The game's icon, painted in code at any size: a dark slate tile with the HUD's amber reticle and a red
/// strike point at its centre. The window sets it at start-up; the packaging script writes it out as the
/// files each desktop wants (PNG, .ico, .icns) through <see cref="WriteFiles"/>.
/// </summary>
public static class GameIcon
{
    /// <summary>The pixel sizes written for the packages.</summary>
    public static readonly int[] PackageSizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    // Colours as 0-255 RGB, the HUD's palette.
    static readonly (float R, float G, float B) TileTop = (52, 60, 72);
    static readonly (float R, float G, float B) TileBottom = (22, 26, 33);
    static readonly (float R, float G, float B) Amber = (247, 176, 51);
    static readonly (float R, float G, float B) Red = (230, 61, 51);

    /// <summary>RGBA bytes (size × size × 4, rows top to bottom).</summary>
    public static byte[] Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "the icon needs at least 8 pixels");
        var rgba = new byte[size * size * 4];
        const int samples = 4; // 4 × 4 samples per pixel smooth the edges at every size
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // -1..1 across the icon, y down
                        float x = ((px + (sx + 0.5f) / samples) / size) * 2f - 1f;
                        float y = ((py + (sy + 0.5f) / samples) / size) * 2f - 1f;
                        var (cr, cg, cb, ca) = Sample(x, y);
                        r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
                    }
                }
                int i = (py * size + px) * 4;
                float n = samples * samples;
                if (a > 0)
                {
                    rgba[i] = (byte)Math.Clamp(r / a, 0, 255);
                    rgba[i + 1] = (byte)Math.Clamp(g / a, 0, 255);
                    rgba[i + 2] = (byte)Math.Clamp(b / a, 0, 255);
                }
                rgba[i + 3] = (byte)Math.Clamp(a / n * 255f, 0, 255);
            }
        }
        return rgba;
    }

    /// <summary>Writes strikepoint-N.png for every package size, strikepoint.ico and strikepoint.icns into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var pngs = new List<(int Size, byte[] Png)>();
        foreach (int size in PackageSizes)
        {
            byte[] png = PngEncoder.Encode(Paint(size), size, size);
            pngs.Add((size, png));
            string path = Path.Combine(folder, $"strikepoint-{size}.png");
            File.WriteAllBytes(path, png);
            written.Add(path);
        }
        string ico = Path.Combine(folder, "strikepoint.ico");
        File.WriteAllBytes(ico, IconFiles.Ico(pngs.Where(p => p.Size <= 256).ToList()));
        written.Add(ico);
        string icns = Path.Combine(folder, "strikepoint.icns");
        File.WriteAllBytes(icns, IconFiles.Icns(pngs.Where(p => p.Size is 16 or 32 or 64 or 128 or 256 or 512 or 1024).ToList()));
        written.Add(icns);
        return written;
    }

    // One sample of the icon: colour and coverage (0 outside the rounded tile).
    static (float R, float G, float B, float A) Sample(float x, float y)
    {
        // Rounded square tile with a small margin.
        const float half = 0.92f, corner = 0.30f;
        float qx = MathF.Abs(x) - (half - corner), qy = MathF.Abs(y) - (half - corner);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - corner;
        if (outside > 0) return (0, 0, 0, 0);

        float t = (y + 1f) * 0.5f;
        var c = Mix(TileTop, TileBottom, t);
        float d = MathF.Sqrt(x * x + y * y);

        // Amber ring with four ticks pointing in, and a gap between ring and ticks.
        bool ring = d is > 0.50f and < 0.62f;
        bool tick = (MathF.Abs(x) < 0.055f && MathF.Abs(y) is > 0.22f and < 0.76f)
                    || (MathF.Abs(y) < 0.055f && MathF.Abs(x) is > 0.22f and < 0.76f);
        if (ring || tick) c = Amber;
        if (d < 0.13f) c = Red;
        // A thin light rim along the tile's top edge so it reads on dark docks.
        if (outside > -0.035f && y < 0) c = Mix(c, (120, 132, 150), 0.6f);
        return (c.R, c.G, c.B, 1f);
    }

    static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t)
        => (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
