using System.Numerics;

namespace Strikepoint.Engine.Rendering;

/// <summary>One corner of still geometry in world space, as it goes into a baked batch.</summary>
public readonly record struct LitVertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);
