using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>The first-person legs and feet under the view; hidden in third person.</summary>
public sealed class VisibleBody : Component
{
    public MeshRenderer? legs;
    public MeshRenderer? feet;
}
