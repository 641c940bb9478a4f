using System.Numerics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// One keyframed value of a curve: a position, Euler angles, a scale (xyz of the four lanes) or a quaternion
/// (all four). Keys stay sorted by time; tangents are recomputed whenever a key or the clip's looping changes,
/// so sampling does no work beyond finding the segment and one curve step. A track whose keys all hold the same
/// value (a joint an idle clip leaves alone) is known as constant and sampled without any of that.
/// </summary>
internal sealed class KeyTrack
{
    float[] times = [];
    Vector4[] values = [];
    Vector4[] tangents = [];
    KeyInterpolation[] modes = [];
    bool constant;
    Quaternion constantRotation = Quaternion.Identity;

    public KeyTrack(bool isQuaternion) => IsQuaternion = isQuaternion;

    /// <summary>Values are rotations (x, y, z, w); linear keys slerp and every result is normalised.</summary>
    public bool IsQuaternion { get; }

    public int Count => times.Length;

    public float FirstTime => times.Length == 0 ? 0f : times[0];

    public float LastTime => times.Length == 0 ? 0f : times[^1];

    public float TimeAt(int i) => times[i];

    public Vector4 ValueAt(int i) => values[i];

    /// <summary>Adds a key, or replaces the one already at that time.</summary>
    public void Add(float time, Vector4 value, KeyInterpolation mode)
    {
        constant = false; // known again at the next Prepare
        int n = times.Length;
        int at = 0;
        while (at < n && times[at] < time - 1e-6f) at++;
        if (at < n && MathF.Abs(times[at] - time) <= 1e-6f)
        {
            values[at] = value;
            modes[at] = mode;
            return;
        }
        times = Insert(times, at, time);
        values = Insert(values, at, value);
        modes = Insert(modes, at, mode);
    }

    static T[] Insert<T>(T[] source, int at, T item)
    {
        var next = new T[source.Length + 1];
        Array.Copy(source, 0, next, 0, at);
        next[at] = item;
        Array.Copy(source, at, next, at + 1, source.Length - at);
        return next;
    }

    /// <summary>Rebuilds tangents; <paramref name="loopLength"/> above 0 wraps them across the loop seam when the
    /// first key sits at 0 and the last at the loop length with the same value.</summary>
    public void Prepare(float loopLength)
    {
        int n = times.Length;
        if (IsQuaternion)
        {
            // Neighbouring keys on the same hemisphere, so blending never takes the long way round.
            for (int i = 1; i < n; i++)
                if (Vector4.Dot(values[i - 1], values[i]) < 0f) values[i] = -values[i];
            for (int i = 0; i < n; i++) values[i] = SafeNormalize(values[i]);
        }

        constant = n > 0;
        for (int i = 1; i < n && constant; i++) constant = values[i] == values[0];
        if (constant) constantRotation = IsQuaternion ? new Quaternion(values[0].X, values[0].Y, values[0].Z, values[0].W) : MathEx.FromEuler(values[0].X, values[0].Y, values[0].Z);

        tangents = new Vector4[n];
        if (n < 3) return; // two keys: flat ends, a single smooth step
        for (int i = 1; i < n - 1; i++)
            tangents[i] = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);

        bool seam = loopLength > 0f && MathF.Abs(times[0]) < 1e-5f && MathF.Abs(times[^1] - loopLength) < 1e-4f
            && Vector4.DistanceSquared(values[0], values[^1]) < 1e-10f;
        if (seam)
        {
            float span = times[1] + (loopLength - times[n - 2]);
            var t = (values[1] - values[n - 2]) / span;
            tangents[0] = t;
            tangents[n - 1] = t;
        }
    }

    /// <summary>Every key holds the same value, so every time samples to it.</summary>
    public bool IsConstant => constant;

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector4 Sample(float t)
    {
        int segment = 0;
        return Sample(t, ref segment);
    }

    /// <summary>As <see cref="Sample(float)"/>, starting the key search at <paramref name="segment"/> (the segment the
    /// caller's last sample of this track fell in) and leaving the one this time fell in there. Clips mostly move
    /// forward by a frame, so the segment is nearly always the same or the next; any other time is searched.</summary>
    public Vector4 Sample(float t, ref int segment)
    {
        var ts = times;
        int n = ts.Length;
        if (n == 0) return IsQuaternion ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (constant || t <= ts[0]) return values[0];
        if (t >= ts[n - 1]) return values[n - 1];

        int i = FindSegment(ts, t, segment);
        segment = i;
        float span = ts[i + 1] - ts[i];
        float s = span > 0f ? (t - ts[i]) / span : 1f;
        var a = values[i];
        var b = values[i + 1];
        switch (modes[i + 1])
        {
            case KeyInterpolation.Step:
                return a;
            case KeyInterpolation.Linear:
                if (IsQuaternion)
                {
                    var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
                    return new Vector4(q.X, q.Y, q.Z, q.W);
                }
                return a + (b - a) * s;
            default:
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2f * s3 - 3f * s2 + 1f;
                float h10 = s3 - 2f * s2 + s;
                float h01 = -2f * s3 + 3f * s2;
                float h11 = s3 - s2;
                var v = a * h00 + tangents[i] * (h10 * span) + b * h01 + tangents[i + 1] * (h11 * span);
                return IsQuaternion ? SafeNormalize(v) : v;
        }
    }

    /// <summary>The rotation at a time, for a rotation track (Euler or quaternion keys).</summary>
    public Quaternion SampleRotation(float t, ref int segment)
    {
        if (constant) return constantRotation;
        var v = Sample(t, ref segment);
        return IsQuaternion ? new Quaternion(v.X, v.Y, v.Z, v.W) : MathEx.FromEuler(v.X, v.Y, v.Z);
    }

    // Largest i (at most n - 2) with times[i] <= t, for a t strictly between the first and the last key.
    static int FindSegment(float[] ts, float t, int hint)
    {
        int last = ts.Length - 2;
        if ((uint)hint <= (uint)last && ts[hint] <= t)
        {
            if (hint == last || t < ts[hint + 1]) return hint;
            if (hint + 1 == last || t < ts[hint + 2]) return hint + 1;
        }
        int lo = 0, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (ts[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    static Vector4 SafeNormalize(Vector4 q)
    {
        float l = q.Length();
        return l > 1e-9f && float.IsFinite(l) ? q / l : new Vector4(0, 0, 0, 1);
    }
}
