/*
 * Stores a NavGrid as a plain header followed by a compressed body, and loads it back only after
 * checking it in layers. Write builds the body in memory with WriteGrid, because the header in
 * front of it needs its hash and length. Read goes the other way: header, then hash, then
 * ReadGrid, which parses the arrays and lets Fits test their indices against each other. WriteGrid
 * and ReadGrid must handle the fields in the same order, as the body carries no names or tags.
 */
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// A baked grid on disk: a header (format, the key it was baked for, a SHA-256 of the body) and the grid's arrays,
/// compressed. <see cref="Read"/> trusts nothing: a file of another format or key, a body that fails its hash or
/// arrays that do not fit together come back as null with the reason, never as a grid.
/// </summary>
internal static class NavGridFile
{
    const uint Magic = 0x564E_5053; // "SPNV"
    /// <summary>
    /// Raise this when the layout written by WriteGrid changes; Read then reports older files as
    /// stale instead of misreading them.
    /// </summary>
    const int Format = 1;
    /// <summary>
    /// Caps the columns and cells accepted from a file. Times 8, for the eight links per cell, it
    /// is also the longest int array ReadInts will allocate: 512,000,000.
    /// </summary>
    const int MaxCells = 64_000_000;

    /// <summary>Writes <paramref name="grid"/> for <paramref name="key"/>, through a temporary file so that a reader
    /// never meets half a file.</summary>
    public static void Write(string path, NavGrid grid, string key)
    {
        byte[] body;
        using (var raw = new MemoryStream())
        {
            // Both writers must be closed before ToArray, since the deflate stream writes its last
            // block on disposal. leaveOpen keeps the memory stream usable after that.
            using (var z = new DeflateStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
                WriteGrid(w, grid);
            body = raw.ToArray();
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // Sits beside the target, so the final move stays on one volume and is a rename, not a
        // copy.
        string temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(f, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(key);
            w.Write(SHA256.HashData(body));
            w.Write(body.Length);
            w.Write(body);
        }
        // Comes after the file is closed. If writing fails earlier, an existing bake at the path
        // is left untouched.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The grid stored at <paramref name="path"/> for <paramref name="key"/>, or null: <paramref name="stale"/>
    /// true when the file is sound but was baked for something else, <paramref name="problem"/> saying what is wrong
    /// with a file that cannot be used.</summary>
    public static NavGrid? Read(string path, string key, out bool stale, out string? problem)
    {
        stale = false;
        problem = null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
            using var r = new BinaryReader(f, Encoding.UTF8);
            if (r.ReadUInt32() != Magic) return Fail("not a navigation bake", out problem);
            int format = r.ReadInt32();
            string storedKey = r.ReadString();
            // Decided from the header alone, before the body is read or hashed. A big-endian
            // machine also ends up here, so it sees the file as stale, not broken.
            if (format != Format || storedKey != key || !BitConverter.IsLittleEndian)
            {
                stale = true;
                return null;
            }
            var hash = r.ReadBytes(32);
            int length = r.ReadInt32();
            // Compared with what is left in the file before allocating, so a damaged length cannot
            // ask for a huge buffer.
            if (length < 0 || length > f.Length - f.Position) return Fail("cut short", out problem);
            var body = r.ReadBytes(length);
            // Hashes the compressed bytes, so a damaged body is turned away before it is
            // decompressed.
            if (body.Length != length || !SHA256.HashData(body).AsSpan().SequenceEqual(hash)) return Fail("its contents do not match their checksum", out problem);
            using var z = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            using var br = new BinaryReader(z, Encoding.UTF8);
            var grid = ReadGrid(br, out problem);
            return grid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException or OverflowException)
        {
            // A missing file lands here as well, as do data that ends early or does not
            // decompress. stale remains false in these cases.
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Sets the reason and returns null, so callers can reject a file in one return statement.
    /// </summary>
    static NavGrid? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    /// <summary>
    /// The order of these writes is the body's format. The settings follow the grid's own cell size
    /// and dimensions, so CellSize appears twice.
    /// </summary>
    static void WriteGrid(BinaryWriter w, NavGrid g)
    {
        var s = g.Settings;
        w.Write(g.CellSize);
        w.Write(g.OriginX);
        w.Write(g.OriginZ);
        w.Write(g.SizeX);
        w.Write(g.SizeZ);
        w.Write(s.CellSize);
        w.Write(s.AgentRadius);
        w.Write(s.AgentHeight);
        w.Write(s.StepHeight);
        w.Write(s.MaxSlopeDegrees);
        w.Write(s.MaxLayers);
        w.Write(s.MaxColumns);
        Ints(w, g.ColumnStart);
        Ints(w, g.CellX);
        Ints(w, g.CellZ);
        Floats(w, g.Height);
        Floats(w, g.GradX);
        Floats(w, g.GradZ);
        Ints(w, g.Next);
        Ints(w, g.Region);
        w.Write(g.RegionCount);
        w.Write(g.PatchBlockCells);
        Ints(w, g.Patch);
        w.Write(g.PatchCenter.Length);
        foreach (var c in g.PatchCenter)
        {
            w.Write(c.X);
            w.Write(c.Y);
            w.Write(c.Z);
        }
        Ints(w, g.PatchEdgeStart);
        Ints(w, g.PatchEdges);
    }

    static NavGrid? ReadGrid(BinaryReader r, out string? problem)
    {
        problem = null;
        float cellSize = r.ReadSingle(), originX = r.ReadSingle(), originZ = r.ReadSingle();
        int sizeX = r.ReadInt32(), sizeZ = r.ReadInt32();
        var settings = new NavBakeSettings
        {
            CellSize = r.ReadSingle(),
            AgentRadius = r.ReadSingle(),
            AgentHeight = r.ReadSingle(),
            StepHeight = r.ReadSingle(),
            MaxSlopeDegrees = r.ReadSingle(),
            MaxLayers = r.ReadInt32(),
            MaxColumns = r.ReadInt32(),
        };
        // Written as a negation so that NaN is refused too. The product is taken in long and
        // limited before the grid is created, as the grid and its column table are sized from
        // these numbers.
        if (!(cellSize > 0f) || !float.IsFinite(originX) || !float.IsFinite(originZ) || sizeX < 1 || sizeZ < 1
            || (long)sizeX * sizeZ > MaxCells || !float.IsFinite(settings.StepHeight))
            return Fail("its grid size is not one a bake makes", out problem);
        var grid = new NavGrid(cellSize, originX, originZ, sizeX, sizeZ, settings);
        // One entry more than there are columns, for the closing end. The values are copied into
        // the array the grid already has.
        var columns = ReadInts(r, sizeX * sizeZ + 1);
        if (columns == null) return Fail("its columns do not fit its grid", out problem);
        columns.CopyTo(grid.ColumnStart, 0);
        // The first cell array sets the cell count that the following ones must match. In a grid
        // with cells, an array of the wrong length becomes empty here and then fails the length
        // test in Fits.
        grid.CellX = ReadInts(r) ?? [];
        int cells = grid.CellX.Length;
        grid.CellZ = ReadInts(r, cells) ?? [];
        grid.Height = ReadFloats(r, cells) ?? [];
        grid.GradX = ReadFloats(r, cells) ?? [];
        grid.GradZ = ReadFloats(r, cells) ?? [];
        grid.Next = ReadInts(r, cells * 8) ?? [];
        grid.Region = ReadInts(r, cells) ?? [];
        grid.RegionCount = r.ReadInt32();
        grid.PatchBlockCells = r.ReadInt32();
        grid.Patch = ReadInts(r, cells) ?? [];
        int patches = r.ReadInt32();
        // Checked before allocating. A patch made by the bake holds at least one cell, so there
        // cannot be more patches than cells.
        if (patches < 0 || patches > cells + 1) return Fail("its patches do not fit its cells", out problem);
        var centers = new Vector3[patches];
        // Arguments are evaluated left to right, which matches the X, Y, Z order of writing.
        for (int i = 0; i < patches; i++) centers[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        grid.PatchCenter = centers;
        grid.PatchEdgeStart = ReadInts(r, patches + 1) ?? [];
        grid.PatchEdges = ReadInts(r) ?? [];
        return Fits(grid) ? grid : Fail("its arrays do not fit together", out problem);
    }

    /// <summary>Every index in the grid points inside it, so no query can run off an array.</summary>
    static bool Fits(NavGrid g)
    {
        int cells = g.CellX.Length;
        // Lengths come first, because the loops below index these arrays by the shared cell count.
        if (cells > MaxCells || g.CellZ.Length != cells || g.Height.Length != cells || g.GradX.Length != cells || g.GradZ.Length != cells
            || g.Next.Length != cells * 8 || g.Region.Length != cells || g.Patch.Length != cells
            || g.PatchEdgeStart.Length != g.PatchCenter.Length + 1 || g.RegionCount < 0 || g.PatchBlockCells < 0)
            return false;
        var cs = g.ColumnStart;
        // Starting at 0, ending at the cell count and never falling in between puts each column's
        // slice inside the cells. Equal neighbours, as in 0, 2, 2, 3, are fine: that column is
        // empty.
        if (cs[0] != 0 || cs[^1] != cells) return false;
        for (int i = 1; i < cs.Length; i++) if (cs[i] < cs[i - 1]) return false;
        for (int c = 0; c < cells; c++)
        {
            // The unsigned cast catches negative values in the same comparison, since -1 becomes
            // 4,294,967,295.
            if ((uint)g.CellX[c] >= (uint)g.SizeX || (uint)g.CellZ[c] >= (uint)g.SizeZ) return false;
            if ((uint)g.Region[c] >= (uint)Math.Max(g.RegionCount, 1) || (uint)g.Patch[c] >= (uint)Math.Max(g.PatchCenter.Length, 1)) return false;
            if (!float.IsFinite(g.Height[c]) || !float.IsFinite(g.GradX[c]) || !float.IsFinite(g.GradZ[c])) return false;
        }
        // -1 is allowed, as it marks a missing link.
        foreach (int n in g.Next) if (n < -1 || n >= cells) return false;
        var es = g.PatchEdgeStart;
        // Same rule as for the columns, applied to each patch's slice of the edge list.
        if (es[0] != 0 || es[^1] != g.PatchEdges.Length) return false;
        for (int i = 1; i < es.Length; i++) if (es[i] < es[i - 1]) return false;
        foreach (int p in g.PatchEdges) if ((uint)p >= (uint)g.PatchCenter.Length) return false;
        return true;
    }

    // Arrays go as their bytes in one piece (little-endian: Read refuses files on a machine of the other order).
    static void Ints(BinaryWriter w, int[] a)
    {
        // The span overload below adds no length of its own, so it is written first for the reader
        // to check before it allocates.
        w.Write(a.Length);
        w.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    static void Floats(BinaryWriter w, float[] a)
    {
        w.Write(a.Length);
        w.Write(MemoryMarshal.AsBytes(a.AsSpan()));
    }

    /// <summary>An array of the given length (any length when negative), or null when the file says otherwise.</summary>
    static int[]? ReadInts(BinaryReader r, int expected = -1)
    {
        int n = r.ReadInt32();
        // An unacceptable length leaves the array's bytes unread, so what follows in the stream no
        // longer lines up and the grid has to be rejected.
        if (n < 0 || n > MaxCells * 8 || (expected >= 0 && n != expected)) return null;
        var a = new int[n];
        // Reading the base stream directly works because BinaryReader takes no more bytes than the
        // number it just read. ReadExactly repeats short reads from the deflate stream and throws
        // at an early end, which Read catches.
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        return a;
    }

    static float[]? ReadFloats(BinaryReader r, int expected)
    {
        int n = r.ReadInt32();
        // expected comes from an array's length and is never negative, so this also refuses
        // negative lengths.
        if (n != expected) return null;
        var a = new float[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        return a;
    }
}
