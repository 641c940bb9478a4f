/*
 * Builds a volume panel with a music row and an effects row over a dimming backdrop. Row lays out
 * a label, slider and value text, and Build passes the controls to a MenuVolumeSliders component,
 * which is left to connect them to the volumes. The caller owns the returned object and shows it
 * with SetActive; BACK hides it again without destroying it.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.Front;

/// <summary>The settings panel the menu's Settings button opens: music and effects volumes.</summary>
public static class MenuSettings
{
    /// <summary>Builds the panel, hidden, on the menu's canvas; the menu shows it.</summary>
    public static SceneObject Build(World world, Transform canvas)
    {
        var panel = Ui.Panel(canvas, "Settings").Object;
        HudStyle.Backdrop(panel.Transform, HudStyle.Dim);
        var card = HudStyle.Panel(panel.Transform, "Card", Ui.Center, new Vector2(560f, 330f));
        HudStyle.Label(card.Transform, "Heading", "SETTINGS", 34f, Ui.Top, new Vector2(500f, 44f), new Vector2(0f, 24f), bold: true);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 72f), 60f);
        var sliders = panel.AddComponent<MenuVolumeSliders>();
        // The value text is written straight into the component through the out argument, so
        // musicValue and effectsValue have to remain fields; C# does not accept a property there.
        sliders.musicSlider = Row(card.Transform, "Music", 110f, out sliders.musicValue);
        sliders.effectsSlider = Row(card.Transform, "Effects", 175f, out sliders.effectsValue);
        var close = HudStyle.Button(card.Transform, "Close", "BACK", () => panel.SetActive(false), Ui.Bottom, new Vector2(200f, 52f), new Vector2(0f, -26f), ButtonKind.Primary);
        close.IsCancel = true;
        // Hidden only after the whole tree is built, and the BACK handler returns it to this same
        // state.
        panel.SetActive(false);
        return panel;
    }

    static UiSlider Row(Transform card, string label, float y, out UiText? value)
    {
        HudStyle.Label(card, label + " Label", label.ToUpperInvariant(), 18f, Ui.TopLeft, new Vector2(120f, 30f), new Vector2(40f, y), TextAlign.Left, bold: true);
        // The extra 8 centres the 14-high track on the 30-high label: for y = 110 both have their
        // middle at 125.
        var slider = Ui.Slider(card, label, Ui.TopLeft, new Vector2(280f, 14f), new Vector2(170f, y + 8f));
        slider.TrackColor = new Color(1f, 1f, 1f, 0.14f);
        slider.FillColor = HudStyle.Accent;
        value = HudStyle.Label(card, label + " Value", "", 18f, Ui.TopRight, new Vector2(70f, 30f), new Vector2(-30f, y), TextAlign.Right, color: HudStyle.Muted);
        return slider;
    }
}
