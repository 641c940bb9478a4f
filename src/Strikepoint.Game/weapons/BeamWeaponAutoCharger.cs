using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// On a weapon's own object: adds <see cref="ammoToRecharge"/> rounds to its reserve every
/// <see cref="rechargeRate"/> seconds while the object is active. A top-up that would reach the maximum is skipped,
/// so the reserve stops short of it.
/// </summary>
public sealed class BeamWeaponAutoCharger : Component
{
    public float rechargeRate = 1f;
    public int ammoToRecharge = 1;
    public bool startedOnce;
    public Wait rechargeWait;
    public WeaponBehavior? wepBeh_ref;

    protected override void OnEnabled()
    {
        if (!startedOnce)
        {
            rechargeWait = Wait.Seconds(rechargeRate);
            wepBeh_ref = GetComponent<WeaponBehavior>();
            startedOnce = true;
        }
        StartRoutine(RechargeCo());
    }

    // One top-up per pass; the loop stands for "start the routine again", so the chain costs one routine per
    // enable instead of one per top-up. Deactivating the object ends it; enabling again starts a new one.
    IEnumerator<Wait> RechargeCo()
    {
        while (true)
        {
            if (wepBeh_ref != null && (long)wepBeh_ref.ammo + ammoToRecharge < wepBeh_ref.maxAmmo) wepBeh_ref.ammo += ammoToRecharge;
            yield return rechargeWait;
            if (!Object.ActiveInHierarchy) yield break;
        }
    }
}
