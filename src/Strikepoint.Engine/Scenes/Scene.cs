namespace Strikepoint.Engine.Scenes;

/// <summary>One loaded scene: the objects it owns. Objects kept across loads live in the world's own scene.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject?> objects = new();
    int holes;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Position in the build order, or −1 for scenes that have none.</summary>
    public int BuildIndex { get; }

    /// <summary>Objects in a live scene receive lifecycle calls; a scene being built in the background is not live yet.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public int ObjectCount => objects.Count - holes;

    internal void Add(SceneObject o)
    {
        o.sceneSlot = objects.Count;
        objects.Add(o);
    }

    internal void RemoveObject(SceneObject o)
    {
        if (o.sceneSlot < 0 || o.sceneSlot >= objects.Count || objects[o.sceneSlot] != o) return;
        objects[o.sceneSlot] = null;
        o.sceneSlot = -1;
        holes++;
    }

    /// <summary>Squeezes out removed objects; slots stay in creation order so look-ups are deterministic.</summary>
    internal void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
        {
            var o = objects[r];
            if (o == null) continue;
            o.sceneSlot = w;
            objects[w++] = o;
        }
        objects.RemoveRange(w, objects.Count - w);
        holes = 0;
    }

    /// <summary>Root objects of this scene, in creation order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var o in objects)
            if (o != null && o.Transform.Parent == null && !o.IsRemoved) results.Add(o);
    }

    public override string ToString() => Name;
}
