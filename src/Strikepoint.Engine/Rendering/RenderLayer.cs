namespace Strikepoint.Engine.Rendering;

/// <summary>Which pass draws a renderer.</summary>
public enum RenderLayer
{
    /// <summary>The scene, seen from the main camera.</summary>
    World,

    /// <summary>The held weapon and arms: drawn after the world over a cleared depth buffer, so they never
    /// poke into walls.</summary>
    FirstPersonView,
}
