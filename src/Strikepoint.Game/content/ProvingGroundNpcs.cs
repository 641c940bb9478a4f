using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The proving ground's NPCs: the registry, a walkable grid baked from the yard's colliders, and two riflemen on
/// the patrol route (one starting at each end, so they pass each other), patrolling by themselves.
/// </summary>
public static class ProvingGroundNpcs
{
    /// <summary>What the NPCs walk on and around: props, ground, walls and obstacles, never characters or the player.</summary>
    public const int WalkableMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Ground) | (1 << Layers.Walls) | (1 << Layers.Obstacles);

    /// <summary>Adds the NPCs to the scene being built; <paramref name="route"/> holds the patrol points as children, in order.</summary>
    public static void Add(World world, SceneObject route)
    {
        world.CreateObject(Tags.NpcManagerName).AddComponent<NPCRegistry>();
        world.Navigation.BakeFromPhysicsOnLoad(WalkableMask);
        var group = route.GetComponent<WaypointGroup>() ?? route.AddComponent<WaypointGroup>();
        if (route.Transform.ChildCount == 0)
        {
            world.Log.Error($"Proving ground: the patrol route '{route.Name}' has no points; no NPCs placed.");
            return;
        }
        Soldier(world, group, "Soldier A", 1);
        Soldier(world, group, "Soldier B", Math.Min(3, route.Transform.ChildCount));
    }

    static void Soldier(World world, WaypointGroup group, string name, int firstWaypoint)
    {
        var start = group.Transform.GetChild(firstWaypoint - 1);
        var template = EnemyTemplates.Rifleman(name, ai =>
        {
            ai.waypointGroup = group;
            ai.firstWaypoint = firstWaypoint;
            // The yard is for trying things out: the soldiers only notice a player who walks up to them (or fires
            // within earshot), instead of opening fire across the yard the moment it loads.
            ai.attackRange = 10f;
            ai.shootRange = 8f;
        });
        world.Spawn(template, start.Position, Quaternion.Identity);
    }
}
