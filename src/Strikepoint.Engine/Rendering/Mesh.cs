using System.Numerics;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// Triangles built in code: positions, normals, texture coordinates, optional vertex colours and indices
/// (counter-clockwise front faces, at most <see cref="MaxVertices"/> vertices so the host can use 16-bit
/// indices). The shared primitives (<see cref="Box"/>, <see cref="Sphere"/>, ...) are read-only; make your
/// own with the Create methods or the constructor when you need to change one.
/// </summary>
public sealed partial class Mesh
{
    public const int MaxVertices = 65535;

    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[]? colors;
    int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A mesh from its parts. Missing normals are computed; missing UVs are zero.</summary>
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        SetData(vertices, indices, normals, uvs, colors);
    }

    public string Name { get; set; }

    /// <summary>Shared primitives refuse changes: every renderer in the game draws them.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Bumped on every change of the data, so the host knows when to upload it again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<Vector3> Normals => normals;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    /// <summary>Per-vertex colours, or empty when the mesh has none (white is used).</summary>
    public ReadOnlySpan<Color> Colors => colors;

    public ReadOnlySpan<int> Indices => indices;

    public bool HasColors => colors != null;

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>
    /// Replaces the data. Bad input is repaired rather than thrown: indices out of range or a ragged last
    /// triangle are dropped, arrays of the wrong length are replaced by defaults, non-finite positions become 0.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive; create your own copy to change it.");
        vertices ??= [];
        indices ??= [];
        if (vertices.Length > MaxVertices)
        {
            Diagnostics.Log.Default.Error($"Mesh '{Name}': {vertices.Length} vertices is more than {MaxVertices}; the extra ones are dropped.");
            vertices = vertices[..MaxVertices];
        }
        for (int i = 0; i < vertices.Length; i++)
            if (!Mathematics.MathEx.IsFinite(vertices[i])) vertices[i] = Vector3.Zero;

        int n = vertices.Length;
        int kept = 0;
        var clean = indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (clean == indices && kept != t) clean = (int[])indices.Clone();
            clean[kept] = a;
            clean[kept + 1] = b;
            clean[kept + 2] = c;
            kept += 3;
        }
        if (kept != indices.Length)
        {
            Diagnostics.Log.Default.Warning($"Mesh '{Name}': {(indices.Length - kept) / 3} bad triangles dropped.");
            clean = clean[..kept];
        }

        this.vertices = vertices;
        this.indices = clean;
        this.uvs = uvs != null && uvs.Length == n ? uvs : new Vector2[n];
        this.colors = colors != null && colors.Length == n ? colors : null;
        if (normals != null && normals.Length == n) this.normals = normals;
        else
        {
            this.normals = new Vector3[n];
            RecalculateNormals();
        }
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive.");
        Array.Clear(normals);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    Mesh Freeze()
    {
        IsReadOnly = true;
        return this;
    }

    /// <summary>A changeable copy (of a shared primitive, for example).</summary>
    public Mesh Copy(string? name = null)
        => new(name ?? Name, (Vector3[])vertices.Clone(), (int[])indices.Clone(), (Vector3[])normals.Clone(), (Vector2[])uvs.Clone(), (Color[]?)colors?.Clone());

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
