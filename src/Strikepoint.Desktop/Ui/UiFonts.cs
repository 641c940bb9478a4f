using System.Reflection;
using Raylib_cs;
using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Desktop.Ui;

/// <summary>
/// The two UI faces (DejaVu Sans regular and bold, embedded in the executable), rendered once at a large size and
/// scaled down with mipmapped filtering, so 14-pixel labels and 80-pixel titles both stay smooth. Glyphs cover
/// ASCII, Latin-1 and the few punctuation marks and arrows menus use; anything else draws as '?'.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const int BaseSize = 64;

    // Codepoints below this look their glyph up in an array; the rest fall back to '?'.
    const int TableSize = 0x2800;

    static readonly int[] Extras = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x2605];

    public UiFonts(Log log)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(Extras);
        var list = codepoints.ToArray();
        Regular = new Face(Load("DejaVuSans.ttf", list, log));
        Bold = new Face(Load("DejaVuSans-Bold.ttf", list, log));
    }

    public Face Regular { get; }

    public Face Bold { get; }

    static Font Load(string name, int[] codepoints, Log log)
    {
        byte[]? bytes = null;
        using (var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Strikepoint.Fonts." + name))
        {
            if (stream != null)
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
        }
        if (bytes == null)
        {
            log.Error($"ui: font {name} is missing from the executable; using raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Error($"ui: font {name} could not be read; using raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    /// <summary>One loaded face with a fast codepoint → glyph table.</summary>
    internal sealed unsafe class Face : IDisposable
    {
        readonly int[] table = new int[TableSize];
        readonly float[] advances;
        readonly int fallback;
        readonly bool owned;

        public Face(Font font)
        {
            Font = font;
            owned = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            Array.Fill(table, -1);
            advances = new float[Math.Max(1, font.GlyphCount)];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                if ((uint)g.Value < TableSize) table[g.Value] = i;
                advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
            fallback = table['?'] >= 0 ? table['?'] : 0;
        }

        public Font Font { get; }

        /// <summary>Size the glyphs were rendered at, in pixels.</summary>
        public int Size => Font.BaseSize > 0 ? Font.BaseSize : BaseSize;

        public int IndexOf(char c) => c < TableSize && table[c] >= 0 ? table[c] : fallback;

        public int CodepointAt(int index) => Font.Glyphs[index].Value;

        /// <summary>Advance of one glyph at the base size.</summary>
        public float Advance(int index) => advances[index];

        public void Dispose()
        {
            if (owned) Raylib.UnloadFont(Font);
        }
    }
}
