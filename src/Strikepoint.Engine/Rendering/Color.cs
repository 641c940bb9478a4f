using System.Numerics;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// A linear RGBA colour with float channels, usually 0..1 (emission may go above 1). Content written with
/// 8-bit values goes through <see cref="FromBytes"/>.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>A colour from 8-bit channels, as designers write them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Per-channel blend from <paramref name="a"/> to <paramref name="b"/>, t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color Multiply(Color a, Color b) => a * b;

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>NaN or infinite channels become 0, so bad content cannot poison a shader.</summary>
    public Color Sanitized() => new(Safe(R), Safe(G), Safe(B), Safe(A));

    static float Safe(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Channels clamped to 0..1 and scaled to bytes (for the host).</summary>
    public void ToBytes(out byte r, out byte g, out byte b, out byte a)
    {
        r = ToByte(R);
        g = ToByte(G);
        b = ToByte(B);
        a = ToByte(A);
    }

    static byte ToByte(float v) => float.IsFinite(v) ? (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) : (byte)0;
}
