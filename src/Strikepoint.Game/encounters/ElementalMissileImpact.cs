using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// The missile's collision relay, on the object with its sphere collider (the core): touching the player or level
/// geometry bursts the missile here and switches the sphere off, so it bursts once; anything else is flown past.
/// </summary>
public sealed class ElementalMissileImpact : Component, ICollisionHandler
{
    public ElementalMissile? missile_ref;

    public void OnCollisionEnter(Collision collision)
    {
        int layer = collision.OtherObject.Layer;
        if (layer == Layers.NameToLayer("Player")) Burst();
        if (layer == Layers.NameToLayer("Default")) Burst();
    }

    void Burst()
    {
        missile_ref!.MissileCollided(Transform);
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
    }
}
