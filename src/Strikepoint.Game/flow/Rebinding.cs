using Strikepoint.Engine.Input;
using Strikepoint.Engine.Storage;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>Which half of the bindings a settings cell edits.</summary>
public enum BindingDevice
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>
/// One line of the controls list: an action, or one direction of a movement axis (<see cref="Sign"/> +1 or −1;
/// 0 for a button).
/// </summary>
public sealed record BindingRow(string Label, string Action, int Sign = 0);

/// <summary>
/// The controls list of the settings screen and its rules: two keyboard-and-mouse and two gamepad bindings per line,
/// what a pressed control binds as on a line, which other line already uses it, and storing every change. Keys
/// may sit on a gameplay action and a menu action at once (Esc pauses and goes back); within either group a key
/// does one thing unless the player chose to keep both.
/// </summary>
public static class Rebinding
{
    public const int SlotsPerDevice = 2;

    public static readonly BindingRow[] Rows =
    [
        new("Move forward", InputActions.MoveY, 1),
        new("Move back", InputActions.MoveY, -1),
        new("Move left", InputActions.MoveX, -1),
        new("Move right", InputActions.MoveX, 1),
        new("Look left / right (stick)", InputActions.PadLookX),
        new("Look up / down (stick)", InputActions.PadLookY),
        new("Fire", InputActions.Fire),
        new("Aim down the sights", InputActions.Zoom),
        new("Reload", InputActions.Reload),
        new("Melee", InputActions.Melee),
        new("Use", InputActions.Use),
        new("Jump", InputActions.Jump),
        new("Sprint", InputActions.Sprint),
        new("Crouch", InputActions.Crouch),
        new("Prone", InputActions.Prone),
        new("Lean left", InputActions.LeanLeft),
        new("Lean right", InputActions.LeanRight),
        new("Grenade", InputActions.Grenade),
        new("Fire mode", InputActions.FireMode),
        new("Fire mode (second)", InputActions.DPadUp),
        new("Flashlight", InputActions.Flashlight),
        new("Next weapon", InputActions.NextWeapon),
        new("Previous weapon", InputActions.PreviousWeapon),
        new("Weapon 1", InputActions.Weapon1),
        new("Weapon 2", InputActions.Weapon2),
        new("Weapon 3", InputActions.Weapon3),
        new("Weapon 4", InputActions.Weapon4),
        new("Weapon 5", InputActions.Weapon5),
        new("Weapon 6", InputActions.Weapon6),
        new("Weapon 7", InputActions.Weapon7),
        new("Weapon 8", InputActions.Weapon8),
        new("First / third person", InputActions.ToggleView),
        new("Pause", InputActions.Pause),
        new("Menu: confirm", InputActions.Confirm),
        new("Menu: back", InputActions.Back),
        new("Menu: up", InputActions.MenuUp),
        new("Menu: down", InputActions.MenuDown),
        new("Menu: left", InputActions.MenuLeft),
        new("Menu: right", InputActions.MenuRight),
        new("Menu: next control", InputActions.MenuNext),
        new("Menu: previous page", InputActions.MenuPreviousPage),
        new("Menu: next page", InputActions.MenuNextPage),
    ];

    public static BindingDevice DeviceOf(InputControl c) => InputControls.IsGamepad(c) ? BindingDevice.Gamepad : BindingDevice.KeyboardMouse;

    /// <summary>Whether a pressed control can go in a cell: the cell's device, never pointer motion, and only sticks
    /// on the stick-look lines.</summary>
    public static bool Accepts(BindingRow row, BindingDevice device, InputBinding b)
    {
        if (b.Control == InputControl.None || InputControls.IsPointerMotion(b.Control) || DeviceOf(b.Control) != device) return false;
        bool stickLine = row.Action is InputActions.PadLookX or InputActions.PadLookY;
        return !stickLine || InputControls.IsStick(b.Control);
    }

    /// <summary>What a pressed control binds as on a line: a key on an axis direction pushes that way; a stick on an
    /// axis drives the whole axis.</summary>
    public static InputBinding Normalize(BindingRow row, InputBinding b)
    {
        if (row.Sign == 0 && !(row.Action is InputActions.PadLookX or InputActions.PadLookY)) return b;
        return InputControls.IsStick(b.Control) ? new InputBinding(b.Control, false) : new InputBinding(b.Control, row.Sign < 0);
    }

    /// <summary>The bindings a line shows for a device, in order (a stick shows on both directions of its axis).</summary>
    public static int Cells(InputState input, BindingRow row, BindingDevice device, Span<InputBinding> into)
    {
        var action = input.FindAction(row.Action);
        if (action == null) return 0;
        int n = 0;
        foreach (var b in action.Bindings)
        {
            if (n >= into.Length) break;
            if (OnLine(row, device, b)) into[n++] = b;
        }
        return n;
    }

    static bool OnLine(BindingRow row, BindingDevice device, InputBinding b)
    {
        if (DeviceOf(b.Control) != device) return false;
        if (row.Sign == 0 || InputControls.IsStick(b.Control)) return true;
        return b.Negative == row.Sign < 0;
    }

