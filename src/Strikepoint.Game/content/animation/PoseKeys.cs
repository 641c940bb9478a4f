using System.Numerics;
using Strikepoint.Engine.Animation;

namespace Strikepoint.Game.Content.Animation;

/// <summary>Shorthand for the clip builders: a position and an Euler rotation keyed together.</summary>
internal static class PoseKeys
{
    public static TransformCurve Pose(this TransformCurve curve, float time, Vector3 position, Vector3 euler,
        KeyInterpolation mode = KeyInterpolation.Smooth)
        => curve.Position(time, position, mode).Euler(time, euler, mode);

    /// <summary>The rest pose of a pivot: at its origin, unturned.</summary>
    public static TransformCurve Rest(this TransformCurve curve, float time, KeyInterpolation mode = KeyInterpolation.Smooth)
        => curve.Pose(time, Vector3.Zero, Vector3.Zero, mode);
}
