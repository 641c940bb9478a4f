/*
 * Merges many placed meshes into large shared vertex and index arrays, and draws those with one
 * call per chunk. A rebuild runs in a fixed order: Begin empties the chunks, Append copies each
 * mesh in world space into the chunk that Room picks, and Upload sends the result to the GPU; Draw
 * can then be called repeatedly. Chunks keep their memory between rebuilds, so a chunk may exist
 * yet hold nothing, and a triangle count of zero marks it as one to skip. Append reads only the
 * mesh it is given, not Members.
 */
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using Material = Strikepoint.Engine.Rendering.Material;
using Mesh = Strikepoint.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Many small still meshes of one material merged into a few big GPU meshes, already in world space, so they cost
/// one draw call per 65,535 vertices instead of one each; rebuilt only when their members change. (Moving meshes
/// are not merged: they are drawn as placed copies, see <see cref="MeshInstances"/>.)
/// </summary>
internal sealed unsafe class GeometryBatch : IDisposable
{
    /// <summary>
    /// Indices are 16-bit, so a chunk's vertex count has to stay within what a ushort can address.
    /// </summary>
    const int MaxChunkVertices = Mesh.MaxVertices;

    sealed class Chunk
    {
        public RlMesh Mesh;
        /// <summary>
        /// Capacities are the allocated sizes; Vertices and Triangles below are the parts in use
        /// and never exceed them.
        /// </summary>
        public int VertexCapacity, TriangleCapacity;
        public int Vertices, Triangles;
        /// <summary>
        /// True once the current arrays have GPU buffers. It decides between a first upload and an
        /// update, and how the mesh is freed.
        /// </summary>
        public bool OnGpu;
        public Vector3 Min, Max;
    }

    readonly List<Chunk> chunks = new();
    /// <summary>
    /// Index of the chunk being filled. It only moves forward until Begin, so space left in earlier
    /// chunks is not revisited.
    /// </summary>
    int current;

    public GeometryBatch(Material material, RenderLayer layer)
    {
        Material = material;
        Layer = layer;
    }

    public Material Material { get; }

    public RenderLayer Layer { get; }

