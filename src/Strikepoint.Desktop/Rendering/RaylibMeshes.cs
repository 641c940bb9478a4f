using Strikepoint.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>What every GPU mesh the renderer builds starts from: raylib's vertex arrays allocated for a vertex and
/// triangle count, and colours packed the way its colour array holds them.</summary>
internal static class RaylibMeshes
{
    /// <summary>A mesh with positions, normals, texture coordinates, colours and indices allocated (and a second set
    /// of texture coordinates when <paramref name="secondUv"/>), not yet uploaded.</summary>
    public static RlMesh Allocate(int vertices, int triangles, bool secondUv)
    {
        var m = new RlMesh(vertices, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (secondUv) m.AllocTexCoords2();
        m.AllocColors();
        m.AllocIndices();
        return m;
    }

    /// <summary>A colour as one entry of raylib's colour array read as 32-bit words (red in the lowest byte).</summary>
    public static uint Pack(in Color c)
    {
        c.ToBytes(out byte r, out byte g, out byte b, out byte a);
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
