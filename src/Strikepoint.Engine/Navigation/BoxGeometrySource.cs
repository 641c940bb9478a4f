using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Level geometry made of <see cref="NavBox"/>es. Boxes are binned into a coarse grid over the ground plane so a
/// probe only tests the few boxes above its spot; a 200 m level of a few hundred boxes bakes in well under a second.
/// </summary>
public sealed class BoxGeometrySource : INavGeometrySource
{
    // Per box: inverse rotation and half extents, so probes are slab tests in the box's own frame.
    readonly Vector3[] centers;
    readonly Vector3[] halves;
    readonly Quaternion[] rotations;
    readonly Quaternion[] inverses;
    readonly Vector3 min, max;
    readonly float binSize, binOriginX, binOriginZ;
    readonly int binsX, binsZ;
    readonly int[] binStart;
    readonly int[] binItems;

    public BoxGeometrySource(IReadOnlyList<NavBox> boxes)
    {
        boxes ??= Array.Empty<NavBox>();
        var kept = new List<NavBox>(boxes.Count);
        foreach (var b in boxes)
            if (IsUsable(b)) kept.Add(b);
        SkippedBoxes = boxes.Count - kept.Count;
        int n = kept.Count;
        centers = new Vector3[n];
        halves = new Vector3[n];
        rotations = new Quaternion[n];
        inverses = new Quaternion[n];
        var boundsMin = new Vector3(float.MaxValue);
        var boundsMax = new Vector3(float.MinValue);
        var boxMin = new Vector3[n];
        var boxMax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var b = kept[i];
            var q = Quaternion.Normalize(b.Rotation);
            centers[i] = b.Center;
            halves[i] = Vector3.Abs(b.Size) * 0.5f;
            rotations[i] = q;
            inverses[i] = Quaternion.Conjugate(q);
            // World extent of a rotated box: each world axis gets |R| times the half extents.
            var m = Matrix4x4.CreateFromQuaternion(q);
            var h = halves[i];
            var ext = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            boxMin[i] = b.Center - ext;
            boxMax[i] = b.Center + ext;
            boundsMin = Vector3.Min(boundsMin, boxMin[i]);
            boundsMax = Vector3.Max(boundsMax, boxMax[i]);
        }
        min = n > 0 ? boundsMin : Vector3.Zero;
        max = n > 0 ? boundsMax : Vector3.Zero;

