using System.Numerics;
using System.Runtime.CompilerServices;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// A light texture for still geometry: every triangle (or flat pair of triangles, a box face) that a lamp reaches
/// gets its own patch of texels laid flat on its plane, and each texel holds the lamps' light at that spot, as the
/// lit shader would work it out there. Blended bilinearly between texels the light follows the per-pixel result
/// closely on a face of any size, at no cost in vertices. Patches have a texel of border all round (the light
/// carried on over the plane past the edge), so blending at an edge never reads a neighbour's texels. Faces no lamp
/// reaches share one black texel.
/// </summary>
public sealed class LightAtlas
{
    sealed class Chart
    {
        public Vector3 Origin, U, V;
        public LitVertex A, B, C;
        public Vector2 Min;      // plane coordinates of the patch's first texel corner (border included)
        public float Texel;
        public int Width, Height; // texels, border included
        public int X, Y;          // where the patch sits in the atlas
        public Vector3 BoundsMin, BoundsMax;
    }

    readonly List<Chart> charts = new();
    readonly List<Chart> pool = new();
    readonly List<BakeLight> lights = new();
    readonly List<BakeLight> reaching = new();
    readonly List<BakeLight> gone = new();
    readonly List<int> order = new();

    /// <summary>Largest metres per texel: a quarter of the nearest lamp's height over the face, within
    /// <see cref="MinTexelSize"/> and this (a patch bigger than <see cref="MaxPatchTexels"/> across gets coarser
    /// ones).</summary>
    public float TexelSize { get; init; } = 0.3f;

    public float MinTexelSize { get; init; } = 0.05f;

    public int MaxPatchTexels { get; init; } = 256;

    public int MaxSize { get; init; } = 2048;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Light per texel, rows from the bottom (v = 0), after <see cref="Bake"/>. Atlases uploaded one after
    /// another may share one store: set it before <see cref="Bake"/>, which grows it when it is too small.</summary>
    public Vector4[] Texels { get; set; } = [];

    public int PatchCount => charts.Count;

    public void Clear(ReadOnlySpan<BakeLight> lamps)
    {
        pool.AddRange(charts);
        charts.Clear();
        lights.Clear();
        foreach (var l in lamps) lights.Add(l);
        Width = Height = 0;
    }

    /// <summary>A patch for the flat face a-b-c (and the triangle a-c-d after it, for a quad, when
    /// <paramref name="d"/> is given). Returns the patch, or -1 when no lamp reaches the face (it then reads the
    /// black texel: <see cref="Uv"/> with -1).</summary>
    public int AddFace(in LitVertex a, in LitVertex b, in LitVertex c, LitVertex? d = null)
    {
        var min = Vector3.Min(a.Position, Vector3.Min(b.Position, c.Position));
        var max = Vector3.Max(a.Position, Vector3.Max(b.Position, c.Position));
        if (d is { } dv)
        {
            min = Vector3.Min(min, dv.Position);
            max = Vector3.Max(max, dv.Position);
        }
        var n = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
        if (n.LengthSquared() < 1e-12f) return -1;
        var unit = Vector3.Normalize(n);
        // A lamp close to the face makes a sharp spot that needs fine texels; one far off, a broad pool.
        float wanted = float.MaxValue;
        foreach (var l in lights)
            if (l.Reaches(min, max)) wanted = MathF.Min(wanted, MathF.Abs(Vector3.Dot(l.Position - a.Position, unit)) * 0.25f);
        if (wanted == float.MaxValue) return -1;
        var u = Vector3.Normalize(b.Position - a.Position);
        var v = Vector3.Cross(unit, u);
        var chart = pool.Count > 0 ? pool[^1] : new Chart();
        if (pool.Count > 0) pool.RemoveAt(pool.Count - 1);
        chart.Origin = a.Position;
        chart.U = u;
        chart.V = v;
        chart.A = a;
        chart.B = b;
        chart.C = c;
        chart.BoundsMin = min;
        chart.BoundsMax = max;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var origin = a.Position;
        void Take(Vector3 p)
        {
            var q = new Vector2(Vector3.Dot(p - origin, u), Vector3.Dot(p - origin, v));
            lo = Vector2.Min(lo, q);
            hi = Vector2.Max(hi, q);
        }
        Take(a.Position);
        Take(b.Position);
        Take(c.Position);
        if (d is { } dd) Take(dd.Position);
        var size = hi - lo;
        float texel = MathF.Max(Math.Clamp(wanted, MinTexelSize, TexelSize), MathF.Max(size.X, size.Y) / (MaxPatchTexels - 3));
        chart.Texel = texel;
        chart.Min = lo - new Vector2(texel);
        chart.Width = (int)MathF.Ceiling(size.X / texel) + 3;
        chart.Height = (int)MathF.Ceiling(size.Y / texel) + 3;
        charts.Add(chart);
        return charts.Count - 1;
    }

