using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// A point or spot light as the renderer bakes it into still geometry: the same falloff and cone the lit shader
/// applies per pixel, so a baked surface and a moving one under the same lamp match.
/// </summary>
public readonly record struct BakeLight(Vector3 Position, float Range, Vector3 Color, bool Spot, Vector3 Direction, float CosOuter)
{
    /// <summary>A light's colour times intensity, with its cone as the shader takes it.</summary>
    public static BakeLight From(Light l)
    {
        var c = l.Color;
        return new BakeLight(l.Transform.Position, l.Range, new Vector3(c.R, c.G, c.B) * l.Intensity,
            l.Type == LightType.Spot, l.Direction, MathF.Cos(l.SpotAngle * 0.5f * (MathF.PI / 180f)));
    }

    /// <summary>The light reaching a surface point with normal <paramref name="normal"/> (unit length).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 At(Vector3 point, Vector3 normal)
    {
        var toLight = Position - point;
        float d2 = toLight.LengthSquared();
        float k = 1f - d2 / (Range * Range);
        if (k <= 0f) return Vector3.Zero;
        var l = toLight / MathF.Sqrt(MathF.Max(d2, 1e-6f));
        float att = k * k;
        if (Spot)
        {
            float inner = CosOuter + (1f - CosOuter) * 0.25f;
            att *= SmoothStep(CosOuter, inner, Vector3.Dot(-l, Direction));
        }
        float facing = Vector3.Dot(normal, l);
        return facing <= 0f ? Vector3.Zero : Color * (att * facing);
    }

    /// <summary>True when the light's sphere of reach touches the box.</summary>
    public bool Reaches(Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(Position, min, max);
        return Vector3.DistanceSquared(nearest, Position) < Range * Range;
    }

    /// <summary>The sum of several lights at a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Sum(ReadOnlySpan<BakeLight> lights, Vector3 point, Vector3 normal)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < lights.Length; i++) sum += lights[i].At(point, normal);
        return sum;
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
