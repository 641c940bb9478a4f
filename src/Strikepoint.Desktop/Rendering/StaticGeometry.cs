using System.Diagnostics;
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Rendering;
using Material = Strikepoint.Engine.Rendering.Material;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Merges renderers marked static into batches, rebuilding a batch only when its members change. World geometry
/// goes into baked batches, one per material and patch of the level, with the steady lamps' light baked in
/// (<see cref="StaticLightBake"/> says which; a lamp taken out re-lights the faces it reached, a lamp baked in
/// rebuilds the batches it reaches). Double-sided materials (lit from whichever side is seen) and the first-person
/// layer stay in plain batches lit per pixel. A static renderer that moves anyway leaves its batch for good and is
/// drawn as a moving one.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    // Side of the square patches baked batches are cut into: small enough that the view and a moving light's
    // reach skip most of a level, big enough that a level is a few dozen draws.
    const float PatchSize = 24f;

    sealed class State
    {
        public bool Merged;
        public bool Demoted;
        public int TransformVersion;
        public int ChangeVersion;
    }

    readonly Dictionary<(Material, RenderLayer), GeometryBatch> byKey = new();
    readonly Dictionary<object, List<(MeshRenderer, int)>> previous = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> stamps = new(ReferenceEqualityComparer.Instance);
    readonly List<(Material, RenderLayer)> emptied = new();
    readonly Dictionary<(Material, RenderLayer, int, int), BakedBatch> bakedByKey = new();
    readonly List<(Material, RenderLayer, int, int)> bakedEmptied = new();
    readonly HashSet<BakedBatch> rebuilt = new(ReferenceEqualityComparer.Instance);
    int seenVersion = -1;

    /// <summary>The live plain batches (lit per pixel), for the draw loop.</summary>
    public List<GeometryBatch> Batches { get; } = new();

    /// <summary>The live baked batches, for the draw loop.</summary>
    public List<BakedBatch> Baked { get; } = new();

    public StaticLightBake Lights { get; } = new();

    public int BatchCount => Batches.Count + Baked.Count;

    /// <summary>Where the bake's line goes after a level's geometry is merged.</summary>
    public Log? Log { get; set; }

    /// <summary>True when the renderer is drawn by a static batch (the per-frame loop skips it).</summary>
    public static bool IsMerged(MeshRenderer r) => r.Static && r.HostState is State { Merged: true };

    public void Update(RenderWorld rw)
    {
        bool regroup = rw.StaticVersion != seenVersion;
        var list = rw.Renderers.AsSpan();
        if (!regroup)
        {
            for (int i = 0; i < list.Length; i++)
            {
                var r = list[i];
                if (r.HostState is not State { Merged: true } s || !r.Static) continue;
                if (r.Transform.Version != s.TransformVersion)
                {
                    s.Demoted = true;
                    regroup = true;
                }
                else if (r.ChangeVersion != s.ChangeVersion) regroup = true;
            }
        }
        Lights.Update(rw, regroup);
        rebuilt.Clear();
        if (regroup) Regroup(rw);
        if (Lights.Changed.Count == 0) return;
        foreach (var b in Baked)
        {
            if (rebuilt.Contains(b)) continue;
            foreach (var l in Lights.Changed)
            {
                if (!l.Reaches(b.Min, b.Max)) continue;
                b.Relight(Lights.Baked);
                break;
            }
        }
    }

    static bool Bakes(MeshRenderer r, Material m) => r.Layer == RenderLayer.World && !m.DoubleSided;

    void Regroup(RenderWorld rw)
    {
        seenVersion = rw.StaticVersion;
        long started = Stopwatch.GetTimestamp();
        foreach (var b in Batches) KeepMembers(b, b.Members);
        foreach (var b in Baked) KeepMembers(b, b.Members);

        var list = rw.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r.HostState is not State s)
            {
                s = new State();
                r.HostState = s;
            }
            s.Merged = false;
            var mesh = r.Mesh;
            if (!r.Static || s.Demoted || mesh == null || mesh.TriangleCount == 0) continue;
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                var m = r.GetSharedMaterial(slot);
                if (m == null) continue;
                if (Bakes(r, m))
                {
                    var c = r.WorldCenter;
                    var bakedKey = (m, r.Layer, (int)MathF.Floor(c.X / PatchSize), (int)MathF.Floor(c.Z / PatchSize));
                    if (!bakedByKey.TryGetValue(bakedKey, out var bb))
                    {
                        bb = new BakedBatch(m, r.Layer);
                        bakedByKey[bakedKey] = bb;
                        Baked.Add(bb);
                    }
                    bb.Members.Add((r, slot));
                    continue;
                }
                var key = (m, r.Layer);
                if (!byKey.TryGetValue(key, out var b))
                {
                    b = new GeometryBatch(m, r.Layer);
                    byKey[key] = b;
                    Batches.Add(b);
                }
                b.Members.Add((r, slot));
            }
            s.Merged = true;
            s.TransformVersion = r.Transform.Version;
            s.ChangeVersion = r.ChangeVersion;
        }

        emptied.Clear();
        foreach (var (key, b) in byKey)
        {
            if (b.Members.Count == 0)
            {
                emptied.Add(key);
                continue;
            }
            if (Unchanged(b, b.Members)) continue;
            b.Begin();
            foreach (var (r, _) in b.Members) b.Append(r.Mesh!, r.Transform.LocalToWorld);
            b.Upload();
        }
        foreach (var key in emptied)
        {
            var b = byKey[key];
            byKey.Remove(key);
            Batches.Remove(b);
            previous.Remove(b);
            stamps.Remove(b);
            b.Dispose();
        }

        bakedEmptied.Clear();
        int vertices = 0, texels = 0;
        foreach (var (key, b) in bakedByKey)
        {
            if (b.Members.Count == 0)
            {
                bakedEmptied.Add(key);
                continue;
            }
            if (!Unchanged(b, b.Members))
            {
                b.Build(Lights.Baked);
                rebuilt.Add(b);
            }
            vertices += b.VertexCount;
            texels += b.TexelCount;
        }
        foreach (var key in bakedEmptied)
        {
            var b = bakedByKey[key];
            bakedByKey.Remove(key);
            Baked.Remove(b);
            previous.Remove(b);
            stamps.Remove(b);
            b.Dispose();
        }
        if (rebuilt.Count > 0)
            Log?.Info($"Still geometry: {Lights.Baked.Count} lights baked into {Baked.Count} batches, {vertices} vertices, {texels} light texels, in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    void KeepMembers(object batch, List<(MeshRenderer, int)> members)
    {
        if (!previous.TryGetValue(batch, out var old)) previous[batch] = old = new();
        old.Clear();
        old.AddRange(members);
        members.Clear();
    }

    // The stamp catches a member whose mesh was swapped or edited while the member list stayed the same.
    bool Unchanged(object batch, List<(MeshRenderer, int)> members)
    {
        var hash = new HashCode();
        foreach (var (r, _) in members)
        {
            hash.Add(r.ChangeVersion);
            hash.Add(r.Mesh!.Version);
        }
        int stamp = hash.ToHashCode();
        bool same = previous.TryGetValue(batch, out var old) && SameMembers(old, members) && stamps.TryGetValue(batch, out int was) && was == stamp;
        stamps[batch] = stamp;
        return same;
    }

    static bool SameMembers(List<(MeshRenderer, int)> a, List<(MeshRenderer, int)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i].Item1, b[i].Item1) || a[i].Item2 != b[i].Item2) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var b in Batches) b.Dispose();
        foreach (var b in Baked) b.Dispose();
        Batches.Clear();
        Baked.Clear();
        byKey.Clear();
        bakedByKey.Clear();
        previous.Clear();
        Lights.Clear();
    }
}
