using Strikepoint.Game.Common;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>The physics layers a level file names, and the surface tags its materials may carry.</summary>
public static class LevelLayers
{
    public static readonly string[] Names = ["Default", "Props", "Ground", "Walls", "Obstacles", "NoBulletMarks"];

    public static int Layer(string name) => name switch
    {
        "Props" => Layers.Props,
        "Ground" => Layers.Ground,
        "Walls" => Layers.Walls,
        "Obstacles" => Layers.Obstacles,
        "NoBulletMarks" => Layers.NoBulletMarks,
        _ => Layers.Default,
    };

    /// <summary>What enemies walk on and around, and what the walkable grid is baked from, unless a level says otherwise.</summary>
    public const int DefaultWalkableMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Ground) | (1 << Layers.Walls) | (1 << Layers.Obstacles);

    /// <summary>The surface tags the weapons tell apart: bullet marks by surface, none on "NoHitMark".</summary>
    public static readonly string[] Surfaces =
    [
        SurfaceTags.Dirt, SurfaceTags.Metal, SurfaceTags.Wood, SurfaceTags.Glass,
        SurfaceTags.Stone, SurfaceTags.NoHitMark, SurfaceTags.Water,
    ];
}
