using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// On the player's weapon root: the visible traces of shots. The flesh burst of a hit, bullet marks chosen by the
/// struck surface (<see cref="SurfaceTags"/>) with a burst of sparks, chips or dust, tracers for the player's and
/// the enemies' shots (bubbles under water), fading line trails, and the explosion burst of barrels, mines and
/// grenades. Bursts, tracers and the explosion are single objects moved to each use; marks and trails come from
/// the object pool, so a shot creates nothing.
/// </summary>
public sealed class WeaponEffects : Component, IWeaponEffects
{
    // ======== designer values ========

    public SceneObject? weaponObj;
    /// <summary>The inventory's current weapon; refreshed on start and by every <see cref="ImpactEffects"/>.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWalker? FPSWalkerComponent;
    /// <summary>The single flesh-impact object (with a particle system), moved to each flesh hit.</summary>
    public SceneObject? fleshImpact;
    /// <summary>The explosion object: particle systems on it and its children.</summary>
    public SceneObject? explosion;
    public ParticleEmitter? npcTracerParticles, playerTracerParticles, bubbleParticles;
    /// <summary>Object-pool indices of the bullet-mark templates per surface (gun).</summary>
    public int[] dirtMarksID = [], metalMarksID = [], woodMarksID = [], glassMarksID = [], stoneMarksID = [];
    /// <summary>Object-pool indices of the melee mark templates.</summary>
    public int[] dirtMarksMeleeID = [], metalMarksMeleeID = [], woodMarksMeleeID = [];
    /// <summary>The impact bursts by surface kind (single emitters moved to each hit; optional).</summary>
    public ParticleEmitter? dustBurst, sparkBurst, chipBurst, shardBurst;
    /// <summary>Particles each impact burst sends out.</summary>
    public int burstParticles = 8;
    /// <summary>Pool indices of the trail templates the player's and the enemies' shots may take (−1: none).</summary>
    public int playerTrailPoolIndex = -1, enemyTrailPoolIndex = -1;

    // ======== run-time state ========

    /// <summary>Pool index chosen for the last mark.</summary>
    public int markObjID;
    /// <summary>The impact object of the last call.</summary>
    public SceneObject? impactObj;
    /// <summary>The trail of the last trail call.</summary>
    public LineRenderer? S_Trail;

    PlayerWeapons? inventory;
    MouseLook? mouseLook;
    bool reportedNoPool;

    /// <summary>The player's weapon effects in <paramref name="world"/>, or null (NPC guns and blasts look here).</summary>
    public static WeaponEffects? Of(World world)
    {
        var fx = world.Services.Get<WeaponEffects>();
        if (fx != null && !fx.IsRemoved && !fx.Object.IsRemoved) return fx;
        if (fx != null) world.Services.Remove<WeaponEffects>();
        return null;
    }

    // ======== lifecycle ========

    protected override void OnCreated() => World.Services.Set(this);

    protected override void OnRemoved()
    {
        if (World.Services.Get<WeaponEffects>() == this) World.Services.Remove<WeaponEffects>();
    }

    protected override void OnStarted()
    {
        weaponObj = Object;
        inventory = GetComponentInChildren<PlayerWeapons>(true);
        WeaponBehaviorComponent = inventory?.currentWeaponBehavior as WeaponBehavior;
        var cameraController = World.Rendering.MainCamera?.Object.GetComponent<CameraController>() ?? GetComponentInParent<CameraController>(true);
        FPSWalkerComponent = cameraController?.playerObj?.GetComponent<PlayerWalker>() ?? GetComponentInParent<PlayerWalker>(true);
        mouseLook = GetComponentInParent<MouseLook>(true) ?? cameraController?.playerObj?.GetComponentInChildren<MouseLook>(true);
    }

    // ======== flesh ========

