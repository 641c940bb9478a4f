using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Platform;

/// <summary>
/// Object templates looked up by a path ("Prefab/UIPrefab/ChestTouch"), for components that load their screen
/// on first use instead of having it placed in a scene. Content registers them once per world.
/// </summary>
public sealed class TemplateResources
{
    readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    public static TemplateResources For(World world)
    {
        var r = world.Services.Get<TemplateResources>();
        if (r != null) return r;
        r = new TemplateResources();
        world.Services.Set(r);
        return r;
    }

    public void Register(string path, Template template) => byPath[path] = template;

    /// <summary>The template at <paramref name="path"/>, or null with a log line naming the path.</summary>
    public static Template? Load(World world, string path)
    {
        if (For(world).byPath.TryGetValue(path, out var t)) return t;
        world.Log.Error($"Resources: no template at '{path}'");
        return null;
    }
}
