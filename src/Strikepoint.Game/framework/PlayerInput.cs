using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The player's view of the input map: every gameplay action copied into a field once per frame, so weapons,
/// the walker and the HUD read one object, and tests drive the real bindings through the engine's map.
/// The template puts it first on the player so its frame hook runs before anything that reads it.
/// While a framework menu is up every gameplay field reads idle; the pause key is read even at game speed 0.
/// The player's settings are applied here: look sensitivity and invert for the mouse and the stick apart (the look
/// fields are counts at sensitivity 1 either way), the stick dead zone, and hold or toggle for crouch, sprint and aim.
/// </summary>
public sealed class PlayerInput : Component, IFrameUpdate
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

    /// <summary>When false the fields are left alone each frame, so a test or a bot can write them itself.</summary>
    public bool readEngineInput = true;

    bool sprintLatched, aimLatched;

    PlayerState? state;
    PlayerWalker? walker;

    // Looked up once: the map's name lookups are cheap but the frame hook reads 30 of them.
    InputAction? fire, zoom, reload, melee, fireMode, dPadUp, grenade, flashlight, use, pause, moveXA, moveYA,
        lookXA, lookYA, padLookX, padLookY, sprint, crouch, proneA, jump, leanLeft, leanRight, toggleView, next, prev;
    readonly InputAction?[] slots = new InputAction?[9];

    protected override void OnCreated()
    {
        GameControls.Install(World);
        var map = World.Input;
        fire = map.FindAction(InputActions.Fire);
        zoom = map.FindAction(InputActions.Zoom);
        reload = map.FindAction(InputActions.Reload);
        melee = map.FindAction(InputActions.Melee);
        fireMode = map.FindAction(InputActions.FireMode);
        dPadUp = map.FindAction(InputActions.DPadUp);
        grenade = map.FindAction(InputActions.Grenade);
        flashlight = map.FindAction(InputActions.Flashlight);
        use = map.FindAction(InputActions.Use);
        pause = map.FindAction(InputActions.Pause);
        moveXA = map.FindAction(InputActions.MoveX);
        moveYA = map.FindAction(InputActions.MoveY);
        lookXA = map.FindAction(InputActions.LookX);
        lookYA = map.FindAction(InputActions.LookY);
        padLookX = map.FindAction(InputActions.PadLookX);
        padLookY = map.FindAction(InputActions.PadLookY);
        sprint = map.FindAction(InputActions.Sprint);
        crouch = map.FindAction(InputActions.Crouch);
        proneA = map.FindAction(InputActions.Prone);
        jump = map.FindAction(InputActions.Jump);
        leanLeft = map.FindAction(InputActions.LeanLeft);
        leanRight = map.FindAction(InputActions.LeanRight);
        toggleView = map.FindAction(InputActions.ToggleView);
        next = map.FindAction(InputActions.NextWeapon);
        prev = map.FindAction(InputActions.PreviousWeapon);
        for (int i = 1; i <= 8; i++) slots[i] = map.FindAction(InputActions.WeaponSlot(i)!);
        state = GetComponent<PlayerState>();
        walker = GetComponent<PlayerWalker>();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!readEngineInput) return;
        Read();
    }

    /// <summary>Copies this frame's readings of the input map into the fields.</summary>
    public void Read()
    {
        pausePress = Pressed(pause);
        if (state != null && state.menuDisplayed)
        {
            Clear();
            return;
        }
        World.Input.StickDeadZone = GameSettings.Get(GameSettings.PadDeadZone);
        fireHold = Held(fire);
        firePress = Pressed(fire);
        if (GameSettings.Choice(GameSettings.AimMode) == 1)
        {
            // Toggle: a press starts aiming, the next press stops.
            bool was = aimLatched;
            if (Pressed(zoom)) aimLatched = !aimLatched;
            zoomHold = aimLatched;
            zoomPress = aimLatched && !was;
        }
        else
        {
            aimLatched = false;
            zoomHold = Held(zoom);
            zoomPress = Pressed(zoom);
        }
        reloadPress = Pressed(reload);
        meleePress = Pressed(melee);
        fireModePress = Pressed(fireMode);
        dPadUpPress = Pressed(dPadUp);
        grenadeHold = Held(grenade);
        grenadePress = Pressed(grenade);
        flashlightPress = Pressed(flashlight);
        usePress = Pressed(use);
        moveX = Axis(moveXA);
        moveY = Axis(moveYA);
        float invertMouse = GameSettings.IsOn(GameSettings.InvertLookY) ? -1f : 1f;
        float invertPad = GameSettings.IsOn(GameSettings.PadInvertY) ? -1f : 1f;
        float pad = GameSettings.Get(GameSettings.PadLookSensitivity);
        lookX = Value(lookXA) * GameSettings.Get(GameSettings.LookSensitivityX) + Value(padLookX) * pad;
        lookY = Value(lookYA) * GameSettings.Get(GameSettings.LookSensitivityY) * invertMouse + Value(padLookY) * pad * invertPad;
        if (GameSettings.Choice(GameSettings.SprintMode) == 1)
        {
            // Toggle: a press starts the sprint, which lasts until the player stops moving forward or presses again.
            if (Pressed(sprint)) sprintLatched = !sprintLatched;
            if (moveY <= 0f) sprintLatched = false;
            sprintHold = sprintLatched;
        }
        else
        {
            sprintLatched = false;
            sprintHold = Held(sprint);
        }
        // The walker toggles the crouch on each press. Held mode presses whenever the key and the stance disagree, so
        // the crouch lasts the hold, and under a ceiling too low to stand the press repeats until there is room.
        if (GameSettings.Choice(GameSettings.CrouchMode) == 0 && walker != null)
            crouchPress = !walker.prone && Held(crouch) != walker.crouched || walker.prone && Pressed(crouch);
        else crouchPress = Pressed(crouch);
        pronePress = Pressed(proneA);
        jumpPress = Pressed(jump);
        jumpHold = Held(jump);
        leanLeftHold = Held(leanLeft);
        leanRightHold = Held(leanRight);
        toggleViewPress = Pressed(toggleView);
        nextWeaponPress = Pressed(next);
        prevWeaponPress = Pressed(prev);
        slotPress = 0;
        for (int i = 1; i <= 8; i++)
        {
            if (!Pressed(slots[i])) continue;
            slotPress = i;
            break;
        }
    }

    /// <summary>Every gameplay field idle (the pause press is kept).</summary>
    public void Clear()
    {
        fireHold = firePress = zoomHold = zoomPress = reloadPress = meleePress = fireModePress = dPadUpPress = false;
        grenadeHold = grenadePress = flashlightPress = usePress = false;
        moveX = moveY = lookX = lookY = 0f;
        sprintHold = crouchPress = pronePress = jumpPress = jumpHold = leanLeftHold = leanRightHold = false;
        toggleViewPress = nextWeaponPress = prevWeaponPress = false;
        slotPress = 0;
        sprintLatched = aimLatched = false;
    }

    static bool Held(InputAction? a) => a != null && a.IsHeld;

    static bool Pressed(InputAction? a) => a != null && a.WasPressed;

    static float Value(InputAction? a) => a != null && float.IsFinite(a.Value) ? a.Value : 0f;

    static float Axis(InputAction? a) => Math.Clamp(Value(a), -1f, 1f);
}
