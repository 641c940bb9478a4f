using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The player's view of the input map: every gameplay action copied into a field once per frame, so weapons,
/// the walker and the HUD read one object, and tests can drive the real bindings through the engine.
/// </summary>
public sealed class PlayerInput : Component
{
    public bool fireHold, firePress;
    public bool zoomHold, zoomPress;
    public bool reloadPress;
    public bool meleePress;
    public bool fireModePress;
    public bool dPadUpPress;
    public bool grenadeHold, grenadePress;
    public bool flashlightPress;
    public bool usePress;
    public bool pausePress;
    public float moveX, moveY;
    public float lookX, lookY;
    public bool sprintHold;
    public bool crouchPress;
    public bool pronePress;
    public bool jumpPress;
    /// <summary>Jump held: swimming rises while it is down.</summary>
    public bool jumpHold;
    public bool leanLeftHold, leanRightHold;
    public bool toggleViewPress;
    /// <summary>Weapon slot key pressed this frame (1..8), 0 for none.</summary>
    public int slotPress;
    public bool nextWeaponPress, prevWeaponPress;
}
