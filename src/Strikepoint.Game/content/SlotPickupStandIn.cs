using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>
/// A floating weapon crate: walking into it puts its weapon number in the next heads-up slot
/// (<see cref="DataComps.EquipPickedUpWeapon"/>) and removes it.
/// </summary>
/// <remarks>HACK: a stand-in until the weapon pickups exist; they also add ammunition and play a sound.</remarks>
public sealed class SlotPickupStandIn : Component, ITriggerHandler, IFrameUpdate
{
    public int weaponNumber = 4;
    /// <summary>The part that turns and bobs (the trigger stays put).</summary>
    public Transform? visual;
    public float spinSpeed = 90f;

    bool taken;
    Vector3 restPosition;

    protected override void OnStarted()
    {
        if (visual != null) restPosition = visual.LocalPosition;
    }

    void IFrameUpdate.OnFrame()
    {
        if (visual == null) return;
        visual.Rotate(new Vector3(0f, spinSpeed * World.Clock.DeltaTime, 0f));
        visual.LocalPosition = restPosition + new Vector3(0f, 0.08f * MathF.Sin(World.Clock.Time * 2.5f), 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !other.Object.CompareTag(Tags.Player)) return;
        var data = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        if (data == null)
        {
            World.Log.Warning($"SlotPickupStandIn '{Object.Name}': no level hub to take weapon {weaponNumber}");
            return;
        }
        taken = true;
        data.EquipPickedUpWeapon(weaponNumber);
        Object.Remove();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
