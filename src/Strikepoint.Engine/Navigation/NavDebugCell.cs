using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>One walkable cell as the debug view draws it: a square of <see cref="Size"/> at <see cref="Center"/>,
/// tilted to <see cref="Normal"/>, coloured by <see cref="Region"/> (cells of one region reach each other).</summary>
public readonly record struct NavDebugCell(Vector3 Center, float Size, Vector3 Normal, int Region);
