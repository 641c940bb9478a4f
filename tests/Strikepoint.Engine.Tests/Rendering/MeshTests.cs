/*
 * Checks the geometry of the built-in primitive meshes and the rules a mesh applies to the data it
 * is given. The two theories take a name, which Primitive turns into a shared mesh, and test that
 * mesh's winding, normals and bounds. The two facts push data in through SetData and the
 * constructor, to see which meshes take changes and what becomes of bad input.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Cone" };

    /// <summary>
    /// A name without an arm of its own gets the cone, so a new primitive needs an arm here as well
    /// as a name in the list.
    /// </summary>
    static Mesh Primitive(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        "Plane" => Mesh.Plane,
        "Quad" => Mesh.Quad,
        _ => Mesh.Cone,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_face_outward_with_unit_normals(string name)
    {
        var m = Primitive(name);
        var v = m.Vertices;
        var n = m.Normals;
        var idx = m.Indices;
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, n.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        for (int i = 0; i < n.Length; i++) Assert.Equal(1f, n[i].Length(), 3);
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points out of the side the winding faces; its length
            // is twice the triangle's area, so near zero it has no usable direction.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of round shapes
            // The sum is not normalised, because the test below needs just the sign of the dot
            // product.
            var normal = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name} triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("Box", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Sphere", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("Capsule", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("Plane", -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData("Quad", -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("Cone", -0.5f, -0.5f, -1f, 0.5f, 0.5f, 0f)]
    public void Primitives_have_their_documented_size(string name, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var m = Primitive(name);
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), m.BoundsMin) < 1e-3f, $"min {m.BoundsMin}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), m.BoundsMax) < 1e-3f, $"max {m.BoundsMax}");
    }

    [Fact]
    public void Shared_primitives_refuse_changes_but_their_copies_take_them()
    {
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData([Vector3.Zero], []));
        var copy = Mesh.Box.Copy("Crate");
        int version = copy.Version;
        copy.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Assert.True(copy.Version > version);
        // Four corners for each of six faces make 24; a count of 3 would mean the copy still
        // shared its data with the box.
        Assert.Equal(24, Mesh.Box.VertexCount);
    }

    [Fact]
    public void Bad_mesh_data_is_repaired_rather_than_thrown()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 1, 0), Vector3.UnitZ };
        // Four vertices allow indices 0 to 3, so the triangle 0, 9, 1 is dropped whole, and so is
        // the final 1, which completes no triangle.
        var m = new Mesh("Broken", v, [0, 1, 2, 0, 9, 1, 2, 3, 0, 1]);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, m.Indices.ToArray());
        // One NaN coordinate resets the whole vertex, so its Y of 1 is lost too.
        Assert.Equal(Vector3.Zero, m.Vertices[2]);
        Assert.Equal(4, m.Normals.Length);
        Assert.Equal(4, m.Uvs.Length);
    }
}
