namespace Strikepoint.Engine.Scenes;

/// <summary>The scenes the game can open, by build index and by name. Each is a builder function.</summary>
public sealed class SceneRegistry
{
    readonly List<SceneEntry> byIndex = new();
    readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);

    /// <summary>Adds a scene; the first one added is build index 0, and so on. Scenes added with
    /// <paramref name="inBuildOrder"/> false can be opened by name only.</summary>
    public SceneEntry Add(string name, Action<Scene> build, bool inBuildOrder = true)
    {
        var entry = new SceneEntry(name, inBuildOrder ? byIndex.Count : -1, build);
        if (inBuildOrder) byIndex.Add(entry);
        byName[name] = entry;
        return entry;
    }

    public int Count => byIndex.Count;

    public IEnumerable<SceneEntry> All => byName.Values;

    public SceneEntry? Get(string name) => byName.TryGetValue(name, out var e) ? e : null;

    public SceneEntry? Get(int buildIndex) => buildIndex >= 0 && buildIndex < byIndex.Count ? byIndex[buildIndex] : null;
}

public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);
