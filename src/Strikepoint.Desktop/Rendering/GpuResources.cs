/*
 * Turns engine meshes and textures into raylib ones: each Get looks the object up, returns the
 * stored handle while the versions match, and otherwise uploads again and records the new version.
 * Mesh data passes through Upload into buffers from RaylibMeshes, while texture data passes
 * through Pixels into one scratch array shared by all textures. The constructor already uploads a
 * texture, so raylib's graphics context must exist before an instance is made and still exist when
 * it is disposed.
 */
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Rendering;
using EngineTexture = Strikepoint.Engine.Rendering.Texture;
using Mesh = Strikepoint.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, made on first use and refreshed when their version changes.
/// Keyed by object, so the shared primitives are uploaded once for the whole game.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
    }

    sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public int Width, Height;
    }

    /// <summary>
    /// Entries leave these tables only in Dispose, so a key object and its GPU copy stay alive
    /// until then.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Starts with room for a 64×64 RGBA picture (16384 bytes) and only ever grows.
    /// </summary>
    byte[] pixelScratch = new byte[4 * 64 * 64];

    public GpuResources()
    {
        WhiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        DiscTexture = Get(EngineTexture.SoftDisc(32, "ParticleDot"));
    }

    /// <summary>raylib's built-in 1×1 white texture: "no texture".</summary>
    public Texture2D WhiteTexture { get; }

    /// <summary>The default particle picture.</summary>
    public Texture2D DiscTexture { get; }

    public int MeshCount => meshes.Count;

    public RlMesh Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version == mesh.Version) return g.Mesh;
            // Frees the old buffers, so a handle returned earlier is dead once the version moves
            // on; ask again for each draw.
            Raylib.UnloadMesh(g.Mesh);
        }
        else
        {
            g = new GpuMesh();
            meshes[mesh] = g;
        }
        g.Mesh = Upload(mesh);
        g.Version = mesh.Version;
        return g.Mesh;
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return WhiteTexture;
        if (textures.TryGetValue(texture, out var g))
        {
            if (g.Version == texture.Version) return g.Texture;
            // At an unchanged size the pixels are overwritten in place and the texture id
            // survives; a new size needs a new texture.
            if (g.Width == texture.Width && g.Height == texture.Height)
            {
                fixed (byte* p = Pixels(texture)) Raylib.UpdateTexture(g.Texture, p);
                g.Version = texture.Version;
                ApplySampling(g.Texture, texture);
                return g.Texture;
            }
            Raylib.UnloadTexture(g.Texture);
        }
        else
        {
            g = new GpuTexture();
            textures[texture] = g;
        }
        fixed (byte* p = Pixels(texture))
        {
            // The image only borrows the pinned scratch array, so it must not be unloaded through
            // raylib.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(image);
        }
        g.Width = texture.Width;
        g.Height = texture.Height;
        g.Version = texture.Version;
        ApplySampling(g.Texture, texture);
        return g.Texture;
    }

    /// <summary>
    /// Runs only after an upload or update, so a changed filter or wrap shows once the version
    /// changes too.
    /// </summary>
    static void ApplySampling(Texture2D t, EngineTexture source)
    {
        Raylib.SetTextureFilter(t, source.Filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    byte[] Pixels(EngineTexture texture)
    {
        // Four bytes a pixel: 128×128 needs 65536. The returned array can be longer than the
        // picture, and its tail holds leftovers.
        int n = texture.Width * texture.Height * 4;
        if (pixelScratch.Length < n) pixelScratch = new byte[n];
        var src = texture.Pixels;
        for (int i = 0; i < src.Length; i++)
        {
            src[i].ToBytes(out pixelScratch[i * 4], out pixelScratch[i * 4 + 1], out pixelScratch[i * 4 + 2], out pixelScratch[i * 4 + 3]);
        }
        return pixelScratch;
    }

    static RlMesh Upload(Mesh mesh)
    {
        var m = RaylibMeshes.Allocate(mesh.VertexCount, mesh.TriangleCount, secondUv: false);
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        mesh.Vertices.CopyTo(pos);
        mesh.Normals.CopyTo(nor);
        mesh.Uvs.CopyTo(uv);
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Without vertex colours every vertex becomes opaque white, which leaves the shader's
            // product unchanged.
            if (colors.Length > 0) colors[i].ToBytes(out col[i * 4], out col[i * 4 + 1], out col[i * 4 + 2], out col[i * 4 + 3]);
            else col[i * 4] = col[i * 4 + 1] = col[i * 4 + 2] = col[i * 4 + 3] = 255;
        }
        var src = mesh.Indices;
        // Indices are 16-bit here, so 65535 is the highest vertex reachable.
        for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
        // Writes the GPU buffer ids into m, so m is returned only afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// WhiteTexture belongs to raylib and is not in the table, so it is left alone; DiscTexture is
    /// freed with the rest.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in meshes.Values) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
