using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>The level being built from its file: the world, the shell every level stands on, and the level's
/// named materials, waypoint groups and triggers. Templates, hooks and environment presets build through it.</summary>
public sealed class LevelContext
{
    internal readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, WaypointGroup> waypoints = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SceneObject> triggers = new(StringComparer.Ordinal);
    internal readonly Dictionary<Material, string> surfaces = new();

    internal LevelContext(Scene scene, LevelPlan plan, LevelCatalog catalog, LevelShellHandles shell)
    {
        Scene = scene;
        Catalog = catalog;
        Plan = plan;
        Shell = shell;
    }

    public Scene Scene { get; }
    public World World => Scene.World;
    public LevelPlan Plan { get; }
    public LevelCatalog Catalog { get; }
    /// <summary>The hub, the player and the heads-up display.</summary>
    public LevelShellHandles Shell { get; }

    // The loader has checked every name before the build starts, so a miss here is a loader fault.
    public Material Material(string name) => materials[name];
    public WaypointGroup Waypoints(string name) => waypoints[name];
    public SceneObject Trigger(string name) => triggers[name];

    /// <summary>The surface tag the level gives a material ("Stone", "Metal"...), or null.</summary>
    public string? Surface(Material material) => surfaces.GetValueOrDefault(material);
}
