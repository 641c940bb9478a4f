namespace Strikepoint.Engine.Scenes;

/// <summary>The scenes the game can open, by build index and by name. Each is a builder function.</summary>
public sealed class SceneRegistry
{
    readonly List<SceneEntry?> byIndex = new();
    readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);

    /// <summary>Adds a scene; without a fixed index it takes the next free build index after the last one taken.
    /// Scenes added with <paramref name="inBuildOrder"/> false can be opened by name only.</summary>
    public SceneEntry Add(string name, Action<Scene> build, bool inBuildOrder = true)
        => inBuildOrder ? Add(name, build, byIndex.Count) : Put(new SceneEntry(name, -1, build));

    /// <summary>Adds a scene at a fixed build index, so the order does not depend on who registers first. Indices
    /// may leave gaps (a gap opens nothing). Taking an index that another scene holds is a content fault and throws.</summary>
    public SceneEntry Add(string name, Action<Scene> build, int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        while (byIndex.Count <= buildIndex) byIndex.Add(null);
        var held = byIndex[buildIndex];
        if (held != null && held.Name != name)
            throw new InvalidOperationException($"Build index {buildIndex} is '{held.Name}' already; '{name}' cannot take it");
        var entry = new SceneEntry(name, buildIndex, build);
        byIndex[buildIndex] = entry;
        return Put(entry);
    }

    SceneEntry Put(SceneEntry entry)
    {
        // A name registered again replaces the old entry everywhere, so no index keeps a stale builder.
        if (byName.TryGetValue(entry.Name, out var old) && old.BuildIndex >= 0 && old.BuildIndex != entry.BuildIndex)
            byIndex[old.BuildIndex] = null;
        byName[entry.Name] = entry;
        return entry;
    }

    /// <summary>One past the highest build index taken.</summary>
    public int Count => byIndex.Count;

    public IEnumerable<SceneEntry> All => byName.Values;

    public SceneEntry? Get(string name) => byName.TryGetValue(name, out var e) ? e : null;

    public SceneEntry? Get(int buildIndex) => buildIndex >= 0 && buildIndex < byIndex.Count ? byIndex[buildIndex] : null;
}

public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);
