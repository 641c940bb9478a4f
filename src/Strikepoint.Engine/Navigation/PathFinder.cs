using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// A* over one grid's cells, with all of its working memory sized once to the grid: per-cell scores and "seen in
/// search n" marks (so nothing is cleared between searches) and a pooled open set. A query allocates nothing beyond
/// what the caller's corner list needs to grow.
/// </summary>
/// <remarks>
/// Long paths first run A* over the grid's patches (the connected pieces of ~3 m blocks, a few thousand on a big
/// level) and then search cells only inside the patches of that coarse route. On a 200 m level that cuts a
/// cross-level search from ~32,000 expanded cells to ~3,600; the string pulling afterwards takes out the kinks the
/// corridor leaves, and the paths measured came out as short as those of the plain search.
/// </remarks>
internal sealed class PathFinder
{
    // Open-set buckets span f values of a sixteenth of a cell; within a bucket the last pushed comes out first,
    // which breaks ties toward the deeper node, as a heap ordered on (f, −g) would.
    const int BucketCount = 512;
    // Searches between patches this many blocks apart or more go through the corridor.
    const int CorridorBlocks = 2;

    readonly NavGrid grid;
    // Per cell: cost so far, where it came from, in which search it was last seen (2n) or closed (2n + 1), and its
    // grid coordinates, so the heuristic reads the same cache line as the visit check.
    readonly NodeState[] nodes;
    readonly float bucketWidth;
    readonly int[] bucketHead = new int[BucketCount];
    // The open set's entries, sized to the grid when it is baked (behind the load) so that a search across the
    // whole level does not grow them in play; one that re-opens many cells still can.
    int[] entryCell, entryNext;
    float[] entryG;
    int entryCount, openCount, currentBucket;

    // Patch-level search state, sized to the patch count.
    readonly float[] patchG;
    readonly int[] patchParent;
    readonly int[] patchVisit;
    readonly int[] corridor;
    PatchEntry[] patchHeap = new PatchEntry[256];
    int patchHeapCount;

    readonly List<int> cells = new(256);
    readonly List<int> turns = new(64);
    int search;
    int goalX, goalZ;

    struct NodeState
    {
        public float G;
        public int Parent;
        public int Visit;
        public ushort X, Z;
    }

