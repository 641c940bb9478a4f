using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A prop that shots and blasts break: when its hit points run out it puts its broken version in its place, lets
/// go of the marks and arrows stuck in it, and goes away.
/// </summary>
public sealed class BreakableObject : Component, IDamageableProp
{
    public float hitPoints = 40f;
    /// <summary>What is left of it (debris); none: it just vanishes.</summary>
    public Template? brokenTemplate;
    public AudioClip? breakSound;
    public float breakVolume = 1f;

    bool broken;

    public bool IsBroken => broken;

    public void ApplyDamage(float damage)
    {
        if (broken || !PropDamage.IsValid(this, damage)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Break();
    }

    /// <summary>Breaks it now, whatever its hit points.</summary>
    public void Break()
    {
        if (broken || Object.IsRemoved) return;
        broken = true;
        hitPoints = 0f;
        StuckItems.Release(Object);
        var t = Transform;
        if (brokenTemplate != null) World.Spawn(brokenTemplate, t.Position, t.Rotation);
        PositionalSound.PlayClipAt(World, breakSound, t.Position, breakVolume, 1f, 1f, 1f, 500f);
        Object.Remove();
    }
}
