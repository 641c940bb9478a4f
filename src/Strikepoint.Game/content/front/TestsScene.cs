/*
 * Lays out the whole menu once when the scene is built; after that, work happens in the click
 * handlers, which capture the world, the advert bridge and the objects made here. Column makes a
 * titled panel and hands back its transform, and Item stacks buttons in it by row number. The
 * environment buttons pass their choice to the next scene through the static WeatherScene.preset.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The developer menu ("tests"): every developer scene, the environment presets on the street, and the advert
/// paths (house cards, the chest-touch box, the suppression switch) that a normal desktop never shows.
/// </summary>
public static class TestsScene
{
    public const string Name = UIManager.TestSceneName;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        // Time scale and cursor capture are set outright, so the menu runs at normal speed with a
        // free pointer whatever values they held before.
        world.Clock.TimeScale = 1f;
        world.Input.CursorCaptured = false;
        var canvas = Ui.Canvas(world, "Tests");
        FrontScreens.Poster(canvas.Transform, 0.6f);
        HudStyle.Label(canvas.Transform, "Title", "DEVELOPER SCENES", 40f, Ui.Top, new Vector2(800f, 50f), new Vector2(0f, 30f), bold: true, shadow: true);
        HudStyle.Rule(canvas.Transform, Ui.Top, new Vector2(0f, 86f), 80f);

        var scenes = Column(canvas.Transform, "SCENES", -330f);
        // Names and labels are parallel arrays: index i pairs a scene with its button text and
        // row, so both must change together.
        string[] names = [HubTestScene.Name, ProvingGroundScene.Name, SandboxScene.Name, RenderDemoScene.Name, StressScene.Name, AlliesArenaScene.Name, "Empty"];
        string[] labels = ["Hub test arena", "Proving ground", "Sandbox", "Render demo", "Stress: 60 soldiers", "Allies arena", "Empty scene"];
        for (int i = 0; i < names.Length; i++)
        {
            // The copy gives each click handler its own scene name. A handler reading names[i]
            // would see the shared loop variable after the loop, when i is 7 and out of range.
            string target = names[i];
            var b = Item(scenes, labels[i], () => world.LoadScene(target), i);
            // A scene the world's registry doesn't return stays listed, but its button can't be
            // pressed.
            b.Interactable = world.Scenes.Get(target) != null;
        }

        var looks = Column(canvas.Transform, "ENVIRONMENT", 0f);
        var presets = new[] { EnvironmentTypes.Dia, EnvironmentTypes.Noche, EnvironmentTypes.Atardecer, EnvironmentTypes.Lluvia, EnvironmentTypes.Random };
        for (int i = 0; i < presets.Length; i++)
        {
            var p = presets[i];
            // The preset must be set before the load, because WeatherScene reads it while
            // building.
            Item(looks, "Street: " + p, () => { WeatherScene.preset = p; world.LoadScene(WeatherScene.Name); }, i);
        }

        var ads = Column(canvas.Transform, "ADVERTS", 330f);
        var bridge = AdvertBridge.For(world);
        var state = HudStyle.Label(ads, "State", "", 15f, Ui.Top, new Vector2(300f, 22f), new Vector2(0f, 40f), color: HudStyle.Muted);
        void ShowState() => state.Text = bridge.Suppressed ? "Adverts suppressed" : "Adverts on";
        ShowState();
        // Only a HouseAdvertBridge has suppression to clear; with another bridge the click just
        // rereads the state into the label.
        Item(ads, "Clear suppression", () => { if (bridge is HouseAdvertBridge h) h.ClearSuppression(); ShowState(); }, 1);
        Item(ads, "Rewarded advert", () => bridge.RequestRewarded(AdEventKind.TP, () => world.Log.Info("Developer menu: test reward paid")), 2);
        Item(ads, "Interstitial", bridge.ShowInterstitial, 3);
        Item(ads, "Banner", bridge.ShowBanner, 4);
        var box = world.CreateObject("Chest Box");
        box.AddComponent<ShowBox>();
        box.SetActive(false);
        // Switching off first gives a box that is already active a new off-to-on change on every
        // click.
        Item(ads, "Chest box", () => { box.SetActive(false); box.SetActive(true); }, 5);

        var toast = HudStyle.Panel(canvas.Transform, "Toast", Ui.Bottom, new Vector2(420f, 44f), new Vector2(0f, -100f));
        HudStyle.Label(toast.Transform, "Text", "This note switches itself off after 2 s", 16f, Ui.Center, new Vector2(420f, 44f));
        toast.Object.AddComponent<AutoTurnOffTimer>(t => t.timer = 2f);
        // The note starts hidden; the button below switches it on, and the two-second timer
        // belongs to the note itself.
        toast.Object.SetActive(false);
        var toastButton = HudStyle.Button(canvas.Transform, "Toast Button", "Show a timed note", () => toast.Object.SetActive(true), Ui.Bottom, new Vector2(240f, 40f), new Vector2(0f, -40f), fontSize: 15f);
        _ = toastButton;

        var back = HudStyle.Button(canvas.Transform, "Back", "\u25C0  MENU", () => world.LoadScene(GarageScene.Name), Ui.BottomLeft, new Vector2(170f, 50f), new Vector2(40f, -30f));
        back.IsCancel = true;
        SceneFade.Add(world);
    }

    static Transform Column(Transform canvas, string heading, float x)
    {
        var col = HudStyle.Panel(canvas, heading, Ui.Top, new Vector2(300f, 490f), new Vector2(x, 120f), new Color(0.075f, 0.085f, 0.105f, 0.88f));
        HudStyle.Label(col.Transform, "Heading", heading, 15f, Ui.Top, new Vector2(280f, 22f), new Vector2(0f, 14f), bold: true, color: HudStyle.Accent);
        return col.Transform;
    }

    /// <summary>
    /// Rows are 58 apart and buttons 46 high, leaving a gap of 12. Row 6 spans 418 to 464 in the
    /// 490-high panel, so a row 7, ending at 522, would overflow.
    /// </summary>
    static UiButton Item(Transform column, string label, Action click, int row)
        => HudStyle.Button(column, label, label, click, Ui.Top, new Vector2(260f, 46f), new Vector2(0f, 70f + row * 58f), fontSize: 17f);
}
