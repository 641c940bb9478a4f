using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// The baked walkable area: a grid of square columns over the ground plane, each holding zero or more floor
/// cells (a street, the bridge above it). A cell knows its floor height and slope, and which cell of each of the
/// eight neighbouring columns it connects to within a step. Everything an agent or a query needs is a walk over
/// these links, so the grid never allocates after it is built.
/// </summary>
internal sealed class NavGrid
{
    // Direction order: the four sides first, then the diagonals. Sides alone decide connectivity; a diagonal
    // link exists only where both ways round the corner are open.
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    internal const float Sqrt2 = 1.41421356f;

    internal NavGrid(float cellSize, float originX, float originZ, int sizeX, int sizeZ, NavBakeSettings settings)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        SizeX = sizeX;
        SizeZ = sizeZ;
        Settings = settings;
        StepHeight = settings.StepHeight;
        ColumnStart = new int[sizeX * sizeZ + 1];
    }

    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int SizeX { get; }
    public int SizeZ { get; }
    public float StepHeight { get; }
    public NavBakeSettings Settings { get; }

    /// <summary>First cell of each column; the column's cells run to the next column's start.</summary>
    public int[] ColumnStart { get; }
    public int[] CellX { get; internal set; } = Array.Empty<int>();
    public int[] CellZ { get; internal set; } = Array.Empty<int>();
    public float[] Height { get; internal set; } = Array.Empty<float>();
    // Floor height change per metre along X and Z: a ramp's cells are planes, not flat steps.
    public float[] GradX { get; internal set; } = Array.Empty<float>();
    public float[] GradZ { get; internal set; } = Array.Empty<float>();
    /// <summary>Per cell and direction (cell * 8 + direction), the linked cell or −1. Full indices cost 32 bytes a
    /// cell but save the path search a column look-up per neighbour, which is most of its time on big levels.</summary>
    public int[] Next { get; internal set; } = Array.Empty<int>();
    /// <summary>Connected area each cell belongs to: two cells of one region reach each other.</summary>
    public int[] Region { get; internal set; } = Array.Empty<int>();
    public int RegionCount { get; internal set; }

    /// <summary>Side of a patch block in cells (about 5 m).</summary>
    public int PatchBlockCells { get; internal set; }

    /// <summary>Per cell, its patch: the connected piece of its block it belongs to. Long searches route over patches first.</summary>
    public int[] Patch { get; internal set; } = Array.Empty<int>();

    public Vector3[] PatchCenter { get; internal set; } = Array.Empty<Vector3>();

    /// <summary>Patch adjacency: the neighbours of patch p are PatchEdges[PatchEdgeStart[p] .. PatchEdgeStart[p + 1]).</summary>
    public int[] PatchEdgeStart { get; internal set; } = new int[1];

    public int[] PatchEdges { get; internal set; } = Array.Empty<int>();

    public int PatchCount => PatchCenter.Length;

    public int CellCount => Height.Length;

    PathFinder? finder;

    /// <summary>The search state for this grid, sized to it once.</summary>
    public PathFinder Finder => finder ??= new PathFinder(this);

    public float CenterX(int cell) => OriginX + (CellX[cell] + 0.5f) * CellSize;

    public float CenterZ(int cell) => OriginZ + (CellZ[cell] + 0.5f) * CellSize;

    public Vector3 Center(int cell) => new(CenterX(cell), Height[cell], CenterZ(cell));

    /// <summary>Floor height at a point inside the cell's column.</summary>
    public float HeightAt(int cell, float x, float z)
        => Height[cell] + GradX[cell] * (x - CenterX(cell)) + GradZ[cell] * (z - CenterZ(cell));

    public Vector3 Normal(int cell) => Vector3.Normalize(new Vector3(-GradX[cell], 1f, -GradZ[cell]));

    /// <summary>The cell a link leads to, or −1.</summary>
    public int Neighbour(int cell, int dir) => Next[cell * 8 + dir];

    public bool TryColumn(float x, float z, out int ix, out int iz)
    {
        ix = iz = 0;
        if (!float.IsFinite(x) || !float.IsFinite(z)) return false;
        float fx = MathF.Floor((x - OriginX) / CellSize), fz = MathF.Floor((z - OriginZ) / CellSize);
        if (fx < 0f || fz < 0f || fx >= SizeX || fz >= SizeZ) return false;
        ix = (int)fx;
        iz = (int)fz;
        return true;
    }

    /// <summary>The cell of the column under <paramref name="p"/> whose floor is nearest its height, within
    /// <paramref name="vertical"/>; −1 if none.</summary>
    public int CellAt(Vector3 p, float vertical)
    {
        if (!TryColumn(p.X, p.Z, out int ix, out int iz)) return -1;
        int col = iz * SizeX + ix;
        int best = -1;
        float bestGap = vertical;
        for (int c = ColumnStart[col]; c < ColumnStart[col + 1]; c++)
        {
            float gap = MathF.Abs(HeightAt(c, p.X, p.Z) - p.Y);
            if (gap <= bestGap)
            {
                bestGap = gap;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// The cell nearest to <paramref name="p"/> whose square lies within <paramref name="horizontal"/> metres across
    /// and whose floor lies within <paramref name="vertical"/> metres up or down; −1 when there is none. The nearest
    /// point (inside the cell's square, on its floor) comes back in <paramref name="nearest"/>.
    /// </summary>
    public int Locate(Vector3 p, float horizontal, float vertical, out Vector3 nearest)
    {
        nearest = p;
        if (CellCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        if (!(horizontal >= 0f) || !(vertical >= 0f)) return -1;
        float cx = Math.Clamp((p.X - OriginX) / CellSize, 0f, SizeX - 1e-3f);
        float cz = Math.Clamp((p.Z - OriginZ) / CellSize, 0f, SizeZ - 1e-3f);
        int ix = (int)cx, iz = (int)cz;
        int rings = (int)MathF.Ceiling(MathF.Min(horizontal, 1e6f) / CellSize) + 1;
        int x0 = Math.Max(0, ix - rings), x1 = Math.Min(SizeX - 1, ix + rings);
        int z0 = Math.Max(0, iz - rings), z1 = Math.Min(SizeZ - 1, iz + rings);
        float best = float.MaxValue;
        int bestCell = -1;
        float h2 = horizontal * horizontal;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int col = z * SizeX + x;
                for (int c = ColumnStart[col]; c < ColumnStart[col + 1]; c++)
                {
                    ClampInto(c, p.X, p.Z, out float qx, out float qz);
                    float hd = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz);
                    if (hd > h2) continue;
                    float qy = HeightAt(c, qx, qz);
                    float vd = MathF.Abs(p.Y - qy);
                    if (vd > vertical) continue;
                    float score = hd + vd * vd;
                    if (score < best)
                    {
                        best = score;
                        bestCell = c;
                        nearest = new Vector3(qx, qy, qz);
                    }
                }
            }
        return bestCell;
    }

    /// <summary>The cell of one region nearest (in 3D) to <paramref name="p"/>, however far; −1 if the region is empty.
    /// Rings of columns are searched outward from the point and the search stops once no farther ring can beat the
    /// best cell found, so a goal just across a wall costs a few rings, not the whole level.</summary>
    public int NearestInRegion(Vector3 p, int region, out Vector3 nearest)
    {
        nearest = p;
        if (CellCount == 0 || region < 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        // The point's projection onto the grid's rectangle: no cell is nearer than this, and the rings grow from it.
        float px = Math.Clamp(p.X, OriginX, OriginX + SizeX * CellSize);
        float pz = Math.Clamp(p.Z, OriginZ, OriginZ + SizeZ * CellSize);
        float outside = (p.X - px) * (p.X - px) + (p.Z - pz) * (p.Z - pz);
        int ix = Math.Clamp((int)((px - OriginX) / CellSize), 0, SizeX - 1);
        int iz = Math.Clamp((int)((pz - OriginZ) / CellSize), 0, SizeZ - 1);
        int maxRing = Math.Max(SizeX, SizeZ);
        float best = float.MaxValue;
        int bestCell = -1;
        for (int r = 0; r <= maxRing; r++)
        {
            float reach = MathF.Max(0f, (r - 1) * CellSize);
            if (outside + reach * reach > best) break;
            for (int z = iz - r; z <= iz + r; z++)
            {
                if (z < 0 || z >= SizeZ) continue;
                bool edgeRow = z == iz - r || z == iz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = ix - r; x <= ix + r; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= SizeX) continue;
                    int col = z * SizeX + x;
                    for (int c = ColumnStart[col]; c < ColumnStart[col + 1]; c++)
                    {
                        if (Region[c] != region) continue;
                        ClampInto(c, p.X, p.Z, out float qx, out float qz);
                        float qy = HeightAt(c, qx, qz);
                        float score = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz) + (p.Y - qy) * (p.Y - qy);
                        if (score < best)
                        {
                            best = score;
                            bestCell = c;
                            nearest = new Vector3(qx, qy, qz);
                        }
                    }
                }
            }
        }
        return bestCell;
    }

    /// <summary>
    /// Walks the straight line from (x0, z0), which lies in <paramref name="cell"/>'s column, to (x1, z1) over linked
    /// cells. True when the whole line is walkable; <paramref name="end"/> is then the cell under (x1, z1). When a
    /// link is missing, false, with <paramref name="stopAt"/> the fraction of the line walked before the gap.
    /// </summary>
    public bool Walk(int cell, float x0, float z0, float x1, float z1, out int end, out float stopAt)
    {
        end = cell;
        stopAt = 1f;
        float dx = x1 - x0, dz = z1 - z0;
        if (!float.IsFinite(dx) || !float.IsFinite(dz)) { stopAt = 0f; return false; }
        int ix = CellX[cell], iz = CellZ[cell];
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tMaxX = float.PositiveInfinity, tMaxZ = float.PositiveInfinity;
        float tDeltaX = float.PositiveInfinity, tDeltaZ = float.PositiveInfinity;
        if (sx != 0)
        {
            tMaxX = MathF.Max(0f, (OriginX + (ix + (sx > 0 ? 1 : 0)) * CellSize - x0) / dx);
            tDeltaX = CellSize / MathF.Abs(dx);
        }
        if (sz != 0)
        {
            tMaxZ = MathF.Max(0f, (OriginZ + (iz + (sz > 0 ? 1 : 0)) * CellSize - z0) / dz);
            tDeltaZ = CellSize / MathF.Abs(dz);
        }
        int guard = (int)(MathF.Abs(dx) / CellSize + MathF.Abs(dz) / CellSize) + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t >= 1f) break;
            int dir;
            // Through a corner exactly: only the diagonal link (both sides open) lets the line pass.
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-5f)
            {
                dir = sx > 0 ? (sz > 0 ? 4 : 5) : (sz > 0 ? 6 : 7);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = sx > 0 ? 0 : 1;
                tMaxX += tDeltaX;
            }
            else
            {
                dir = sz > 0 ? 2 : 3;
                tMaxZ += tDeltaZ;
            }
            int next = Neighbour(end, dir);
            if (next < 0)
            {
                stopAt = t;
                return false;
            }
            end = next;
        }
        return true;
    }

    /// <summary>The point of the cell's square nearest to (x, z), a hair inside so it maps back to the same column.</summary>
    public void ClampInto(int cell, float x, float z, out float qx, out float qz)
    {
        float inset = CellSize * 1e-3f;
        float lx = OriginX + CellX[cell] * CellSize, lz = OriginZ + CellZ[cell] * CellSize;
        qx = Math.Clamp(x, lx + inset, lx + CellSize - inset);
        qz = Math.Clamp(z, lz + inset, lz + CellSize - inset);
    }
}
