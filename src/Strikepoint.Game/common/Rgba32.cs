using Strikepoint.Engine.Rendering;

namespace Strikepoint.Game.Common;

/// <summary>A colour of four 8-bit channels, blended channel by channel the way the flash effects expect.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba32 White => new(255, 255, 255, 255);
    public static Rgba32 Red => new(255, 0, 0, 255);
    public static Rgba32 Transparent => new(255, 255, 255, 0);

    /// <summary>Per-channel linear blend from <paramref name="a"/> to <paramref name="b"/>; the fraction is held to 0..1.</summary>
    public static Rgba32 Lerp(Rgba32 a, Rgba32 b, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return new Rgba32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    static byte Channel(byte from, byte to, float t) => (byte)(from + (to - from) * t);

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
