namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Buckets the enabled agents by where they stand, once per frame (by whichever agent moves first), so each agent
/// looks only at the few that can bump into it. Buckets wrap every 32 along each axis: agents 128 m apart may share
/// one and are then filtered by distance, which is cheaper than a table that never wraps.
/// </summary>
internal sealed class AgentCrowd
{
    public const float BucketSize = 4f;
    const int Wrap = 32;

    readonly List<NavAgent> members = new();
    // Only the buckets some agent stands in are filled; a bucket whose stamp is not this build's is empty. So a
    // build costs the number of agents, not the size of the table.
    readonly int[] bucketStamp = new int[Wrap * Wrap];
    readonly int[] bucketStart = new int[Wrap * Wrap];
    readonly int[] bucketCount = new int[Wrap * Wrap];
    int[] items = new int[64];
    int[] bucketOfMember = new int[64];
    int[] filled = new int[64];
    int stamp;
    long builtFrame = -1;

    public NavAgent Member(int index) => members[index];

    public void Add(NavAgent agent)
    {
        agent.crowdIndex = members.Count;
        members.Add(agent);
        builtFrame = -1;
    }

    public void Remove(NavAgent agent)
    {
        int i = agent.crowdIndex;
        if (i < 0 || i >= members.Count || members[i] != agent) return;
        int last = members.Count - 1;
        members[i] = members[last];
        members[i].crowdIndex = i;
        members.RemoveAt(last);
        agent.crowdIndex = -1;
        builtFrame = -1;
    }

    public static int Bucket(float x, float z)
    {
        int bx = (int)MathF.Floor(x / BucketSize) & (Wrap - 1);
        int bz = (int)MathF.Floor(z / BucketSize) & (Wrap - 1);
        return bz * Wrap + bx;
    }

    /// <summary>The bucket <paramref name="ox"/>, <paramref name="oz"/> buckets away from the one at (x, z).</summary>
    public static int BucketAround(float x, float z, int ox, int oz)
    {
        int bx = ((int)MathF.Floor(x / BucketSize) + ox) & (Wrap - 1);
        int bz = ((int)MathF.Floor(z / BucketSize) + oz) & (Wrap - 1);
        return bz * Wrap + bx;
    }

    public void EnsureBuilt(long frame)
    {
        if (builtFrame == frame) return;
        builtFrame = frame;
        int n = members.Count;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            items = new int[size];
            bucketOfMember = new int[size];
            filled = new int[size];
        }
        if (++stamp == 0)
        {
            Array.Clear(bucketStamp);
            stamp = 1;
        }
        int used = 0;
        for (int i = 0; i < n; i++)
        {
            var p = members[i].FeetPosition;
            int b = Bucket(p.X, p.Z);
            bucketOfMember[i] = b;
            if (bucketStamp[b] != stamp)
            {
                bucketStamp[b] = stamp;
                bucketCount[b] = 0;
                filled[used++] = b;
            }
            bucketCount[b]++;
        }
        int at = 0;
        for (int k = 0; k < used; k++)
        {
            int b = filled[k];
            bucketStart[b] = at;
            at += bucketCount[b];
            bucketCount[b] = 0; // counts again as the items go in
        }
        // Members in order, so each bucket lists its agents in member order.
        for (int i = 0; i < n; i++)
        {
            int b = bucketOfMember[i];
            items[bucketStart[b] + bucketCount[b]++] = i;
        }
    }

    public void Range(int bucket, out int start, out int end)
    {
        if (bucketStamp[bucket] != stamp)
        {
            start = end = 0;
            return;
        }
        start = bucketStart[bucket];
        end = start + bucketCount[bucket];
    }

    public NavAgent At(int slot) => members[items[slot]];
}
