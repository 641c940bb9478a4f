using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// What a blast does to everything around it: one overlap query, damage falling off linearly from full at the
/// centre to nothing at the radius (measured to the nearest point of each thing's collider), each character hit
/// once through its nearest limb, the player once, each prop once, and a shove for every loose body. Barrels,
/// mines and grenades all go through here, so chain reactions follow from barrels taking blast damage.
/// </summary>
public static class ExplosionDamage
{
    /// <summary>Layers a blast reaches: props (0, 1), characters and limbs (13), the player (14), obstacles (20).</summary>
    public const int Mask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Characters) | (1 << Layers.Player) | (1 << Layers.Obstacles);

    /// <summary>Impulse (N·s) per point of damage a body receives, along the line from the centre (a little upward).</summary>
    public const float ImpulsePerDamage = 0.05f;

    struct CharacterHit
    {
        public CharacterDamage character;
        public BodyLocationDamage? limb;
        public float limbDistance, anyDistance;
        public Vector3 limbPoint, anyPoint;
        public PhysicsBody? anyBody;
    }

    struct Hit<T>
    {
        public T target;
        public float distance;
        public Vector3 point;
    }

    // Lists per nesting depth: a mine set off by this blast may explode inside it and run its own.
    sealed class Scratch
    {
        public readonly List<Frame> frames = new();
        public int depth;
    }

    sealed class Frame
    {
        public readonly List<Collider> colliders = new(64);
        public readonly List<CharacterHit> characters = new(16);
        public readonly List<Hit<PlayerState>> players = new(2);
        public readonly List<Hit<SceneObject>> props = new(16);
        public readonly List<Hit<PhysicsBody>> bodies = new(32);

        public void Clear()
        {
            colliders.Clear();
            characters.Clear();
            players.Clear();
            props.Clear();
            bodies.Clear();
        }
    }

    /// <summary>Damage a blast of <paramref name="damage"/> and <paramref name="radius"/> deals at a distance.</summary>
    public static float DamageAt(float distance, float radius, float damage)
    {
        if (!(radius > 0f) || !(damage > 0f)) return 0f;
        float falloff = 1f - Math.Max(distance, 0f) / radius;
        return falloff > 0f ? damage * falloff : 0f;
    }

    /// <summary>Sets off a blast at <paramref name="center"/>. <paramref name="byPlayer"/> marks character hits as the
    /// player's (a thrown grenade; barrels and mines are not). Returns how many receivers took damage.</summary>
    public static int Apply(World world, Vector3 center, float radius, float damage, Transform? attacker, bool byPlayer)
    {
        if (world == null) return 0;
        if (!MathEx.IsFinite(center) || !float.IsFinite(radius) || !(radius > 0f) || !float.IsFinite(damage) || damage < 0f)
        {
            world.Log.Warning($"ExplosionDamage: blast at {center} with radius {radius} and damage {damage} ignored (not usable numbers)");
            return 0;
        }

        var scratch = world.Services.Get<Scratch>();
        if (scratch == null)
        {
            scratch = new Scratch();
            world.Services.Set(scratch);
        }
        if (scratch.depth == scratch.frames.Count) scratch.frames.Add(new Frame());
        var frame = scratch.frames[scratch.depth++];
        try
        {
            Gather(world, frame, center, radius);
            return Deal(frame, center, radius, damage, attacker, byPlayer);
        }
        finally
        {
            frame.Clear();
            scratch.depth--;
        }
    }

    static void Gather(World world, Frame frame, Vector3 center, float radius)
    {
        var colliders = frame.colliders;
        world.Physics.OverlapSphere(center, radius, Mask, colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || c.IsRemoved || c.Object.IsRemoved) continue;
            var bounds = c.Bounds;
            var point = Vector3.Clamp(center, bounds.Min, bounds.Max);
            float distance = Vector3.Distance(center, point);
            var obj = c.Object;

            var player = obj.GetComponentInParent<PlayerState>();
            if (player != null)
            {
                Nearest(frame.players, player, distance, point);
                continue;
            }

            var character = obj.GetComponentInParent<CharacterDamage>(true);
            if (character != null)
            {
                AddCharacter(frame.characters, character, obj.GetComponent<BodyLocationDamage>(), c.Body, distance, point);
            }
            else if (PropDamage.FirstTaker(obj) != null || obj.GetComponent<FallingProp>() != null)
            {
                Nearest(frame.props, obj, distance, point);
            }

            var body = c.Body;
            if (body != null && !body.IsKinematic) Nearest(frame.bodies, body, distance, point);
        }
    }

    static int Deal(Frame frame, Vector3 center, float radius, float damage, Transform? attacker, bool byPlayer)
    {
        int dealt = 0;
        for (int i = 0; i < frame.players.Count; i++)
        {
            var p = frame.players[i];
            float amount = DamageAt(p.distance, radius, damage);
            if (amount <= 0f || p.target.IsRemoved) continue;
            p.target.ApplyDamage(amount, attacker, from: center);
            dealt++;
        }

        // The player's own blast (a thrown grenade) counts its hits and kills like a shot does.
        var thrower = byPlayer ? attacker?.Object.GetComponent<PlayerState>() : null;
        for (int i = 0; i < frame.characters.Count; i++)
        {
            var h = frame.characters[i];
            if (h.character.IsRemoved) continue;
            bool aliveBefore = h.character.hitPoints > 0f;
            if (h.limb != null && !h.limb.IsRemoved)
            {
                float amount = DamageAt(h.limbDistance, radius, damage);
                if (amount <= 0f) continue;
                h.limb.ApplyDamage(amount, Direction(center, h.limbPoint), center, attacker, byPlayer, true, true);
            }
            else
            {
                float amount = DamageAt(h.anyDistance, radius, damage);
                if (amount <= 0f) continue;
                h.character.ApplyDamage(amount, Direction(center, h.anyPoint), center, attacker, byPlayer, true, h.anyBody, h.character.attackForce);
            }
            dealt++;
            if (thrower == null) continue;
            thrower.UpdateHitTime();
            if (aliveBefore && !(h.character.hitPoints > 0f)) thrower.UpdateKillTime();
        }

        for (int i = 0; i < frame.props.Count; i++)
        {
            var p = frame.props[i];
            float amount = DamageAt(p.distance, radius, damage);
            if (amount <= 0f) continue;
            if (PropDamage.Apply(p.target, amount)) dealt++;
        }

        for (int i = 0; i < frame.bodies.Count; i++)
        {
            var b = frame.bodies[i];
            if (b.target.IsRemoved || b.target.Object.IsRemoved || !b.target.IsActiveAndEnabled || b.target.IsKinematic) continue;
            float amount = DamageAt(b.distance, radius, damage);
            if (amount <= 0f) continue;
            var away = b.target.Position - center;
            var dir = MathEx.SafeNormalize(away + Vector3.UnitY * (0.5f * MathF.Max(away.Length(), 0.5f)));
            if (dir == Vector3.Zero) dir = Vector3.UnitY;
            b.target.AddImpulse(dir * (amount * ImpulsePerDamage));
        }
        return dealt;
    }

    static Vector3 Direction(Vector3 center, Vector3 point)
    {
        var d = MathEx.SafeNormalize(point - center);
        return d == Vector3.Zero ? Vector3.UnitY : d;
    }

    static void Nearest<T>(List<Hit<T>> list, T target, float distance, Vector3 point) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].target, target)) continue;
            if (distance < list[i].distance) list[i] = new Hit<T> { target = target, distance = distance, point = point };
            return;
        }
        list.Add(new Hit<T> { target = target, distance = distance, point = point });
    }

    static void AddCharacter(List<CharacterHit> list, CharacterDamage character, BodyLocationDamage? limb, PhysicsBody? body, float distance, Vector3 point)
    {
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].character == character) { at = i; break; }
        var h = at >= 0 ? list[at] : new CharacterHit { character = character, limbDistance = float.MaxValue, anyDistance = float.MaxValue };
        if (limb != null && distance < h.limbDistance)
        {
            h.limb = limb;
            h.limbDistance = distance;
            h.limbPoint = point;
        }
        if (distance < h.anyDistance)
        {
            h.anyDistance = distance;
            h.anyPoint = point;
            h.anyBody = body;
        }
        if (at >= 0) list[at] = h;
        else list.Add(h);
    }
}
