using System.Diagnostics;
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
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
    readonly List<((Material, RenderLayer, int, int), BakedBatch, BakedBatch)> adopted = new();
    int seenVersion = -1;

    // Batches baked ahead for a scene waiting behind a loading bar, by key, with the members they were baked for;
    // taken when the scene comes in and its batches are the same, thrown away otherwise.
    readonly Dictionary<(Material, RenderLayer, int, int), BakedBatch> ready = new();
    readonly Dictionary<BakedBatch, List<(MeshRenderer, int)>> readyMembers = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<BakedBatch, int> readyStamps = new(ReferenceEqualityComparer.Instance);
    readonly List<BakedBatch> readyToBuild = new();
    readonly List<BakeLight> readyLights = new();
    readonly List<SceneObject> stagedRoots = new();
    readonly List<MeshRenderer> stagedRenderers = new();
    readonly List<Light> stagedLights = new();
    Scene? readyFor;
    int readyBuilt;

    /// <summary>The live plain batches (lit per pixel), for the draw loop.</summary>
    public List<GeometryBatch> Batches { get; } = new();

    /// <summary>The live baked batches, for the draw loop.</summary>
    public List<BakedBatch> Baked { get; } = new();

    public StaticLightBake Lights { get; } = new();

    public int BatchCount => Batches.Count + Baked.Count;

    /// <summary>True once every batch of the scene waiting behind a loading bar is baked.</summary>
    public bool ReadyBuilt => readyFor != null && readyBuilt == readyToBuild.Count;

    /// <summary>The batches baked ahead for the scene waiting behind a loading bar.</summary>
    public IReadOnlyList<BakedBatch> ReadyBatches => readyToBuild;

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

    static (Material, RenderLayer, int, int) BakedKey(MeshRenderer r, Material m)
    {
        var c = r.WorldCenter;
        return (m, r.Layer, (int)MathF.Floor(c.X / PatchSize), (int)MathF.Floor(c.Z / PatchSize));
    }

    /// <summary>Bakes ahead, for at most <paramref name="budgetMs"/> a frame, the still geometry of a scene built
    /// behind a loading bar (<paramref name="staged"/>, not live yet), with the steady lamps it holds, so that the
    /// frame it comes in takes the batches ready instead of baking them (see <see cref="Regroup"/>).</summary>
    public void Prepare(Scene? staged, double budgetMs)
    {
        if (staged == null || staged.IsUnloaded)
        {
            // A load given up; one just let in keeps its batches for this frame's regroup.
            if (readyFor is { IsLive: false }) DropReady();
            return;
        }
        if (staged != readyFor) Gather(staged);
        long started = Stopwatch.GetTimestamp();
        while (readyBuilt < readyToBuild.Count && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs)
        {
            var b = readyToBuild[readyBuilt++];
            b.Build(readyLights);
            readyStamps[b] = Placement(b.Members);
        }
    }

    // Groups the staged scene's still renderers as Regroup will once they are live.
    void Gather(Scene staged)
    {
        DropReady();
        readyFor = staged;
        stagedRoots.Clear();
        staged.GetRootObjects(stagedRoots);
        foreach (var root in stagedRoots)
        {
            stagedRenderers.Clear();
            root.GetComponentsInChildren(stagedRenderers);
            foreach (var r in stagedRenderers)
            {
                var mesh = r.Mesh;
                if (!r.Static || !r.Enabled || mesh == null || mesh.TriangleCount == 0) continue;
                for (int slot = 0; slot < r.MaterialCount; slot++)
                {
                    var m = r.GetSharedMaterial(slot);
                    if (m == null || !Bakes(r, m)) continue;
                    var key = BakedKey(r, m);
                    if (!ready.TryGetValue(key, out var b))
                    {
                        b = new BakedBatch(m, r.Layer);
                        ready[key] = b;
                        readyMembers[b] = new();
                        readyToBuild.Add(b);
                    }
                    b.Members.Add((r, slot));
                    readyMembers[b].Add((r, slot));
                }
            }
            stagedLights.Clear();
            root.GetComponentsInChildren(stagedLights);
            foreach (var l in stagedLights)
                if (l.Enabled && StaticLightBake.Bakeable(l)) readyLights.Add(BakeLight.From(l));
        }
        stagedRenderers.Clear();
        stagedLights.Clear();
        stagedRoots.Clear();
    }

    // What a baked-ahead batch must still match when its scene comes in: where each member stands, its mesh and
    // its materials (an object moved or changed by its scene's start-up is baked again).
    static int Placement(List<(MeshRenderer, int)> members)
    {
        long sum = 0;
        foreach (var (r, slot) in members)
            sum += HashCode.Combine(r, slot, r.Transform.Version, r.ChangeVersion, r.Mesh?.Version ?? 0);
        return sum.GetHashCode();
    }

    void DropReady()
    {
        foreach (var b in ready.Values) b.Dispose();
        ready.Clear();
        readyMembers.Clear();
        readyStamps.Clear();
        readyToBuild.Clear();
        readyLights.Clear();
        readyBuilt = 0;
        readyFor = null;
    }

    // A batch baked ahead whose members are the ones it is about to be built for (in any order) and whose bake is
    // done: it is taken, and only re-lit where the lamps live now differ from those it was baked with.
    bool TakeReady((Material, RenderLayer, int, int) key, BakedBatch into, out BakedBatch taken)
    {
        taken = into;
        if (!ready.Remove(key, out var b)) return false;
        var members = readyMembers[b];
        readyMembers.Remove(b);
        bool same = b.ChunkCount > 0 && members.Count == into.Members.Count
            && readyStamps.TryGetValue(b, out int stamp) && stamp == Placement(into.Members);
        if (same)
        {
            var set = new HashSet<(MeshRenderer, int)>(members);
            foreach (var m in into.Members) same &= set.Contains(m);
        }
        if (!same)
        {
            b.Dispose();
            return false;
        }
        b.Members.Clear();
        b.Members.AddRange(into.Members);
        taken = b;
        return true;
    }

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
                    var bakedKey = BakedKey(r, m);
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
        adopted.Clear();
        int vertices = 0, texels = 0, ahead = 0;
        foreach (var (key, b) in bakedByKey)
        {
            if (b.Members.Count == 0)
            {
                bakedEmptied.Add(key);
                continue;
            }
            if (!Unchanged(b, b.Members))
            {
                if (readyFor is { IsLive: true } && TakeReady(key, b, out var taken))
                {
                    adopted.Add((key, b, taken));
                    taken.Relight(Lights.Baked);
                    ahead++;
                    rebuilt.Add(taken);
                    vertices += taken.VertexCount;
                    texels += taken.TexelCount;
                    continue;
                }
                b.Build(Lights.Baked);
                rebuilt.Add(b);
            }
            vertices += b.VertexCount;
            texels += b.TexelCount;
        }
        foreach (var (key, was, taken) in adopted)
        {
            bakedByKey[key] = taken;
            Baked[Baked.IndexOf(was)] = taken;
            if (previous.Remove(was, out var old)) previous[taken] = old;
            if (stamps.Remove(was, out int stamp)) stamps[taken] = stamp;
            was.Dispose();
        }
        if (readyFor is { IsLive: true } or { IsUnloaded: true }) DropReady();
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
            Log?.Info($"Still geometry: {Lights.Baked.Count} lights baked into {Baked.Count} batches, {vertices} vertices, {texels} light texels, in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"
                + (ahead > 0 ? $" ({ahead} of the batches baked ahead, behind the loading bar)" : ""));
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
        DropReady();
    }
}
