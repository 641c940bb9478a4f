using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The far end of the menu street: a segment whose "ground" joint enters is switched off, back to the pool. Things
/// spawned onto the street (obstacles and walkers) that reach it are removed, so the street can run for hours.
/// </summary>
public sealed class floorDestroyer : Component, ITriggerHandler
{
    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.Tag == Tags.Ground)
        {
            obj.Transform.Parent?.Object.SetActive(false);
            return;
        }
        var root = obj.Transform.Root.Object;
        if (root.GetComponent<MenuObject>() != null || root.GetComponent<MenuZombieWalk>() != null) root.Remove();
    }

    void ITriggerHandler.OnTriggerStay(Collider other) { }

    void ITriggerHandler.OnTriggerExit(Collider other) { }
}
