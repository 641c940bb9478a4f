using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// Hit points of a non-player character. Everything that hurts an NPC ends in <see cref="ApplyDamage"/>: it turns
/// the NPC on an attacker that has hurt it badly, cries out, asks the animation bridge for a flinch, and at zero
/// runs the death. An NPC with one rigid body or none is swapped for its corpse template (and counts off the
/// level's goal); one with several bodies goes limp itself, as a ragdoll, and drops its gun. Corpses and dropped
/// guns come from the scene's <see cref="TemplatePool"/>, prepared behind the loading bar (<see cref="KillLeftovers"/>).
/// </summary>
public sealed class CharacterDamage : Component, IFrameUpdate
{
    /// <summary>A hit from a hunter or any attacker starts a grudge only once the NPC is below this share of the
    /// hit points it started with.</summary>
    public const float RetaliationRatio = 0.65f;
    /// <summary>A backstab takes this many times the blow's damage.</summary>
    public const float BackstabFactor = 32f;
    const float HurtAnimDelay = 0.01f;
    const float ForceDelay = 0.02f;
    /// <summary>Blasts push as if they came from this far below their centre, so bodies are thrown up, not along the floor.</summary>
    const float BlastLift = 2.5f;
    const float PushRadius = 0.2f, PushDistance = 750f, PushImpulse = 10f;
    const float GunDropForward = 0.35f;

    private AI? AIComponent;
    private CorpseRemover? CorpseRemoverComponent;
    public float hitPoints = 100f;
    private float initialHitPoints;
    public float attackForce = 2.75f;
    public Template? gunItem;
    public SceneObject? gunObj;
    private SceneObject? gunInst;
    private readonly List<PhysicsBody> bodies = new();
    public bool ragdollActive;
    private bool ragdollState;
    public Template? deadReplacement;
    private SceneObject? dead;
    public List<AudioClip?> painSounds = new();
    private AudioSource? audioS;
    public AudioClip? dieSound;
    public bool notParent;
    public bool removeCorpse;
    public float bodyStayTime = 15f;
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    private DataComps? datacomps;
    private int randomNumber;
    public KillAllEnemiesMission? killEnemiesRef;
    public DamagedBodyPart lastDamagedPart = DamagedBodyPart.None;
    private INpcHurtAnimation? npcAnim_ref;
    private Vector3 attackerPos2;
    private Vector3 attackDir2;
    private Transform? myTransform;
    private bool explosionCheck;
    private int raymask = Layers.CharacterMask;

    // This NPC is one of the goal's enemies right now: added once per life, taken off once.
    private bool counted;
    private bool reportedNoAI;
    private readonly List<ArrowProjectile> arrows = new();
    private readonly float[] hurtDue = new float[16];
    private int hurtPending;

    // What tests and tools read of the private state.
    internal AI? AI => AIComponent;
    internal IReadOnlyList<PhysicsBody> Bodies => bodies;
    internal SceneObject? Corpse => dead;
    internal SceneObject? DroppedGun => gunInst;

    Transform Me => myTransform ?? Transform;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        CorpseRemoverComponent = GetComponent<CorpseRemover>();
        // Whether or not the body is to be cleared away, nothing clears a living NPC: the death decides.
        if (CorpseRemoverComponent != null && hitPoints > 0f) CorpseRemoverComponent.Enabled = false;
        AIComponent ??= GetComponent<AI>();
        if (AIComponent == null && !reportedNoAI)
        {
            reportedNoAI = true;
            World.Log.Error($"CharacterDamage on '{Object.Name}': no AI on the same object; the NPC takes damage but has no side, grudge or voice");
        }
        initialHitPoints = hitPoints;
        bodies.Clear();
        Object.GetComponentsInChildren(bodies, true);

