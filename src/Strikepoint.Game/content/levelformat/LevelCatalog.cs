namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// Every name a level file may use: templates by section, code hooks, and environment presets. The game's catalog
/// gathers the <see cref="ILevelCatalogSource"/> classes of the game assembly; a test builds its own and adds to it.
/// </summary>
public sealed class LevelCatalog
{
    readonly Dictionary<string, LevelTemplate> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, LevelHook> hooks = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<LevelContext>> environments = new(StringComparer.Ordinal);

    static readonly Lazy<LevelCatalog> game = new(CreateGame);

    /// <summary>The game's catalog, gathered once.</summary>
    public static LevelCatalog Game => game.Value;

    /// <summary>A fresh catalog with everything the game assembly registers.</summary>
    public static LevelCatalog CreateGame()
    {
        var catalog = new LevelCatalog();
        var sources = new List<Type>();
        foreach (var type in typeof(LevelCatalog).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(ILevelCatalogSource).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null)
                throw new InvalidOperationException($"Level catalog source {type.FullName} needs a public constructor without parameters");
            sources.Add(type);
        }
        // A fixed order, so duplicate names are reported the same way on every run.
        sources.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var type in sources) catalog.Add((ILevelCatalogSource)Activator.CreateInstance(type)!);
        return catalog;
    }

    public LevelCatalog Add(ILevelCatalogSource source)
    {
        source.AddTo(this);
        return this;
    }

    /// <summary>Adds a template. Names are unique across every section, so an error can name the right one.</summary>
    public LevelCatalog Add(LevelTemplate template)
    {
        if (!templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"Level template '{template.Name}' is registered twice");
        return this;
    }

    public LevelCatalog Add(LevelHook hook)
    {
        if (!hooks.TryAdd(hook.Name, hook))
            throw new InvalidOperationException($"Level hook '{hook.Name}' is registered twice");
        return this;
    }

    /// <summary>Adds an environment preset: what "environment: { preset: NAME }" applies to the level.</summary>
    public LevelCatalog AddEnvironment(string name, Action<LevelContext> apply)
    {
        if (!environments.TryAdd(name, apply))
            throw new InvalidOperationException($"Environment preset '{name}' is registered twice");
        return this;
    }

    public LevelTemplate? Template(string name) => templates.GetValueOrDefault(name);

    public LevelHook? Hook(string name) => hooks.GetValueOrDefault(name);

    public Action<LevelContext>? Environment(string name) => environments.GetValueOrDefault(name);

    public IEnumerable<LevelTemplate> Templates => templates.Values;

    public IEnumerable<LevelHook> Hooks => hooks.Values;

    public IEnumerable<string> Environments => environments.Keys;

    /// <summary>The names of one section's templates, sorted, for an error message.</summary>
    public string Known(TemplateKind kind)
    {
        var names = new List<string>();
        foreach (var t in templates.Values) if (t.Kind == kind) names.Add(t.Name);
        names.Sort(StringComparer.Ordinal);
        return names.Count == 0 ? "none yet" : string.Join(", ", names);
    }

    public string KnownHooks() => Sorted(hooks.Keys);

    public string KnownEnvironments() => Sorted(environments.Keys);

    static string Sorted(IEnumerable<string> keys)
    {
        var names = new List<string>(keys);
        names.Sort(StringComparer.Ordinal);
        return names.Count == 0 ? "none yet" : string.Join(", ", names);
    }
}