    struct PatchEntry
    {
        public float F;
        public float G;
        public int Patch;
    }

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        nodes = new NodeState[Math.Max(grid.CellCount, 1)];
        int entries = Math.Max(1024, grid.CellCount);
        entryCell = new int[entries];
        entryG = new float[entries];
        entryNext = new int[entries];
        for (int c = 0; c < grid.CellCount; c++)
        {
            nodes[c].X = (ushort)grid.CellX[c];
            nodes[c].Z = (ushort)grid.CellZ[c];
        }
        bucketWidth = grid.CellSize / 16f;
        int patches = Math.Max(grid.PatchCount, 1);
        patchG = new float[patches];
        patchParent = new int[patches];
        patchVisit = new int[patches];
        corridor = new int[patches];
    }

    /// <summary>Cells taken off the open set by the last search, for tests and the benchmark.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="startPoint"/> (in <paramref name="start"/>) to <paramref name="goalPoint"/> (in
    /// <paramref name="goal"/>, which must be reachable) and writes the smoothed corners, start first. When the node
    /// cap is hit, the path ends at the explored cell nearest the goal and the status becomes partial.
    /// </summary>
    public PathStatus Search(int start, Vector3 startPoint, int goal, Vector3 goalPoint, PathStatus status,
        List<Vector3> corners, int maxNodes)
    {
        corners.Clear();
        LastExpanded = 0;
        if (start == goal)
        {
            corners.Add(startPoint);
            corners.Add(goalPoint);
            return status;
        }
        NextSearch();
        bool useCorridor = NeedsCorridor(start, goal) && PlanCorridor(grid.Patch[start], grid.Patch[goal]);
        int seenMark = search * 2, closedMark = search * 2 + 1;
        goalX = grid.CellX[goal];
        goalZ = grid.CellZ[goal];
        var nodes = this.nodes;
        var next = grid.Next;
        var heights = grid.Height;
        var patchOf = grid.Patch;
        ResetOpen();
        nodes[start].G = 0f;
        nodes[start].Parent = -1;
        nodes[start].Visit = seenMark;
        float h0 = Heuristic(nodes[start].X, nodes[start].Z);
        currentBucket = (int)(h0 / bucketWidth);
        Push(h0, 0f, start);
        int best = start;
        float bestH = h0;
        bool found = false;
        float cs = grid.CellSize, diagonal = grid.CellSize * NavGrid.Sqrt2;
        while (openCount > 0)
        {
            int e = Pop();
            int c = entryCell[e];
            ref var node = ref nodes[c];
            // Stale entries: the cell was closed, or pushed again with a better cost since.
            if (node.Visit == closedMark || entryG[e] > node.G) continue;
            if (c == goal)
            {
                found = true;
                break;
            }
            node.Visit = closedMark;
            if (++LastExpanded > maxNodes) break;
            float hc = Heuristic(node.X, node.Z);
            if (hc < bestH)
            {
                bestH = hc;
                best = c;
            }
            float gc = node.G, heightHere = heights[c];
            int links = c * 8;
            for (int dir = 0; dir < 8; dir++)
            {
                int n = next[links + dir];
                if (n < 0) continue;
                ref var other = ref nodes[n];
                if (other.Visit == closedMark) continue;
                if (useCorridor && corridor[patchOf[n]] != search) continue;
                // Climbing costs a little extra, so a flat way round beats a staircase of equal length.
                float ng = gc + (dir < 4 ? cs : diagonal) + MathF.Abs(heights[n] - heightHere);
                if (other.Visit == seenMark && ng >= other.G) continue;
                other.G = ng;
                other.Parent = c;
                other.Visit = seenMark;
                Push(ng + Heuristic(other.X, other.Z), ng, n);
            }
        }
        if (!found)
        {
            goal = best;
            goalPoint = grid.Center(best);
            status = PathStatus.Partial;
        }

        cells.Clear();
        for (int c = goal; c >= 0; c = nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        Smooth(startPoint, goalPoint, corners);
        return status;
    }

    bool NeedsCorridor(int start, int goal)
    {
        int span = grid.PatchBlockCells;
        if (span <= 0 || grid.PatchCount == 0) return false;
        int dx = Math.Abs(grid.CellX[start] / span - grid.CellX[goal] / span);
        int dz = Math.Abs(grid.CellZ[start] / span - grid.CellZ[goal] / span);
        return Math.Max(dx, dz) >= CorridorBlocks;
    }

    /// <summary>A* over patches; marks the patches of the route found as the corridor.
    /// False when the goal's patch cannot be reached (the caller then searches cells without a corridor).</summary>
    bool PlanCorridor(int from, int to)
    {
        var centers = grid.PatchCenter;
        var edgeStart = grid.PatchEdgeStart;
        var edges = grid.PatchEdges;
        var target = centers[to];
        patchHeapCount = 0;
        patchG[from] = 0f;
        patchParent[from] = -1;
        patchVisit[from] = search * 2;
        PushPatch(Vector3.Distance(centers[from], target), 0f, from);
        bool found = false;
        while (patchHeapCount > 0)
        {
            var top = PopPatch();
            int p = top.Patch;
            if (patchVisit[p] == search * 2 + 1 || top.G > patchG[p]) continue;
            if (p == to)
            {
                found = true;
                break;
            }
            patchVisit[p] = search * 2 + 1;
            for (int k = edgeStart[p]; k < edgeStart[p + 1]; k++)
            {
                int q = edges[k];
                if (patchVisit[q] == search * 2 + 1) continue;
                float g = top.G + Vector3.Distance(centers[p], centers[q]);
                if (patchVisit[q] == search * 2 && g >= patchG[q]) continue;
                patchG[q] = g;
                patchParent[q] = p;
                patchVisit[q] = search * 2;
                PushPatch(g + Vector3.Distance(centers[q], target), g, q);
            }
        }
        if (!found) return false;
        // Only the route's own patches: adding their neighbours as slack tripled the cells searched and gave
        // no shorter paths once string pulling had run.
        for (int p = to; p >= 0; p = patchParent[p]) corridor[p] = search;
        return true;
    }

    /// <summary>
    /// String pulling: from each corner, go straight to the farthest later turn of the cell path that is in plain
    /// sight over walkable cells. Only cells where the path turns are tried, so a long straight run costs one
    /// line test, not one per cell.
    /// </summary>
    void Smooth(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        int count = cells.Count;
        turns.Clear();
        for (int i = 1; i < count - 1; i++)
        {
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            if (grid.CellX[b] - grid.CellX[a] != grid.CellX[c] - grid.CellX[b]
                || grid.CellZ[b] - grid.CellZ[a] != grid.CellZ[c] - grid.CellZ[b])
                turns.Add(i);
        }
        turns.Add(count - 1);

        corners.Add(startPoint);
        int anchor = 0;
        float ax = startPoint.X, az = startPoint.Z;
        int next = 0;
        while (true)
        {
            int lastVisible = -1;
            for (int k = next; k < turns.Count; k++)
            {
                int idx = turns[k];
                PointOf(idx, count, goalPoint, out float px, out float pz);
                if (!grid.Walk(cells[anchor], ax, az, px, pz, out int end, out _) || end != cells[idx]) break;
                lastVisible = k;
            }
            if (lastVisible == turns.Count - 1) break;
            if (lastVisible < 0)
            {
                // The next turn is hidden from an off-centre start: fall back to the next cell, which always is in sight.
                anchor++;
            }
            else
            {
                anchor = turns[lastVisible];
                next = lastVisible + 1;
            }
            if (anchor >= count - 1) break;
            while (next < turns.Count && turns[next] <= anchor) next++;
            int cell = cells[anchor];
            ax = grid.CenterX(cell);
            az = grid.CenterZ(cell);
            corners.Add(new Vector3(ax, grid.Height[cell], az));
        }
        corners.Add(goalPoint);
    }

    void PointOf(int index, int count, Vector3 goalPoint, out float x, out float z)
    {
        if (index == count - 1)
        {
            x = goalPoint.X;
            z = goalPoint.Z;
            return;
        }
        x = grid.CenterX(cells[index]);
        z = grid.CenterZ(cells[index]);
    }

    /// <summary>Octile distance to the goal: the exact length of the shortest walk on an empty grid.</summary>
    float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - goalX), dz = Math.Abs(z - goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (NavGrid.Sqrt2 - 1f) * lo) * grid.CellSize;
    }

    void NextSearch()
    {
        // Marks are 2n and 2n + 1; start over (clearing every mark) long before they overflow.
        if (search >= int.MaxValue / 2 - 1)
        {
            for (int c = 0; c < nodes.Length; c++) nodes[c].Visit = 0;
            Array.Clear(patchVisit);
            Array.Clear(corridor);
            search = 0;
        }
        search++;
    }

    // ---- open set: buckets of f ----

    void ResetOpen()
    {
        Array.Fill(bucketHead, -1);
        entryCount = 0;
        openCount = 0;
    }

    void Push(float f, float g, int cell)
    {
        if (entryCount == entryCell.Length)
        {
            int n = entryCount * 2;
            Array.Resize(ref entryCell, n);
            Array.Resize(ref entryG, n);
            Array.Resize(ref entryNext, n);
        }
        // f never drops below the bucket being emptied (the heuristic is consistent); rounding can put it a
        // hair under, and a climb can throw it past the window's end, so clamp into the window.
        int index = (int)(f / bucketWidth);
        if (index < currentBucket) index = currentBucket;
        else if (index >= currentBucket + BucketCount) index = currentBucket + BucketCount - 1;
        int b = index & (BucketCount - 1);
        int e = entryCount++;
        entryCell[e] = cell;
        entryG[e] = g;
        entryNext[e] = bucketHead[b];
        bucketHead[b] = e;
        openCount++;
    }

    int Pop()
    {
        while (bucketHead[currentBucket & (BucketCount - 1)] < 0) currentBucket++;
        int b = currentBucket & (BucketCount - 1);
        int e = bucketHead[b];
        bucketHead[b] = entryNext[e];
        openCount--;
        return e;
    }

    // ---- patch open set: a small binary heap ----

    void PushPatch(float f, float g, int patch)
    {
        if (patchHeapCount == patchHeap.Length) Array.Resize(ref patchHeap, patchHeap.Length * 2);
        var item = new PatchEntry { F = f, G = g, Patch = patch };
        int i = patchHeapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (patchHeap[p].F <= item.F) break;
            patchHeap[i] = patchHeap[p];
            i = p;
        }
        patchHeap[i] = item;
    }

    PatchEntry PopPatch()
    {
        var top = patchHeap[0];
        patchHeapCount--;
        if (patchHeapCount == 0) return top;
        var item = patchHeap[patchHeapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= patchHeapCount) break;
            int r = l + 1;
            int child = r < patchHeapCount && patchHeap[r].F < patchHeap[l].F ? r : l;
            if (patchHeap[child].F >= item.F) break;
            patchHeap[i] = patchHeap[child];
            i = child;
        }
        patchHeap[i] = item;
        return top;
    }
}
