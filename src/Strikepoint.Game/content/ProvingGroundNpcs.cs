using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content;

/// <summary>
/// The proving ground's NPCs: the registry, a walkable grid baked from the yard's colliders, and two soldiers on
/// the patrol route (one starting at each end, so they pass each other).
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
        Soldier(world, group, "Soldier A", 1, new Color(0.32f, 0.36f, 0.26f));
        Soldier(world, group, "Soldier B", Math.Min(3, route.Transform.ChildCount), new Color(0.30f, 0.30f, 0.38f));
    }

    static void Soldier(World world, WaypointGroup group, string name, int firstWaypoint, Color uniform)
    {
        var start = group.Transform.GetChild(firstWaypoint - 1);
        var template = NpcBodyTemplate.Create(new NpcBodyTemplate.Settings
        {
            Name = name,
            Faction = Factions.Enemy,
            Uniform = uniform,
            ConfigureAI = ai =>
            {
                ai.waypointGroup = group;
                ai.firstWaypoint = firstWaypoint;
            },
        });
        var npc = world.Spawn(template, start.Position, Quaternion.Identity);
        npc.AddComponent<PatrolWalkerStandIn>();
    }
}
