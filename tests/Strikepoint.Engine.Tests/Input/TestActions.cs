/*
 * Gives the input tests a shared action map. The InputState overload defines each action with its
 * kind and default bindings and hands the same object back, so it can wrap a constructor call. The
 * World overload runs it on the world's input first, and then gives the UI navigation the names of
 * actions to listen to.
 */
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using static Strikepoint.Engine.Input.InputControl;

namespace Strikepoint.Engine.Tests.Input;

/// <summary>A small action map of the kinds a game defines, for tests of the map's mechanism.</summary>
internal static class TestActions
{
    /// <summary>
    /// These names identify the actions in lookups and also form their settings keys through
    /// CountKey and SlotKey.
    /// </summary>
    public const string MoveX = "MoveX";
    public const string LookX = "LookX";
    public const string LookY = "LookY";
    public const string Fire = "Fire";
    public const string Reload = "Reload";
    public const string Melee = "Melee";
    public const string Jump = "Jump";
    public const string Grenade = "Grenade";
    public const string NextWeapon = "NextWeapon";
    public const string PreviousWeapon = "PreviousWeapon";
    public const string Confirm = "Confirm";
    public const string Back = "Back";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Next = "Next";

    public static InputState Define(InputState input)
    {
        // The flag true inverts a control, so A pulls towards -1 against D's +1, and the stick
        // joins the same sum.
        input.DefineAction(MoveX, InputActionKind.Axis, [new(D), new(A, true), new(PadLeftStickX)]);
        // A Delta action mixes two sources: mouse motion counts as it is for one frame, while the
        // stick is a rate multiplied by the frame time.
        input.DefineAction(LookX, InputActionKind.Delta, [new(MouseX), new(PadRightStickX)]);
        input.DefineAction(LookY, InputActionKind.Delta, [new(MouseY, true), new(PadRightStickY)]);
        input.DefineAction(Fire, InputActionKind.Button, [new(MouseLeft), new(PadRightTrigger)]);
        input.DefineAction(Reload, InputActionKind.Button, [new(R), new(PadWest)]);
        input.DefineAction(Melee, InputActionKind.Button, [new(V)]);
        input.DefineAction(Jump, InputActionKind.Button, [new(Space), new(PadSouth)]);
        input.DefineAction(Grenade, InputActionKind.Button, [new(G)]);
        input.DefineAction(NextWeapon, InputActionKind.Button, [new(MouseWheelDown)]);
        input.DefineAction(PreviousWeapon, InputActionKind.Button, [new(MouseWheelUp)]);
        // PadSouth also triggers Jump; one control may serve several actions.
        input.DefineAction(Confirm, InputActionKind.Button, [new(Enter), new(KeypadEnter), new(PadSouth)]);
        input.DefineAction(Back, InputActionKind.Button, [new(Escape), new(PadEast)]);
        // The control needs its full name here, because this class's own constant Up hides the one
        // from the static import. The same goes for Down, Left and Right.
        input.DefineAction(Up, InputActionKind.Button, [new(InputControl.Up), new(PadDPadUp)]);
        input.DefineAction(Down, InputActionKind.Button, [new(InputControl.Down), new(PadDPadDown)]);
        input.DefineAction(Left, InputActionKind.Button, [new(InputControl.Left), new(PadDPadLeft)]);
        input.DefineAction(Right, InputActionKind.Button, [new(InputControl.Right), new(PadDPadRight)]);
        input.DefineAction(Next, InputActionKind.Button, [new(Tab)]);
        return input;
    }

    /// <summary>Defines the map on a world and points the UI's confirm and back at it.</summary>
    public static void Define(World world)
    {
        Define(world.Input);
        var nav = UiSystem.Of(world).Navigation;
        // Navigation gets action names, not controls, so each name assigned here must be defined
        // in the map above.
        nav.Confirm = Confirm;
        nav.Back = Back;
        nav.Up = Up;
        nav.Down = Down;
        nav.Left = Left;
        nav.Right = Right;
        nav.Next = Next;
    }
}
