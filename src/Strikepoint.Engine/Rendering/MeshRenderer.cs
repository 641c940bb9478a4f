using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with one or more materials (each material draws the whole mesh,
/// in order, so a second material layers over the first). Registered with the world's rendering while
/// enabled and active. Mark level geometry that never moves <see cref="Static"/> so the host can merge it.
/// </summary>
public sealed class MeshRenderer : Component, IRenderListed
{
    Mesh? mesh;
    Material?[] materials = new Material?[1];
    RenderLayer layer;
    bool isStatic;

    int IRenderListed.RenderSlot { get; set; } = -1;

    /// <summary>Scratch slot for the drawing host (which batch holds this renderer); game code leaves it alone.</summary>
    public object? HostState { get; set; }

    public Mesh? Mesh
    {
        get => mesh;
        set { if (mesh != value) { mesh = value; Changed(); } }
    }

    /// <summary>The first material as shared with other renderers; setting it does not copy.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            if (materials[0] == value) return;
            materials[0] = value;
            Changed();
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first read, so colour changes affect this
    /// renderer alone. Setting it assigns the given material as is.
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>All materials, shared (a copy of the list; entries are the shared materials).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null || value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
            Changed();
        }
    }

    /// <summary>All materials as this renderer's own copies (made on first read).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Number of material slots (at least 1).</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The shared material in a slot, or null; for the host's draw loop (no copy, no allocation).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    public RenderLayer Layer
    {
        get => layer;
        set { if (layer != value) { layer = value; Changed(); } }
    }

    /// <summary>Promises that the object stays where it is, so the host may merge it with its neighbours.
    /// Moving it anyway is safe: the host notices and draws it on its own from then on.</summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            if (IsActiveAndEnabled) World.Rendering.StaticChanged();
        }
    }

    /// <summary>Kept as data for content; the host draws no shadow maps.</summary>
    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Bumped when the mesh, a material slot or the layer changes.</summary>
    public int ChangeVersion { get; private set; }

    /// <summary>Centre of the mesh bounds in world space (transparent draws sort by it).</summary>
    public Vector3 WorldCenter => mesh == null ? Transform.Position : Transform.TransformPoint(mesh.BoundsCenter);

    protected override void OnEnabled()
    {
        World.Rendering.Renderers.Add(this);
        if (isStatic) World.Rendering.StaticChanged();
    }

    protected override void OnDisabled()
    {
        World.Rendering.Renderers.Remove(this);
        if (isStatic) World.Rendering.StaticChanged();
    }

    Material OwnMaterial(int index)
    {
        if ((uint)index >= (uint)materials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var m = materials[index];
        if (m != null && m.InstanceOwner == this) return m;
        var copy = m == null ? new Material("Default") : new Material(m) { Name = m.Name + " (Instance)" };
        copy.InstanceOwner = this;
        materials[index] = copy;
        Changed();
        return copy;
    }

    void Changed()
    {
        ChangeVersion++;
        if (isStatic && Object != null && IsActiveAndEnabled) World.Rendering.StaticChanged();
    }
}
