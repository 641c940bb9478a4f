namespace Strikepoint.Game.Framework;

/// <summary>A component of a pooled template with work its first activation would otherwise do in play (a
/// material of its own), done instead when the pool builds the copy, behind the loading bar.</summary>
public interface IPreparedInPool
{
    /// <summary>Called once on each copy the pool builds, while the copy is still switched off.</summary>
    void PrepareInPool();
}
