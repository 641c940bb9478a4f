using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// A trigger volume that sends listed NPCs to a point when the player walks in: once, or every time when
/// <see cref="repeatable"/>. Put it on an object with a trigger collider.
/// </summary>
public sealed class NPCMoveTrigger : Component, ITriggerHandler
{
    public List<AI> npcsToMove = new();
    public Transform? movePosition;
    public bool runToPos = true;
    /// <summary>The NPCs walk ahead of the player, so the player's own move orders leave them alone.</summary>
    public bool leadPlayer;
    public bool repeatable;

    bool fired;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.Object.CompareTag(Tags.Player)) return;
        if (fired && !repeatable) return;
        if (movePosition == null || movePosition.Object.IsRemoved)
        {
            World.Log.Warning($"{Object.Name}: move-order trigger has no move position; nobody moves.");
            return;
        }
        fired = true;
        var target = movePosition.Position;
        for (int i = 0; i < npcsToMove.Count; i++)
        {
            var ai = npcsToMove[i];
            if (ai == null || ai.IsRemoved || ai.Object.IsRemoved || !ai.IsActiveAndEnabled) continue;
            ai.leadPlayer = leadPlayer;
            ai.followed = true;
            ai.GoToPosition(target, runToPos);
        }
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