        var hub = World.FindWithTag(Tags.DataBase);
        killEnemiesRef = hub?.GetComponent<KillAllEnemiesMission>() ?? killEnemiesRef;
        // Once per life: an NPC switched off and on again (or a corpse re-enabled) must not be counted twice, or
        // the goal could never reach zero.
        if (AIComponent != null && AIComponent.factionNum == Factions.Enemy && killEnemiesRef != null && !counted && hitPoints > 0f)
        {
            killEnemiesRef.EnemyCounter = killEnemiesRef.EnemyCounter + 1;
            counted = true;
        }
        audioS = GetComponent<AudioSource>();
        datacomps = hub?.GetComponent<DataComps>();
    }

    // A flinch due on an NPC switched off is stale by the time it comes back.
    protected override void OnDisabled() => hurtPending = 0;

    protected override void OnStarted()
    {
        npcAnim_ref = GetComponent<INpcHurtAnimation>();
    }

    /// <summary>The one way to hurt an NPC. <paramref name="bodyForce"/> is accepted for the callers' sake; the
    /// ragdoll's push uses <see cref="attackForce"/>.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, PhysicsBody? hitBody, float bodyForce)
    {
        // A dead NPC takes no damage and shows no reaction (NaN hit points count as dead too).
        if (!(hitPoints > 0f)) return;
        // NaN would read as lethal below, a negative amount would heal: neither is a hit.
        if (!float.IsFinite(damage) || damage < 0f)
        {
            World.Log.Warning($"CharacterDamage on '{Object.Name}': damage {damage} ignored (not a finite, non-negative amount)");
            return;
        }

        QueueHurtAnim();

        var ai = AIComponent;
        if (ai != null && !ai.damaged && !ai.huntPlayer && hitPoints / initialHitPoints < RetaliationRatio && attacker != null && !isExplosion)
            Retaliate(ai, attacker, isPlayer);

        if (hitPoints - damage > 0f)
        {
            if (IsBackstab(ai, isPlayer, isExplosion))
            {
                hitPoints -= BackstabFactor * damage;
                if (sloMoBackstab) StartPlayerSlowMotion(sloMoBackstabTime);
            }
            else
            {
                hitPoints -= damage;
                PlayPainSound();
            }
        }
        else
        {
            hitPoints = 0f;
        }

        attackerPos2 = Finite(attackerPos, Me.Position, "attacker position");
        attackDir2 = Finite(attackDir, Vector3.Zero, "attack direction");
        explosionCheck = isExplosion;
        if (ai != null) ai.attackedTime = World.Clock.Time;

        if (hitPoints > 0f) return;

        ai?.vocalFx?.Stop();
        // Strictly below the chance: a chance of 0 never slows the game, 1 always does.
        if (isPlayer && sloMoDeathChance > 0f && World.Random.Value() < sloMoDeathChance)
            StartPlayerSlowMotion(sloMoDeathTime);

        if (bodies.Count <= 1) Die();
        else if (!ragdollActive) RagDollDie(hitBody, bodyForce);
    }

    void Retaliate(AI ai, Transform attacker, bool isPlayer)
    {
        if (isPlayer)
        {
            if (ai.ignoreFriendlyFire) return;
            if (ai.playerObj != null) ai.target = ai.playerObj.Transform;
            var capsule = ai.FPSWalker != null ? ai.FPSWalker.capsule : null;
            ai.targetEyeHeight = capsule != null ? 0.25f * capsule.Height : 0f;
            ai.playerAttacked = true;
            ai.TargetAIComponent = null;
            ai.damaged = true;
            return;
        }
        var other = attacker.Object.GetComponent<AI>();
        if (other == null || other.factionNum == ai.factionNum) return;
        ai.target = attacker;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.damaged = true;
    }

    /// <summary>A blow from behind with a blade in the player's hand. Only the player's own non-blast hits count:
    /// another NPC's bullet or a grenade landing while the player happens to hold a knife is no backstab.</summary>
    bool IsBackstab(AI? ai, bool isPlayer, bool isExplosion)
    {
        if (ai == null || !ai.playerIsBehind || !isPlayer || isExplosion) return false;
        var weapon = ai.InventoryComponent?.currentWeaponBehavior;
        if (weapon is WeaponBehavior w) return w.meleeSwingDelay > 0f || w.meleeActive;
        return weapon is IWeaponView view && view.meleeSwingDelay > 0f;
    }

    void StartPlayerSlowMotion(float duration) => AIComponent?.InventoryComponent?.playerState?.StartSlowMotion(duration);

    /// <summary>Asks for the flinch a moment from now: the limb that was hit records itself only after this call
    /// returns. Kept as due times the frame hook works off rather than a routine per hit, so damage every frame (a
    /// blast, a fire) allocates nothing.</summary>
    void QueueHurtAnim()
    {
        // More hits than this inside one flinch's delay (a blast's fragments, a spray) add nothing a viewer could see.
        if (hurtPending == hurtDue.Length) return;
        hurtDue[hurtPending++] = World.Clock.Time + HurtAnimDelay;
    }

    void RunDueHurtAnims()
    {
        if (hurtPending == 0) return;
        float now = World.Clock.Time;
        int count = hurtPending, kept = 0;
        for (int i = 0; i < count; i++)
        {
            float due = hurtDue[i];
            if (due <= now) HurtAnim();
            else hurtDue[kept++] = due;
        }
        // Hits the reactions themselves caused wait their turn.
        for (int i = count; i < hurtPending; i++) hurtDue[kept++] = hurtDue[i];
        hurtPending = kept;
    }

    void HurtAnim() => npcAnim_ref?.AnimationHurtCaller(lastDamagedPart);

    void PlayPainSound()
    {
        if (painSounds.Count == 0) return;
        var clip = painSounds[0];
        if (painSounds.Count >= 2)
        {
            randomNumber = World.Random.Range(0, painSounds.Count);
            if (painSounds[randomNumber] != null) clip = painSounds[randomNumber];
        }
        if (clip == null || audioS == null) return;
        audioS.Clip = clip;
        audioS.Volume = datacomps != null ? datacomps.sfxVolume : 1f;
        audioS.Play();
    }

    void Unregister()
    {
        var ai = AIComponent;
        if (ai == null) return;
        ai.RegistryComponent?.UnregisterNPC(ai);
        if (ai.spawned && ai.SpawnerComponent != null) ai.SpawnerComponent.UnregisterSpawnedNPC(ai);
    }

    /// <summary>The NPC itself becomes the corpse.</summary>
    void RagDollDie(PhysicsBody? hitBody, float bodyForce)
    {
        _ = bodyForce;
        var ai = AIComponent;
        if (dieSound != null && painSounds.Count > 0)
        {
            randomNumber = World.Random.Range(0, painSounds.Count);
            PositionalSound.PlayClipAt(World, painSounds[randomNumber], Me.Position, 1f, 1f, 1f, 1f, 500f);
        }
        Unregister();
        if (ai != null)
        {
            if (ai.useMecanim) { if (ai.AnimatorComponent != null) ai.AnimatorComponent.Enabled = false; }
            else if (ai.AnimationComponent != null) ai.AnimationComponent.Enabled = false;
        }
        ragdollActive = true;
        if (ai?.NpcWeaponComponent is { } gun)
        {
            gun.muzzleFlash?.SetActive(false);
            gun.Enabled = false;
        }
        if (ai != null)
        {
            ai.StopAllRoutines();
            if (ai.agent != null) ai.agent.Enabled = false;
            ai.Enabled = false;
        }
        var push = forceRun.Running ? new ForceRun(this) : forceRun;
        push.Restart(hitBody);
        RunRoutine(ForceRoutine, push);
        SetUpRemover(CorpseRemoverComponent);
    }

    /// <summary>Pushes the ragdoll once it hangs loose (the pose switch happens in the frame hook).</summary>
    void ApplyForce(PhysicsBody? body)
    {
        if (explosionCheck)
        {
            if (!TryDirection(Me.Position - (attackerPos2 - BlastLift * Vector3.UnitY), out var dir)) return;
            for (int i = 0; i < bodies.Count; i++)
                if (!bodies[i].IsRemoved) bodies[i].AddImpulse(dir * World.Random.Range(2.5f, 4.5f));
        }
        else if (body != null && !body.IsRemoved)
        {
            body.AddImpulse(attackDir2 * attackForce);
        }
    }

    const string ForceRoutine = "ApplyForce";
    readonly ForceRun forceRun;

    public CharacterDamage() => forceRun = new ForceRun(this);

    /// <summary>The routine that waits <see cref="ForceDelay"/>, then pushes: a body of its own, kept, so a death
    /// starts it without allocating.</summary>
    sealed class ForceRun(CharacterDamage owner) : IEnumerator<Wait>
    {
        int state = -1;
        PhysicsBody? body;

        public bool Running => state >= 0;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Restart(PhysicsBody? hit)
        {
            body = hit;
            state = 0;
        }

        public bool MoveNext()
        {
            if (state == 0)
            {
                state = 1;
                Current = Wait.Seconds(ForceDelay);
                return true;
            }
            if (state == 1) owner.ApplyForce(body);
            Dispose();
            return false;
        }

        public void Reset() => Dispose();

        public void Dispose()
        {
            state = -1;
            body = null;
        }
    }

    /// <summary>The NPC is swapped for its corpse template.</summary>
    void Die()
    {
        var ai = AIComponent;
        if (dieSound != null) PositionalSound.PlayClipAt(World, dieSound, Me.Position, 1f, 1f, 1f, 1f, 500f);
        Unregister();
        ai?.agent?.Stop();
        if (ai != null)
        {
            ai.StopAllRoutines();
            // Left standing without a corpse template, a dead NPC must not stay a live target for the others.
            ai.Enabled = false;
        }
        if (deadReplacement == null) return;

        arrows.Clear();
        Object.GetComponentsInChildren(arrows, true);
        for (int i = 0; i < arrows.Count; i++) LoosenArrow(arrows[i]);

        dead = TemplatePool.Of(World).Take(deadReplacement, Me.Position, Me.Rotation);
        CorpseRemoverComponent = dead.GetComponent<CorpseRemover>();
        CopyTransformsRecurse(Me, dead.Transform);

        // The NPC's capsule stands where the corpse lies until the NPC goes at the end of the frame: it leaves the
        // world now (rather than each limb being told to ignore it, which grew lists on every kill).
        var capsule = ai?.FPSWalker != null ? ai.FPSWalker.capsule : null;
        if (capsule != null) capsule.Enabled = false;

        // The NPC goes at the end of the frame; until then its own limbs stand exactly where the corpse's lie,
        // and the push below must find the corpse, not them.
        if (ai != null)
            for (int i = 0; i < ai.colliders.Count; i++)
                if (ai.colliders[i] != null) ai.colliders[i].Enabled = false;
        // The carried gun goes with the NPC: only the ragdoll death drops one. A level that wants guns to find
        // places pickups.
        World.Physics.SyncTransforms();
        PushCorpse();

        SetUpRemover(CorpseRemoverComponent);

        if (notParent)
        {
            var parent = Me.Parent;
            if (parent == null)
            {
                World.Log.Warning($"CharacterDamage on '{Object.Name}': notParent is set but the NPC has no parent; removing the NPC itself");
                Object.Remove();
            }
            else parent.Object.Remove();
            return;
        }
        if (counted && killEnemiesRef != null)
        {
            counted = false;
            killEnemiesRef.EnemyCounter = killEnemiesRef.EnemyCounter - 1;
        }
        Object.Remove();
    }

    void PushCorpse()
    {
        if (World.Physics.SphereCast(attackerPos2, PushRadius, attackDir2, PushDistance, raymask, out var hit)
            && hit.Body != null && attackDir2.X != 0f)
        {
            hit.Body.AddImpulse(attackDir2 * PushImpulse);
            return;
        }
        if (explosionCheck)
        {
            if (!TryDirection(Me.Position - (attackerPos2 - BlastLift * Vector3.UnitY), out var up)) return;
            PushBodies(dead!, up, blast: true);
            return;
        }
        // A hit from the NPC's own spot (a burn) has no direction to fall in.
        if (!TryDirection(Me.Position - attackerPos2, out var away)) return;
        PushBodies(dead!, away, blast: false);
    }

    /// <summary>Every body of the corpse, depth first, switched off or not: a blast lifts each by a random amount, a
    /// shot pushes the chest. Walked in place rather than gathered into a list, which a corpse of 17 bodies grew by
    /// 576 B at each soldier's death.</summary>
    void PushBodies(SceneObject o, Vector3 direction, bool blast)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PhysicsBody b || b.IsRemoved) continue;
            if (blast) b.AddImpulse(direction * World.Random.Range(4.5f, 7.5f));
            else if (o.Name == Tags.ChestName) b.AddImpulse(direction * PushImpulse);
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) PushBodies(kids[i].Object, direction, blast);
    }

    void LoosenArrow(ArrowProjectile arrow)
    {
        arrow.Transform.SetParent(null, true);
        if (arrow.body != null) arrow.body.IsKinematic = false;
        if (arrow.boxCollider != null) arrow.boxCollider.IsTrigger = false;
        arrow.Object.Tag = Tags.Usable;
        arrow.falling = true;
    }

    void SetUpRemover(CorpseRemover? remover)
    {
        if (remover == null) return;
        if (removeCorpse)
        {
            remover.Enabled = true;
            remover.bodyStayTime = bodyStayTime;
        }
        else remover.Enabled = false;
    }

    /// <summary>Hides the carried gun and leaves its pickup on the ground in front of the NPC.</summary>
    void DropGun()
    {
        if (gunObj == null) return;
        var from = gunObj.Transform;
        var position = from.Position;
        // The pickup's model lies the other way up from the carried one.
        var rotation = from.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        gunObj.SetActive(false);
        if (gunItem == null) return;
        gunInst = TemplatePool.Of(World).Take(gunItem, position + Me.Forward * GunDropForward, rotation);
        if (gunStayTime > 0f && gunInst.GetComponent<WeaponPickup>() is { } pickup) pickup.DestroyAfter(gunStayTime);
    }

    void IFrameUpdate.OnFrame()
    {
        RunDueHurtAnims();
        if (bodies.Count < 2) return;
        if (!ragdollActive && !ragdollState) Animate();
        else if (ragdollActive && ragdollState) GoLimp();
    }

    /// <summary>Alive: the animation drives the limbs, the bodies follow.</summary>
    void Animate()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].IsKinematic = true;
        var ai = AIComponent;
        if (ai != null)
        {
            if (ai.useMecanim) { if (ai.AnimatorComponent != null) ai.AnimatorComponent.Enabled = true; }
            else if (ai.AnimationComponent != null)
            {
                ai.AnimationComponent.Enabled = true;
                ai.AnimationComponent.Play("idle");
            }
        }
        gunObj?.SetActive(true);
        if (gunInst != null)
        {
            TemplatePool.ReleaseOrRemove(World, gunInst);
            gunInst = null;
        }
        ragdollState = true;
    }

    /// <summary>Dead: the simulation takes the limbs over from the animation.</summary>
    void GoLimp()
    {
        var ai = AIComponent;
        if (ai != null)
        {
            if (ai.useMecanim)
            {
                if (ai.AnimatorComponent != null) ai.AnimatorComponent.Enabled = false;
            }
            else if (ai.AnimationComponent is ClipPlayer clips)
            {
                clips.StopAll();
                clips.Enabled = false;
            }
            var own = ai.colliders;
            var capsule = ai.FPSWalker != null ? ai.FPSWalker.capsule : null;
            bool playerActive = ai.playerObj != null && ai.playerObj.ActiveInHierarchy;
            for (int i = 0; i < own.Count; i++)
            {
                var c = own[i];
                if (c == null || c.IsRemoved) continue;
                for (int j = 0; j < own.Count; j++)
                    if (j != i && own[j] != null && !own[j].IsRemoved) World.Physics.IgnoreCollision(c, own[j], false);
                if (playerActive && capsule != null) World.Physics.IgnoreCollision(c, capsule);
            }
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].IsKinematic = false;
        if (gunObj != null) DropGun();
        ragdollState = false;
    }

    /// <summary>Puts <paramref name="dst"/> (a corpse) into the pose of <paramref name="src"/> (the NPC): the
    /// placement of the two roots, then each child of the corpse as the NPC's child of the same name, all the way
    /// down. Children without a namesake keep their own placement.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.SetPositionAndRotation(src.Position, src.Rotation);
        for (int i = 0; i < dst.ChildCount; i++)
        {
            var child = dst.GetChild(i);
            var name = child.Object.Name;
            for (int j = 0; j < src.ChildCount; j++)
            {
                var match = src.GetChild(j);
                if (match.Object.Name != name) continue;
                CopyTransformsRecurse(match, child);
                break;
            }
        }
    }

    static bool TryDirection(Vector3 v, out Vector3 direction)
    {
        float length = v.Length();
        if (!(length > 1e-5f) || !float.IsFinite(length))
        {
            direction = Vector3.Zero;
            return false;
        }
        direction = v / length;
        return true;
    }

    Vector3 Finite(Vector3 v, Vector3 fallback, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return v;
        World.Log.Warning($"CharacterDamage on '{Object.Name}': {what} {v} is not a number; using {fallback}");
        return fallback;
    }

    /// <summary>Whether this NPC counts toward the level's goal right now.</summary>
    public bool CountedTowardGoal => counted;

    /// <summary>
    /// For a mode that writes the goal itself (the cops-and-robbers side choice): enters this NPC as counted or
    /// not without changing the goal, so its death takes one off exactly when the written goal included it.
    /// </summary>
    public void EnterGoalCount(bool countedInGoal)
    {
        if (hitPoints > 0f) counted = countedInGoal;
    }

    /// <summary>
    /// For an NPC whose side changes while it lives: an NPC that becomes an enemy is added to the goal once, one
    /// that stops being an enemy is taken off. The dead are left alone (their count went with them).
    /// </summary>
    public void CountTowardGoal(bool enemy)
    {
        if (!(hitPoints > 0f)) return;
        killEnemiesRef ??= World.FindWithTag(Tags.DataBase)?.GetComponent<KillAllEnemiesMission>();
        if (killEnemiesRef == null || enemy == counted) return;
        counted = enemy;
        killEnemiesRef.EnemyCounter = killEnemiesRef.EnemyCounter + (enemy ? 1 : -1);
    }
}
