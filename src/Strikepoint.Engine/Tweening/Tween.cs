using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tweening;

/// <summary>
/// Moves and fades objects over a time, after an optional delay, along an easing curve, on game time (frozen
/// at game speed 0), and reports completion. Several tweens may run on one object at once (see
/// <see cref="TweenRunner"/> for how they combine). A tween counts from the first frame after it was asked for.
/// Completion: <paramref name="onDone"/> is called, then the method named by <c>onComplete</c> on every
/// component of <c>completeTarget</c> (the tweened object when none is given) that has one; with no such
/// method nothing happens and nothing is logged. Stopping a tween, or removing its object, ends it without
/// either.
/// </summary>
public static class Tween
{
    /// <summary>Moves by <paramref name="amount"/> relative to where the object is, in world axes, or in the object's
    /// own axes when <paramref name="local"/>. Per axis: (0, 6, 0) rises 6 units.</summary>
    public static TweenHandle MoveBy(SceneObject obj, Vector3 amount, float time, float delay = 0f, Ease ease = Ease.Linear,
        string? onComplete = null, SceneObject? completeTarget = null, bool local = false, Action? onDone = null)
    {
        var e = Create(obj, TweenRunner.Kind.MoveBy, time, delay, ease, onComplete, completeTarget, onDone, out var runner);
        if (e == null) return default;
        e.Amount = MathEx.IsFinite(amount) ? amount : Vector3.Zero;
        e.Local = local;
        return new TweenHandle(runner!, e.Id);
    }

    /// <summary>Moves to a world position (a position in the parent's space when <paramref name="local"/>), from
    /// wherever the object is when the delay ends.</summary>
    public static TweenHandle MoveTo(SceneObject obj, Vector3 position, float time, float delay = 0f, Ease ease = Ease.Linear,
        string? onComplete = null, SceneObject? completeTarget = null, bool local = false, Action? onDone = null)
    {
        if (!MathEx.IsFinite(position))
        {
            Log.Default.Warning($"Tween.MoveTo on '{obj?.Name}': target {position} is not a position; ignored");
            return default;
        }
        var e = Create(obj, TweenRunner.Kind.MoveTo, time, delay, ease, onComplete, completeTarget, onDone, out var runner);
        if (e == null) return default;
        e.Target = position;
        e.Local = local;
        return new TweenHandle(runner!, e.Id);
    }

    /// <summary>Fades the alpha of the "_Color" of every material of the object's mesh renderers (and of any
    /// <see cref="IFadeable"/>), below it too unless <paramref name="includeChildren"/> is false, from what each
    /// has when the delay ends to <paramref name="alpha"/>.</summary>
    public static TweenHandle FadeTo(SceneObject obj, float alpha, float time, float delay = 0f, Ease ease = Ease.Linear,
        string? onComplete = null, SceneObject? completeTarget = null, bool includeChildren = true, Action? onDone = null)
    {
        var e = Create(obj, TweenRunner.Kind.Fade, time, delay, ease, onComplete, completeTarget, onDone, out var runner);
        if (e == null) return default;
        e.Alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        e.IncludeChildren = includeChildren;
        return new TweenHandle(runner!, e.Id);
    }

    /// <summary>Stops every tween of the object without completing them; returns how many there were.</summary>
    public static int Stop(SceneObject? obj)
    {
        var r = obj?.GetComponent<TweenRunner>();
        return r == null ? 0 : r.StopAll();
    }

    /// <summary>Tweens of the object still waiting or running.</summary>
    public static int Count(SceneObject? obj) => obj?.GetComponent<TweenRunner>()?.Count ?? 0;

    static TweenRunner.Entry? Create(SceneObject? obj, TweenRunner.Kind kind, float time, float delay, Ease ease,
        string? onComplete, SceneObject? completeTarget, Action? onDone, out TweenRunner? runner)
    {
        runner = null;
        if (obj == null)
        {
            Log.Default.Warning($"Tween {kind}: no object given; ignored");
            return null;
        }
        if (obj.IsRemoved) return null; // a removed object's tweens end silently, so do those asked for after
        if (!float.IsFinite(time) || time < 0f)
        {
            obj.World.Log.Warning($"Tween {kind} on '{obj.Name}': time {time} is not a duration; using 0");
            time = 0f;
        }
        if (!float.IsFinite(delay) || delay < 0f)
        {
            obj.World.Log.Warning($"Tween {kind} on '{obj.Name}': delay {delay} is not a duration; using 0");
            delay = 0f;
        }
        runner = obj.GetComponent<TweenRunner>() ?? obj.AddComponent<TweenRunner>();
        var e = runner.Rent();
        e.Kind = kind;
        e.Duration = time;
        e.Delay = delay;
        e.Ease = ease;
        e.OnComplete = onComplete;
        e.CompleteTarget = completeTarget;
        e.OnDone = onDone;
        return e;
    }
}
