using System.Numerics;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// How a level's walkable grid is baked. One agent size per bake: every agent walks the same grid, eroded by
/// <see cref="AgentRadius"/>, so a bigger agent (the tank) should be given a matching radius here or stay in
/// open ground.
/// </summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell in metres. Smaller fits narrow doors better; each halving quadruples the cells.</summary>
    public float CellSize { get; set; } = 0.3f;

    /// <summary>Cells closer than this to a wall or a drop are left out, so an agent's centre path keeps its body clear.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Head room a cell needs above its floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Largest rise or drop between neighbouring cells an agent takes in its stride (stairs, kerbs).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlopeDegrees { get; set; } = 45f;

    /// <summary>Floors stacked in one column (ground, a bridge, a roof) beyond which lower ones are ignored.</summary>
    public int MaxLayers { get; set; } = 4;

    /// <summary>The region to bake; when null the geometry source's own bounds are used.</summary>
    public Vector3? BoundsMin { get; set; }

    /// <summary>The region to bake; when null the geometry source's own bounds are used.</summary>
    public Vector3? BoundsMax { get; set; }

    /// <summary>A guard against a typo baking a continent: bakes of more columns than this are refused.</summary>
    public int MaxColumns { get; set; } = 16_000_000;

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}
