using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// Hit points of a non-player character. Everything that hurts an NPC ends in <see cref="ApplyDamage"/>.
/// For now a lethal hit unregisters the NPC and removes it; retaliation, pain sounds, the ragdoll or corpse
/// death, the weapon drop and the mission count come with the enemy-behaviour work.
/// </summary>
public sealed class CharacterDamage : Component
{
    // Several private fields are only used by the death sequence that comes with the enemy-behaviour work.
#pragma warning disable CS0169, CS0414
    private AI? AIComponent;
    // Typed as the corpse remover once that component is in the tree.
    private Component? CorpseRemoverComponent;
    public float hitPoints = 100f;
    private float initialHitPoints;
    public float attackForce = 2.75f;
    public Template? gunItem;
    public SceneObject? gunObj;
    private SceneObject? gunInst;
    private List<PhysicsBody> bodies = new();
    public bool ragdollActive;
    private bool ragdollState;
    public Template? deadReplacement;
    private SceneObject? dead;
    public List<AudioClip> painSounds = new();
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
    // Typed as the animation bridge once that component is in the tree.
    private Component? npcAnim_ref;
    private Vector3 attackerPos2;
    private Vector3 attackDir2;
    private Transform? myTransform;
    private bool explosionCheck;
    private int raymask = Layers.CharacterMask;
#pragma warning restore CS0169, CS0414

    protected override void OnEnabled()
    {
        myTransform = Transform;
        AIComponent ??= GetComponent<AI>();
        initialHitPoints = hitPoints;
        bodies.Clear();
        Object.GetComponentsInChildren(bodies, true);
        audioS = GetComponent<AudioSource>();
    }

    /// <summary>The one way to hurt an NPC.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, PhysicsBody? hitBody, float bodyForce)
    {
        if (hitPoints <= 0f) return;
        if (!float.IsFinite(damage) || damage < 0f)
        {
            World.Log.Warning($"{Object.Name}: ignored damage of {damage} (not a finite, non-negative amount).");
            return;
        }
        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        if (AIComponent != null) AIComponent.attackedTime = World.Clock.Time;
        hitPoints = hitPoints - damage > 0f ? hitPoints - damage : 0f;
        if (hitPoints > 0f) return;

        // The full death sequence (ragdoll or corpse, weapon drop, mission count) comes with the enemy-behaviour work.
        if (AIComponent != null)
        {
            AIComponent.RegistryComponent?.UnregisterNPC(AIComponent);
            if (AIComponent.spawned && AIComponent.SpawnerComponent != null)
                AIComponent.SpawnerComponent.UnregisterSpawnedNPC(AIComponent);
            AIComponent.Enabled = false;
        }
        Object.Remove();
    }
}
