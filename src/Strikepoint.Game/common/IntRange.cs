using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Common;

/// <summary>A designer's range of whole numbers; draws include <c>min</c> and leave out <c>max</c>.</summary>
public struct IntRange
{
    public int min;
    public int max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public void Set(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public int Min { readonly get => min; set => min = value; }

    public int Max { readonly get => max; set => max = value; }

    /// <summary>A draw from the shared helper source (<see cref="Flow.ZTool.Random"/>).</summary>
    public readonly int GetInt() => GetInt(Flow.ZTool.Random);

    public readonly int GetInt(GameRandom random) => random.Range(min, max);

    /// <summary>The same draw as <see cref="GetInt()"/>, as a float.</summary>
    public readonly float Get() => GetInt();

    public readonly float Get(GameRandom random) => GetInt(random);
}
