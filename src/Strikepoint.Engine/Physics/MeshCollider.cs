using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Static level geometry made of triangles (terrain, ramps, odd-shaped rooms). A triangle is solid from its front:
/// the side its normal (b − a) × (c − a) points to; rays from behind pass through, as the navigation baker expects
/// of floors. Meant for static or kinematic use: a moving dynamic body of triangles collides poorly.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three indices per triangle into <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<int> Indices => indices;

    public override ColliderShapeKind ShapeKind => ColliderShapeKind.Mesh;

    /// <summary>Copies the triangles (in the object's own axes). Bad indices are reported when the collider enters
    /// the world, and the mesh is then left out.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        vertices = meshVertices.ToArray();
        indices = meshIndices.ToArray();
        ShapeChanged();
    }

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
        => throw new NotSupportedException("a mesh collider is built from its triangles");

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, bool offset, Vector3 relativePosition, Quaternion relativeRotation)
    {
        if (!IsValidMesh(out string problem))
        {
            World.Log.Error($"MeshCollider on '{Object.Name}': {problem}; the mesh is left out of the physics world");
            return;
        }
        var local = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = (vertices[i] + Center) * scale;
            local[i] = offset ? relativePosition + Vector3.Transform(v, relativeRotation) : v;
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(local, indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            World.Log.Error($"MeshCollider on '{Object.Name}': {e.Message}; the mesh is left out of the physics world");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }

    bool IsValidMesh(out string problem)
    {
        problem = "";
        if (indices.Length == 0 || indices.Length % 3 != 0)
        {
            problem = $"{indices.Length} indices is not a whole number of triangles";
            return false;
        }
        foreach (var v in vertices)
        {
            if (!IsFiniteVector(v))
            {
                problem = "a vertex is not a finite number";
                return false;
            }
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                problem = $"index {i} is outside the {vertices.Length} vertices";
                return false;
            }
        }
        return true;
    }
}