    /// <summary>The static renderers merged here, with the material slot each contributes.</summary>
    public List<(MeshRenderer Renderer, int Slot)> Members { get; } = new();

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < chunks.Count; i++)
                if (chunks[i].Triangles > 0) return false;
            return true;
        }
    }

    /// <summary>Centre of everything in the batch (transparent batches sort by it).</summary>
    public Vector3 Center
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < chunks.Count; i++)
            {
                if (chunks[i].Triangles == 0) continue;
                min = Vector3.Min(min, chunks[i].Min);
                max = Vector3.Max(max, chunks[i].Max);
            }
            // Bounds that are still inverted mean no chunk had triangles.
            return min.X <= max.X ? (min + max) * 0.5f : Vector3.Zero;
        }
    }

    /// <summary>The box around everything in the batch (a draw's lights are those reaching it).</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        // An empty batch returns these inverted bounds unchanged, whereas Center returns zero.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].Triangles == 0) continue;
            min = Vector3.Min(min, chunks[i].Min);
            max = Vector3.Max(max, chunks[i].Max);
        }
    }

    /// <summary>
    /// Resets the counts and bounds but keeps arrays and GPU buffers, so a rebuild of similar size
    /// allocates nothing. The inverted bounds let the first appended vertex set both ends.
    /// </summary>
    public void Begin()
    {
        current = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Vertices = 0;
            chunks[i].Triangles = 0;
            chunks[i].Min = new Vector3(float.MaxValue);
            chunks[i].Max = new Vector3(float.MinValue);
        }
    }

    /// <summary>Adds a mesh placed by a local-to-world matrix (System.Numerics convention).</summary>
    public void Append(Mesh mesh, in Matrix4x4 world)
    {
        int nv = mesh.VertexCount, nt = mesh.TriangleCount;
        if (nv == 0 || nt == 0) return;
        var chunk = Room(nv, nt);
        if (chunk == null) return;

        // Normals need the inverse transpose to stay perpendicular under uneven scale: with scale
        // (2, 1, 1), a normal along (1, 1, 0) turns to (0.5, 1, 0) before it is normalised.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // Take these spans only after Room has returned, because growing replaces the arrays and
        // frees the old ones.
        var pos = chunk.Mesh.VerticesAs<Vector3>();
        var nor = chunk.Mesh.NormalsAs<Vector3>();
        var uv = chunk.Mesh.TexCoordsAs<Vector2>();
        var col = chunk.Mesh.ColorsAs<uint>();
        var idx = chunk.Mesh.IndicesAs<ushort>();
        var sv = mesh.Vertices;
        var sn = mesh.Normals;
        var su = mesh.Uvs;
        var sc = mesh.Colors;
        int b = chunk.Vertices;
        var min = chunk.Min;
        var max = chunk.Max;
        for (int i = 0; i < nv; i++)
        {
            var p = Vector3.Transform(sv[i], world);
            pos[b + i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var n = Vector3.TransformNormal(sn[i], normalMatrix);
            float len = n.Length();
            // Zero-length normals become straight up, and so do the NaN ones from a matrix without
            // an inverse, as NaN fails the comparison.
            nor[b + i] = len > 1e-12f ? n / len : Vector3.UnitY;
            uv[b + i] = su[i];
            col[b + i] = sc.Length > 0 ? RaylibMeshes.Pack(sc[i]) : 0xFFFFFFFFu;
        }
        chunk.Min = min;
        chunk.Max = max;
        var si = mesh.Indices;
        int ib = chunk.Triangles * 3;
        // Mesh indices count from its own first vertex, so they are shifted by the vertices
        // already here: after 100 vertices, 0, 1, 2 become 100, 101, 102.
        for (int i = 0; i < si.Length; i++) idx[ib + i] = (ushort)(si[i] + b);
        chunk.Vertices += nv;
        chunk.Triangles += nt;
    }

    /// <summary>
    /// Finds or makes space for a whole mesh, which is never split between chunks; null means it
    /// exceeds the limit by itself. Only the vertex count forces a new chunk: at 65,000 used, a
    /// mesh of 1,000 moves on to the next.
    /// </summary>
    Chunk? Room(int nv, int nt)
    {
        if (nv > MaxChunkVertices) return null;
        while (true)
        {
            if (current == chunks.Count)
            {
                var fresh = new Chunk { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
                Grow(fresh, Math.Max(nv, 1024), Math.Max(nt, 1024));
                chunks.Add(fresh);
            }
            var c = chunks[current];
            if (c.Vertices + nv > MaxChunkVertices)
            {
                current++;
                continue;
            }
            // Running out of either kind grows both. With 1,000 of 1,024 vertices used, adding 100
            // doubles the capacity to 2,048. Capping at the limit still leaves enough, as the
            // check above has passed.
            if (c.Vertices + nv > c.VertexCapacity || c.Triangles + nt > c.TriangleCapacity)
                Grow(c, Math.Min(MaxChunkVertices, Math.Max(c.VertexCapacity * 2, c.Vertices + nv)), Math.Max(c.TriangleCapacity * 2, c.Triangles + nt));
            return c;
        }
    }

    // Capacity grows by doubling while members are appended.
    static void Grow(Chunk c, int vertexCapacity, int triangleCapacity)
    {
        var m = RaylibMeshes.Allocate(vertexCapacity, triangleCapacity, secondUv: false);
        // A fresh chunk has capacity zero and no arrays to copy or free.
        if (c.VertexCapacity > 0)
        {
            c.Mesh.VerticesAs<Vector3>()[..c.Vertices].CopyTo(m.VerticesAs<Vector3>());
            c.Mesh.NormalsAs<Vector3>()[..c.Vertices].CopyTo(m.NormalsAs<Vector3>());
            c.Mesh.TexCoordsAs<Vector2>()[..c.Vertices].CopyTo(m.TexCoordsAs<Vector2>());
            c.Mesh.ColorsAs<uint>()[..c.Vertices].CopyTo(m.ColorsAs<uint>());
            c.Mesh.IndicesAs<ushort>()[..(c.Triangles * 3)].CopyTo(m.IndicesAs<ushort>());
            if (c.OnGpu) Raylib.UnloadMesh(c.Mesh);
            else FreeCpu(c.Mesh);
        }
        c.Mesh = m;
        c.VertexCapacity = vertexCapacity;
        c.TriangleCapacity = triangleCapacity;
        // The new arrays have no GPU buffers yet, so the next Upload must create them.
        c.OnGpu = false;
    }

    static void FreeCpu(RlMesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.Indices);
    }

    /// <summary>Sends what was appended since <see cref="Begin"/> to the GPU.</summary>
    public void Upload()
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Triangles == 0) continue;
            if (!c.OnGpu)
            {
                // Creates the buffers; later rebuilds that fit the capacity overwrite the front of
                // them below.
                Raylib.UploadMesh(ref c.Mesh, false);
                c.OnGpu = true;
                continue;
            }
            // Only the used part is sent. Sizes are in bytes: 12 for three floats, 8 for two, 4
            // for a packed colour, and 6 for a triangle's three ushort indices. The second
            // argument is raylib's buffer slot.
            int nv = c.Vertices;
            Raylib.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices, nv * 12, 0);
            Raylib.UpdateMeshBuffer(c.Mesh, 1, c.Mesh.TexCoords, nv * 8, 0);
            Raylib.UpdateMeshBuffer(c.Mesh, 2, c.Mesh.Normals, nv * 12, 0);
            Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, nv * 4, 0);
            Raylib.UpdateMeshBuffer(c.Mesh, 6, c.Mesh.Indices, c.Triangles * 6, 0);
        }
    }

    /// <summary>Draws every non-empty chunk that the view can see; returns the draw calls made.</summary>
    public int Draw(Raylib_cs.Material material, in Frustum frustum)
    {
        int calls = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Triangles == 0 || !c.OnGpu) continue;
            if (!frustum.IntersectsBox(c.Min, c.Max)) continue;
            // RlMesh is a struct, so the triangle count is lowered on a copy to draw just the used
            // part, leaving the chunk's own mesh as allocated.
            var m = c.Mesh;
            m.TriangleCount = c.Triangles;
            // Identity, because Append has already moved the vertices to world space.
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            if (c.VertexCapacity == 0) continue;
            // UnloadMesh releases the GPU buffers and the CPU arrays together; a chunk never
            // uploaded has only the arrays.
            if (c.OnGpu) Raylib.UnloadMesh(c.Mesh);
            else FreeCpu(c.Mesh);
        }
        chunks.Clear();
    }
}
