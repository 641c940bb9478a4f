using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using Material = Strikepoint.Engine.Rendering.Material;
using Mesh = Strikepoint.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// The moving opaque renderers of a frame, grouped by mesh, layer and the material settings a draw holds for all
/// it draws (texture, tiling, world UVs, unlit, double-sided), and drawn without re-merging them on the CPU: a
/// mesh is laid out <see cref="LitShader.MaxCopies"/> times over in one GPU mesh, uploaded once, and a draw of
/// that mesh places each copy by its own world matrix and gives it its own colour and emission (sent as a small
/// uniform array). Sixty soldiers, each with materials of its own but built from the same box, are a handful of
/// draws, and a hit flash on one of them changes only its copy's emission. Without the copies shader each copy
/// is drawn on its own with its matrix. Groups grow to the busiest frame seen and are reused, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed unsafe class MeshInstances : IDisposable
{
    // Groups and laid-out meshes nobody drew for this many frames are forgotten (per-renderer materials of the
    // dead come and go).
    const int ForgetAfterFrames = 600;

    public sealed class Group
    {
        public Group(Mesh mesh, RenderLayer layer)
        {
            Mesh = mesh;
            Layer = layer;
        }

        public Mesh Mesh { get; }

        public RenderLayer Layer { get; }

        /// <summary>The first material met this frame: what the group's copies share comes from it.</summary>
        public Material? Material;

        /// <summary>This frame's copies: local-to-world matrices (System.Numerics convention), surface colours
        /// ("_Color" × "_TintColor") and emissions.</summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public Vector4[] Colors = new Vector4[8];

        public Vector4[] Emissions = new Vector4[8];

        /// <summary>Each copy's bounding sphere in the world (centre, radius), for the lights that reach it.</summary>
        public Vector4[] Bounds = new Vector4[8];

        public int Count;

        public int UsedInFrame = -1;
    }

    readonly struct Key(Mesh mesh, RenderLayer layer, Material m) : IEquatable<Key>
    {
        readonly Mesh mesh = mesh;
        readonly RenderLayer layer = layer;
        readonly Texture? texture = m.MainTexture;
        readonly Vector2 tiling = m.TextureTiling;
        readonly float worldUvScale = m.WorldUvScale;
        readonly bool unlit = m.Unlit;
        readonly bool doubleSided = m.DoubleSided;

        public bool Equals(Key other) => ReferenceEquals(mesh, other.mesh) && layer == other.layer && ReferenceEquals(texture, other.texture)
            && tiling == other.tiling && worldUvScale == other.worldUvScale && unlit == other.unlit && doubleSided == other.doubleSided;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(mesh), (int)layer,
            texture == null ? 0 : RuntimeHelpers.GetHashCode(texture), tiling, worldUvScale, unlit, doubleSided);
    }

    /// <summary>A mesh laid out <see cref="Copies"/> times, each vertex's second UV x its copy number.</summary>
    sealed class Layout
    {
        public RlMesh Mesh;
        public int Copies;
        public int Version;
        public int UsedInFrame;
    }

    readonly Dictionary<Key, Group> groups = new();
    readonly Dictionary<Mesh, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Key> forgottenGroups = new();
    readonly List<Mesh> forgottenLayouts = new();
    readonly Vector4[] rows = new Vector4[LitShader.MaxCopies * LitShader.RowsPerCopy];
    int frame;

    /// <summary>The groups with copies this frame, in the order they were first met.</summary>
    public List<Group> InUse { get; } = new();

    public void Begin()
    {
        frame++;
        for (int i = 0; i < InUse.Count; i++)
        {
            InUse[i].Count = 0;
            InUse[i].Material = null;
        }
        InUse.Clear();
        if (frame % ForgetAfterFrames == 0) ForgetUnused();
    }

    /// <summary>Adds one opaque copy of <paramref name="mesh"/> drawn with <paramref name="material"/>.</summary>
    public void Add(Mesh mesh, Material material, RenderLayer layer, in Matrix4x4 world, Vector4 bounds)
    {
        var key = new Key(mesh, layer, material);
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group(mesh, layer);
            groups[key] = g;
        }
        if (g.UsedInFrame != frame)
        {
            g.UsedInFrame = frame;
            g.Material = material;
            InUse.Add(g);
        }
        if (g.Count == g.Transforms.Length)
        {
            int grown = g.Count * 2;
            Array.Resize(ref g.Transforms, grown);
            Array.Resize(ref g.Colors, grown);
            Array.Resize(ref g.Emissions, grown);
            Array.Resize(ref g.Bounds, grown);
        }
        var e = material.EmissionColor;
        g.Transforms[g.Count] = world;
        g.Colors[g.Count] = material.BaseColor.ToVector4();
        g.Emissions[g.Count] = new Vector4(e.R, e.G, e.B, 0f);
        g.Bounds[g.Count] = bounds;
        g.Count++;
    }

    /// <summary>True when the mesh is small enough to lay out several times in one GPU mesh.</summary>
    public static bool CanLayOut(Mesh mesh) => CopiesOf(mesh) >= 2;

    static int CopiesOf(Mesh mesh) => Math.Min(LitShader.MaxCopies, Mesh.MaxVertices / Math.Max(1, mesh.VertexCount));

    /// <summary>Draws a group's copies with the copies form of the shader (the group's shared settings already
    /// applied), up to as many per call as the layout holds, each call lit by the lights that reach its copies;
    /// returns the draw calls made.</summary>
    public int DrawLaidOut(Group g, LitShader shader, Raylib_cs.Material material, LightPicker lights, DrawLights drawLights)
    {
        var layout = LayoutOf(g.Mesh);
        var mesh = layout.Mesh;
        int calls = 0;
        int start = 0;
        while (start < g.Count)
        {
            // A draw takes copies in order while they fit the layout and bring in no light the copies taken so far
            // do not already meet: each copy is shaded with only the lights near its part of the world, and no
            // draw spread over a whole level reaches the cap of eight lights and drops one a copy needs.
            Extent(g.Bounds[start], out var min, out var max);
            int reaching = lights.Count > 0 ? Reaching(lights, min, max, drawLights) : 0;
            int n = 1;
            while (n < layout.Copies && start + n < g.Count)
            {
                Extent(g.Bounds[start + n], out var bmin, out var bmax);
                var grownMin = Vector3.Min(min, bmin);
                var grownMax = Vector3.Max(max, bmax);
                if (lights.Count > 0 && Reaching(lights, grownMin, grownMax, drawLights) > reaching) break;
                min = grownMin;
                max = grownMax;
                n++;
            }
            for (int i = 0; i < n; i++)
            {
                // Row r of the column-vector matrix is column r of System.Numerics' row-vector one.
                ref readonly var w = ref g.Transforms[start + i];
                int r = i * LitShader.RowsPerCopy;
                rows[r] = new Vector4(w.M11, w.M21, w.M31, w.M41);
                rows[r + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
                rows[r + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
                rows[r + 3] = g.Colors[start + i];
                rows[r + 4] = g.Emissions[start + i];
            }
            lights.Pick(min, max, unbakedOnly: false, drawLights);
            shader.SetLights(drawLights);
            shader.SetCopies(rows, n);
            material.Shader = shader.Shader;
            mesh.TriangleCount = n * g.Mesh.TriangleCount;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
            start += n;
        }
        return calls;
    }

    static void Extent(Vector4 bounds, out Vector3 min, out Vector3 max)
    {
        var c = new Vector3(bounds.X, bounds.Y, bounds.Z);
        min = c - new Vector3(bounds.W);
        max = c + new Vector3(bounds.W);
    }

    static int Reaching(LightPicker lights, Vector3 min, Vector3 max, DrawLights scratch)
    {
        lights.Pick(min, max, unbakedOnly: false, scratch);
        return scratch.Count;
    }

    /// <summary>Draws a group's copies one by one with raylib's mesh draw and the moving form of the shader (the
    /// group's shared settings already applied), each with its own colour, emission and lights.</summary>
    public static int DrawEach(Group g, RlMesh mesh, LitShader shader, Raylib_cs.Material material, Vector4 surfaceParams, LightPicker lights, DrawLights drawLights)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (shader.IsValid)
            {
                var b = g.Bounds[i];
                var c = new Vector3(b.X, b.Y, b.Z);
                lights.Pick(c - new Vector3(b.W), c + new Vector3(b.W), unbakedOnly: false, drawLights);
                shader.SetLights(drawLights);
                shader.SetSurface(g.Colors[i], g.Emissions[i], surfaceParams);
                material.Shader = shader.Shader;
            }
            else material.Maps[0].Color = SceneRenderer.ToRl(new Engine.Rendering.Color(g.Colors[i].X, g.Colors[i].Y, g.Colors[i].Z, g.Colors[i].W));
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(g.Transforms[i]));
        }
        return g.Count;
    }

    Layout LayoutOf(Mesh mesh)
    {
        if (layouts.TryGetValue(mesh, out var l))
        {
            l.UsedInFrame = frame;
            if (l.Version == mesh.Version) return l;
            Raylib.UnloadMesh(l.Mesh);
        }
        else
        {
            l = new Layout();
            layouts[mesh] = l;
        }
        l.Copies = CopiesOf(mesh);
        l.Mesh = LayOut(mesh, l.Copies);
        l.Version = mesh.Version;
        l.UsedInFrame = frame;
        return l;
    }

    static RlMesh LayOut(Mesh mesh, int copies)
    {
        int nv = mesh.VertexCount, nt = mesh.TriangleCount;
        var m = RaylibMeshes.Allocate(nv * copies, nt * copies, secondUv: true);
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var copy = m.TexCoords2As<Vector2>();
        var col = m.ColorsAs<uint>();
        var idx = m.IndicesAs<ushort>();
        var sc = mesh.Colors;
        var si = mesh.Indices;
        for (int c = 0; c < copies; c++)
        {
            int b = c * nv;
            mesh.Vertices.CopyTo(pos[b..]);
            mesh.Normals.CopyTo(nor[b..]);
            mesh.Uvs.CopyTo(uv[b..]);
            for (int i = 0; i < nv; i++)
            {
                copy[b + i] = new Vector2(c, 0f);
                col[b + i] = sc.Length > 0 ? RaylibMeshes.Pack(sc[i]) : 0xFFFFFFFFu;
            }
            int ib = c * nt * 3;
            for (int i = 0; i < si.Length; i++) idx[ib + i] = (ushort)(si[i] + b);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    void ForgetUnused()
    {
        forgottenGroups.Clear();
        foreach (var (key, g) in groups)
            if (frame - g.UsedInFrame >= ForgetAfterFrames) forgottenGroups.Add(key);
        for (int i = 0; i < forgottenGroups.Count; i++) groups.Remove(forgottenGroups[i]);
        forgottenGroups.Clear();
        forgottenLayouts.Clear();
        foreach (var (mesh, l) in layouts)
            if (frame - l.UsedInFrame >= ForgetAfterFrames) forgottenLayouts.Add(mesh);
        for (int i = 0; i < forgottenLayouts.Count; i++)
        {
            Raylib.UnloadMesh(layouts[forgottenLayouts[i]].Mesh);
            layouts.Remove(forgottenLayouts[i]);
        }
        forgottenLayouts.Clear();
    }

    public void Dispose()
    {
        foreach (var l in layouts.Values) Raylib.UnloadMesh(l.Mesh);
        layouts.Clear();
        groups.Clear();
        InUse.Clear();
    }
}
