using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Every NPC of the level, on the object named "NPC Manager". Answers the NPCs' "whom should I fight" query
/// (factions, the player's stance) and passes the player's move orders to the allies that follow him.
/// </summary>
/// <remarks>
/// An NPC removed by its spawn chance has already registered, so entries whose object is gone stay in
/// <see cref="npcs"/> until the next walk over the list, which skips and drops them. Dead NPCs leave by
/// <see cref="UnregisterNPC"/>.
/// </remarks>
public sealed class NPCRegistry : Component
{
    /// <summary>Every NPC that has started.</summary>
    public List<AI> npcs = new();
    /// <summary>The player as a target; taken from the main camera's controller when first needed.</summary>
    public SceneObject? playerObj;
    public PlayerWalker? walker;
    /// <summary>Told of each NPC the first time it is added (level rules that adjust newcomers listen here).</summary>
    public event Action<AI>? Registered;

    /// <summary>Stance factor on top of <c>sneakRangeMod</c> for a prone player.</summary>
    const float ProneRangeFactor = 0.75f;

    /// <summary>Adds an NPC once.</summary>
    public void Register(AI ai)
    {
        if (ai == null) return;
        if (npcs.Contains(ai)) return;
        npcs.Add(ai);
        Registered?.Invoke(ai);
    }

    /// <summary>Removes an NPC; after this it is never offered as a target. No error when it is not listed.</summary>
    public void UnregisterNPC(AI ai)
    {
        if (ai != null) npcs.Remove(ai);
    }

    /// <summary>
    /// Points <paramref name="ai"/> at the nearest enemy it may attack within <paramref name="range"/> of
    /// <paramref name="position"/>: another NPC of a hostile faction, or the player (never for faction 1; always for
    /// a hunter). Leaves the target unchanged when nothing qualifies.
    /// </summary>
    public void FindClosestTarget(SceneObject npcObj, AI ai, Vector3 position, float range, int faction)
    {
        if (ai == null) return;
        if (!float.IsFinite(range))
        {
            World.Log.Warning($"NPC registry: {npcObj?.Name ?? ai.Object.Name} asked for targets within {range} m; ignored.");
            return;
        }
        ResolvePlayer();

        // A sneaking player is only noticed up close, unless the NPC has already heard him fire.
        float playerRange = range;
        if (!ai.heardPlayer && walker != null)
        {
            if (walker.prone) playerRange = ai.sneakRangeMod * ProneRangeFactor * range;
            else if (walker.crouched) playerRange = ai.sneakRangeMod * range;
        }

        AI? nearest = null;
        float rangeSq = range * range;
        float nearestSq = rangeSq;
        for (int i = npcs.Count - 1; i >= 0; i--)
        {
            var other = npcs[i];
            if (other == null || other.IsRemoved || other.Object.IsRemoved)
            {
                npcs.RemoveAt(i);
                continue;
            }
            if (other == ai || !other.IsActiveAndEnabled || !MayAttack(faction, other.factionNum)) continue;
            float d2 = Vector3.DistanceSquared(position, other.Transform.Position);
            // The walk runs backwards (so purging is cheap); "<=" lets the earlier-registered NPC win a tie.
            if (d2 <= rangeSq && (nearest == null || d2 <= nearestSq))
            {
                nearest = other;
                nearestSq = d2;
            }
        }

        var player = playerObj != null && !playerObj.IsRemoved && playerObj.ActiveInHierarchy ? playerObj.Transform : null;
        if (player != null)
        {
            float playerSq = Vector3.DistanceSquared(position, player.Position);
            bool choosePlayer = ai.huntPlayer
                || (faction != Factions.Player && playerSq <= playerRange * playerRange && (nearest == null || playerSq < nearestSq));
            if (choosePlayer)
            {
                ai.target = player;
                ai.targetEyeHeight = PlayerEyeHeight();
                ai.TargetAIComponent = null;
                return;
            }
        }

        if (nearest == null) return;
        var t = nearest.Transform;
        ai.TargetAIComponent = nearest;
        ai.targetEyeHeight = nearest.eyeHeight;
        ai.target = t;
        ai.lastVisibleTargetPosition = t.Position + t.Up * nearest.eyeHeight;
    }

    /// <summary>Whether an NPC of <paramref name="faction"/> may attack an NPC of <paramref name="other"/>.</summary>
    public static bool MayAttack(int faction, int other) => faction switch
    {
        Factions.Player => other == Factions.Hunter || other == Factions.Enemy,
        Factions.Hunter => other == Factions.Player || other == Factions.Enemy,
        Factions.Enemy => other != Factions.Enemy,
        _ => false,
    };

    /// <summary>
    /// Sends every ally that follows the player (or was already ordered somewhere), and does not lead him, running
    /// to <paramref name="position"/>; each acknowledges with one of its move-order lines.
    /// </summary>
    public void MoveOrder(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            World.Log.Warning($"NPC registry: move order to {position} ignored (not a position).");
            return;
        }
        for (int i = npcs.Count - 1; i >= 0; i--)
        {
            var ai = npcs[i];
            if (ai == null || ai.IsRemoved || ai.Object.IsRemoved)
            {
                npcs.RemoveAt(i);
                continue;
            }
            if (!ai.IsActiveAndEnabled || ai.factionNum != Factions.Player) continue;
            if (!(ai.followPlayer || ai.orderedMove) || ai.leadPlayer) continue;
            ai.GoToPosition(position, true);
            ai.followPlayer = false;
            PlayMoveLine(ai);
        }
    }

    void PlayMoveLine(AI ai)
    {
        var source = ai.vocalFx;
        if (source == null) return;
        AudioClip? clip = World.Random.Value() < 0.5f ? ai.moveToFx1 ?? ai.moveToFx2 : ai.moveToFx2 ?? ai.moveToFx1;
        if (clip == null) return;
        source.SpatialBlend = 0f;
        source.Clip = clip;
        source.Play();
    }

    float PlayerEyeHeight() => walker?.capsule != null ? walker.capsule.Height * 0.25f : 0f;

    void ResolvePlayer()
    {
        if (playerObj != null && !playerObj.IsRemoved && walker != null) return;
        var controller = World.Rendering.MainCamera?.Object.GetComponent<CameraController>();
        if (controller?.playerObj != null) playerObj = controller.playerObj;
        if (playerObj != null && walker == null) walker = playerObj.GetComponent<PlayerWalker>();
    }
}
