using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Framework;

/// <summary>
/// An NPC's gun: one ray per shot at the owner's last aim point, scattered so that the miss grows with distance,
/// damaging the player, another NPC or a prop, with a muzzle flash, a firing sound, and a tracer and trail through
/// the player's weapon effects.
/// </summary>
public sealed class NPCWeapon : Component, IFrameUpdate
{
    /// <summary>Damage per hit.</summary>
    public float damage = 10f;
    /// <summary>Half-width of the scatter at 1 m; at d metres the shot lands within d × this of the aim point.</summary>
    public float inaccuracy = 0.03f;
    /// <summary>Ray length.</summary>
    public float range = 60f;
    public int bulletMask = Layers.Mask(Layers.Default) | Layers.Mask(Layers.Props) | Layers.Mask(Layers.Ground)
        | Layers.Mask(Layers.Walls) | Layers.Mask(Layers.Characters) | Layers.Mask(Layers.Player) | Layers.Mask(Layers.Obstacles);
    /// <summary>Shown for <see cref="FlashTime"/> per shot.</summary>
    public SceneObject? muzzleFlash;
    public AudioClip? fireSnd;
    public float fireVolume = 1f;
    /// <summary>Ray origin; none: the owner's eye point.</summary>
    public Transform? muzzle;
    /// <summary>Plays <see cref="fireSnd"/>; none: one is added at the muzzle (or on this object) when created.</summary>
    public AudioSource? fireSource;
    /// <summary>How far ahead of the muzzle the tracer starts, and how far behind it bubbles rise under water.</summary>
    public float tracerDist = 1f, tracerDistSwim = 0.3f;
    /// <summary>Seconds the shot's trail takes to fade, and its width at the muzzle and at the far end.</summary>
    public float trailDuration = 0.3f, trailStartWidth = 0.045f, trailEndWidth = 0.02f;

    public const float FlashTime = 0.05f;

    AI? owner;
    float flashOffTime = float.NegativeInfinity;
    readonly List<RayHit> hits = new(8);

    /// <summary>Where the last shot was aimed after scatter, and what it struck (for the debug view and tests).</summary>
    public Vector3 LastShotDirection { get; private set; }
    public RayHit LastHit { get; private set; }

    protected override void OnCreated()
    {
        if (fireSource == null)
        {
            var host = muzzle != null ? muzzle.Object : Object;
            fireSource = host.AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MaxDistance = 60f; s.RollOff = AudioRollOff.Linear; });
        }
        muzzleFlash?.SetActive(false);
    }

    protected override void OnEnabled() => owner = GetComponent<AI>();

    protected override void OnDisabled() => HideFlash();

    void IFrameUpdate.OnFrame()
    {
        if (World.Clock.Time >= flashOffTime) HideFlash();
    }

    /// <summary>Hides the muzzle flash at once (a dying NPC drops its gun mid-shot).</summary>
    public void HideFlash()
    {
        flashOffTime = float.NegativeInfinity;
        if (muzzleFlash != null && !muzzleFlash.IsRemoved && muzzleFlash.ActiveSelf) muzzleFlash.SetActive(false);
    }

    /// <summary>Fires one shot at the owner's <c>lastVisibleTargetPosition</c>. A disabled gun does not fire.</summary>
    public void Fire()
    {
        if (!IsActiveAndEnabled) return;
        owner ??= GetComponent<AI>();
        if (owner == null)
        {
            World.Log.Warning($"{Object.Name}: NPC weapon has no AI beside it to aim with; shot skipped.");
            return;
        }

        var origin = muzzle != null ? muzzle.Position : Transform.Position + Vector3.UnitY * owner.eyeHeight;
        var aim = owner.lastVisibleTargetPosition;
        var toAim = aim - origin;
        float distance = toAim.Length();
        var direction = distance > 1e-4f && MathEx.IsFinite(toAim) ? toAim / distance : Transform.Forward;
        if (!(distance > 1e-4f) || !float.IsFinite(distance)) distance = 1f;

        // Scatter in the plane across the shot: a disc whose radius grows with distance, so far targets are missed more.
        float spread = float.IsFinite(inaccuracy) && inaccuracy > 0f ? inaccuracy : 0f;
        if (spread > 0f)
        {
            var side = Vector3.Cross(direction, Vector3.UnitY);
            if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            var up = Vector3.Cross(side, direction);
            var disc = World.Random.InsideUnitCircle() * (spread * distance);
            direction = Vector3.Normalize(direction * distance + side * disc.X + up * disc.Y);
        }
        LastShotDirection = direction;

        ShowEffects();
        LastHit = default;
        World.Physics.RaycastAll(origin, direction, range, bulletMask, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Collider == null || hit.Collider.Transform.IsChildOf(Transform)) continue;
            LastHit = hit;
            Damage(hit);
            break;
        }
        hits.Clear();
        ShowTrace(origin, direction);
    }

    /// <summary>The shot's tracer and its tinted trail, through the player's weapon effects when the scene has them.</summary>
    void ShowTrace(Vector3 origin, Vector3 direction)
    {
        var fx = WeaponEffects.Of(World);
        if (fx == null) return;
        fx.BulletTracers(direction, origin, tracerDist, tracerDistSwim, false);
        if (fx.enemyTrailPoolIndex < 0) return;
        var pool = ObjectPool.Of(World);
        var end = LastHit.Collider != null ? LastHit.Point : origin + direction * range;
        // A trail that ends in the player's eye would fill the screen: it stops a little short of them.
        if (LastHit.Collider != null && LastHit.Object.GetComponentInParent<PlayerState>() != null)
            end -= direction * MathF.Min(1.5f, 0.5f * Vector3.Distance(origin, end));
        var trail = pool?.Spawn(fx.enemyTrailPoolIndex, origin, Quaternion.Identity);
        if (trail != null) fx.EnemyBulletTrails(trail, origin, end, trailDuration, trailStartWidth, trailEndWidth);
    }

    void Damage(in RayHit hit)
    {
        var struck = hit.Object;
        var player = struck.GetComponentInParent<PlayerState>();
        if (player != null)
        {
            player.ApplyDamage(damage, Transform);
            return;
        }
        if (struck.Layer == Layers.Characters)
        {
            var npc = struck.GetComponentInParent<CharacterDamage>();
            npc?.ApplyDamage(damage, Vector3.Zero, Transform.Position, Transform, false, false, null, 0f);
        }
    }

    void ShowEffects()
    {
        if (muzzleFlash != null && !muzzleFlash.IsRemoved)
        {
            muzzleFlash.SetActive(true);
            flashOffTime = World.Clock.Time + FlashTime;
        }
        if (fireSnd != null && fireSource != null && fireSource.IsActiveAndEnabled) fireSource.PlayOneShot(fireSnd, fireVolume);
    }
}
