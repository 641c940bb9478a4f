/*
 * Describes, as one reusable template, the object tree behind the house adverts: a full-screen
 * card, a strip along the bottom and a privacy sheet. The lambda builds the three as siblings
 * under the root and stores references to their changing pieces in a HouseAdvertScreen. That
 * component is the link between layout and behaviour, since the layout itself contains no
 * countdown, click handler or visibility change. Sibling order matters because later elements draw
 * over earlier ones.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The house advert card and banner the desktop advert bridge shows: the game's own poster, its name and pitch, a
/// countdown ring and a close button, above every other screen.
/// </summary>
public static class HouseAdvertTemplate
{
    /// <summary>
    /// Applied to the template's canvas. Another canvas that has to appear over an advert needs a
    /// higher number than this.
    /// </summary>
    public const int SortOrder = 200;

    public static readonly Template Template = new("House Adverts", root =>
    {
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        // Added before the pieces exist, so its fields are filled in one at a time as the tree
        // grows. A piece that is rebuilt or renamed here must still be assigned to its field, or
        // the component loses its handle on it.
        var screen = root.AddComponent<HouseAdvertScreen>();

        var card = Ui.Panel(root.Transform, "Card").Object;
        // The outer panel is stored, not the advert box inside it, so one reference covers both
        // the dark backdrop and the box.
        screen.card = card;
        HudStyle.Backdrop(card.Transform, new Color(0.01f, 0.012f, 0.02f, 0.82f));
        var panel = HudStyle.Panel(card.Transform, "Advert", Ui.Center, new Vector2(760f, 440f));
        var art = Ui.Image(panel.Transform, "Poster", Ui.Top, new Vector2(740f, 340f), Color.White, new Vector2(0f, 10f));
        art.Sprite = HouseArt.Poster();
        art.CatchesClicks = false;
        var badge = Ui.Image(panel.Transform, "Badge", Ui.TopLeft, new Vector2(44f, 24f), HudStyle.Accent, new Vector2(22f, 22f));
        HudStyle.Label(badge.Transform, "BadgeText", "AD", 14f, Ui.Center, new Vector2(44f, 24f), bold: true, color: HudStyle.DarkInk);
        HudStyle.Label(panel.Transform, "Title", "STRIKEPOINT", 54f, Ui.Top, new Vector2(700f, 64f), new Vector2(0f, 236f), bold: true, shadow: true);
        HudStyle.Label(panel.Transform, "Pitch", "Six missions. One tank. Every enemy must fall.", 20f, Ui.Top, new Vector2(700f, 28f), new Vector2(0f, 300f), shadow: true);

        // The countdown is stacked from four siblings and children: a 60-unit dark back, a 52-unit
        // accent disc, a 40-unit dark hole and the number. The hole covers the middle of the disc
        // and leaves a band (52 - 40) / 2 = 6 units wide.
        var ringBack = Ui.Image(panel.Transform, "RingBack", Ui.TopRight, new Vector2(60f, 60f), new Color(0f, 0f, 0f, 0.55f), new Vector2(-22f, 22f));
        ringBack.CatchesClicks = false;
        var ring = Ui.Image(ringBack.Transform, "Ring", Ui.Center, new Vector2(52f, 52f), HudStyle.Accent);
        // Radial fill lets the disc be drawn as a partial sweep, which is what makes it usable as
        // a countdown ring.
        ring.FillMethod = FillMethod.Radial360;
        ring.CatchesClicks = false;
        screen.countdownRing = ring;
        var hole = Ui.Image(ringBack.Transform, "Hole", Ui.Center, new Vector2(40f, 40f), new Color(0.06f, 0.07f, 0.09f, 1f));
        hole.CatchesClicks = false;
        screen.countdownText = HudStyle.Label(ringBack.Transform, "Seconds", "5", 22f, Ui.Center, new Vector2(60f, 60f), bold: true);

        screen.footerText = HudStyle.Label(panel.Transform, "Footer", "", 18f, Ui.BottomLeft, new Vector2(520f, 30f), new Vector2(24f, -34f), TextAlign.Left, color: HudStyle.Muted);
        // Built with a null click action; the button and its label are handed to the screen
        // component instead. The label is looked up among the button's children, so it depends on
        // HudStyle.Button creating a UiText there.
        var close = HudStyle.Button(panel.Transform, "Close", "CLOSE", null, Ui.BottomRight, new Vector2(170f, 52f), new Vector2(-22f, -22f), ButtonKind.Primary, 20f);
        screen.closeButton = close;
        screen.closeLabel = close.Object.GetComponentInChildren<UiText>(true);

        // A child of the root and not of the card, so the strip can be shown while the card is
        // hidden, and the other way round.
        var banner = HudStyle.Panel(root.Transform, "Banner", Ui.Bottom, new Vector2(728f, 74f), new Vector2(0f, -48f), new Color(0.075f, 0.085f, 0.105f, 0.96f));
        banner.CatchesClicks = false;
        screen.banner = banner.Object;
        // The 110 by 62 slot has nearly the poster's own 640 by 360 proportions, 1.77 against
        // 1.78, so the shared poster fits it without visible stretching.
        var icon = Ui.Image(banner.Transform, "Icon", Ui.Left, new Vector2(110f, 62f), Color.White, new Vector2(6f, 0f));
        icon.Sprite = HouseArt.Poster();
        icon.CatchesClicks = false;
        HudStyle.Label(banner.Transform, "Name", "STRIKEPOINT", 22f, Ui.Left, new Vector2(420f, 28f), new Vector2(130f, -12f), TextAlign.Left, bold: true);
        HudStyle.Label(banner.Transform, "Pitch", "Clear every enemy: the tutorial and five levels", 15f, Ui.Left, new Vector2(420f, 22f), new Vector2(130f, 14f), TextAlign.Left, color: HudStyle.Muted);
        var bannerBadge = Ui.Image(banner.Transform, "Badge", Ui.Right, new Vector2(40f, 22f), HudStyle.Accent, new Vector2(-16f, 0f));
        HudStyle.Label(bannerBadge.Transform, "BadgeText", "AD", 13f, Ui.Center, new Vector2(40f, 22f), bold: true, color: HudStyle.DarkInk);

        // Built last so that the sheet and its backdrop draw over both the card and the strip.
        var privacy = Ui.Panel(root.Transform, "Privacy").Object;
        screen.privacy = privacy;
        HudStyle.Backdrop(privacy.Transform, new Color(0.01f, 0.012f, 0.02f, 0.82f));
        var sheet = HudStyle.Panel(privacy.Transform, "Card", Ui.Center, new Vector2(640f, 360f));
        HudStyle.Label(sheet.Transform, "Heading", "PRIVACY", 32f, Ui.Top, new Vector2(600f, 42f), new Vector2(0f, 26f), bold: true);
        HudStyle.Rule(sheet.Transform, Ui.Top, new Vector2(0f, 72f), 60f);
        var statement = HudStyle.Label(sheet.Transform, "Statement",
            "Strikepoint keeps your progress, settings, log and play events in its folder on this computer. Nothing is "
            + "sent anywhere unless the game is set up with a location or connectivity address, and then only the request "
            + "itself. The adverts are cards for this game; they collect nothing.",
            17f, Ui.Top, new Vector2(560f, 170f), new Vector2(0f, 92f), color: HudStyle.Muted);
        statement.WordWrap = true;
        var closePrivacy = HudStyle.Button(sheet.Transform, "Close Privacy", "CLOSE", null, Ui.Bottom, new Vector2(180f, 50f), new Vector2(0f, -24f), ButtonKind.Primary, 20f);
        // Marks this button as the one that answers a cancel input; the advert's own close button
        // is not marked so.
        closePrivacy.IsCancel = true;
        screen.privacyCloseButton = closePrivacy;
        _ = canvas;
    });
}
