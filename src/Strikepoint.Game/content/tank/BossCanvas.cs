using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// The boss level's own screen: the tank's health bar across the top with the boss's name, and the full-screen
/// white flash of the defeat (clear until the outro fades it in). It sits above the heads-up display and below the overlays, so the pause and results screens stay readable.
/// </summary>
public sealed class BossCanvas
{
    public const int SortOrder = 5;
    public const string BossName = "THE IRON MATRON";

    public Canvas canvas = null!;
    /// <summary>The bar's group: hidden during the cut scenes and by the overlays with the rest of the display.</summary>
    public SceneObject barGroup = null!;
    public UiImage bar = null!;
    public UiImage whiteFlash = null!;

    public static BossCanvas Build(World world)
    {
        var b = new BossCanvas();
        b.canvas = Ui.Canvas(world, "Boss Screen", SortOrder);
        var panel = HudStyle.Panel(b.canvas.Transform, "Boss Health", Ui.Top, new Vector2(500f, 58f), new Vector2(0f, 22f), HudStyle.HudFill);
        panel.CatchesClicks = false;
        b.barGroup = panel.Object;
        HudStyle.Label(panel.Transform, "Boss Name", BossName, 14f, Ui.Top, new Vector2(460f, 18f), new Vector2(0f, 7f), bold: true, color: HudStyle.Accent);
        var track = Ui.Image(panel.Transform, "Boss Track", Ui.Top, new Vector2(460f, 16f), new Color(0f, 0f, 0f, 0.55f), new Vector2(0f, 31f));
        track.CatchesClicks = false;
        track.Object.AddComponent<UiOutline>(o => { o.Color = new Color(1f, 1f, 1f, 0.16f); o.Thickness = 1f; });
        b.bar = Ui.Backdrop(track.Transform, "Boss Fill", new Color(0.86f, 0.42f, 0.12f, 1f));
        b.bar.FillMethod = FillMethod.Horizontal;
        b.bar.FillAmount = 1f;
        b.bar.CatchesClicks = false;

        // Last, so it covers the bar and the caption: the outro fades it from clear to white.
        b.whiteFlash = Ui.Backdrop(b.canvas.Transform, "White Flash", new Color(1f, 1f, 1f, 0f));
        b.whiteFlash.CatchesClicks = false;
        return b;
    }
}
