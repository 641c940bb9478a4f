using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A pooled arrow. In flight it turns to point along its velocity and looks one physics step ahead along it; the
/// first thing it reaches takes <see cref="damage"/> + <see cref="damageBonus"/> as a player hit would, and the arrow
/// sticks there: kinematic, its collider a trigger, parented to what it struck. Set loose (its holder died or broke,
/// <see cref="falling"/>), it is plain physics again; once it lies still it is "Usable", and picking it up gives an
/// arrow back and returns it to the pool.
/// The bow writes the shot's fields after the pool has activated the arrow, so they are read in the arrow's next
/// step, never in <c>OnEnabled</c>.
/// </summary>
public sealed class ArrowProjectile : Component, IPhysicsStep, IFrameUpdate, ICollisionHandler
{
    public float damage = 60f;
    public float damageBonusBase = 40f;
    /// <summary>Bonus of this shot (the base times how long the string was held), written by the bow.</summary>
    public float damageBonus;
    /// <summary>0..1 strength of this shot: how deep the arrow sinks in.</summary>
    public float velocityFactor = 1f;
    /// <summary>Pool entry it goes back to; 0 means it was not pooled and is removed instead.</summary>
    public int poolIndex;
    /// <summary>Seconds it stays hidden after launch (it starts inside the near plane of the view).</summary>
    public float visibleDelay;
    /// <summary>Weapon refilled by one arrow when it is picked up.</summary>
    public int weaponNumber;
    /// <summary>Loose: drops under gravity and can be picked up once still.</summary>
    public bool falling;
    public PhysicsBody body = null!;
    public BoxCollider boxCollider = null!;
    /// <summary>What an arrow sticks in: everything but the player, water and the under-water ray's layer.</summary>
    public int hitMask = PhysicsLayers.All & ~((1 << Layers.Player) | (1 << Layers.Water) | (1 << Layers.NotUnderWaterRay));
    /// <summary>A flight that hits nothing for this long (shot into the sky) ends and the arrow goes back.</summary>
    public float maxFlightTime = 12f;

    enum Phase { Flying, Stuck, Loose, Resting, Done }

    const float RestSpeed = 0.15f, RestSpin = 1f, RestTime = 0.4f;

    Phase phase = Phase.Done;
    float launchTime, stillSince = float.NaN;
    float tipDistance;
    bool hidden, reportedBadFactor;
    Vector3 flightDirection = MathEx.Forward;
    Vector3 launchPosition;
    bool launchSeen;
    readonly List<MeshRenderer> renderers = new(2);

    /// <summary>The arrow is in flight (neither stuck, loose nor given back).</summary>
    public bool IsFlying => phase == Phase.Flying;
    /// <summary>Stuck in something.</summary>
    public bool IsStuck => phase == Phase.Stuck;
    /// <summary>Loose and lying still: it can be picked up.</summary>
    public bool IsResting => phase == Phase.Resting;
    /// <summary>What it is stuck in, while stuck.</summary>
    public Transform? StuckIn => phase == Phase.Stuck ? Transform.Parent : null;

    protected override void OnCreated()
    {
        body ??= GetComponent<PhysicsBody>()!;
        boxCollider ??= GetComponent<BoxCollider>()!;
        if (body == null || boxCollider == null)
            World.Log.Warning($"ArrowProjectile on '{Object.Name}': missing its {(body == null ? "physics body" : "box collider")}; it flies and sticks without it");
        if (body != null) body.ContinuousCollision = true;
        if (boxCollider != null) tipDistance = MathF.Max(0f, (boxCollider.Size.Z * 0.5f - boxCollider.Center.Z) * Transform.LossyScale.Z);
        Object.GetComponentsInChildren(renderers, includeInactive: true);
    }

    protected override void OnEnabled() => InitializeProjectile();

    /// <summary>Resets the arrow for a fresh flight: solid, under physics, hidden until its visible delay has passed,
    /// shot fields back to their defaults for the bow to write.</summary>
    public void InitializeProjectile()
    {
        phase = Phase.Flying;
        falling = false;
        damageBonus = 0f;
        velocityFactor = 1f;
        visibleDelay = 0f;
        stillSince = float.NaN;
        reportedBadFactor = false;
        launchSeen = false;
        launchTime = World.Clock.Time;
        if (Object.Tag == Tags.Usable) Object.Tag = SceneObject.Untagged;
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        if (boxCollider != null) boxCollider.IsTrigger = false;
        SetVisible(false);
    }

    // ---- per step and frame ----

