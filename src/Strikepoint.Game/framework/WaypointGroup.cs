using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>An ordered list of patrol points, by default the children of its object in order.</summary>
public sealed class WaypointGroup : Component
{
    public List<Transform> wayPoints = new();

    protected override void OnCreated()
    {
        if (wayPoints.Count == 0)
        {
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) wayPoints.Add(children[i]);
        }
    }

    protected override void OnStarted()
    {
        if (wayPoints.Count == 0)
            World.Log.Error($"{Object.Name}: waypoint group has no waypoints; NPCs sent here will stand watch instead.");
    }
}
