using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content;

/// <summary>A scene with nothing in it: the host draws its background and the frame rate.</summary>
public static class EmptyScene
{
    public static void Build(Scene scene) => _ = scene;
}
