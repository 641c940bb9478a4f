using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using static Strikepoint.Engine.Input.InputControl;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The game's actions on the engine's input map, with the bindings a fresh install plays with (docs/controls.md
/// lists them for players), and the actions that work the menus. E is the right lean, so use sits on F: lean is
/// held during fights, use is pressed once at a door or a pickup, and F is the easier reach for a one-off press.
/// </summary>
public static class GameControls
{
    static InputBinding P(InputControl c) => new(c, false);

    static InputBinding N(InputControl c) => new(c, true);

    /// <summary>
    /// Makes a world ready for the game's input: defines every action (once per world), points the UI's keyboard
    /// and pad navigation at the menu actions, and reads the player's stored bindings when the world has a
    /// settings store. Safe to call from every place that needs the actions; only the first call does anything.
    /// </summary>
    public static void Install(World world)
    {
        var input = world.Input;
        if (input.HasAction(InputActions.Fire)) return;
        DefineAll(input);
        var nav = UiSystem.Of(world).Navigation;
        nav.Confirm = InputActions.Confirm;
        nav.Back = InputActions.Back;
        nav.Up = InputActions.MenuUp;
        nav.Down = InputActions.MenuDown;
        nav.Left = InputActions.MenuLeft;
        nav.Right = InputActions.MenuRight;
        nav.Next = InputActions.MenuNext;
        var store = world.Services.Get<SettingsStore>();
        if (store != null)
        {
            Flow.SaveSystem.Use(store);
            input.LoadBindings(store);
        }
        Flow.SettingsApplier.Ensure(world);
    }

    /// <summary>Defines every game action with its default bindings on <paramref name="input"/>.</summary>
    public static void DefineAll(InputState input)
    {
        input.DefineAction(InputActions.MoveX, InputActionKind.Axis, [P(D), N(A), P(Right), N(Left), P(PadLeftStickX)]);
        input.DefineAction(InputActions.MoveY, InputActionKind.Axis, [P(W), N(S), P(Up), N(Down), P(PadLeftStickY)]);
        // Mouse and stick look apart, so each has its own sensitivity and invert. Screen y runs down, looking up is positive.
        input.DefineAction(InputActions.LookX, InputActionKind.Delta, [P(MouseX)]);
        input.DefineAction(InputActions.LookY, InputActionKind.Delta, [N(MouseY)]);
        input.DefineAction(InputActions.PadLookX, InputActionKind.Delta, [P(PadRightStickX)]);
        input.DefineAction(InputActions.PadLookY, InputActionKind.Delta, [P(PadRightStickY)]);

        Button(input, InputActions.Fire, P(MouseLeft), P(PadRightTrigger));
        Button(input, InputActions.Zoom, P(MouseRight), P(PadLeftTrigger));
        Button(input, InputActions.Reload, P(R), P(PadWest));
        Button(input, InputActions.Melee, P(V), P(PadRightBumper));
        Button(input, InputActions.Use, P(F), P(PadDPadLeft));
        Button(input, InputActions.Sprint, P(LeftShift), P(PadLeftStickPress));
        Button(input, InputActions.Crouch, P(C), P(LeftControl), P(PadEast));
        Button(input, InputActions.Prone, P(Z), P(PadDPadDown));
        Button(input, InputActions.Jump, P(Space), P(PadSouth));
        Button(input, InputActions.LeanLeft, P(Q));
        Button(input, InputActions.LeanRight, P(E));
        Button(input, InputActions.FireMode, P(B));
        Button(input, InputActions.Flashlight, P(L), P(PadDPadRight));
        Button(input, InputActions.Grenade, P(G), P(PadLeftBumper));
        Button(input, InputActions.DPadUp, P(PadDPadUp));
        Button(input, InputActions.Weapon1, P(Digit1));
        Button(input, InputActions.Weapon2, P(Digit2));
        Button(input, InputActions.Weapon3, P(Digit3));
        Button(input, InputActions.Weapon4, P(Digit4));
        Button(input, InputActions.Weapon5, P(Digit5));
        Button(input, InputActions.Weapon6, P(Digit6));
        Button(input, InputActions.Weapon7, P(Digit7));
        Button(input, InputActions.Weapon8, P(Digit8));
        Button(input, InputActions.NextWeapon, P(MouseWheelDown), P(PadNorth));
        Button(input, InputActions.PreviousWeapon, P(MouseWheelUp));
        Button(input, InputActions.Pause, P(Escape), P(PadStart));
        Button(input, InputActions.ToggleView, P(T), P(PadBack));
        Button(input, InputActions.Confirm, P(Enter), P(KeypadEnter), P(PadSouth));
        Button(input, InputActions.Back, P(Escape), P(PadEast));
        Button(input, InputActions.MenuUp, P(Up), P(PadDPadUp), P(PadLeftStickY));
        Button(input, InputActions.MenuDown, P(Down), P(PadDPadDown), N(PadLeftStickY));
        Button(input, InputActions.MenuLeft, P(Left), P(PadDPadLeft), N(PadLeftStickX));
        Button(input, InputActions.MenuRight, P(Right), P(PadDPadRight), P(PadLeftStickX));
        Button(input, InputActions.MenuNext, P(Tab));
        Button(input, InputActions.MenuPreviousPage, P(PageUp), P(PadLeftBumper));
        Button(input, InputActions.MenuNextPage, P(PageDown), P(PadRightBumper));
    }

    /// <summary>Actions that only work the menus: a key may sit on one of these and on a gameplay action at once.</summary>
    public static bool IsMenuAction(string action) => action is InputActions.Confirm or InputActions.Back
        or InputActions.MenuUp or InputActions.MenuDown or InputActions.MenuLeft or InputActions.MenuRight
        or InputActions.MenuNext or InputActions.MenuPreviousPage or InputActions.MenuNextPage;

    static void Button(InputState input, string name, params ReadOnlySpan<InputBinding> bindings)
        => input.DefineAction(name, InputActionKind.Button, bindings);
}
