/*
 * Keeps one GPU texture per engine texture and hands it out by Get. A hit with an unchanged
 * version returns at once; otherwise Pixels converts the image into a shared scratch buffer, which
 * is uploaded into the existing texture or a new one. Calls need raylib's window and graphics
 * context to be open, Dispose included.
 */
using Raylib_cs;
using EngineTexture = Strikepoint.Engine.Rendering.Texture;

namespace Strikepoint.Desktop.Ui;

/// <summary>
/// GPU copies of the textures sprites use, uploaded on first use and again when their version changes. Rows are
/// flipped on upload (the engine stores the bottom row first), so a sprite's region reads top-down like the screen.
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    sealed class Entry
    {
        public Texture2D Texture;
        public int Version, Width, Height;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate copies.
    /// </summary>
    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    byte[] scratch = [];

    public Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version) return e.Texture;
        var bytes = Pixels(texture);
        // With the size unchanged the pixels are replaced in place and the GPU handle stays the
        // same. A new size needs a new texture, and the old one is unloaded first so it does not
        // leak.
        if (e != null && e.Width == texture.Width && e.Height == texture.Height)
        {
            fixed (byte* p = bytes) Raylib.UpdateTexture(e.Texture, p);
        }
        else
        {
            if (e != null) Raylib.UnloadTexture(e.Texture);
            else entries[texture] = e = new Entry();
            fixed (byte* p = bytes)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
            e.Width = texture.Width;
            e.Height = texture.Height;
        }
        e.Version = texture.Version;
        Raylib.SetTextureFilter(e.Texture, texture.Filter == Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
        return e.Texture;
    }

    /// <summary>
    /// Returns the shared buffer, which the next call overwrites. It only grows, so it may be
    /// longer than the w * h * 4 bytes that count.
    /// </summary>
    byte[] Pixels(EngineTexture texture)
    {
        int w = texture.Width, h = texture.Height;
        if (scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
        var src = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            // Start of the mirrored source row: with h = 4, output row 0 reads source row 3 and
            // output row 3 reads row 0.
            int row = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                src[row + x].ToBytes(out scratch[o], out scratch[o + 1], out scratch[o + 2], out scratch[o + 3]);
            }
        }
        return scratch;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