    void IPhysicsStep.OnPhysicsStep()
    {
        switch (phase)
        {
            case Phase.Flying:
                if (falling) { BecomeLoose(); return; }
                Fly();
                break;
            case Phase.Stuck:
                if (falling) BecomeLoose();
                break;
            case Phase.Loose:
                WatchForRest();
                break;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (!hidden) return;
        float delay = float.IsFinite(visibleDelay) ? visibleDelay : 0f;
        if (phase != Phase.Flying || World.Clock.Time - launchTime >= delay) SetVisible(true);
    }

    void Fly()
    {
        if (!launchSeen)
        {
            launchSeen = true;
            launchPosition = Transform.Position;
            if (!float.IsFinite(velocityFactor))
            {
                if (!reportedBadFactor) World.Log.Warning($"ArrowProjectile on '{Object.Name}': shot strength {velocityFactor} is not a number; counted as 1");
                reportedBadFactor = true;
                velocityFactor = 1f;
            }
        }
        if (World.Clock.Time - launchTime > maxFlightTime)
        {
            GiveBack();
            return;
        }
        if (body == null) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (!(speed > 0.5f)) return;
        flightDirection = v / speed;
        Transform.Rotation = MathEx.LookRotation(flightDirection, MathF.Abs(flightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        float reach = tipDistance + speed * World.Clock.DeltaTime;
        if (World.Physics.Raycast(Transform.Position, flightDirection, reach, hitMask, out var hit))
            Stick(hit.Collider, hit.Point);
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        // The look-ahead ray misses a graze by the shaft's edge; the contact still stops the arrow where it touched.
        if (phase != Phase.Flying || falling || collision?.Other == null) return;
        var other = collision.Other;
        if (!PhysicsLayers.Contains(hitMask, other.Layer) || other.IsTrigger) return;
        Stick(other, collision.Point);
    }

    void WatchForRest()
    {
        if (body == null || body.IsKinematic)
        {
            Rest();
            return;
        }
        bool still = body.IsSleeping || (body.Velocity.Length() < RestSpeed && body.AngularVelocity.Length() < RestSpin);
        if (!still)
        {
            stillSince = float.NaN;
            return;
        }
        float now = World.Clock.Time;
        if (float.IsNaN(stillSince)) stillSince = now;
        if (now - stillSince >= RestTime) Rest();
    }

    void Rest()
    {
        phase = Phase.Resting;
        Object.Tag = Tags.Usable;
    }

    // ---- sticking ----

    void Stick(Collider struck, Vector3 point)
    {
        var dir = flightDirection;
        phase = Phase.Stuck;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (boxCollider != null) boxCollider.IsTrigger = true;
        float depth = 0.04f + 0.12f * Math.Clamp(velocityFactor, 0f, 1f);
        var t = Transform;
        t.Rotation = MathEx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        t.Position = point + dir * (depth - tipDistance);
        t.SetParent(struck.Transform, keepWorldPlacement: true);
        SetVisible(true);
        // Stuck first, hurt second: a kill lets go of the arrows in the body, and this one must be among them.
        Hurt(struck, dir);
    }

    void Hurt(Collider struck, Vector3 dir)
    {
        float amount = damage + damageBonus;
        if (!float.IsFinite(amount) || amount < 0f)
        {
            World.Log.Warning($"ArrowProjectile on '{Object.Name}': damage {damage} + {damageBonus} is not usable; hit deals nothing");
            return;
        }
        var obj = struck.Object;
        var attacker = PlayerTransform();
        bool hurt = false;
        CharacterDamage? victim = null;
        bool aliveBefore = false;
        switch (obj.Layer)
        {
            case Layers.Characters:
                victim = obj.GetComponentInParent<CharacterDamage>();
                aliveBefore = victim != null && victim.hitPoints > 0f;
                var character = obj.GetComponent<CharacterDamage>();
                var ai = obj.GetComponent<AI>();
                if (character != null && ai != null && ai.IsActiveAndEnabled)
                {
                    character.ApplyDamage(amount, dir, launchPosition, attacker, true, false, null, 0f);
                    hurt = true;
                }
                var limb = obj.GetComponent<BodyLocationDamage>();
                if (limb != null && limb.AIComponent != null && limb.AIComponent.IsActiveAndEnabled)
                {
                    limb.ApplyDamage(amount, dir, launchPosition, attacker, true, false, true);
                    hurt = true;
                }
                break;
            case Layers.Default:
                hurt = PropDamage.Apply(obj, amount);
                break;
            case Layers.Props:
                var breakable = obj.GetComponent<BreakableObject>();
                if (breakable != null)
                {
                    breakable.ApplyDamage(amount);
                    hurt = true;
                }
                break;
        }
        if (!hurt) return;
        var shooter = attacker?.Object.GetComponent<PlayerState>();
        shooter?.UpdateHitTime();
        if (aliveBefore && !(victim!.hitPoints > 0f)) shooter?.UpdateKillTime();
    }

    Transform? PlayerTransform()
        => World.Rendering.MainCamera?.Object.GetComponent<CameraController>()?.playerObj?.Transform;

    // ---- loose ----

    /// <summary>Lets go of what it is stuck in: it drops as plain physics and can be picked up once still.</summary>
    public void Drop()
    {
        if (phase == Phase.Done) return;
        falling = true;
        BecomeLoose();
    }

    void BecomeLoose()
    {
        phase = Phase.Loose;
        stillSince = float.NaN;
        if (Transform.Parent != null) Transform.SetParent(null, keepWorldPlacement: true);
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.WakeUp();
        }
        if (boxCollider != null) boxCollider.IsTrigger = false;
        Object.Tag = Tags.Usable;
        SetVisible(true);
    }

    /// <summary>The player's use action on a loose arrow: one arrow back to weapon <see cref="weaponNumber"/>, and
    /// the arrow returns to the pool. A flying or stuck arrow is not collected.</summary>
    public void PickUpItem(SceneObject user)
    {
        if (phase != Phase.Loose && phase != Phase.Resting) return;
        var weapon = user?.GetComponentInChildren<PlayerWeapons>(true)?.WeaponAt(weaponNumber);
        if (weapon == null)
        {
            World.Log.Warning($"ArrowProjectile on '{Object.Name}': '{user?.Name ?? "nobody"}' has no weapon {weaponNumber} to take the arrow");
            return;
        }
        if (weapon.ammo < weapon.maxAmmo) weapon.ammo++;
        GiveBack();
    }

    void GiveBack()
    {
        phase = Phase.Done;
        falling = false;
        Object.Tag = SceneObject.Untagged;
        var pool = poolIndex > 0 ? ObjectPool.Of(World) : null;
        if (pool != null) pool.Recycle(poolIndex, Object);
        else Object.Remove();
    }

    void SetVisible(bool visible)
    {
        hidden = !visible;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null && !renderers[i].IsRemoved) renderers[i].Enabled = visible;
    }
}
