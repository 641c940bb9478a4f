using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the weapon root: with deadzone aiming the weapon turns inside a box before the view follows, and zooming
/// then keeps the weapon pivoted. Desktop play aims with the view itself (<see cref="MouseLook.dzAiming"/> off),
/// so the flag stays false; a pad or touch profile that turns deadzone aiming on gets the zoom flag here.
/// </summary>
public sealed class WeaponPivot : Component, IFrameUpdate
{
    public bool deadzoneZooming;

    PlayerState? state;
    MouseLook? look;

    protected override void OnCreated()
    {
        state = GetComponentInParent<PlayerState>();
        look = GetComponentInParent<MouseLook>();
    }

    void IFrameUpdate.OnFrame()
    {
        deadzoneZooming = look != null && look.dzAiming && state != null && state.zoomed && state.CurrentView.pivotWhenZoomed;
    }
}
