namespace Strikepoint.Engine.Tweening;

/// <summary>One requested tween, to check on or stop early (stopping calls no completion).</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenRunner? runner;
    readonly int id;

    internal TweenHandle(TweenRunner runner, int id)
    {
        this.runner = runner;
        this.id = id;
    }

    /// <summary>Still waiting out its delay or running.</summary>
    public bool IsActive => runner != null && runner.IsActive(id);

    public void Stop() => runner?.Stop(id);

    public bool Equals(TweenHandle other) => runner == other.runner && id == other.id;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(runner, id);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
