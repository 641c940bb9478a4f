/*
 * Builds the main menu in one pass: it resets the world's clock and cursor, lays the moving
 * street, creates the object carrying the level-select and UI managers, then fills one canvas from
 * back to front. The managers come before the buttons because PLAY and the developer button take
 * their methods as click handlers. SETTINGS and QUIT reach outside the canvas through the captured
 * world, while CONTROLS shows a card that is built after the buttons. MoreGamesButton adds the
 * promotion card in the corner, with Entry supplying one list item per title.
 */
using System.Numerics;
using Strikepoint.Engine.Host;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The menu ("garage"): the title and its buttons (play, settings, controls, quit) over the moving street, the
/// cross-promotion button, and a quiet way into the developer scenes.
/// </summary>
public static class GarageScene
{
    public const string Name = "garage";

    public static void Build(Scene scene)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        // Time scale and cursor are set outright, whatever the world held before, because the
        // street has to move at normal speed and the buttons need a free pointer.
        world.Clock.TimeScale = 1f;
        world.Input.CursorCaptured = false;
        MenuStreet.Build(world);

        var manager = world.CreateObject("Menu");
        var levels = manager.AddComponent<LevelSelectManager>();
        var ui = manager.AddComponent<UIManager>();
        manager.AddComponent<ShowBanner>();

        var canvas = Ui.Canvas(world, "Garage");
        // A dark band down the left keeps the title and buttons readable over any part of the street.
        var band = Ui.Image(canvas.Transform, "Band", Ui.Left, new Vector2(580f, 2000f), new Color(0.02f, 0.025f, 0.035f, 0.55f));
        // The band is 580 wide and 2000 tall and lies behind the button column, so it is taken out
        // of click handling, as is its thin edge line.
        band.CatchesClicks = false;
        Ui.Image(band.Transform, "Edge", Ui.Right, new Vector2(2f, 2000f), HudStyle.Accent.WithAlpha(0.35f)).CatchesClicks = false;
        FrontScreens.Title(canvas.Transform, Ui.TopLeft, new Vector2(60f, 90f), 72f, TextAlign.Left);
        HudStyle.Label(canvas.Transform, "Tagline", "Clear every enemy. Take the city back.", 20f, Ui.TopLeft, new Vector2(440f, 28f), new Vector2(62f, 196f), TextAlign.Left, color: HudStyle.Muted, shadow: true);

        // Declared before the buttons so the CONTROLS lambda can capture the variable itself, not
        // its value. It stays null until ControlsCard.Build runs further down, and the
        // null-conditional call makes a click before then do nothing.
        SceneObject? controls = null;
        var play = HudStyle.Button(canvas.Transform, "Play", "PLAY", levels.LoadlLevelSelect, Ui.TopLeft, new Vector2(320f, 62f), new Vector2(60f, 262f), ButtonKind.Primary, 28f);
        play.IsDefault = true;
        play.Object.AddComponent<SpriteBounce>(b => { b.maxScale = 1.035f; b.minScale = 0.995f; b.animTime = 0.8f; });
        HudStyle.Button(canvas.Transform, "Settings", "SETTINGS", () => SettingsScreen.Open(world), Ui.TopLeft, new Vector2(320f, 54f), new Vector2(60f, 342f));
        HudStyle.Button(canvas.Transform, "Controls", "CONTROLS", () => controls?.SetActive(true), Ui.TopLeft, new Vector2(320f, 54f), new Vector2(60f, 410f));
        HudStyle.Button(canvas.Transform, "Quit", "QUIT", () => HostShell.For(world).Quit(), Ui.TopLeft, new Vector2(320f, 54f), new Vector2(60f, 478f));
        var dev = HudStyle.Button(canvas.Transform, "Developer", "Developer scenes", ui.LoadTestScene, Ui.BottomLeft, new Vector2(200f, 34f), new Vector2(60f, -30f), fontSize: 14f);
        HudStyle.Label(canvas.Transform, "Version", "v" + Common.GameVersion.Text, 14f, Ui.BottomLeft, new Vector2(120f, 34f), new Vector2(276f, -30f), TextAlign.Left, color: HudStyle.Muted, shadow: true);
        // Replaces the standard button colour with a dim one. The null-forgiving operator relies
        // on HudStyle.Button putting a UiImage on the button's own object; without one this line
        // would throw.
        dev.Object.GetComponent<UiImage>()!.Color = new Color(0.16f, 0.18f, 0.22f, 0.8f);

        MoreGamesButton(world, canvas.Transform);
        // Panels last, so they draw over the buttons they cover. The settings screen is the game's one settings
        // screen, opened over the menu on its own canvas.
        controls = ControlsCard.Build(canvas.Transform);
        SceneFade.Add(world);
    }

    static void MoreGamesButton(World world, Transform canvas)
    {
        var card = HudStyle.Panel(canvas, "More Games", Ui.BottomRight, new Vector2(250f, 96f), new Vector2(-40f, -40f), new Color(0.075f, 0.085f, 0.105f, 0.9f));
        var icon = Ui.Image(card.Transform, "Icon", Ui.Left, new Vector2(80f, 80f), Color.White, new Vector2(8f, 0f));
        // Created after the icon, which it receives as buttonImage, and before the button, whose
        // click calls a method on this instance. The game list includes this game's own entry, and
        // thisGame tells the component which key that is.
        var more = card.Object.AddComponent<MoreGames>(m =>
        {
            m.thisGame = MoreGamesKey.Strikepoint;
            m.gameList =
            [
                Entry("Strikepoint", MoreGamesKey.Strikepoint, "https://example.com/games/strikepoint"),
                Entry("Night Convoy", MoreGamesKey.NightConvoy, "https://example.com/games/night-convoy"),
                Entry("Harbour Siege", MoreGamesKey.HarbourSiege, "https://example.com/games/harbour-siege"),
                Entry("Sky Raid", MoreGamesKey.SkyRaid, "https://example.com/games/sky-raid"),
            ];
            m.buttonImage = icon;
        });
        var button = card.Object.AddComponent<UiButton>(b =>
        {
            b.OnClick = more.OpenTheIndexGameURL;
            b.NormalColor = new Color(0.9f, 0.9f, 0.9f, 1f);
            b.HoverColor = new Color(1.1f, 1.1f, 1.1f, 1f);
        });
        card.Object.AddComponent<ButtonRim>();
        _ = button;
        HudStyle.Label(card.Transform, "Label", "MORE GAMES", 16f, Ui.Left, new Vector2(150f, 24f), new Vector2(98f, -14f), TextAlign.Left, bold: true);
        HudStyle.Label(card.Transform, "Sub", "from our studio", 14f, Ui.Left, new Vector2(150f, 22f), new Vector2(98f, 12f), TextAlign.Left, color: HudStyle.Muted);
    }

    /// <summary>
    /// The key's numeric value selects the picture in HouseArt.Icon: 1, 2 and 3 have their own
    /// drawings and other numbers get the skyline. Renumbering the enum would therefore change the
    /// icons shown here.
    /// </summary>
    static MoreGames.GameList Entry(string name, MoreGamesKey key, string url)
        => new() { gameName = name, GameKeyName = key, gameIcon = HouseArt.Icon((int)key), url = url };
}
