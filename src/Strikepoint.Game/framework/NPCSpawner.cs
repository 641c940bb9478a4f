using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>Spawns NPC templates at spawn points up to a live cap.</summary>
public sealed class NPCSpawner : Component
{
    public int npcsAlive;

    public void UnregisterSpawnedNPC(AI ai)
    {
        if (npcsAlive > 0) npcsAlive--;
    }
}
