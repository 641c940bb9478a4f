using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Copies of whole templates kept for reuse, so that what a fight leaves behind (a soldier's corpse, a dropped
/// rifle) is built behind the loading bar instead of in the frame of the kill. <see cref="Prepare"/> builds copies
/// once, lets them enter the world (their colliders, bodies and joints are made then, and kept by the physics
/// world while they are switched off) and parks them inactive under the pool's object, and <see cref="Rehearse"/>
/// runs them all through one take and release; <see cref="Take"/> puts the limbs of an idle copy back in the pose they were built in,
/// places it and switches it on, and builds a fresh copy only when every one is in use; <see cref="Release"/> parks
/// a copy again (or removes an object the pool did not make). A copy removed behind the pool's back (a scene
/// unload) is simply forgotten.
/// </summary>
public sealed class TemplatePool : Component
{

    sealed class Copy
    {
        public SceneObject obj = null!;
        public Template template = null!;
        public bool inUse;
        // Each transform below the root (depth first, the root itself first) and its local placement when built.
        public Transform[] parts = [];
        public Vector3[] positions = [];
        public Quaternion[] rotations = [];
        public Vector3[] scales = [];
    }

    readonly Dictionary<Template, List<Copy>> byTemplate = new();
    readonly Dictionary<SceneObject, Copy> byObject = new();
    readonly List<Transform> scratch = new();
    readonly List<Copy> scratchCopies = new();

    /// <summary>The pool of the scene being played, made on first use.</summary>
    public static TemplatePool Of(World world)
    {
        var cached = world.Services.Get<TemplatePool>();
        if (cached != null && !cached.IsRemoved && !cached.Object.IsRemoved && world.IsInCurrentScene(cached.Object)) return cached;
        var pool = world.CreateObject("Template Pool").AddComponent<TemplatePool>();
        world.Services.Set(pool);
        return pool;
    }

    /// <summary>Copies of <paramref name="template"/> this pool holds now (idle and in use).</summary>
    public int CopyCount(Template template) => byTemplate.TryGetValue(template, out var list) ? CountLive(list) : 0;

    /// <summary>Whether <paramref name="obj"/> is one of this pool's copies.</summary>
    public bool Owns(SceneObject obj) => byObject.ContainsKey(obj);

    protected override void OnRemoved()
    {
        if (World.Services.Get<TemplatePool>() == this) World.Services.Remove<TemplatePool>();
    }

    /// <summary>Builds copies of <paramref name="template"/> until the pool holds <paramref name="count"/>, and
    /// parks them. Call <see cref="Rehearse"/> once everything is prepared.</summary>
    public void Prepare(Template template, int count)
    {
        var list = ListFor(template);
        for (int have = CountLive(list); have < count; have++)
        {
            var copy = Build(template);
            Park(copy.obj);
            list.Add(copy);
        }
    }

    /// <summary>Takes every idle copy at once and gives them all back: their first uses in play then go the way
    /// every later one does (the physics world turns parked bodies back on, joints reconnect), and the world's
    /// own lists have already grown to hold them all in play at once.</summary>
    public void Rehearse()
    {
        scratchCopies.Clear();
        foreach (var list in byTemplate.Values)
            foreach (var c in list)
                if (!c.inUse && !c.obj.IsRemoved) scratchCopies.Add(c);
        foreach (var c in scratchCopies) Take(c, Vector3.Zero, Quaternion.Identity);
        foreach (var c in scratchCopies)
        {
            c.inUse = false;
            Park(c.obj);
        }
        scratchCopies.Clear();
    }

    /// <summary>An idle copy of <paramref name="template"/> (a new one when all are in use) at this placement,
    /// in the pose it was built in, switched on.</summary>
    public SceneObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        var list = ListFor(template);
        Copy? pick = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.obj.IsRemoved)
            {
                byObject.Remove(c.obj);
                list.RemoveAt(i);
                continue;
            }
            if (!c.inUse && pick == null) pick = c;
        }
        if (pick == null)
        {
            pick = Build(template);
            Park(pick.obj);
            list.Add(pick);
        }
        return Take(pick, position, rotation);
    }

    SceneObject Take(Copy pick, Vector3 position, Quaternion rotation)
    {
        pick.inUse = true;
        var t = pick.obj.Transform;
        t.SetParent(null, keepWorldPlacement: false);
        for (int i = 1; i < pick.parts.Length; i++)
        {
            var part = pick.parts[i];
            part.LocalScale = pick.scales[i];
            part.SetLocalPositionAndRotation(pick.positions[i], pick.rotations[i]);
        }
        t.LocalScale = pick.scales[0];
        t.SetPositionAndRotation(position, rotation);
        pick.obj.SetActive(true);
        return pick.obj;
    }

    /// <summary>Parks one of this pool's copies for the next <see cref="Take"/>; anything else is removed.</summary>
    public void Release(SceneObject? obj)
    {
        if (obj == null || obj.IsRemoved) return;
        if (!byObject.TryGetValue(obj, out var copy))
        {
            obj.Remove();
            return;
        }
        if (!copy.inUse) return;
        copy.inUse = false;
        Park(obj);
    }

    void Park(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorldPlacement: false);
    }

    /// <summary>Parks <paramref name="obj"/> when it came from the scene's pool, removes it otherwise.</summary>
    public static void ReleaseOrRemove(World world, SceneObject obj)
    {
        var pool = world.Services.Get<TemplatePool>();
        if (pool != null && !pool.IsRemoved && pool.Owns(obj)) pool.Release(obj);
        else obj.Remove();
    }

    List<Copy> ListFor(Template template)
    {
        if (!byTemplate.TryGetValue(template, out var list))
        {
            list = new List<Copy>();
            byTemplate[template] = list;
        }
        return list;
    }

    static int CountLive(List<Copy> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].obj.IsRemoved) n++;
        return n;
    }

    Copy Build(Template template)
    {
        // Built live, so its colliders, bodies and joints enter the world now and not at the first take; parked
        // before any physics step or frame can move or show it. Built at the origin: shapes offset inside a body are
        // kept for the next life only when they come out the same there, and far out the rounding differs.
        var obj = World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var copy = new Copy { obj = obj, template = template };
        scratch.Clear();
        Collect(obj.Transform, scratch);
        int n = scratch.Count;
        copy.parts = scratch.ToArray();
        copy.positions = new Vector3[n];
        copy.rotations = new Quaternion[n];
        copy.scales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            copy.positions[i] = scratch[i].LocalPosition;
            copy.rotations[i] = scratch[i].LocalRotation;
            copy.scales[i] = scratch[i].LocalScale;
        }
        scratch.Clear();
        byObject[obj] = copy;
        return copy;
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