        // Bins about four times the side of an average box's share of the level keep lists short without
        // making the huge floor slab appear in too many of them.
        float areaX = MathF.Max(max.X - min.X, 1f), areaZ = MathF.Max(max.Z - min.Z, 1f);
        binSize = Math.Clamp(MathF.Sqrt(areaX * areaZ / MathF.Max(n, 1)) * 2f, 2f, 32f);
        binsX = Math.Max(1, (int)MathF.Ceiling(areaX / binSize));
        binsZ = Math.Max(1, (int)MathF.Ceiling(areaZ / binSize));
        binOriginX = min.X;
        binOriginZ = min.Z;
        binStart = new int[binsX * binsZ + 1];
        int[] items = Array.Empty<int>();
        int[] fill = Array.Empty<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                Bins(boxMin[i], boxMax[i], out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int bin = z * binsX + x;
                        if (pass == 0) binStart[bin + 1]++;
                        else items[fill[bin]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int b = 0; b < binsX * binsZ; b++) binStart[b + 1] += binStart[b];
                items = new int[binStart[binsX * binsZ]];
                fill = (int[])binStart.Clone();
            }
        }
        binItems = items;
    }

    /// <summary>Boxes dropped because their size, centre or rotation was not a finite, usable number.</summary>
    public int SkippedBoxes { get; }

    public int BoxCount => centers.Length;

    public bool TryGetBounds(out Vector3 boundsMin, out Vector3 boundsMax)
    {
        boundsMin = min;
        boundsMax = max;
        return centers.Length > 0;
    }

    public bool CastDown(float x, float z, float top, float bottom, out NavSurfaceHit hit)
    {
        hit = default;
        if (!TryBin(x, z, out int bin) || !(top > bottom)) return false;
        var origin = new Vector3(x, top, z);
        float length = top - bottom;
        float best = float.MaxValue;
        int bestBox = -1;
        int bestAxis = 0;
        float bestSign = 0f;
        for (int k = binStart[bin]; k < binStart[bin + 1]; k++)
        {
            int i = binItems[k];
            if (!Slabs(i, origin, -Vector3.UnitY, out float tEnter, out float tExit, out int axis, out float sign)) continue;
            // Starting inside a solid: skip it, the caller probes for what lies beneath.
            if (tEnter < 0f || tEnter > length || tExit < tEnter) continue;
            if (tEnter < best)
            {
                best = tEnter;
                bestBox = i;
                bestAxis = axis;
                bestSign = sign;
            }
        }
        if (bestBox < 0) return false;
        var localNormal = bestAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * bestSign;
        hit = new NavSurfaceHit(top - best, Vector3.Normalize(Vector3.Transform(localNormal, rotations[bestBox])));
        return true;
    }

    public bool IsBlocked(float x, float z, float bottom, float top)
    {
        if (!TryBin(x, z, out int bin) || !(top > bottom)) return false;
        var origin = new Vector3(x, bottom, z);
        float length = top - bottom;
        for (int k = binStart[bin]; k < binStart[bin + 1]; k++)
        {
            int i = binItems[k];
            if (!Slabs(i, origin, Vector3.UnitY, out float tEnter, out float tExit, out _, out _)) continue;
            // Touching a face is not blocking: a ceiling exactly at head height leaves the head room.
            float a = MathF.Max(tEnter, 0f), b = MathF.Min(tExit, length);
            if (b - a > 1e-4f) return true;
        }
        return false;
    }

    /// <summary>Ray against box <paramref name="i"/> in its own frame; entry and exit distances, and the axis and side
    /// of the entry face.</summary>
    bool Slabs(int i, Vector3 origin, Vector3 dir, out float tEnter, out float tExit, out int axis, out float sign)
    {
        var o = Vector3.Transform(origin - centers[i], inverses[i]);
        var d = Vector3.Transform(dir, inverses[i]);
        var h = halves[i];
        tEnter = float.MinValue;
        tExit = float.MaxValue;
        axis = 1;
        sign = 1f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            // Entering through the face whose outward normal points against the ray.
            float s = da > 0f ? -1f : 1f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = a;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    bool TryBin(float x, float z, out int bin)
    {
        bin = -1;
        if (centers.Length == 0 || !float.IsFinite(x) || !float.IsFinite(z)) return false;
        int bx = (int)MathF.Floor((x - binOriginX) / binSize);
        int bz = (int)MathF.Floor((z - binOriginZ) / binSize);
        if (bx < 0 || bz < 0 || bx >= binsX || bz >= binsZ)
        {
            // Points on the far edge of the bounds belong to the last bin.
            if (x > max.X || z > max.Z || x < min.X || z < min.Z) return false;
            bx = Math.Clamp(bx, 0, binsX - 1);
            bz = Math.Clamp(bz, 0, binsZ - 1);
        }
        bin = bz * binsX + bx;
        return true;
    }

    void Bins(Vector3 lo, Vector3 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - binOriginX) / binSize), 0, binsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - binOriginZ) / binSize), 0, binsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - binOriginX) / binSize), 0, binsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z - binOriginZ) / binSize), 0, binsZ - 1);
    }

    static bool IsUsable(NavBox b)
    {
        var q = b.Rotation;
        return float.IsFinite(b.Center.X) && float.IsFinite(b.Center.Y) && float.IsFinite(b.Center.Z)
            && float.IsFinite(b.Size.X) && float.IsFinite(b.Size.Y) && float.IsFinite(b.Size.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
            && q.LengthSquared() > 1e-8f && b.Size.X != 0f && b.Size.Y != 0f && b.Size.Z != 0f;
    }
}
