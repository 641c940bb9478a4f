using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>Every NPC of the level; answers "who should I fight" and passes the player's move orders to allies.</summary>
public sealed class NPCRegistry : Component
{
    public List<AI> npcs = new();

    public void Register(AI ai)
    {
        if (ai != null && !npcs.Contains(ai)) npcs.Add(ai);
    }

    public void UnregisterNPC(AI ai) => npcs.Remove(ai);

    public void FindClosestTarget(SceneObject npcObj, AI ai, Vector3 position, float range, int faction)
    {
    }

    public void MoveOrder(Vector3 position)
    {
    }
}