    /// <summary>The light-texture coordinate of a point on patch <paramref name="patch"/> (after
    /// <see cref="Pack"/>).</summary>
    public Vector2 Uv(int patch, Vector3 position)
    {
        if (patch < 0 || Width == 0) return new Vector2(0.5f / Math.Max(Width, 1), 0.5f / Math.Max(Height, 1));
        var c = charts[patch];
        var q = new Vector2(Vector3.Dot(position - c.Origin, c.U), Vector3.Dot(position - c.Origin, c.V));
        var t = (q - c.Min) / c.Texel;
        return new Vector2((c.X + t.X) / Width, (c.Y + t.Y) / Height);
    }

    /// <summary>Lays the patches out in rows, tallest first, behind the black texel; widens the atlas, then
    /// coarsens every patch, until it fits <see cref="MaxSize"/>.</summary>
    public void Pack()
    {
        if (charts.Count == 0)
        {
            Width = Height = 1;
            return;
        }
        order.Clear();
        long area = 0;
        int widest = 0;
        for (int i = 0; i < charts.Count; i++)
        {
            order.Add(i);
            area += (long)charts[i].Width * charts[i].Height;
            widest = Math.Max(widest, charts[i].Width);
        }
        order.Sort((x, y) => charts[y].Height.CompareTo(charts[x].Height));
        int width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest + 2) width *= 2;
        while (true)
        {
            width = Math.Min(width, MaxSize);
            int height = Rows(width);
            if (height <= MaxSize)
            {
                Width = width;
                Height = height;
                return;
            }
            if (width < MaxSize)
            {
                width *= 2;
                continue;
            }
            foreach (var c in charts)
            {
                float grown = c.Texel * 1.5f;
                var size = new Vector2((c.Width - 3) * c.Texel, (c.Height - 3) * c.Texel);
                c.Min += new Vector2(c.Texel - grown);
                c.Texel = grown;
                c.Width = (int)MathF.Ceiling(size.X / grown) + 3;
                c.Height = (int)MathF.Ceiling(size.Y / grown) + 3;
            }
        }
    }

    int Rows(int width)
    {
        // The black texel takes the first two columns of the first row.
        int x = 2, y = 0, row = 2;
        foreach (int i in order)
        {
            var c = charts[i];
            if (x + c.Width > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            c.X = x;
            c.Y = y;
            x += c.Width;
            row = Math.Max(row, c.Height);
        }
        return y + row;
    }

    /// <summary>Works out every texel's light (after <see cref="Pack"/>).</summary>
    public void Bake()
    {
        int size = Width * Height;
        if (Texels.Length < size) Texels = new Vector4[size];
        Array.Fill(Texels, new Vector4(0f, 0f, 0f, 1f), 0, size);
        foreach (var c in charts) BakeChart(c, 0, 0, c.Width, c.Height, Texels.AsSpan((c.Y * Width) + c.X), Width);
    }

    /// <summary>A rectangle of one patch's texels, in texels of the whole atlas.</summary>
    public readonly record struct Region(int Patch, int X, int Y, int Width, int Height);

    /// <summary>Works out the light of one region alone into <paramref name="into"/> (its texels row by row, from
    /// the bottom, the region's width to a row), for a partial upload.</summary>
    public void Bake(Region region, Span<Vector4> into)
    {
        var c = charts[region.Patch];
        BakeChart(c, region.X - c.X, region.Y - c.Y, region.Width, region.Height, into, region.Width);
    }

    /// <summary>Follows lamps going out of the atlas without laying it out again: when <paramref name="lamps"/> are
    /// the lamps it holds less some taken out, only the texels a lamp taken out reached change, and
    /// <paramref name="changed"/> lists them, a rectangle per patch, to be baked again (<see cref="Bake(Region,
    /// Span{Vector4})"/>) and uploaded; the rest hold the same light as before. A patch left with no lamp stays,
    /// black. False, with nothing changed, when a lamp in <paramref name="lamps"/> is new to the atlas: a face it
    /// reaches may have no patch yet, so the atlas must be built again (<see cref="Clear"/>, <see cref="AddFace"/>,
    /// <see cref="Pack"/>, <see cref="Bake()"/>).</summary>
    public bool Relight(ReadOnlySpan<BakeLight> lamps, List<Region> changed)
    {
        changed.Clear();
        foreach (var l in lamps)
            if (!lights.Contains(l)) return false;
        gone.Clear();
        foreach (var l in lights)
            if (!lamps.Contains(l)) gone.Add(l);
        if (gone.Count == 0) return true;
        lights.Clear();
        foreach (var l in lamps) lights.Add(l);
        for (int i = 0; i < charts.Count; i++)
        {
            var c = charts[i];
            var pad = Pad(c);
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            foreach (var g in gone)
            {
                if (!g.Reaches(c.BoundsMin - pad, c.BoundsMax + pad)) continue;
                // The lamp's sphere of reach cut by the patch's plane, a texel spare all round.
                var n = Vector3.Cross(c.U, c.V);
                var to = g.Position - c.Origin;
                float height = Vector3.Dot(to, n);
                float r = MathF.Sqrt(MathF.Max(g.Range * g.Range - height * height, 0f)) + c.Texel;
                var q = new Vector2(Vector3.Dot(to, c.U), Vector3.Dot(to, c.V)) - c.Min;
                x0 = Math.Min(x0, Math.Max(0, (int)MathF.Floor((q.X - r) / c.Texel) - 1));
                y0 = Math.Min(y0, Math.Max(0, (int)MathF.Floor((q.Y - r) / c.Texel) - 1));
                x1 = Math.Max(x1, Math.Min(c.Width - 1, (int)MathF.Ceiling((q.X + r) / c.Texel) + 1));
                y1 = Math.Max(y1, Math.Min(c.Height - 1, (int)MathF.Ceiling((q.Y + r) / c.Texel) + 1));
            }
            if (x1 >= x0 && y1 >= y0) changed.Add(new Region(i, c.X + x0, c.Y + y0, x1 - x0 + 1, y1 - y0 + 1));
        }
        return true;
    }

    // A lamp reaching a patch's border texels counts as reaching the patch.
    static Vector3 Pad(Chart c) => new(c.Texel * 2f);

    // A rectangle of one patch's texels (from texel x0, y0 of the patch) into a span, rows `stride` apart.
    // Compiled fully at its first call: the bake runs at a load and then seldom, too seldom for the runtime to
    // recompile it, and its first quick compile took four times as long over a patch (90 against 22 ms for a big
    // floor's in play).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BakeChart(Chart c, int x0, int y0, int width, int height, Span<Vector4> into, int stride)
    {
        reaching.Clear();
        var pad = Pad(c);
        foreach (var l in lights)
            if (l.Reaches(c.BoundsMin - pad, c.BoundsMax + pad)) reaching.Add(l);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(reaching);
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                var q = c.Min + new Vector2((x0 + i + 0.5f) * c.Texel, (y0 + j + 0.5f) * c.Texel);
                var p = c.Origin + c.U * q.X + c.V * q.Y;
                var light = BakeLight.Sum(span, p, Normal(c, p));
                into[j * stride + i] = new Vector4(light, 1f);
            }
        }
    }

    // The face's normal at a point of its plane: its corners' normals blended by where the point lies (carried on
    // past the edges for the border), so a round shape's patches shade as smoothly as its vertices do.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3 Normal(Chart c, Vector3 p)
    {
        var e0 = c.B.Position - c.A.Position;
        var e1 = c.C.Position - c.A.Position;
        var e2 = p - c.A.Position;
        float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d11 = Vector3.Dot(e1, e1);
        float d20 = Vector3.Dot(e2, e0), d21 = Vector3.Dot(e2, e1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-12f) return c.A.Normal;
        float wb = (d11 * d20 - d01 * d21) / den;
        float wc = (d00 * d21 - d01 * d20) / den;
        var n = c.A.Normal * (1f - wb - wc) + c.B.Normal * wb + c.C.Normal * wc;
        float len = n.Length();
        return len > 1e-6f ? n / len : c.A.Normal;
    }
}
