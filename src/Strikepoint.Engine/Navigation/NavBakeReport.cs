namespace Strikepoint.Engine.Navigation;

/// <summary>What a bake produced.</summary>
public readonly record struct NavBakeReport(int ColumnsX, int ColumnsZ, int WalkableCells, int Regions, float CellSize)
{
    /// <summary>True when the bake found any walkable ground.</summary>
    public bool HasWalkableCells => WalkableCells > 0;
}
