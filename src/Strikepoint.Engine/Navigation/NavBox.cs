using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// A solid box of level geometry for baking: floors, walls, crates, ramps (a box tilted about X or Z).
/// Center and size in world units; the rotation may be any, though most level pieces only turn about Y.
/// </summary>
public readonly struct NavBox
{
    public NavBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Center = center;
        Size = size;
        Rotation = rotation;
    }

    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    /// <summary>A box turned about the vertical axis by <paramref name="yawDegrees"/> (positive turns left).</summary>
    public NavBox(Vector3 center, Vector3 size, float yawDegrees)
        : this(center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f))) { }

    public Vector3 Center { get; }

    /// <summary>Full edge lengths along the box's own axes.</summary>
    public Vector3 Size { get; }

    public Quaternion Rotation { get; }

    /// <summary>An axis-aligned box spanning two corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, Vector3.Abs(max - min));

    /// <summary>The box a unit-cube-sized piece of <paramref name="size"/> occupies when placed by a transform
    /// (position, rotation and world scale).</summary>
    public static NavBox FromTransform(Transform transform, Vector3 size)
        => new(transform.Position, size * transform.LossyScale, transform.Rotation);
}
