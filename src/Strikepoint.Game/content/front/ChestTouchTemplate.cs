/*
 * Assembles the chest-touch overlay in code, as a template whose callback fills in a fresh root.
 * The CheckTouch component goes on the root first, and the bar, the tap button and its label are
 * then wired to it as they are made. Each tap calls that component, which holds the bar and the
 * label through its slider and iconText fields. The bounce components on the chest, pointer and
 * label only animate.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The chest-touch screen: a supply chest that pulses, a bar that drains, and a big button to tap it full. Made
/// on first use by <see cref="CheckTouch.Show"/> and kept across scene loads.
/// </summary>
public static class ChestTouchTemplate
{
    public const int SortOrder = 150;

    public static readonly Template Template = new("ChestTouch", root =>
    {
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        // Added before the widgets because the button below takes its TouchCheck method as the
        // click handler.
        var touch = root.AddComponent<CheckTouch>();
        HudStyle.Backdrop(root.Transform, new Color(0.02f, 0.025f, 0.035f, 0.8f));
        var card = HudStyle.Panel(root.Transform, "Card", Ui.Center, new Vector2(560f, 520f));
        HudStyle.Label(card.Transform, "Title", "SUPPLY CHEST", 40f, Ui.Top, new Vector2(520f, 50f), new Vector2(0f, 26f), bold: true, shadow: true);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 82f), 70f);
        HudStyle.Label(card.Transform, "Hint", "Tap fast to fill the bar and crack it open: 50 coins inside.", 17f, Ui.Top, new Vector2(520f, 24f), new Vector2(0f, 96f), color: HudStyle.Muted);

        var chest = Ui.Element(card.Transform, "Chest", Ui.Top, new Vector2(200f, 160f), new Vector2(0f, 136f));
        chest.Object.AddComponent<SpriteBounce>(b => { b.maxScale = 1.06f; b.minScale = 0.96f; b.animTime = 0.45f; });
        var wood = new Color(0.52f, 0.33f, 0.17f);
        var dark = new Color(0.33f, 0.20f, 0.10f);
        // Offsets run down from the top of the 160-unit chest: the body covers 62 to 160 and the
        // lid 12 to 66, so they overlap by 4 and leave no gap.
        Block(chest.Transform, "Body", new Vector2(0f, 62f), new Vector2(200f, 98f), wood);
        Block(chest.Transform, "Lid", new Vector2(0f, 12f), new Vector2(210f, 54f), Color.Lerp(wood, Color.White, 0.08f));
        Block(chest.Transform, "Band", new Vector2(0f, 60f), new Vector2(212f, 10f), dark);
        Block(chest.Transform, "StrapLeft", new Vector2(-62f, 12f), new Vector2(16f, 148f), dark);
        Block(chest.Transform, "StrapRight", new Vector2(62f, 12f), new Vector2(16f, 148f), dark);
        Block(chest.Transform, "Lock", new Vector2(0f, 48f), new Vector2(34f, 40f), HudStyle.Accent);
        Block(chest.Transform, "Keyhole", new Vector2(0f, 60f), new Vector2(8f, 16f), new Color(0.15f, 0.1f, 0.05f));

        var bar = Ui.Slider(card.Transform, "Fill", Ui.Top, new Vector2(420f, 16f), new Vector2(0f, 326f));
        bar.HandleSize = 0f;
        // The player cannot drag the bar; its value changes only through code, by way of
        // touch.slider.
        bar.Interactable = false;
        bar.TrackColor = new Color(1f, 1f, 1f, 0.12f);
        bar.FillColor = HudStyle.Accent;
        touch.slider = bar;
        // The mark at 0.6 where the chest opens.
        Ui.Image(bar.Transform, "Mark", Ui.Left, new Vector2(3f, 26f), HudStyle.Ink, new Vector2(420f * 0.6f - 1.5f, 0f)).CatchesClicks = false;

        var pointer = HudStyle.Label(card.Transform, "Pointer", "\u25BC", 22f, Ui.Top, new Vector2(60f, 30f), new Vector2(0f, 360f), color: HudStyle.Accent);
        pointer.Object.AddComponent<UILabelBounce>(b => { b.bounceHeight = 5f; b.bounceSpeed = 6f; });
        var tap = HudStyle.Button(card.Transform, "Tap", "TAP!", touch.TouchCheck, Ui.Bottom, new Vector2(260f, 74f), new Vector2(0f, -36f), ButtonKind.Primary, 32f);
        // The search includes inactive children. If the button has no text, the bounce is skipped
        // and iconText stays null.
        var tapLabel = tap.Object.GetComponentInChildren<UiText>(true);
        tapLabel?.Object.AddComponent<TextBounce>(b => { b.maxScale = 1.12f; b.minScale = 0.95f; b.animTime = 0.3f; });
        touch.iconText = tapLabel;
        // Left inactive, so a new instance stays hidden until its root is switched on.
        root.SetActive(false);
    });

    /// <summary>
    /// Blocks let clicks through, so the drawing never takes a tap.
    /// </summary>
    static void Block(Transform parent, string name, Vector2 at, Vector2 size, Color color)
        => Ui.Image(parent, name, Ui.Top, size, color, at).CatchesClicks = false;
}
