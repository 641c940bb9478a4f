/*
 * Bakes in stages over two numberings of cells. Probed floors go into RawCells in column order (z
 * outer, x inner, highest floor first), with rawStart marking where each column begins, and both
 * side linking and erosion use these raw indices. Survivors are then renumbered into the NavGrid's
 * own arrays. Diagonal, FloodRegions and BuildPatches read those through grid.Neighbour, so they
 * can run only once the side links are in place. In both numberings -1 stands for no neighbour.
 * Settings pass through Sanitize first, and a bake that cannot go ahead logs why and returns null.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Turns static geometry into a <see cref="NavGrid"/>: probe every column from above for floors, keep the flat
/// enough ones with head room, link neighbours that are within a step of each other, then trim a band of one
/// agent radius along every wall and drop so agents walk the centre line of what is left.
/// </summary>
internal static class NavGridBaker
{
    // Obstacles thinner than this above a floor do not count as blocking the head room (a painted line, a decal).
    const float HeadRoomStart = 0.05f;

    // Patch blocks: big enough that a cross-level route has few of them, small enough that the corridor is tight.
    // On the 200 m benchmark level 3 m beat 2, 5 and 8 m.
    const float PatchSpan = 3f;

    /// <summary>
    /// Null comes back only for missing bounds or too many columns. Geometry without a walkable
    /// floor still gives a grid, one with zero cells.
    /// </summary>
    public static NavGrid? Bake(INavGeometrySource source, NavBakeSettings requested, Log log, string label)
    {
        // Sanitize returns a corrected clone, so the caller's object stays as it was and the grid
        // carries the values really used.
        var s = Sanitize(requested, log, label);
        Vector3 min, max;
        if (s.BoundsMin is { } bmin && s.BoundsMax is { } bmax && MathEx.IsFinite(bmin) && MathEx.IsFinite(bmax))
        {
            // The given corners may come in either order, so they are sorted per axis. A single
            // corner, or one that is not finite, falls through to the source's own bounds.
            min = Vector3.Min(bmin, bmax);
            max = Vector3.Max(bmin, bmax);
        }
        else if (!source.TryGetBounds(out min, out max) || !MathEx.IsFinite(min) || !MathEx.IsFinite(max))
        {
            log.Warning($"Navigation bake for '{label}': the geometry has no bounds and none were given; nothing baked");
            return null;
        }
        float cs = s.CellSize;
        // Rounded up so the last column covers the remainder: 10 m at 0.3 m gives 34 columns.
        // Counted in long because the product must be compared with the limit before it is
        // narrowed; 50,000 x 50,000 is already past an int.
        long nxl = Math.Max(1L, (long)MathF.Ceiling((max.X - min.X) / cs));
        long nzl = Math.Max(1L, (long)MathF.Ceiling((max.Z - min.Z) / cs));
        if (nxl * nzl > s.MaxColumns)
        {
            log.Error($"Navigation bake for '{label}': {nxl} x {nzl} columns at {cs} m is more than the limit of {s.MaxColumns}; nothing baked");
            return null;
        }
        // A long thin strip can pass the column limit and still be too long on one side, such as
        // 70,000 x 1 under a limit of 100,000.
        if (nxl > ushort.MaxValue || nzl > ushort.MaxValue)
        {
            log.Error($"Navigation bake for '{label}': {nxl} x {nzl} columns at {cs} m is more than {ushort.MaxValue} along a side; nothing baked");
            return null;
        }
        int nx = (int)nxl, nz = (int)nzl;
        var grid = new NavGrid(cs, min.X, min.Z, nx, nz, s);

        // ---- 1. floors: probe each column top-down ----
        var raw = new RawCells(nx * nz);
        // Half a metre of margin on both ends keeps floors lying exactly on the bounds inside the
        // cast.
        float top = max.Y + 0.5f, bottom = min.Y - 0.5f;
        // The small allowance keeps a floor at exactly the maximum slope from being lost to
        // rounding.
        float cosSlope = MathF.Cos(s.MaxSlopeDegrees * (MathF.PI / 180f)) - 1e-5f;
        // Column col owns the raw cells rawStart[col] up to but not including rawStart[col + 1].
        // This holds only because columns are probed in index order.
        var rawStart = new int[nx * nz + 1];
        for (int iz = 0; iz < nz; iz++)
        {
            // One vertical probe through the column's centre decides the whole column.
            float z = min.Z + (iz + 0.5f) * cs;
            for (int ix = 0; ix < nx; ix++)
            {
                float x = min.X + (ix + 0.5f) * cs;
                rawStart[iz * nx + ix] = raw.Count;
                float probeTop = top;
                int layers = 0;
                // Rejected floors and retries use up casts without adding a layer, so the casts
                // have their own limit; with 4 layers that is 10 casts. Without it a source that
                // keeps returning unusable hits could hold the loop for a long time.
                for (int cast = 0; cast < 2 * s.MaxLayers + 2 && layers < s.MaxLayers; cast++)
                {
                    if (!source.CastDown(x, z, probeTop, bottom, out var hit)) break;
                    float h = hit.Height;
                    if (!float.IsFinite(h) || h < bottom) break;
                    if (h >= probeTop - 1e-4f)
                    {
                        // The source reported the solid we started in; step below it and look again.
                        probeTop -= 0.1f;
                        continue;
                    }
                    var n = hit.Normal;
                    // A normal pointing down is flipped, so the winding of the surface does not
                    // matter.
                    if (n.Y < 0f) n = -n;
                    // For a unit normal, Y is the cosine of the slope, so larger means flatter.
                    if (n.Y >= cosSlope && n.Y > 1e-3f && !source.IsBlocked(x, z, h + HeadRoomStart, h + s.AgentHeight))
                    {
                        // Stores the floor's rise per metre along X and Z, taken from its plane. A
                        // normal of (-0.6, 0.8, 0) gives 0.75 along X: the floor climbs 0.75 m for
                        // each metre towards +X.
                        raw.Add(ix, iz, h, -n.X / n.Y, -n.Z / n.Y);
                        layers++;
                    }
                    // Moves on below the hit even when the floor was rejected, so a steep roof
                    // does not hide the floor under it. It also means heights within a column
                    // strictly descend.
                    probeTop = h - 0.01f;
                }
            }
        }
        // The closing entry gives the last column an end like the others.
        rawStart[nx * nz] = raw.Count;
        int rawCount = raw.Count;

        // ---- 2. side links within a step ----
        var rawLinks = new int[rawCount * 4];
        for (int c = 0; c < rawCount; c++)
            for (int dir = 0; dir < 4; dir++)
                rawLinks[c * 4 + dir] = FindStepNeighbour(raw, rawStart, nx, nz, c, dir, cs, s.StepHeight);

        // ---- 3. erosion: distance to the nearest edge cell, then drop the band closer than the radius ----
        var keep = Erode(raw, rawLinks, cs, s.AgentRadius);

        // ---- 4. compact the survivors and link all eight directions ----
        var remap = new int[rawCount];
        int kept = 0;
        for (int col = 0; col < nx * nz; col++)
        {
            grid.ColumnStart[col] = kept;
            for (int c = rawStart[col]; c < rawStart[col + 1]; c++) remap[c] = keep[c] ? kept++ : -1;
        }
        grid.ColumnStart[nx * nz] = kept;
        var cellX = new int[kept];
        var cellZ = new int[kept];
        var height = new float[kept];
        var gradX = new float[kept];
        var gradZ = new float[kept];
        var next = new int[kept * 8];
        Array.Fill(next, -1);
        for (int c = 0; c < rawCount; c++)
        {
            int k = remap[c];
            if (k < 0) continue;
            cellX[k] = raw.X[c];
            cellZ[k] = raw.Z[c];
            height[k] = raw.Height[c];
            gradX[k] = raw.GradX[c];
            gradZ[k] = raw.GradZ[c];
        }
        grid.CellX = cellX;
        grid.CellZ = cellZ;
        grid.Height = height;
        grid.GradX = gradX;
        grid.GradZ = gradZ;
        grid.Next = next;
        for (int c = 0; c < rawCount; c++)
        {
            int k = remap[c];
            if (k < 0) continue;
            for (int dir = 0; dir < 4; dir++)
            {
                int to = rawLinks[c * 4 + dir];
                // A link to an eroded cell turns into -1 here, because remap holds -1 for it.
                if (to >= 0) next[k * 8 + dir] = remap[to];
            }
        }
        // Needs a loop of its own: a diagonal is built from the side links of neighbouring cells,
        // which must already be filled in.
        for (int k = 0; k < kept; k++)
            for (int dir = 4; dir < 8; dir++)
                next[k * 8 + dir] = Diagonal(grid, k, dir);

        // ---- 5. regions, and the patches long searches route over ----
        FloodRegions(grid);
        BuildPatches(grid);
        return grid;
    }

    /// <summary>The cell diagonally across, reached by going round the corner both ways; −1 unless both agree.</summary>
    static int Diagonal(NavGrid grid, int cell, int dir)
    {
        // Sides 0 and 1 go along +X and -X, 2 and 3 along +Z and -Z. Both ways round must end at
        // the same cell, so a diagonal never cuts past a missing corner or joins two different
        // floors.
        int sideX = NavGrid.DirX[dir] > 0 ? 0 : 1;
        int sideZ = NavGrid.DirZ[dir] > 0 ? 2 : 3;
        int a = grid.Neighbour(cell, sideX);
        int b = grid.Neighbour(cell, sideZ);
        if (a < 0 || b < 0) return -1;
        int viaA = grid.Neighbour(a, sideZ);
        int viaB = grid.Neighbour(b, sideX);
        return viaA >= 0 && viaA == viaB ? viaA : -1;
    }

    /// <summary>
    /// Picks the floor in the next column that best continues this one, or -1. With both gradients
    /// at 0.5 and 0.3 m cells the expected rise is 0.15 m, so an actual rise of 0.2 m counts as a
    /// step of only 0.05 m.
    /// </summary>
    static int FindStepNeighbour(RawCells raw, int[] rawStart, int nx, int nz, int c, int dir, float cs, float step)
    {
        int x = raw.X[c] + NavGrid.DirX[dir], z = raw.Z[c] + NavGrid.DirZ[dir];
        if (x < 0 || z < 0 || x >= nx || z >= nz) return -1;
        int col = z * nx + x;
        float ox = NavGrid.DirX[dir] * cs, oz = NavGrid.DirZ[dir] * cs;
        int best = -1;
        float bestResidual = float.MaxValue;
        for (int n = rawStart[col]; n < rawStart[col + 1]; n++)
        {
            // On a slope the floors of neighbours differ by the slope itself; only what is left over is a step.
            float predicted = 0.5f * ((raw.GradX[c] + raw.GradX[n]) * ox + (raw.GradZ[c] + raw.GradZ[n]) * oz);
            float residual = MathF.Abs(raw.Height[n] - raw.Height[c] - predicted);
            // On equal residuals the first one stays, which is the higher floor since columns run
            // top-down.
            if (residual <= step + 1e-4f && residual < bestResidual)
            {
                bestResidual = residual;
                best = n;
            }
        }
        return best;
    }

    /// <summary>
    /// Keeps the cells at least radius away from an edge, measured along links rather than in a
    /// straight line. With 0.3 m cells and a 0.4 m radius, edge cells (0 + 0.15) go and the next
    /// row (0.3 + 0.15) stays.
    /// </summary>
    static bool[] Erode(RawCells raw, int[] rawLinks, float cs, float radius)
    {
        int count = raw.Count;
        var keep = new bool[count];
        Array.Fill(keep, true);
        if (radius <= 0f || count == 0) return keep;
        var dist = new float[count];
        for (int c = 0; c < count; c++)
        {
            bool edge = false;
            for (int dir = 0; dir < 4 && !edge; dir++) edge = rawLinks[c * 4 + dir] < 0;
            // A wall corner touching only diagonally is an edge too, or agents would shave corners.
            if (!edge)
                for (int dir = 4; dir < 8 && !edge; dir++) edge = RawDiagonal(rawLinks, c, dir) < 0;
            // MaxValue serves as "not reached yet". Adding a cell size to it does not change it,
            // so a cell that no edge reaches ends up far from walls and is kept.
            dist[c] = edge ? 0f : float.MaxValue;
        }
        float diag = cs * NavGrid.Sqrt2;
        // Two chamfer passes over the links: forward from the low corner, back from the high one.
        for (int c = 0; c < count; c++)
        {
            float d = dist[c];
            if (d == 0f) continue;
            // Raw indices grow with z, then x, so these neighbours come earlier and already hold
            // their forward distances. Changing the raw order or the direction numbers would break
            // this.
            d = Relax(d, dist, rawLinks[c * 4 + 1], cs);
            d = Relax(d, dist, rawLinks[c * 4 + 3], cs);
            d = Relax(d, dist, RawDiagonal(rawLinks, c, 7), diag);
            d = Relax(d, dist, RawDiagonal(rawLinks, c, 5), diag);
            dist[c] = d;
        }
        // Runs in reverse so distances from edges on the +X and +Z sides spread back, improving on
        // what the forward pass left.
        for (int c = count - 1; c >= 0; c--)
        {
            float d = dist[c];
            if (d == 0f) continue;
            d = Relax(d, dist, rawLinks[c * 4 + 0], cs);
            d = Relax(d, dist, rawLinks[c * 4 + 2], cs);
            d = Relax(d, dist, RawDiagonal(rawLinks, c, 4), diag);
            d = Relax(d, dist, RawDiagonal(rawLinks, c, 6), diag);
            dist[c] = d;
        }
        // An edge cell's centre is half a cell in from the edge itself.
        for (int c = 0; c < count; c++) keep[c] = dist[c] + cs * 0.5f >= radius - 1e-4f;
        return keep;
    }

    /// <summary>
    /// A missing neighbour leaves the distance as it is.
    /// </summary>
    static float Relax(float d, float[] dist, int n, float cost) => n >= 0 ? MathF.Min(d, dist[n] + cost) : d;

    /// <summary>
    /// Same corner rule as Diagonal, but on the raw four-way links, as the grid has no cells yet
    /// during erosion. The two should change together.
    /// </summary>
    static int RawDiagonal(int[] rawLinks, int c, int dir)
    {
        int sideX = NavGrid.DirX[dir] > 0 ? 0 : 1;
        int sideZ = NavGrid.DirZ[dir] > 0 ? 2 : 3;
        int a = rawLinks[c * 4 + sideX], b = rawLinks[c * 4 + sideZ];
        if (a < 0 || b < 0) return -1;
        int viaA = rawLinks[a * 4 + sideZ], viaB = rawLinks[b * 4 + sideX];
        return viaA >= 0 && viaA == viaB ? viaA : -1;
    }

    /// <summary>
    /// Numbers connected areas from 0 by breadth-first flood. Four sides are enough, because a
    /// diagonal exists only where side links already lead to the same cell.
    /// </summary>
    static void FloodRegions(NavGrid grid)
    {
        int count = grid.CellCount;
        var region = new int[count];
        Array.Fill(region, -1);
        var queue = new int[Math.Max(count, 1)];
        int regions = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            // Marked when queued, not when taken out, so a cell enters the queue once and count
            // slots suffice.
            region[seed] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = grid.Neighbour(c, dir);
                    if (n < 0 || region[n] >= 0) continue;
                    region[n] = regions;
                    queue[tail++] = n;
                }
            }
            regions++;
        }
        grid.Region = region;
        grid.RegionCount = regions;
    }

    /// <summary>Splits the grid into blocks of about <see cref="PatchSpan"/> metres, each block into its connected
    /// pieces (patches), and links patches whose cells link.</summary>
    static void BuildPatches(NavGrid grid)
    {
        int count = grid.CellCount;
        // Block side in cells: 0.3 m cells give 10. The minimum of 4 takes over for coarse grids,
        // so 1 m cells give blocks of 4 m rather than 3 m.
        int span = Math.Max(4, (int)MathF.Round(PatchSpan / grid.CellSize));
        var patch = new int[count];
        Array.Fill(patch, -1);
        var queue = new int[Math.Max(count, 1)];
        var centers = new List<Vector3>();
        for (int seed = 0; seed < count; seed++)
        {
            if (patch[seed] >= 0) continue;
            int id = centers.Count;
            int bx = grid.CellX[seed] / span, bz = grid.CellZ[seed] / span;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            patch[seed] = id;
            var sum = Vector3.Zero;
            while (head < tail)
            {
                int c = queue[head++];
                sum += grid.Center(c);
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = grid.Neighbour(c, dir);
                    // The flood stops at the block's border. Parts of a block that do not connect
                    // inside it, such as two storeys, become separate patches.
                    if (n < 0 || patch[n] >= 0 || grid.CellX[n] / span != bx || grid.CellZ[n] / span != bz) continue;
                    patch[n] = id;
                    queue[tail++] = n;
                }
            }
            // tail is now the number of cells in the patch, so this is their average centre. For
            // an L-shaped patch it may lie off the walkable cells.
            centers.Add(sum / tail);
        }
        // Edges as (from, to) pairs packed in a long, sorted and deduplicated into adjacency lists.
        var pairs = new List<long>();
        for (int c = 0; c < count; c++)
            for (int dir = 0; dir < 8; dir++)
            {
                int n = grid.Neighbour(c, dir);
                // With the source patch in the high half, sorting groups the edges by source and
                // then by target; 2 to 5 packs as 0x0000000200000005. Duplicates end up side by
                // side.
                if (n >= 0 && patch[n] != patch[c]) pairs.Add(((long)patch[c] << 32) | (uint)patch[n]);
            }
        pairs.Sort();
        var edgeStart = new int[centers.Count + 1];
        var edges = new List<int>();
        long last = -1;
        foreach (long pair in pairs)
        {
            if (pair == last) continue;
            last = pair;
            // Counted one slot late so that the running sum below turns counts into starts: 0, 2,
            // 0, 1 becomes 0, 2, 2, 3, where patch 0 has two edges, patch 1 none and patch 2 one.
            edgeStart[(int)(pair >> 32) + 1]++;
            edges.Add((int)(pair & 0xFFFFFFFF));
        }
        for (int p = 0; p < centers.Count; p++) edgeStart[p + 1] += edgeStart[p];
        grid.PatchBlockCells = span;
        grid.Patch = patch;
        grid.PatchCenter = centers.ToArray();
        grid.PatchEdgeStart = edgeStart;
        grid.PatchEdges = edges.ToArray();
    }

    /// <summary>
    /// Bad values are corrected with a warning instead of stopping the bake. Null means the
    /// defaults.
    /// </summary>
    static NavBakeSettings Sanitize(NavBakeSettings? requested, Log log, string label)
    {
        var s = (requested ?? new NavBakeSettings()).Clone();
        var d = new NavBakeSettings();
        s.CellSize = Check(s.CellSize, d.CellSize, 0.05f, 10f, "cell size");
        s.AgentRadius = Check(s.AgentRadius, d.AgentRadius, 0f, 50f, "agent radius");
        s.AgentHeight = Check(s.AgentHeight, d.AgentHeight, 0.05f, 50f, "agent height");
        s.StepHeight = Check(s.StepHeight, d.StepHeight, 0f, 50f, "step height");
        s.MaxSlopeDegrees = Check(s.MaxSlopeDegrees, d.MaxSlopeDegrees, 0f, 89f, "max slope");
        if (s.MaxLayers is < 1 or > 16)
        {
            log.Warning($"Navigation bake for '{label}': {s.MaxLayers} layers is out of range 1..16; using {Math.Clamp(s.MaxLayers, 1, 16)}");
            s.MaxLayers = Math.Clamp(s.MaxLayers, 1, 16);
        }
        // Unlike the other settings, this one falls back to its default without a warning.
        if (s.MaxColumns < 1) s.MaxColumns = d.MaxColumns;
        return s;

        // NaN and infinity give the default, because they have no sensible nearest limit; finite
        // values move to the closest one, so a cell size of 0.01 becomes 0.05.
        float Check(float v, float fallback, float lo, float hi, string what)
        {
            if (!float.IsFinite(v))
            {
                log.Warning($"Navigation bake for '{label}': {what} {v} is not a number; using {fallback}");
                return fallback;
            }
            if (v < lo || v > hi)
            {
                float c = Math.Clamp(v, lo, hi);
                log.Warning($"Navigation bake for '{label}': {what} {v} is out of range {lo}..{hi}; using {c}");
                return c;
            }
            return v;
        }
    }

    /// <summary>Growable columns of the probed floors, before erosion.</summary>
    sealed class RawCells
    {
        /// <summary>
        /// Parallel arrays indexed by raw cell, valid only below Count. Add may replace them when
        /// it grows, so do not hold on to one while still adding.
        /// </summary>
        public int[] X, Z;
        public float[] Height, GradX, GradZ;
        public int Count;

        public RawCells(int capacity)
        {
            // A floor above zero is required, since growth works by doubling.
            capacity = Math.Max(capacity, 16);
            X = new int[capacity];
            Z = new int[capacity];
            Height = new float[capacity];
            GradX = new float[capacity];
            GradZ = new float[capacity];
        }

        public void Add(int x, int z, float h, float gx, float gz)
        {
            if (Count == X.Length)
            {
                int n = Count * 2;
                Array.Resize(ref X, n);
                Array.Resize(ref Z, n);
                Array.Resize(ref Height, n);
                Array.Resize(ref GradX, n);
                Array.Resize(ref GradZ, n);
            }
            X[Count] = x;
            Z[Count] = z;
            Height[Count] = h;
            GradX[Count] = gx;
            GradZ[Count] = gz;
            Count++;
        }
    }
}
