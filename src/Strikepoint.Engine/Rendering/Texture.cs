using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Rendering;

/// <summary>How a texture is sampled between pixels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>
/// RGBA pixels made in code (the game ships no image files). Row 0 is the bottom row, matching UV v = 0.
/// Change pixels with <see cref="SetPixel"/> and call <see cref="Apply"/> so the host uploads them again.
/// </summary>
public sealed class Texture
{
    readonly Color[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Name = name;
        pixels = new Color[Width * Height];
        Array.Fill(pixels, Color.White);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Repeat (true, the default) or clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Color> Pixels => pixels;

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = color.Sanitized();
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void Fill(Color color) => Array.Fill(pixels, color.Sanitized());

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>A plain colour texture.</summary>
    public static Texture Solid(Color color, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.Fill(color);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var t = new Texture(size, size, name) { Filter = TextureFilter.Point };
        int cell = Math.Max(1, t.Width / Math.Max(1, cells));
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.pixels[y * t.Width + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return t;
    }

    /// <summary>
    /// Smooth value noise blending between two colours, tileable; <paramref name="cellSize"/> is the size of
    /// one noise cell in pixels. Draws from the given random source, so a seed pins the pattern.
    /// </summary>
    public static Texture Noise(int size, int cellSize, Color a, Color b, GameRandom random, string name = "Noise")
    {
        var t = new Texture(size, size, name);
        int cells = Math.Max(1, t.Width / Math.Max(1, cellSize));
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = random.Value();
        float scale = (float)cells / t.Width;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float fx = x * scale, fy = y * scale;
                int x0 = (int)fx, y0 = (int)fy;
                float sx = Smooth(fx - x0), sy = Smooth(fy - y0);
                float v00 = lattice[(y0 % cells) * cells + x0 % cells];
                float v10 = lattice[(y0 % cells) * cells + (x0 + 1) % cells];
                float v01 = lattice[((y0 + 1) % cells) * cells + x0 % cells];
                float v11 = lattice[((y0 + 1) % cells) * cells + (x0 + 1) % cells];
                float v = Lerp(Lerp(v00, v10, sx), Lerp(v01, v11, sx), sy);
                t.pixels[y * t.Width + x] = Color.Lerp(a, b, v);
            }
        }
        return t;

        static float Smooth(float f) => f * f * (3f - 2f * f);
        static float Lerp(float p, float q, float f) => p + (q - p) * f;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> (row 0) to <paramref name="top"/>.</summary>
    public static Texture Gradient(int width, int height, Color bottom, Color top, string name = "Gradient")
    {
        var t = new Texture(width, height, name) { Repeat = false };
        for (int y = 0; y < t.Height; y++)
        {
            var c = Color.Lerp(bottom, top, t.Height == 1 ? 0f : (float)y / (t.Height - 1));
            for (int x = 0; x < t.Width; x++) t.pixels[y * t.Width + x] = c;
        }
        return t;
    }

    /// <summary>A white disc fading to transparent at its rim: the default look of a particle.</summary>
    public static Texture SoftDisc(int size = 32, string name = "SoftDisc")
    {
        var t = new Texture(size, size, name) { Repeat = false };
        float r = t.Width * 0.5f;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.pixels[y * t.Width + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        }
        return t;
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
