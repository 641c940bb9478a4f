/*
 * Lays out a fixed table of controls as a three-column card over a dimmed backdrop. Build walks
 * the rows once, placing each by its index, and sizes the card from their number. The panel comes
 * back inactive: the caller switches it on, and BACK only switches it off, so one panel can be
 * opened again and again.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.Front;

/// <summary>The menu's card of the default controls, keyboard and mouse beside the gamepad.</summary>
public static class ControlsCard
{
    /// <summary>
    /// Literal text, not read from the player's bindings, so a changed default must be edited here
    /// too. The dash marks an action with no gamepad control.
    /// </summary>
    static readonly (string action, string keys, string pad)[] Rows =
    [
        ("Move", "W A S D / arrows", "Left stick"),
        ("Look", "Mouse", "Right stick"),
        ("Fire", "Left mouse", "Right trigger"),
        ("Aim", "Right mouse", "Left trigger"),
        ("Reload", "R", "X"),
        ("Melee", "V", "Right bumper"),
        ("Use", "F", "D-pad left"),
        ("Sprint", "Left Shift", "Left stick press"),
        ("Crouch / prone", "C / Z", "B / D-pad down"),
        ("Jump", "Space", "A"),
        ("Lean left / right", "Q / E", "\u2014"),
        ("Grenade", "G", "Left bumper"),
        ("Weapons", "1 to 8, mouse wheel", "Y"),
        ("Pause", "Esc", "Start"),
    ];

    public static SceneObject Build(Transform canvas)
    {
        var panel = Ui.Panel(canvas, "Controls").Object;
        HudStyle.Backdrop(panel.Transform, HudStyle.Dim);
        // Heading space, 30 units a row, then room for the button: 14 rows give 96 + 420 + 88 =
        // 604. A new row makes the card taller by itself.
        float h = 96f + Rows.Length * 30f + 88f;
        var card = HudStyle.Panel(panel.Transform, "Card", Ui.Center, new Vector2(760f, h));
        HudStyle.Label(card.Transform, "Heading", "CONTROLS", 34f, Ui.Top, new Vector2(700f, 44f), new Vector2(0f, 20f), bold: true);
        HudStyle.Label(card.Transform, "Keys Head", "KEYBOARD AND MOUSE", 13f, Ui.TopLeft, new Vector2(240f, 20f), new Vector2(290f, 72f), TextAlign.Left, bold: true, color: HudStyle.Accent);
        HudStyle.Label(card.Transform, "Pad Head", "GAMEPAD", 13f, Ui.TopLeft, new Vector2(200f, 20f), new Vector2(540f, 72f), TextAlign.Left, bold: true, color: HudStyle.Accent);
        for (int i = 0; i < Rows.Length; i++)
        {
            // Must use the same 96 and 30 as the height above; the last of 14 rows starts at 96 +
            // 13 * 30 = 486.
            float y = 96f + i * 30f;
            var (action, keys, pad) = Rows[i];
            // Even rows get a stripe, starting 3 units above the text; at 28 tall it leaves a
            // 2-unit gap before the next row.
            if (i % 2 == 0) Ui.Image(card.Transform, "Stripe", Ui.TopLeft, new Vector2(720f, 28f), new Strikepoint.Engine.Rendering.Color(1f, 1f, 1f, 0.04f), new Vector2(20f, y - 3f)).CatchesClicks = false;
            HudStyle.Label(card.Transform, action, action, 17f, Ui.TopLeft, new Vector2(240f, 24f), new Vector2(40f, y), TextAlign.Left, bold: true);
            HudStyle.Label(card.Transform, action + " Keys", keys, 17f, Ui.TopLeft, new Vector2(240f, 24f), new Vector2(290f, y), TextAlign.Left);
            HudStyle.Label(card.Transform, action + " Pad", pad, 17f, Ui.TopLeft, new Vector2(200f, 24f), new Vector2(540f, y), TextAlign.Left, color: HudStyle.Muted);
        }
        var close = HudStyle.Button(card.Transform, "Close", "BACK", () => panel.SetActive(false), Ui.Bottom, new Vector2(200f, 50f), new Vector2(0f, -20f), ButtonKind.Primary);
        close.IsCancel = true;
        panel.SetActive(false);
        return panel;
    }
}
