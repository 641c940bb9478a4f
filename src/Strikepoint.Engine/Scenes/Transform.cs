using System.Numerics;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Scenes;

/// <summary>
/// Where a scene object is: local position, rotation and scale against its parent, and the world values
/// derived from them (cached, recomputed when this or a parent changes). Forward is −Z, right +X, up +Y.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World values are derived lazily: setters mark this subtree dirty.
    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    readonly List<Transform> children = new();
    // The same children in a plain array, for the dirty walk: a parent's move visits its whole subtree, and
    // reading the array straight from here saves a hop through the list for every node of it.
    Transform[] childArray = [];
    int childCount;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or a parent; lets renderers and bodies skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (MathEx.IsFinite(value)) { localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = SafeRotation(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (MathEx.IsFinite(value)) { localScale = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (!MathEx.IsFinite(value)) return;
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = SafeRotation(value);
            LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (MathEx.IsFinite(position)) localPosition = position;
        localRotation = SafeRotation(rotation);
        MarkDirty();
    }

    /// <summary>Moves by an offset in world space, or in this object's own axes when <paramref name="selfSpace"/>.</summary>
    public void Translate(Vector3 offset, bool selfSpace = false)
        => Position += selfSpace ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler degrees about this object's own axes, or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var q = MathEx.FromEuler(eulerDegrees);
        if (selfSpace) LocalRotation = Quaternion.Normalize(localRotation * q);
        else Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(v.X, worldScale.X), SafeDiv(v.Y, worldScale.Y), SafeDiv(v.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Changes parent; by default the world placement stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) return; // never make a cycle

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;

        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        Object.OnParentChanged();

        if (keepWorldPlacement)
        {
            if (parent == null)
            {
                localPosition = pos; localRotation = rot; localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Object.RefreshActiveAfterReparent(wasActive);
    }

    /// <summary>Depth-first search of the subtree for a child with the given name (this transform excluded).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Object.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachChildForRemoval(Transform child) => RemoveChild(child);

    void AddChild(Transform child)
    {
        children.Add(child);
        if (childCount == childArray.Length) Array.Resize(ref childArray, Math.Max(4, childCount * 2));
        childArray[childCount++] = child;
    }

    void RemoveChild(Transform child)
    {
        if (!children.Remove(child)) return;
        children.CopyTo(childArray);
        childArray[--childCount] = null!;
    }

    void MarkDirty()
    {
        Version++;
        // A dirty node's descendants are dirty already: they can only be refreshed through it.
        if (dirty) return;
        dirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        var kids = childArray;
        for (int i = 0; i < childCount; i++) kids[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var parent = Parent;
            parent.Refresh();
            var pr = parent.worldRotation;
            var ps = parent.worldScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * ps, pr);
            worldRotation = Quaternion.Normalize(pr * localRotation);
            worldScale = ps * localScale;
        }
        dirty = false;
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / b;

    static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;
    }
}
