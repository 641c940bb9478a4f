using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Something hanging or propped up (a sign, a light, a pipe) that comes down when shot: until its hit points run out
/// its body is held kinematic; then it falls under gravity, and landing on the player or an NPC at speed hurts them,
/// once each per fall.
/// </summary>
public sealed class FallingProp : Component, IDamageableProp, ICollisionHandler
{
    public float hitPoints = 20f;
    public float impactDamage = 40f;
    /// <summary>Least closing speed (m/s) of a strike that hurts.</summary>
    public float impactSpeed = 3f;
    public PhysicsBody? body;
    public bool falling;

    readonly List<Component> struck = new(4);
    bool reportedNoBody;

    protected override void OnCreated()
    {
        body ??= GetComponent<PhysicsBody>();
        if (body == null)
        {
            World.Log.Warning($"FallingProp on '{Object.Name}': no physics body; it cannot fall");
            reportedNoBody = true;
        }
        else if (!falling) body.IsKinematic = true;
    }

    public void ApplyDamage(float damage)
    {
        if (falling || !PropDamage.IsValid(this, damage)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Fall();
    }

    /// <summary>Lets it fall now, whatever its hit points.</summary>
    public void Fall()
    {
        if (falling) return;
        falling = true;
        struck.Clear();
        if (body == null)
        {
            if (!reportedNoBody) World.Log.Warning($"FallingProp on '{Object.Name}': no physics body; it cannot fall");
            reportedNoBody = true;
            return;
        }
        body.IsKinematic = false;
        body.UseGravity = true;
        body.WakeUp();
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (!falling || collision?.Other == null) return;
        if (!(collision.RelativeVelocity.Length() >= impactSpeed)) return;
        var other = collision.Other.Object;
        if (!float.IsFinite(impactDamage) || impactDamage <= 0f) return;

        var player = other.GetComponentInParent<PlayerState>();
        if (player != null)
        {
            if (FirstStrike(player)) player.ApplyDamage(impactDamage, Transform);
            return;
        }
        var character = other.GetComponentInParent<CharacterDamage>();
        if (character == null || !FirstStrike(character)) return;
        var dir = MathEx.SafeNormalize(character.Transform.Position - Transform.Position);
        var limb = other.GetComponent<BodyLocationDamage>();
        if (limb != null) limb.ApplyDamage(impactDamage, dir, Transform.Position, Transform, false, false, false);
        else character.ApplyDamage(impactDamage, dir, Transform.Position, Transform, false, false, collision.OtherBody, character.attackForce);
    }

    bool FirstStrike(Component victim)
    {
        if (struck.Contains(victim)) return false;
        struck.Add(victim);
        return true;
    }
}
