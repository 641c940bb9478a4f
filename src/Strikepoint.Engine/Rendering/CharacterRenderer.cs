using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// Marks the root of a character drawn as many parts (one <see cref="MeshRenderer"/> per limb under it) and
/// treats them as one body: swap the materials of every part at once, or hide and show the whole body.
/// </summary>
public sealed class CharacterRenderer : Component
{
    readonly List<MeshRenderer> parts = new();

    /// <summary>The part renderers found under this object (including inactive ones), refreshed by <see cref="Refresh"/>.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts;

    /// <summary>The materials of the first part; setting gives every part these materials, in this order.</summary>
    public Material?[] SharedMaterials
    {
        get => parts.Count > 0 ? parts[0].SharedMaterials : [];
        set
        {
            for (int i = 0; i < parts.Count; i++) parts[i].SharedMaterials = value;
        }
    }

    /// <summary>Shows or hides every part.</summary>
    public bool Visible
    {
        get => parts.Count > 0 && parts[0].Enabled;
        set
        {
            for (int i = 0; i < parts.Count; i++) parts[i].Enabled = value;
        }
    }

    protected override void OnCreated() => Refresh();

    /// <summary>Finds the parts again, after limbs were added or removed.</summary>
    public void Refresh()
    {
        parts.Clear();
        Object.GetComponentsInChildren(parts, includeInactive: true);
    }
}
