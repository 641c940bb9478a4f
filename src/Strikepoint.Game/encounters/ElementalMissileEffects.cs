using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>One kind of missile: the core it shows, its burst and how hard the burst hits.</summary>
public sealed class ElementalMissileEffects
{
    public string missileName = "";
    public MissileType missileType;
    /// <summary>The visible core: its object is shown at launch, its rendering switched off at the burst.</summary>
    public MeshRenderer? missileCore;
    /// <summary>The trail, left to the content (no step switches it).</summary>
    public SceneObject? missileTrail;
    /// <summary>Shown and moved to the impact point at the burst.</summary>
    public SceneObject? missileImpact;
    /// <summary>Hit points a burst in range takes from the player.</summary>
    public float damage;
    public AudioClip? impactSound;
}
