using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>The finish line of <see cref="VehiclesPassing"/>: a vehicle that drives in goes back to the start.</summary>
public sealed class VechiclesPassingFinish : Component, ITriggerHandler
{
    public VehiclesPassing? vp;

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (vp == null) return;
        // The vehicle's collider may sit on a child (the body); its root carries the vehicle's name.
        vp.SendBack(other.Object.Name);
        if (other.Object.Transform.Parent != null) vp.SendBack(other.Transform.Root.Object.Name);
    }

    void ITriggerHandler.OnTriggerStay(Collider other) { }

    void ITriggerHandler.OnTriggerExit(Collider other) { }
}
