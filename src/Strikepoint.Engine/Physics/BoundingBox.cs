/*
 * Holds an immutable axis-aligned box as two corners that the constructor sorts, so Min never
 * exceeds Max on any axis; the containment and overlap tests rely on that order, and the derived
 * boxes go through the same constructor.
 */
using System.Numerics;

namespace Strikepoint.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct BoundingBox : IEquatable<BoundingBox>
{
    public BoundingBox(Vector3 min, Vector3 max)
    {
        // Sorted per axis, so any two opposite corners will do: (3,0,0) and (1,2,0) give (1,0,0)
        // and (3,2,0).
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half edge lengths.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static BoundingBox FromCenter(Vector3 center, Vector3 halfExtents)
    {
        var h = Vector3.Abs(halfExtents);
        return new BoundingBox(center - h, center + h);
    }

    /// <summary>
    /// Inclusive on both ends, so a zero-size box still contains its own point.
    /// </summary>
    public bool Contains(Vector3 point)
        => point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z
        && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; touching faces count.
    /// </summary>
    public bool Intersects(in BoundingBox other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
    public BoundingBox Union(in BoundingBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// A negative margin shrinks the box only down to its centre; beyond that the constructor swaps
    /// the corners, so 0..2 with -1.5 becomes 0.5..1.5.
    /// </summary>
    public BoundingBox Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>
    /// Exact float comparison without tolerance, so a box with a NaN corner does not even equal
    /// itself.
    /// </summary>
    public bool Equals(BoundingBox other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is BoundingBox b && Equals(b);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(BoundingBox a, BoundingBox b) => a.Equals(b);

    public static bool operator !=(BoundingBox a, BoundingBox b) => !a.Equals(b);

    public override string ToString() => $"[{Min} .. {Max}]";
}
