using Strikepoint.Engine.Rendering;
using Material = Strikepoint.Engine.Rendering.Material;

namespace Strikepoint.Desktop.Rendering;

/// <summary>
/// Merges renderers marked static into one batch per material and layer, rebuilding a batch only when its
/// members change. A static renderer that moves anyway leaves its batch for good and is drawn as a moving one.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    sealed class State
    {
        public bool Merged;
        public bool Demoted;
        public int TransformVersion;
        public int ChangeVersion;
    }

    readonly Dictionary<(Material, RenderLayer), GeometryBatch> byKey = new();
    readonly Dictionary<GeometryBatch, List<(MeshRenderer, int)>> previous = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GeometryBatch, int> stamps = new(ReferenceEqualityComparer.Instance);
    readonly List<(Material, RenderLayer)> emptied = new();
    int seenVersion = -1;

    /// <summary>The live batches, for the draw loop.</summary>
    public List<GeometryBatch> Batches { get; } = new();

    public int BatchCount => Batches.Count;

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
        if (regroup) Regroup(rw);
    }

    void Regroup(RenderWorld rw)
    {
        seenVersion = rw.StaticVersion;
        foreach (var b in Batches)
        {
            if (!previous.TryGetValue(b, out var old)) previous[b] = old = new();
            old.Clear();
            old.AddRange(b.Members);
            b.Members.Clear();
        }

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
                var key = (m, r.Layer);
                if (!byKey.TryGetValue(key, out var b))
                {
                    b = new GeometryBatch(m, r.Layer, dynamic: false);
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
            // The stamp catches a member whose mesh was swapped or edited while the member list stayed the same.
            var hash = new HashCode();
            foreach (var (r, _) in b.Members)
            {
                hash.Add(r.ChangeVersion);
                hash.Add(r.Mesh!.Version);
            }
            int stamp = hash.ToHashCode();
            bool same = previous.TryGetValue(b, out var old) && SameMembers(old, b.Members) && stamps.TryGetValue(b, out int was) && was == stamp;
            stamps[b] = stamp;
            if (same) continue;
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
        Batches.Clear();
        byKey.Clear();
        previous.Clear();
    }
}
