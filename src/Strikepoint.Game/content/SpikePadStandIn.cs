using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>A spike pad: while the player stands on it, a share of <see cref="damagePerSecond"/> every
/// <see cref="interval"/> seconds of game time, through the player's own damage rule.</summary>
/// <remarks>HACK: a stand-in until the framework's damage zone exists; it does the same to NPCs.</remarks>
public sealed class SpikePadStandIn : Component, ITriggerHandler, IFrameUpdate
{
    public float damagePerSecond = 20f;
    public float interval = 0.5f;

    PlayerState? inside;
    float nextHit;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player)) return;
        inside = other.Object.GetComponent<PlayerState>();
        nextHit = World.Clock.Time;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(Tags.Player)) inside = null;
    }

    void IFrameUpdate.OnFrame()
    {
        if (inside == null || inside.IsRemoved) return;
        float now = World.Clock.Time;
        if (now < nextHit) return;
        nextHit = now + interval;
        inside.ApplyDamage(damagePerSecond * interval);
    }
}
