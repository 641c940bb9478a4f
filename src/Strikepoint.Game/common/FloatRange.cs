using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Game.Common;

/// <summary>A designer's range of floats; <see cref="Get()"/> draws from it, both ends included.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public void Set(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Min { readonly get => min; set => min = value; }

    public float Max { readonly get => max; set => max = value; }

    /// <summary>A draw from the shared helper source (<see cref="Flow.ZTool.Random"/>).</summary>
    public readonly float Get() => Get(Flow.ZTool.Random);

    public readonly float Get(GameRandom random) => min + (max - min) * random.ValueInclusive();
}
