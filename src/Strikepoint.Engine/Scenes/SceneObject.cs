using System.Numerics;

namespace Strikepoint.Engine.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active switch, a transform in a parent-child tree,
/// and the components that give it behaviour.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    int layer;
    bool activeSelf = true;
    bool activeInHierarchy = true;
    internal bool underConstruction;
    internal bool removeQueued;
    internal bool retired;
    internal int sceneSlot = -1;

    internal SceneObject(World world, Scene scene, string name)
    {
        World = world;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer 0..31; out-of-range values are clamped.</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public World World { get; }

    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active too.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Removed, or marked to be removed at the end of this frame: look-ups no longer see it.</summary>
    public bool IsRemoved => removeQueued || retired;

    /// <summary>Built, in a live scene: lifecycle calls reach its components.</summary>
    internal bool IsLive => !underConstruction && Scene.IsLive && !retired;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    // ---- components ----

    /// <summary>Adds a component; <paramref name="setup"/> sets its designer values before it is created.</summary>
    public T AddComponent<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = new T();
        setup?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (designer values set).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        c.Object = this;
        components.Add(c);
        if (IsLive && activeInHierarchy)
        {
            c.CallCreated();
            RefreshComponent(c);
        }
    }

    /// <summary>Removes one component from this object (disabled and told it is removed).</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Object != this || c.removed) return;
        RetireComponent(c);
        components.Remove(c);
    }

    void RetireComponent(Component c)
    {
        c.removed = true;
        RefreshComponent(c);
        World.Routines.StopAll(c);
        if (c.created) World.SafeCall(c, static x => x.CallRemoved());
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].removed) results.Add(t);
    }

    /// <summary>First match on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or any parent.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Object.activeInHierarchy) continue;
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- tree ----

    /// <summary>Creates a child object at the parent's origin.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = World.CreateObjectIn(Scene, name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Removes this object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Remove(float delaySeconds = 0f) => World.Remove(this, delaySeconds);

    /// <summary>Removes this object and its children now.</summary>
    public void RemoveNow() => World.RemoveNow(this);

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads() => World.KeepAcrossLoads(this);

    // ---- activation ----

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.Object.Scene;
        if (parentScene != null && parentScene != Scene) World.MoveToScene(this, parentScene);
    }

    internal void RefreshActiveAfterReparent(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshHierarchy();
    }

    bool ComputeActive() => activeSelf && (Transform.Parent == null || Transform.Parent.Object.activeInHierarchy);

    /// <summary>Recomputes activity of this subtree and sends the lifecycle calls that follow from it.</summary>
    internal void RefreshHierarchy()
    {
        UpdateActiveFlags();
        if (!IsLive) return;
        CreatePass();
        EnablePass();
    }

    void UpdateActiveFlags()
    {
        bool was = activeInHierarchy;
        activeInHierarchy = ComputeActive();
        if (was && !activeInHierarchy)
        {
            // Deactivation ends the object's routines; disabling one component does not.
            for (int i = 0; i < components.Count; i++) World.Routines.StopAll(components[i]);
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.UpdateActiveFlags();
    }

    /// <summary>First pass of activation: every component of the active subtree is created before any is enabled.</summary>
    internal void CreatePass()
    {
        if (!activeInHierarchy || !IsLive) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.created && !c.removed) World.SafeCall(c, static x => x.CallCreated());
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.CreatePass();
    }

    internal void EnablePass()
    {
        for (int i = 0; i < components.Count; i++) RefreshComponent(components[i]);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.EnablePass();
    }

    internal void RefreshComponent(Component c)
    {
        bool live = IsLive && activeInHierarchy;
        if (live && !c.created && !c.removed) World.SafeCall(c, static x => x.CallCreated());
        bool want = live && c.Enabled && !c.removed && c.Object == this;
        if (want && !c.liveEnabled)
        {
            c.liveEnabled = true;
            World.RegisterHooks(c);
            World.SafeCall(c, static x => x.CallEnabled());
            if (!c.started && c.liveEnabled) World.QueueStart(c);
        }
        else if (!want && c.liveEnabled)
        {
            c.liveEnabled = false;
            World.UnregisterHooks(c);
            World.SafeCall(c, static x => x.CallDisabled());
        }
    }

    /// <summary>Takes the subtree out of the world: disable, removed calls, routines stopped.</summary>
    internal void Retire()
    {
        retired = true;
        var kids = Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].Object.Retire();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.removed) continue;
            RetireComponent(c);
        }
    }
}