    /// <summary>The other line (in the same group) that already uses <paramref name="b"/>, or null.</summary>
    public static BindingRow? FindConflict(InputState input, BindingRow row, InputBinding b)
    {
        b = Normalize(row, b);
        bool menu = GameControls.IsMenuAction(row.Action);
        Span<InputBinding> cells = stackalloc InputBinding[InputAction.MaxBindings];
        foreach (var other in Rows)
        {
            if (other == row || GameControls.IsMenuAction(other.Action) != menu) continue;
            // The two directions of one axis share its stick: that is one binding, not a clash.
            if (other.Action == row.Action && InputControls.IsStick(b.Control)) continue;
            int n = Cells(input, other, DeviceOf(b.Control), cells);
            for (int i = 0; i < n; i++)
                if (cells[i].Control == b.Control && (other.Sign == 0 || InputControls.IsStick(b.Control) || cells[i].Negative == b.Negative))
                    return other;
        }
        return null;
    }

    /// <summary>Puts <paramref name="b"/> in a cell (null clears it), keeping the line's other cells and every
    /// other binding of the action, then stores the bindings.</summary>
    public static void SetCell(InputState input, BindingRow row, BindingDevice device, int slot, InputBinding? b, SettingsStore? store = null)
    {
        var action = input.FindAction(row.Action);
        if (action == null || slot < 0 || slot >= SlotsPerDevice) return;
        Span<InputBinding> list = stackalloc InputBinding[InputAction.MaxBindings];
        int n = 0, seen = 0;
        bool placed = false;
        var wanted = b is { } v ? Normalize(row, v) : (InputBinding?)null;
        foreach (var existing in action.Bindings)
        {
            if (OnLine(row, device, existing))
            {
                if (seen++ == slot)
                {
                    placed = true;
                    if (wanted is { } w && !Contains(list[..n], w)) list[n++] = w;
                    continue;
                }
                if (wanted is { } same && existing == same) continue;
            }
            if (n < list.Length) list[n++] = existing;
        }
        if (!placed && wanted is { } add && !Contains(list[..n], add) && n < list.Length) list[n++] = add;
        action.SetBindings(list[..n]);
        Save(input, store);
    }

    /// <summary>Takes a binding off a line (the other line of a clash, when the player gives the key to the new one).</summary>
    public static void Unbind(InputState input, BindingRow row, InputBinding b, SettingsStore? store = null)
    {
        var action = input.FindAction(row.Action);
        if (action == null) return;
        b = Normalize(row, b);
        foreach (var existing in action.Bindings)
        {
            if (existing.Control != b.Control || !OnLine(row, DeviceOf(b.Control), existing)) continue;
            action.RemoveBinding(existing);
            break;
        }
        Save(input, store);
    }

    /// <summary>Every binding back to the defaults, in memory and in the store.</summary>
    public static void ResetAll(InputState input, SettingsStore? store = null) => input.ResetBindings(store ?? SaveSystem.Store);

    static void Save(InputState input, SettingsStore? store) => input.SaveBindings(store ?? SaveSystem.Store);

    static bool Contains(ReadOnlySpan<InputBinding> list, InputBinding b)
    {
        foreach (var x in list) if (x == b) return true;
        return false;
    }

    /// <summary>A binding as the settings screen names it (pads in the common A/B/X/Y layout).</summary>
    public static string Describe(InputBinding b) => b.Control switch
    {
        InputControl.MouseLeft => "Mouse left",
        InputControl.MouseRight => "Mouse right",
        InputControl.MouseMiddle => "Mouse middle",
        InputControl.MouseBack => "Mouse back",
        InputControl.MouseForward => "Mouse forward",
        InputControl.MouseWheelUp => "Wheel up",
        InputControl.MouseWheelDown => "Wheel down",
        InputControl.PadSouth => "A",
        InputControl.PadEast => "B",
        InputControl.PadWest => "X",
        InputControl.PadNorth => "Y",
        InputControl.PadLeftBumper => "LB",
        InputControl.PadRightBumper => "RB",
        InputControl.PadLeftTrigger => "LT",
        InputControl.PadRightTrigger => "RT",
        InputControl.PadBack => "View",
        InputControl.PadStart => "Menu",
        InputControl.PadLeftStickPress => "LS press",
        InputControl.PadRightStickPress => "RS press",
        InputControl.PadDPadUp => "D-pad up",
        InputControl.PadDPadDown => "D-pad down",
        InputControl.PadDPadLeft => "D-pad left",
        InputControl.PadDPadRight => "D-pad right",
        InputControl.PadLeftStickX => b.Negative ? "Left stick left" : "Left stick",
        InputControl.PadLeftStickY => b.Negative ? "Left stick down" : "Left stick",
        InputControl.PadRightStickX => b.Negative ? "Right stick left" : "Right stick",
        InputControl.PadRightStickY => b.Negative ? "Right stick down" : "Right stick",
        _ => Spaced(b.Control.ToString()),
    };

    static string Spaced(string name)
    {
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
