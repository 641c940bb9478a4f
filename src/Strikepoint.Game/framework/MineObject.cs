using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A land mine: goes off when the player or an NPC steps into its trigger, or when shot or caught in a blast.
/// A light on top blinks slowly while it waits and fast once it is set off, for the short moment before the blast.
/// </summary>
public sealed class MineObject : Component, IDamageableProp, ITriggerHandler, IFrameUpdate
{
    public float hitPoints = 10f;
    public float damage = 120f;
    public float radius = 4.5f;
    /// <summary>Seconds from being set off to the blast: the click before the bang.</summary>
    public float fuse = 0.25f;
    /// <summary>Shown and hidden to blink (content: a small red lamp); none: no blinking.</summary>
    public SceneObject? blinkObj;
    public float blinkInterval = 1f;
    public float blinkOnTime = 0.12f;
    public AudioClip? armSound;

    bool triggered, exploded;
    float triggeredAt;

    public bool IsTriggered => triggered;
    public bool HasExploded => exploded;

    public void ApplyDamage(float damage)
    {
        if (triggered || !PropDamage.IsValid(this, damage)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) SetOff();
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (triggered || other == null) return;
        if (IsVictim(other.Object) || IsVictim(other.Transform.Root.Object)) SetOff();
    }

    void ITriggerHandler.OnTriggerStay(Collider other) { }

    void ITriggerHandler.OnTriggerExit(Collider other) { }

    static bool IsVictim(SceneObject o) => o.CompareTag(Tags.Player) || o.CompareTag(Tags.NPC);

    /// <summary>Sets the mine off now, whatever its hit points.</summary>
    public void SetOff()
    {
        if (triggered || Object.IsRemoved) return;
        triggered = true;
        triggeredAt = World.Clock.Time;
        PositionalSound.PlayClipAt(World, armSound, Transform.Position, 1f, 1f, 1f, 1f, 60f);
        float wait = float.IsFinite(fuse) && fuse > 0f ? fuse : 0f;
        if (wait > 0f && Object.ActiveInHierarchy) StartRoutine("Fuse", FuseCo(wait));
        else Explode();
    }

    IEnumerator<Wait> FuseCo(float wait)
    {
        yield return Wait.Seconds(wait);
        Explode();
    }

    void Explode()
    {
        if (exploded) return;
        exploded = true;
        Detonation.Finish(Object, radius, damage);
    }

    void IFrameUpdate.OnFrame()
    {
        if (blinkObj == null || blinkObj.IsRemoved) return;
        bool on;
        float now = World.Clock.Time;
        if (triggered) on = ((int)((now - triggeredAt) * 16f) & 1) == 0;
        else
        {
            float interval = blinkInterval > 0f && float.IsFinite(blinkInterval) ? blinkInterval : 1f;
            on = now % interval < blinkOnTime;
        }
        if (blinkObj.ActiveSelf != on) blinkObj.SetActive(on);
    }
}
