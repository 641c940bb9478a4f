using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The level's pool of reusable objects: projectiles, shells, bullet marks, trails, pickups. Templates are listed
/// by index in <see cref="entries"/>; idle copies wait inactive under the pool's own transform (the "pool root"
/// that marks and pickups are parented back to). A spawn places the copy while it is still inactive and only then
/// activates it, so its <c>OnEnabled</c> already sees where it is. Copies removed behind the pool's back (a mark on
/// a prop that was destroyed) are dropped and replaced by fresh ones.
/// </summary>
public sealed class ObjectPool : Component
{
    public List<PoolEntry> entries = new();

    // One list of copies per entry. Stamps order spawns, so "the oldest in use" needs no queue to keep in step
    // with recycles that arrive in any order.
    struct Copy
    {
        public SceneObject obj;
        public long stamp;
        public Vector3 scale;
    }

    readonly List<List<Copy>> copies = new();
    readonly Dictionary<SceneObject, int> entryOf = new();
    readonly HashSet<int> reportedIndices = new();
    SceneObject? staging;
    long spawnCounter;
    bool built;

    /// <summary>The level's pool (the first one found, then cached in the world's services), or null.</summary>
    /// <remarks>A level built straight from another level (restart, next level) is built while the outgoing one
    /// still lives: its cached pool belongs to that scene and must not be handed to the new one's weapons.</remarks>
    public static ObjectPool? Of(World world)
    {
        var cached = world.Services.Get<ObjectPool>();
        if (cached != null && !cached.IsRemoved && !cached.Object.IsRemoved && world.IsInCurrentScene(cached.Object)) return cached;
        var found = world.FindComponent<ObjectPool>(includeInactive: true);
        if (found != null) world.Services.Set(found);
        else if (cached != null) world.Services.Remove<ObjectPool>();
        return found;
    }

    /// <summary>Copies this entry holds now (idle and in use), for diagnostics.</summary>
    public int CopyCount(int index) => (uint)index < (uint)copies.Count ? copies[index].Count : 0;

    protected override void OnCreated()
    {
        BuildEntries();
        World.Services.Set(this);
    }

    protected override void OnRemoved()
    {
        if (World.Services.Get<ObjectPool>() == this) World.Services.Remove<ObjectPool>();
    }

    void BuildEntries()
    {
        if (built) return;
        built = true;
        // Copies are built under an inactive staging object, so no lifecycle call reaches them before they are
        // switched off and put under the root.
        staging = World.CreateObject("Pool Staging", Transform);
        staging.SetActive(false);
        for (int i = 0; i < entries.Count; i++)
        {
            var list = new List<Copy>(Math.Max(entries[i]?.size ?? 0, 1));
            copies.Add(list);
            var entry = entries[i];
            if (entry?.template == null)
            {
                Report(i, "has no template");
                continue;
            }
            for (int k = 0; k < entry.size; k++) list.Add(MakeCopy(i, entry.template));
        }
    }

    /// <summary>Takes an idle copy (or a new one, or the oldest in use) of entry <paramref name="index"/>, puts it at
    /// the scene root at the given placement and activates it. Null for an unknown index (logged once).</summary>
    public SceneObject? Spawn(int index, Vector3 position, Quaternion rotation)
    {
        if (!built) BuildEntries();
        if ((uint)index >= (uint)entries.Count || entries[index]?.template == null)
        {
            Report(index, (uint)index >= (uint)entries.Count ? "does not exist" : "has no template");
            return null;
        }
        var entry = entries[index];
        var list = copies[index];

        int pick = -1, oldest = -1;
        long oldestStamp = long.MaxValue;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.obj.IsRemoved)
            {
                entryOf.Remove(c.obj);
                list.RemoveAt(i);
                if (pick > i) pick--;
                if (oldest > i) oldest--;
                continue;
            }
            if (!c.obj.ActiveSelf) pick = i;
            else if (c.stamp < oldestStamp)
            {
                oldestStamp = c.stamp;
                oldest = i;
            }
        }
        if (pick < 0)
        {
            if (list.Count < entry.size || entry.grow || oldest < 0)
            {
                list.Add(MakeCopy(index, entry.template!));
                pick = list.Count - 1;
            }
            else pick = oldest;
        }

        var copy = list[pick];
        var obj = copy.obj;
        // A copy taken back while in use is switched off first, so it gets its disable and enable like any other.
        if (obj.ActiveSelf) obj.SetActive(false);
        var t = obj.Transform;
        t.SetParent(null, keepWorldPlacement: false);
        t.LocalScale = copy.scale;
        t.SetPositionAndRotation(position, rotation);
        copy.stamp = ++spawnCounter;
        list[pick] = copy;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Switches a copy off and puts it back under the pool root. A copy of another entry goes back to its
    /// own; an object the pool never made is parked the same way.</summary>
    public void Recycle(int index, SceneObject? obj)
    {
        if (obj == null || obj.IsRemoved) return;
        if ((uint)index >= (uint)entries.Count && !entryOf.ContainsKey(obj)) Report(index, "does not exist");
        Park(obj);
    }

    /// <summary>Puts a copy back without knowing its entry (decals, stuck marks freed by a crate or a pickup).</summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj == null || obj.IsRemoved) return;
        Park(obj);
    }

    void Park(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorldPlacement: false);
    }

    readonly List<IPreparedInPool> prepared = new();

    Copy MakeCopy(int index, Template template)
    {
        var obj = World.Spawn(template, staging!.Transform);
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorldPlacement: false);
        prepared.Clear();
        obj.GetComponentsInChildren(prepared, includeInactive: true);
        for (int i = 0; i < prepared.Count; i++) prepared[i].PrepareInPool();
        prepared.Clear();
        entryOf[obj] = index;
        return new Copy { obj = obj, stamp = 0, scale = obj.Transform.LocalScale };
    }

    void Report(int index, string problem)
    {
        if (!reportedIndices.Add(index)) return;
        World.Log.Warning($"ObjectPool on '{Object.Name}': entry {index} {problem} ({entries.Count} entries); nothing spawned");
    }
}
