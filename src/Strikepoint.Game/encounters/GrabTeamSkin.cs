using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>On a mesh of the first-person arms: wears the chosen side's skin each time it becomes active.</summary>
/// <remarks>
/// The arms of every weapon share their sleeve material, which the weapon's shading tints in place; a mesh
/// on that material writes the skin onto it (every weapon's arms then wear it, which is what a side choice
/// means) instead of taking a private copy that would drop out of the shading. Any other mesh takes its own
/// instance.
/// </remarks>
public sealed class GrabTeamSkin : Component
{
    /// <summary>Found on the object tagged "GameManager" when left empty.</summary>
    public TeamSkin? teamSkin_ref;
    /// <summary>The mesh to dress; its own when left empty.</summary>
    public MeshRenderer? mesh;
    public Material? currentMat;
    MeshRenderer? rend;

    protected override void OnEnabled()
    {
        teamSkin_ref ??= World.FindWithTag(Tags.GameManager)?.GetComponent<TeamSkin>();
        mesh ??= GetComponent<MeshRenderer>();
        rend = GetComponent<MeshRenderer>();
        if (rend == null || teamSkin_ref == null) return;
        var shared = rend.SharedMaterial;
        var arms = GetComponentInParent<FirstPersonArms>(includeInactive: true);
        bool armsPaint = shared != null && arms != null && (shared == arms.sleeveMaterial || shared == arms.gloveMaterial || shared == arms.cuffMaterial);
        var target = armsPaint ? shared! : rend.Material;
        target.MainTexture = teamSkin_ref.currentSkin;
    }
}
