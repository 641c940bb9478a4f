using System.Collections;
using Strikepoint.Engine.Routines;

namespace Strikepoint.Engine.Scenes;

/// <summary>
/// A piece of behaviour attached to a scene object. Lifecycle, in order: <see cref="OnCreated"/> once when the
/// object first becomes active, <see cref="OnEnabled"/> each time it becomes enabled and active,
/// <see cref="OnStarted"/> once before its first frame, then the hooks it implements every frame,
/// <see cref="OnDisabled"/> when it stops being active, <see cref="OnRemoved"/> when its object is removed.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool created, started, liveEnabled, removed, startQueued;
    internal int frameSlot = -1, afterFrameSlot = -1, physicsSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    /// <summary>The designer's switch for this one component. Disabling it leaves its routines running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => liveEnabled;

    public bool IsRemoved => removed;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.Tag == tag;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnRemoved() { }

    internal void CallCreated() { created = true; OnCreated(); }
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallStarted() { started = true; OnStarted(); }
    internal void CallRemoved() => OnRemoved();

    // Look-ups forwarded to the object, so components read like their designers wrote them.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);

    // Timed routines. Starting one runs it at once up to its first wait.

    /// <summary>Starts a routine; it runs now up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, null, body);

    /// <summary>Starts a named routine so it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => World.Routines.Start(this, name, body);

    /// <summary>Starts a named routine without handing back its handle: the scheduler reuses the record, so a body
    /// that is reused too (a class of its own rather than an iterator method) starts without allocating.</summary>
    public void RunRoutine(string name, IEnumerator<Wait> body) => World.Routines.Run(this, name, body);

    /// <summary>Stops every running instance of the named routine on this component.</summary>
    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => World.Routines.IsRunning(this, name);

    /// <summary>Calls an action after a delay in game seconds (a small routine under the hood).</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(InvokeLater(action, delaySeconds));

    static IEnumerator<Wait> InvokeLater(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
