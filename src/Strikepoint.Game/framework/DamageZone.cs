using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A trigger volume that hurts whoever stands in it (fire, acid, a live wire): the player and NPCs take
/// <see cref="damagePerSecond"/> in ticks of <see cref="tickInterval"/> seconds, the first on entering. Each victim is
/// counted once however many of its colliders are inside, and keeps its own tick clock, so walking in and out does
/// not dodge the damage nor double it.
/// </summary>
public sealed class DamageZone : Component, ITriggerHandler, IFrameUpdate
{
    public float damagePerSecond = 20f;
    public float tickInterval = 0.5f;

    struct Occupant
    {
        public Component victim;
        public int colliders;
        public float nextTick;
    }

    readonly List<Occupant> occupants = new(8);
    bool reportedBadValues;

    /// <summary>Victims inside now (the player and NPCs), for tests and the debug view.</summary>
    public int OccupantCount => occupants.Count;

    protected override void OnDisabled() => occupants.Clear();

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        var victim = VictimOf(other);
        if (victim == null) return;
        for (int i = 0; i < occupants.Count; i++)
        {
            if (occupants[i].victim != victim) continue;
            var o = occupants[i];
            o.colliders++;
            occupants[i] = o;
            return;
        }
        occupants.Add(new Occupant { victim = victim, colliders = 1, nextTick = World.Clock.Time });
    }

    void ITriggerHandler.OnTriggerStay(Collider other) { }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        var victim = VictimOf(other);
        if (victim == null) return;
        for (int i = 0; i < occupants.Count; i++)
        {
            if (occupants[i].victim != victim) continue;
            var o = occupants[i];
            if (--o.colliders <= 0) occupants.RemoveAt(i);
            else occupants[i] = o;
            return;
        }
    }

    static Component? VictimOf(Collider? other)
    {
        if (other == null) return null;
        var obj = other.Object;
        return (Component?)obj.GetComponentInParent<PlayerState>() ?? obj.GetComponentInParent<CharacterDamage>();
    }

    void IFrameUpdate.OnFrame()
    {
        if (occupants.Count == 0) return;
        float interval = tickInterval, dps = damagePerSecond;
        if (!(interval > 0f) || !float.IsFinite(interval) || !float.IsFinite(dps) || dps < 0f)
        {
            if (!reportedBadValues) World.Log.Warning($"DamageZone on '{Object.Name}': {damagePerSecond} per second every {tickInterval} s is not usable; using 20 every 0.5 s");
            reportedBadValues = true;
            interval = 0.5f;
            dps = 20f;
        }
        float now = World.Clock.Time;
        float amount = dps * interval;
        for (int i = occupants.Count - 1; i >= 0; i--)
        {
            var o = occupants[i];
            if (o.victim.IsRemoved || o.victim.Object.IsRemoved)
            {
                occupants.RemoveAt(i);
                continue;
            }
            if (now < o.nextTick) continue;
            o.nextTick += interval;
            if (o.nextTick <= now) o.nextTick = now + interval;
            occupants[i] = o;
            if (amount > 0f) Hurt(o.victim, amount);
        }
    }

    void Hurt(Component victim, float amount)
    {
        if (victim is PlayerState player) player.ApplyDamage(amount);
        else if (victim is CharacterDamage character)
            character.ApplyDamage(amount, Vector3.Zero, Transform.Position, null, false, false, null, 0f);
    }
}
