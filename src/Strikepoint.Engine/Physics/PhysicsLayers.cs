namespace Strikepoint.Engine.Physics;

/// <summary>
/// Layer masks: bit <c>n</c> set means layer <c>n</c> (an object's <see cref="Scenes.SceneObject.Layer"/>, 0..31) takes
/// part in a query. Masks are plain <see cref="int"/>s so game code can write <c>1 &lt;&lt; 13</c> or <c>~(1 &lt;&lt; 18)</c>.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>No layer: a query with this mask finds nothing.</summary>
    public const int None = 0;

    /// <summary>The mask of one layer; layers outside 0..31 give an empty mask.</summary>
    public static int Mask(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    /// <summary>The mask of several layers, e.g. <c>PhysicsLayers.Mask(0, 10, 11, 13, 20)</c>.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= Mask(layer);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & Mask(layer)) != 0;

    public static int With(int mask, int layer) => mask | Mask(layer);

    public static int Without(int mask, int layer) => mask & ~Mask(layer);
}
