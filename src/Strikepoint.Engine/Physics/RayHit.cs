using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// One hit of a ray or sphere cast. A struct so casts allocate nothing; its fields are meaningful only when the
/// query that filled it reported a hit.
/// </summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        TriangleIndex = triangleIndex;
    }

    /// <summary>The collider struck.</summary>
    public Collider Collider { get; }

    /// <summary>World point where the ray (or the swept sphere) touched the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the cast direction before the hit.</summary>
    public float Distance { get; }

    /// <summary>Index of the triangle struck on a <see cref="MeshCollider"/>; -1 on other shapes.</summary>
    public int TriangleIndex { get; }

    /// <summary>The body the collider belongs to, or null for static geometry.</summary>
    public PhysicsBody? Body => Collider?.Body;

    /// <summary>The struck collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The struck collider's scene object.</summary>
    public SceneObject Object => Collider.Object;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider.Object.Name} at {Point} ({Distance:0.###} m)";
}
