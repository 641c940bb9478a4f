using System.Text;
using Strikepoint.Engine.Input;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Names of keys and buttons as a player reads them ("Space", "Left Shift", "Left Mouse"), and hint texts with the
/// current bindings filled in: "{Jump}" becomes the key the jump is bound to now, "{MoveY+}" and "{MoveY-}" the
/// keys of one direction of an axis. Keyboard and mouse bindings are named first; a pad button only when the action
/// has nothing else. An action with no binding reads "unbound".
/// </summary>
public static class KeyLabels
{
    public const string Unbound = "unbound";

    /// <summary>The label of one control.</summary>
    public static string Of(InputControl c) => c switch
    {
        >= InputControl.A and <= InputControl.Z => c.ToString(),
        >= InputControl.Digit0 and <= InputControl.Digit9 => ((int)(c - InputControl.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputControl.LeftControl => "Left Ctrl",
        InputControl.RightControl => "Right Ctrl",
        InputControl.Escape => "Esc",
        InputControl.MouseLeft => "Left Mouse",
        InputControl.MouseRight => "Right Mouse",
        InputControl.MouseMiddle => "Middle Mouse",
        InputControl.MouseWheelUp => "Wheel Up",
        InputControl.MouseWheelDown => "Wheel Down",
        InputControl.PadSouth => "Pad A",
        InputControl.PadEast => "Pad B",
        InputControl.PadWest => "Pad X",
        InputControl.PadNorth => "Pad Y",
        InputControl.Up => "Up Arrow",
        InputControl.Down => "Down Arrow",
        InputControl.Left => "Left Arrow",
        InputControl.Right => "Right Arrow",
        _ => Words(c.ToString()),
    };

    /// <summary>The key (or keys, "C or Left Ctrl") an action is bound to now, at most <paramref name="most"/> of
    /// them. <paramref name="direction"/> picks one side of an axis: +1 the positive bindings, −1 the negative ones,
    /// 0 all.</summary>
    public static string ForAction(InputState input, string action, int direction = 0, int most = 2)
    {
        var a = input.FindAction(action);
        if (a == null) return Unbound;
        var sb = new StringBuilder();
        int named = 0;
        foreach (bool pads in (ReadOnlySpan<bool>)[false, true])
        {
            if (pads && named > 0) break;
            foreach (var b in a.Bindings)
            {
                if (IsPad(b.Control) != pads) continue;
                if (direction > 0 && b.Negative || direction < 0 && !b.Negative) continue;
                if (named == most) break;
                if (named > 0) sb.Append(" or ");
                sb.Append(Of(b.Control));
                named++;
            }
        }
        return named == 0 ? Unbound : sb.ToString();
    }

    /// <summary>Fills every "{Action}", "{Action+}" and "{Action-}" of <paramref name="text"/> from the bindings;
    /// braces around anything else are left as they are.</summary>
    public static string Fill(InputState input, string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('{') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            var token = text.Substring(open + 1, close - open - 1);
            int direction = token.EndsWith('+') ? 1 : token.EndsWith('-') ? -1 : 0;
            var action = direction == 0 ? token : token[..^1];
            // One side of an axis names one key ("W"), so "{MoveY+} {MoveX-} {MoveY-} {MoveX+}" reads "W A S D".
            if (input.FindAction(action) != null) sb.Append(ForAction(input, action, direction, direction == 0 ? 2 : 1));
            else sb.Append('{').Append(token).Append('}');
            i = close + 1;
        }
        return sb.ToString();
    }

    static bool IsPad(InputControl c) => c >= InputControl.PadSouth && c <= InputControl.PadRightStickY;

    static string Words(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
