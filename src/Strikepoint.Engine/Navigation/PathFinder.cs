using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// A* over one grid's cells, with all of its working memory sized once to the grid: scores, parents, the open
/// heap and "seen in search n" stamps (so nothing is cleared between searches). A query allocates nothing beyond
/// what the caller's corner list needs to grow.
/// </summary>
internal sealed class PathFinder
{
    // Slightly over-weighted heuristic: among equally short paths, prefer the one heading at the goal. Paths stay
    // within 0.1% of the shortest and open ground expands a fraction of the nodes.
    const float HeuristicWeight = 1.001f;

    readonly NavGrid grid;
    readonly float[] g;
    readonly float[] f;
    readonly int[] parent;
    readonly int[] seen;
    readonly int[] closed;
    readonly int[] heapPos;
    readonly int[] heap;
    readonly List<int> cells = new(256);
    readonly List<int> turns = new(64);
    int heapCount;
    int stamp;
    int goalX, goalZ;

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        int n = Math.Max(grid.CellCount, 1);
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapPos = new int[n];
        heap = new int[n];
    }

    /// <summary>Nodes taken off the open set by the last search, for tests and the benchmark.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="startPoint"/> (in <paramref name="start"/>) to <paramref name="goalPoint"/> (in
    /// <paramref name="goal"/>) and writes the smoothed corners, start first. When the node cap is hit, the path ends
    /// at the explored cell nearest the goal and the status becomes partial.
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
        NextStamp();
        goalX = grid.CellX[goal];
        goalZ = grid.CellZ[goal];
        heapCount = 0;
        seen[start] = stamp;
        g[start] = 0f;
        f[start] = Heuristic(start);
        parent[start] = -1;
        Push(start);
        int best = start;
        float bestH = f[start];
        bool found = false;
        float cs = grid.CellSize, diagonal = grid.CellSize * NavGrid.Sqrt2;
        var heights = grid.Height;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal)
            {
                found = true;
                break;
            }
            closed[c] = stamp;
            if (++LastExpanded > maxNodes) break;
            float hc = f[c] - g[c];
            if (hc < bestH)
            {
                bestH = hc;
                best = c;
            }
            float gc = g[c];
            for (int dir = 0; dir < 8; dir++)
            {
                int n = grid.Neighbour(c, dir);
                if (n < 0 || closed[n] == stamp) continue;
                // Climbing costs a little extra, so a flat way round beats a staircase of equal length.
                float ng = gc + (dir < 4 ? cs : diagonal) + MathF.Abs(heights[n] - heights[c]);
                if (seen[n] != stamp)
                {
                    seen[n] = stamp;
                    g[n] = ng;
                    f[n] = ng + Heuristic(n);
                    parent[n] = c;
                    Push(n);
                }
                else if (ng < g[n])
                {
                    f[n] = ng + (f[n] - g[n]);
                    g[n] = ng;
                    parent[n] = c;
                    Up(heapPos[n]);
                }
            }
        }
        if (!found)
        {
            goal = best;
            goalPoint = grid.Center(best);
            status = PathStatus.Partial;
        }

        cells.Clear();
        for (int c = goal; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
        Smooth(startPoint, goalPoint, corners);
        return status;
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

    float Heuristic(int cell)
    {
        int dx = Math.Abs(grid.CellX[cell] - goalX), dz = Math.Abs(grid.CellZ[cell] - goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (NavGrid.Sqrt2 - 1f) * lo) * grid.CellSize * HeuristicWeight;
    }

    void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 0;
        }
        stamp++;
    }

    // ---- binary heap on f, ties to the larger g (deeper nodes first) ----

    bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && g[a] > g[b]);

    void Push(int cell)
    {
        heap[heapCount] = cell;
        heapPos[cell] = heapCount;
        heapCount++;
        Up(heapCount - 1);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        int item = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(item, heap[p])) break;
            heap[i] = heap[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = item;
        heapPos[item] = i;
    }

    void Down(int i)
    {
        int item = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int child = r < heapCount && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[child], item)) break;
            heap[i] = heap[child];
            heapPos[heap[i]] = i;
            i = child;
        }
        heap[i] = item;
        heapPos[item] = i;
    }
}
