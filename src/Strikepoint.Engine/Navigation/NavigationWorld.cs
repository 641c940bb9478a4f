using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Navigation;

/// <summary>Walkable area of the active scene and path queries. (Stub: filled in by the navigation layer.)</summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(World world) => World = world;

    public World World { get; }
}
