using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// What the baker asks of a level's static geometry. The walkable grid is built from nothing but vertical probes,
/// so any collision back end can feed it: simple boxes (<see cref="BoxGeometrySource"/>) for scenes built in code
/// and tests, the physics world's ray casts (<see cref="PhysicsGeometrySource"/>) for levels made of colliders.
/// </summary>
public interface INavGeometrySource
{
    /// <summary>The region worth baking, or false when the source cannot tell (the bake settings then give it).</summary>
    bool TryGetBounds(out Vector3 min, out Vector3 max);

    /// <summary>
    /// Casts straight down from (x, <paramref name="top"/>, z) to (x, <paramref name="bottom"/>, z) and reports the first
    /// surface it meets: its height and its normal (the baker judges the slope). A solid the ray starts inside is
    /// skipped, so the baker can probe for floors under floors by starting just below the last hit.
    /// </summary>
    bool CastDown(float x, float z, float top, float bottom, out NavSurfaceHit hit);

    /// <summary>Whether anything solid crosses the vertical segment at (x, z) from <paramref name="bottom"/> up to
    /// <paramref name="top"/>: the head room an agent needs above a floor.</summary>
    bool IsBlocked(float x, float z, float bottom, float top);
}

/// <summary>A floor found by <see cref="INavGeometrySource.CastDown"/>.</summary>
public readonly struct NavSurfaceHit
{
    public NavSurfaceHit(float height, Vector3 normal)
    {
        Height = height;
        Normal = normal;
    }

    /// <summary>World height of the surface under the probe.</summary>
    public float Height { get; }

    /// <summary>Unit surface normal; its Y part is the cosine of the slope.</summary>
    public Vector3 Normal { get; }
}
