using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the player's weapon root: the paints of the first-person arms that hold every weapon. Sleeves and gloves
/// are separate parts with their own materials, shared by the arms of every weapon, so a side's look is put on
/// once for all of them.
/// </summary>
/// <remarks>
/// To dress the player in a side's colours (team skins), change these materials in place rather than handing the
/// renderers new ones: write "_Color" (and "_MainTex" for a pattern) on <see cref="sleeveMaterial"/> and
/// <see cref="gloveMaterial"/>, or call <see cref="ApplySkin"/>. Every weapon's shading tints the same materials
/// through "_TintColor", so the two never fight; a renderer given a different material would drop out of the
/// shading.
/// </remarks>
public sealed class FirstPersonArms : Component
{
    /// <summary>The sleeves of both forearms and their cuffs' darker band.</summary>
    public Material? sleeveMaterial, cuffMaterial;
    /// <summary>Both hands.</summary>
    public Material? gloveMaterial;

    /// <summary>Paints every weapon's sleeves and gloves (the cuffs follow the sleeves, a shade darker).</summary>
    public void ApplySkin(Color sleeve, Color glove, Texture? sleevePattern = null)
    {
        if (sleeveMaterial != null)
        {
            sleeveMaterial.Color = sleeve;
            if (sleevePattern != null) sleeveMaterial.MainTexture = sleevePattern;
        }
        if (cuffMaterial != null) cuffMaterial.Color = new Color(sleeve.R * 0.7f, sleeve.G * 0.7f, sleeve.B * 0.7f, sleeve.A);
        if (gloveMaterial != null) gloveMaterial.Color = glove;
    }
}
