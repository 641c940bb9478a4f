using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>Everything the host draws. (Stub: filled in by the rendering layer.)</summary>
public sealed class RenderWorld
{
    internal RenderWorld(World world) => World = world;

    public World World { get; }
}