    /// <summary>The flesh burst of one hit; true when one was shown. The two flags do not change the result.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool npcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        if (inventory != null) WeaponBehaviorComponent = inventory.currentWeaponBehavior as WeaponBehavior;
        if (hitcol == null || !hitcol.Object.CompareTag(SurfaceTags.Flesh)) return false;
        impactObj = fleshImpact;
        if (impactObj == null) return true;
        var t = impactObj.Transform;
        t.Position = hitPoint;
        t.Rotation = rayNormal == Vector3.Zero ? MathEx.FromEuler(0f, 1f, 0f) : MathEx.FromToRotation(Vector3.UnitY, rayNormal);
        impactObj.GetComponent<ParticleEmitter>()?.Play();
        return true;
    }

    // ======== marks ========

    /// <summary>One mark where <paramref name="hit"/> struck, from the surface's list, and the surface's burst.</summary>
    public void BulletMarks(in RayHit hit, bool meleeAttack)
    {
        var col = hit.Collider;
        string tag = col != null ? col.Object.Tag : SceneObject.Untagged;
        var list = SurfaceTags.Marks(this, tag, meleeAttack);
        // Drawn even when no mark follows, as the mark table is read before the checks.
        markObjID = list != null && list.Length > 0 ? list[World.Random.Range(0, list.Length)] : -1;
        if (col == null) return;
        var struck = col.Object;
        if (struck.Layer == Layers.Characters) return;
        PlayBurst(SurfaceTags.BurstOf(tag), hit.Point, hit.Normal);
        if (struck.Layer == Layers.NoBulletMarks || !SurfaceTags.TakesMarks(tag) || markObjID < 0) return;

        var pool = ObjectPool.Of(World);
        if (pool == null)
        {
            if (!reportedNoPool) World.Log.Warning($"{Object.Name}: no object pool in the level; shots leave no marks.");
            reportedNoPool = true;
            return;
        }
        var mark = pool.Spawn(markObjID, hit.Point + hit.Normal * 0.025f, Quaternion.Identity);
        if (mark == null || mark.Transform.ChildCount == 0) return;
        var d = mark.Transform.GetChild(0);
        var fader = d.Object.GetComponent<DecalFader>();
        if (fader == null) return;
        var p = fader.parentObj;
        var m = fader.myTransform;
        fader.InitializeDecal();
        m.SetParent(null);
        d.Rotation = MathEx.FromToRotation(Vector3.UnitY, hit.Normal);
        var s = m.LocalScale;

        var target = col.Transform;
        p.SetParent(target);
        p.LocalScale = Vector3.One;
        p.Rotation = target.Rotation;
        p.LocalScale = ScaleCompensation(target);

        m.SetParent(p);
        m.LocalScale = s;
        var random = World.Random;
        int degrees;
        if (!meleeAttack)
        {
            float r = random.Range(-0.25f, 0.25f);
            m.LocalScale += new Vector3(r, 0f, r);
            degrees = random.Range(-50, 50);
        }
        else degrees = random.Range(-70, 70);
        m.RotateAround(hit.Point, hit.Normal, degrees);
    }

    /// <summary>The local scale that undoes the struck object's stretch, so a mark keeps its own shape: the object's
    /// own scale when it is scaled or stands at the root, else its parent's when that is scaled.</summary>
    public static Vector3 ScaleCompensation(Transform struck)
    {
        var own = struck.LocalScale;
        if (own != Vector3.One || struck.Parent == null) return Reciprocal(own);
        var parent = struck.Parent.LocalScale;
        return parent != Vector3.One ? Reciprocal(parent) : Vector3.One;
    }

    static Vector3 Reciprocal(Vector3 v) => new(Inverse(v.X), Inverse(v.Y), Inverse(v.Z));

    // A flat axis cannot be undone; leave it alone rather than blow the mark up to infinity.
    static float Inverse(float f) => f != 0f && float.IsFinite(f) ? 1f / f : 1f;

    void PlayBurst(SurfaceTags.Burst kind, Vector3 point, Vector3 normal)
    {
        var burst = kind switch
        {
            SurfaceTags.Burst.Dust => dustBurst,
            SurfaceTags.Burst.Sparks => sparkBurst,
            SurfaceTags.Burst.Chips => chipBurst,
            SurfaceTags.Burst.Shards => shardBurst,
            _ => null,
        };
        if (burst == null || !burst.IsActiveAndEnabled) return;
        var t = burst.Transform;
        t.Position = point + normal * 0.02f;
        t.Rotation = normal == Vector3.Zero ? Quaternion.Identity : MathEx.FromToRotation(Vector3.UnitY, normal);
        burst.Emit(burstParticles);
    }

    // ======== tracers and trails ========

    /// <summary>A tracer ahead of the shot, or bubbles behind the muzzle when the player is under water.</summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        bool thirdPerson = mouseLook != null && mouseLook.thirdPerson;
        var tracer = isPlayer && !thirdPerson ? playerTracerParticles : npcTracerParticles;
        var rotation = MathEx.LookRotation(direction);
        if (FPSWalkerComponent == null || !FPSWalkerComponent.underWater)
        {
            if (tracer == null) return;
            tracer.Transform.SetPositionAndRotation(position + direction * tracerDist, rotation);
            tracer.Play();
        }
        else if (bubbleParticles != null)
        {
            bubbleParticles.Transform.SetPositionAndRotation(position - direction * tracerDistSwim, rotation);
            bubbleParticles.Play();
        }
    }

    /// <summary>A white trail from <paramref name="initialPos"/> to <paramref name="finalPos"/> that fades out.</summary>
    public void BulletTrails(SceneObject? poolTrail, Vector3 initialPos, Vector3 finalPos, float duration, float startWidth, float endWidth)
    {
        if (!SetTrail(poolTrail, initialPos, finalPos, startWidth, endWidth)) return;
        fadeTrail(S_Trail!, duration);
    }

    /// <summary>An enemy's trail: the same, tinted orange so the player sees where fire comes from.</summary>
    public void EnemyBulletTrails(SceneObject? poolTrail, Vector3 initialPos, Vector3 finalPos, float duration, float startWidth, float endWidth)
    {
        if (!SetTrail(poolTrail, initialPos, finalPos, startWidth, endWidth)) return;
        fadeEnemyTrail(S_Trail!, duration);
    }

    bool SetTrail(SceneObject? poolTrail, Vector3 initialPos, Vector3 finalPos, float startWidth, float endWidth)
    {
        S_Trail = poolTrail?.GetComponent<LineRenderer>();
        if (S_Trail == null) return false;
        S_Trail.SetWidth(startWidth, endWidth);
        S_Trail.SetPosition(0, initialPos);
        S_Trail.SetPosition(1, finalPos);
        return true;
    }

    /// <summary>Fades a player's trail in steps of 0.1 s over <paramref name="duration"/>, then switches it off.
    /// A trail with a <see cref="TrailFade"/> steps itself (no routine object per shot); any other runs as a
    /// routine.</summary>
    public void fadeTrail(LineRenderer currentTrail, float duration) => StartFade(currentTrail, duration, enemy: false);

    public void fadeEnemyTrail(LineRenderer currentTrail, float duration) => StartFade(currentTrail, duration, enemy: true);

    void StartFade(LineRenderer trail, float duration, bool enemy)
    {
        var stepper = trail.GetComponent<TrailFade>();
        if (stepper != null) stepper.Begin(duration, enemy);
        else StartRoutine(FadeCo(trail, duration, enemy));
    }

    IEnumerator<Wait> FadeCo(LineRenderer trail, float duration, bool enemy)
    {
        float d = duration;
        while (true)
        {
            if (!TrailFade.Step(trail, d, duration, enemy)) yield break;
            yield return Wait.Seconds(TrailFade.StepSeconds);
            d -= TrailFade.StepSeconds;
        }
    }

    // ======== explosion ========

    /// <summary>Moves the explosion object to <paramref name="position"/> and plays its particle systems and those
    /// of its direct children.</summary>
    public void ExplosionEffect(Vector3 position)
    {
        if (explosion == null) return;
        explosion.Transform.Position = position;
        explosion.GetComponent<ParticleEmitter>()?.Play();
        var children = explosion.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.GetComponent<ParticleEmitter>()?.Play();
    }
}
