using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using Material = Strikepoint.Engine.Rendering.Material;
using Mesh = Strikepoint.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Still renderers of one material in one patch of the level, merged into a few GPU meshes in world space, with a
/// light texture of their own holding the steady lamps' light (<see cref="LightAtlas"/>: a patch of texels per
/// face a lamp reaches), read through a second set of texture coordinates by the baked shader. Rebuilt when its
/// members change or a lamp that reaches it is baked in or taken out.
/// </summary>
internal sealed unsafe class BakedBatch : IDisposable
{
    sealed class Chunk
    {
        public RlMesh Mesh;
        public Vector3 Min, Max;
    }

    // One flat face: a triangle, or a quad (two triangles a-b-c, a-c-d) when D is set.
    record struct Face(LitVertex A, LitVertex B, LitVertex C, LitVertex D, bool Quad, int Patch);

    // Filled for one chunk at a time, then copied into a GPU mesh of exactly that size.
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Vector2> LightUvs = new();
        public readonly List<uint> Colors = new();
        public readonly List<ushort> Indices = new();

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            LightUvs.Clear();
            Colors.Clear();
            Indices.Clear();
        }
    }

    static readonly Builder Shared = new();
    static readonly List<BakeLight> Reaching = new();
    static readonly List<LightAtlas.Region> Relit = new();
    // Texels of the atlas being uploaded: every batch's bake goes through this one store, and a region baked again
    // alone through the other.
    static Vector4[] texelStore = [];
    static Vector4[] patchStore = new Vector4[1024];
    static readonly List<Face> Faces = new();
    static LitVertex[] corners = new LitVertex[256];

    readonly List<Chunk> chunks = new();
    // Kept after the bake (its patches' layout, without texels), so a lamp going out re-lights only what it reached.
    readonly LightAtlas atlas = new();
    Texture2D lightTexture;

    public BakedBatch(Material material, RenderLayer layer)
    {
        Material = material;
        Layer = layer;
    }

    public Material Material { get; }

    public RenderLayer Layer { get; }

    public List<(MeshRenderer Renderer, int Slot)> Members { get; } = new();

    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    public int ChunkCount => chunks.Count;

    /// <summary>Vertices on the GPU, for the bake's log line.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Texels of the light texture, for the bake's log line.</summary>
    public int TexelCount => lightTexture.Id == 0 ? 0 : lightTexture.Width * lightTexture.Height;

    public bool IsEmpty => chunks.Count == 0;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 ChunkMin(int i) => chunks[i].Min;

    public Vector3 ChunkMax(int i) => chunks[i].Max;

    /// <summary>The light texture (0 when no lamp reaches the batch: the shader then reads black).</summary>
    public Texture2D LightTexture => lightTexture;

    /// <summary>Merges the members again, lit by <paramref name="lights"/>.</summary>
    public void Build(IReadOnlyList<BakeLight> lights)
    {
        Release();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (r, _) in Members)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            WorldBounds(mesh, r.Transform.LocalToWorld, out var bmin, out var bmax);
            min = Vector3.Min(min, bmin);
            max = Vector3.Max(max, bmax);
        }
        Reaching.Clear();
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Reaches(min, max)) Reaching.Add(lights[i]);
        atlas.Clear(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Reaching));
        Faces.Clear();
        foreach (var (r, _) in Members)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            ToWorld(mesh, r.Transform.LocalToWorld);
            AddFaces(mesh.Indices);
        }
        atlas.Pack();
        if (atlas.PatchCount > 0)
        {
            atlas.Texels = texelStore;
            atlas.Bake();
            texelStore = atlas.Texels;
            atlas.Texels = [];
            fixed (Vector4* texels = texelStore)
            {
                uint id = Rlgl.LoadTexture(texels, atlas.Width, atlas.Height, PixelFormat.UncompressedR32G32B32A32, 1);
                lightTexture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
            }
            Raylib.SetTextureFilter(lightTexture, Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(lightTexture, TextureWrap.Clamp);
        }

        var b = Shared;
        b.Clear();
        foreach (var f in Faces)
        {
            int n = f.Quad ? 4 : 3;
            if (b.Positions.Count + n > Mesh.MaxVertices) Flush(b);
            int at = b.Positions.Count;
            Put(b, f.A, f.Patch);
            Put(b, f.B, f.Patch);
            Put(b, f.C, f.Patch);
            b.Indices.Add((ushort)at);
            b.Indices.Add((ushort)(at + 1));
            b.Indices.Add((ushort)(at + 2));
            if (f.Quad)
            {
                Put(b, f.D, f.Patch);
                b.Indices.Add((ushort)at);
                b.Indices.Add((ushort)(at + 2));
                b.Indices.Add((ushort)(at + 3));
            }
        }
        Flush(b);
        Min = min;
        Max = max;
    }

    /// <summary>Follows a change in <paramref name="lights"/>: when lamps only went out, the texels they reached are
    /// baked again and uploaded in place (a pickup's glow taken out costs the floor round it, not its batches);
    /// otherwise the batch is built again (<see cref="Build"/>).</summary>
    public void Relight(IReadOnlyList<BakeLight> lights)
    {
        Reaching.Clear();
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Reaches(Min, Max)) Reaching.Add(lights[i]);
        if (!atlas.Relight(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Reaching), Relit))
        {
            Build(lights);
            return;
        }
        foreach (var region in Relit)
        {
            int n = region.Width * region.Height;
            if (patchStore.Length < n) patchStore = new Vector4[Math.Max(n, patchStore.Length * 2)];
            atlas.Bake(region, patchStore);
            fixed (Vector4* texels = patchStore)
                Rlgl.UpdateTexture(lightTexture.Id, region.X, region.Y, region.Width, region.Height, PixelFormat.UncompressedR32G32B32A32, texels);
        }
    }

    // Pairs each triangle with the next when the two make one flat quad (a box face), so the quad shares one patch
    // of light texture and its four corners.
    void AddFaces(ReadOnlySpan<int> idx)
    {
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            ref readonly var a = ref corners[idx[i]];
            ref readonly var b = ref corners[idx[i + 1]];
            ref readonly var c = ref corners[idx[i + 2]];
            if (i + 5 < idx.Length)
            {
                int j0 = idx[i + 3], j1 = idx[i + 4], j2 = idx[i + 5];
                int d = -1;
                if (j0 == idx[i] && j1 == idx[i + 2]) d = j2;            // a-b-c, a-c-d
                else if (j0 == idx[i + 2] && j2 == idx[i]) d = j1;       // a-b-c, c-d-a
                if (d >= 0 && Flat(a, b, c, corners[d]))
                {
                    int quad = atlas.AddFace(a, b, c, corners[d]);
                    Faces.Add(new Face(a, b, c, corners[d], true, quad));
                    i += 3;
                    continue;
                }
            }
            Faces.Add(new Face(a, b, c, default, false, atlas.AddFace(a, b, c)));
        }
    }

    static bool Flat(in LitVertex a, in LitVertex b, in LitVertex c, in LitVertex d)
    {
        var n = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
        float len = n.Length();
        if (len < 1e-9f) return false;
        n /= len;
        const float same = 0.9999f;
        return MathF.Abs(Vector3.Dot(d.Position - a.Position, n)) < 1e-4f
            && Vector3.Dot(a.Normal, b.Normal) > same && Vector3.Dot(a.Normal, c.Normal) > same && Vector3.Dot(a.Normal, d.Normal) > same;
    }

    void Put(Builder b, in LitVertex v, int patch)
    {
        b.Positions.Add(v.Position);
        b.Normals.Add(v.Normal);
        b.Uvs.Add(v.Uv);
        b.LightUvs.Add(atlas.Uv(patch, v.Position));
        b.Colors.Add(RaylibMeshes.Pack(v.Color));
    }

    static void WorldBounds(Mesh mesh, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    static void ToWorld(Mesh mesh, in Matrix4x4 world)
    {
        int nv = mesh.VertexCount;
        if (corners.Length < nv) corners = new LitVertex[Math.Max(nv, corners.Length * 2)];
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var sv = mesh.Vertices;
        var sn = mesh.Normals;
        var su = mesh.Uvs;
        var sc = mesh.Colors;
        for (int i = 0; i < nv; i++)
        {
            var n = Vector3.TransformNormal(sn[i], normalMatrix);
            float len = n.Length();
            corners[i] = new LitVertex(Vector3.Transform(sv[i], world), len > 1e-12f ? n / len : Vector3.UnitY, su[i],
                sc.Length > 0 ? sc[i] : Strikepoint.Engine.Rendering.Color.White);
        }
    }

    void Flush(Builder b)
    {
        int nv = b.Positions.Count;
        if (nv == 0 || b.Indices.Count == 0)
        {
            b.Clear();
            return;
        }
        var m = RaylibMeshes.Allocate(nv, b.Indices.Count / 3, secondUv: true);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        foreach (var p in b.Positions)
        {
            cmin = Vector3.Min(cmin, p);
            cmax = Vector3.Max(cmax, p);
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Positions).CopyTo(m.VerticesAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Normals).CopyTo(m.NormalsAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Uvs).CopyTo(m.TexCoordsAs<Vector2>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.LightUvs).CopyTo(m.TexCoords2As<Vector2>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Colors).CopyTo(m.ColorsAs<uint>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Indices).CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        chunks.Add(new Chunk { Mesh = m, Min = cmin, Max = cmax });
        VertexCount += nv;
        b.Clear();
    }

    public void DrawChunk(int i, Raylib_cs.Material material) => Raylib.DrawMesh(chunks[i].Mesh, material, Matrix4x4.Identity);

    void Release()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
        if (lightTexture.Id != 0) Raylib.UnloadTexture(lightTexture);
        lightTexture = default;
        VertexCount = 0;
        Min = Max = Vector3.Zero;
    }

    public void Dispose() => Release();
}
