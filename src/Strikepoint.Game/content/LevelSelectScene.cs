/*
 * Builds the level select scene from the level table and the stored progress. Build points the
 * progress store at the host's settings first, because the completed count, the tiles and the
 * difficulty picker are set up after it. It then lays out one tile per table row and hands the
 * manager and the blinker arrays that share the row's index. A click on a tile passes that index
 * to the manager, which holds the loading panel built last. The small predicates at the end decide
 * built, completed and gated for the tiles and for the log line.
 */
using System.Globalization;
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>
/// The level select over the menu street: a tile per level of the level table with its picture (lit once the
/// level is discovered), its completion mark and what stops it from starting; a tile starts its level behind the
/// loading panel, through the chest-touch screen when adverts are on.
/// </summary>
public static class LevelSelectScene
{
    /// <summary>
    /// The same constant is the default levelSelectSceneName in LevelShellOptions, so levels and
    /// this scene agree on the name.
    /// </summary>
    public const string Name = SceneTitles.LevelSelect;

    /// <summary>
    /// The picture starts 8 below the tile's top and ends at 170, which leaves 68 for text: the
    /// name at 178 and the status from 208 to 230. A change to either height moves these together.
    /// </summary>
    const float TileWidth = 340f, TileHeight = 238f, Gap = 24f, PictureHeight = 162f;

    /// <summary>Tiles the designers mark available from the start: the tutorial and levels 1 and 2.</summary>
    static readonly bool[] AvailableAtStart = [true, true, true, false, false, false];

    /// <summary>
    /// Runs once per scene build, so progress shown here is a snapshot taken at that moment.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        world.Clock.TimeScale = 1f;
        world.Input.CursorCaptured = false;
        MenuStreet.Build(world);
        var levels = LevelTable.Game.Rows;

        var canvas = Ui.Canvas(world, "LevelSelect");
        // The dim layer only tints the street, so it lets the pointer through.
        Ui.Backdrop(canvas.Transform, "Dim", new Color(0.02f, 0.025f, 0.035f, 0.5f)).CatchesClicks = false;
        HudStyle.Label(canvas.Transform, "Title", "SELECT LEVEL", 48f, Ui.Top, new Vector2(800f, 60f), new Vector2(0f, 34f), bold: true, shadow: true);
        HudStyle.Rule(canvas.Transform, Ui.Top, new Vector2(0f, 98f), 80f);
        // Counts every row with a non-zero stored value, the same test as IsCompleted, whether or
        // not the row is built.
        int done = 0;
        foreach (var row in levels) if (SaveSystem.GetLevel(row.LevelNumber) != 0) done++;
        HudStyle.Label(canvas.Transform, "Progress", done + " of " + levels.Count + " completed", 18f, Ui.Top, new Vector2(600f, 26f), new Vector2(0f, 110f), color: HudStyle.Muted, shadow: true);

        var managerObj = world.CreateObject("Level Select");
        var manager = managerObj.AddComponent<LevelSelectManager>();
        managerObj.AddComponent<ShowBanner>();
        // These four arrays are parallel: entry i in each belongs to row i of the table, and the
        // index given to the manager relies on that.
        var buttons = new LevelSelectManager.LoadLevelButtons[levels.Count];
        var images = new UiImage?[levels.Count];
        var lit = new Sprite?[levels.Count];
        var unlit = new Sprite?[levels.Count];

        // Declared before the tiles because their click handlers capture the variable; the label
        // itself is created further down, and the handlers see it once it is assigned.
        UiText? loadingTitle = null;
        int columns = 3;
        // Division rounded up, so a part-filled last row still gets its height: 6 levels give (6 +
        // 2) / 3 = 2 rows, 7 give 3.
        int rowsOfTiles = (levels.Count + columns - 1) / columns;
        var grid = Ui.Element(canvas.Transform, "Levels", Ui.Top, new Vector2(columns * TileWidth + (columns - 1) * Gap, rowsOfTiles * TileHeight + (rowsOfTiles - 1) * Gap), new Vector2(0f, 152f));
        for (int i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            // A copy for the click handler. All handlers would share the loop's own i, which
            // equals levels.Count by the time anyone clicks.
            int index = i;
            buttons[i] = new LevelSelectManager.LoadLevelButtons { sceneName = row.Name };
            lit[i] = HouseArt.Tile(row.TilePicture, discovered: true);
            unlit[i] = HouseArt.Tile(row.TilePicture, discovered: false);
            // Column from the remainder, row from the quotient: i = 4 is column 1 of row 1, at
            // (364, 262).
            var at = new Vector2(i % columns * (TileWidth + Gap), i / columns * (TileHeight + Gap));
            // The length check covers a table longer than the availability list; such extra tiles
            // start unlit and framed.
            images[i] = Tile(world, grid.Transform, row, at, i < AvailableAtStart.Length && AvailableAtStart[i] ? lit[i]! : unlit[i]!, i < AvailableAtStart.Length && AvailableAtStart[i],
                () =>
                {
                    // The title goes in before the load starts, so the panel already names the
                    // level being loaded.
                    if (loadingTitle != null) loadingTitle.Text = row.Title;
                    manager.LoadlLevel(index);
                });
        }

        // One line with every tile's state, so a run's log says what the player was shown.
        var states = new string[levels.Count];
        for (int i = 0; i < levels.Count; i++) states[i] = levels[i].Name + " " + TileState(world, levels[i]);
        world.Log.Info("Level select: " + string.Join(", ", states));

        var back = HudStyle.Button(canvas.Transform, "Back", "\u25C0  MENU", () => world.LoadScene(GarageScene.Name), Ui.TopLeft, new Vector2(150f, 46f), new Vector2(40f, 40f));
        back.IsCancel = true;
        AddDifficultyPicker(world, canvas.Transform);

        // The loading panel covers everything, the poster behind its bar.
        var loading = Ui.Panel(canvas.Transform, "Loading").Object;
        // Unlike the dim layer, this one catches clicks, so the tiles underneath cannot be pressed
        // while the panel is up.
        Ui.Backdrop(loading.Transform, "Black", new Color(0.02f, 0.02f, 0.03f, 1f)).CatchesClicks = true;
        FrontScreens.Poster(loading.Transform, 0.3f);
        HudStyle.Label(loading.Transform, "Heading", "LOADING", 44f, Ui.Center, new Vector2(600f, 56f), new Vector2(0f, -70f), bold: true, shadow: true);
        loadingTitle = HudStyle.Label(loading.Transform, "Level", "", 22f, Ui.Center, new Vector2(700f, 30f), new Vector2(0f, -22f), color: HudStyle.Ink, shadow: true);
        var bar = Ui.Slider(loading.Transform, "Progress", Ui.Center, new Vector2(560f, 10f), new Vector2(0f, 26f));
        bar.HandleSize = 0f;
        // The slider serves as a progress bar, so the player must not be able to drag it.
        bar.Interactable = false;
        bar.TrackColor = new Color(1f, 1f, 1f, 0.16f);
        bar.FillColor = HudStyle.Accent;
        loading.SetActive(false);

        manager.loadingPanel = loading;
        manager.progressSlider = bar;
        manager.loadLevelButtons = buttons;
        manager.minimumLoadingTime = 0.8f;
        managerObj.AddComponent<LevelSelectBlinker>(b =>
        {
            b.levelImage = images;
            b.discoveredLevelSprite = lit;
            b.undiscoveredLevelSprite = unlit;
            // A copy, because the static array outlives the scene: a change the blinker made to it
            // would otherwise carry over to the next visit.
            b.levelAvailable = (bool[])AvailableAtStart.Clone();
            // A number of rows, not an index, and counted from the table alone without the scene
            // registration check the tiles add.
            b.lastLevelDeveloped = CountBuilt(levels);
        });
        SceneFade.Add(world);
    }

    // Easy / Normal / Hard at the top right, the stored choice lit.
    static void AddDifficultyPicker(World world, Transform parent)
    {
        // The loop casts the position in this list to a Difficulty, which matches the name only
        // while the enum's values run from 0 without gaps.
        var names = Enum.GetNames<Difficulty>();
        const float width = 104f, gap = 8f;
        HudStyle.Label(parent, "Difficulty Heading", "DIFFICULTY", 14f, Ui.TopRight, new Vector2(3f * width + 2f * gap, 20f),
            new Vector2(-40f, 18f), TextAlign.Right, bold: true, color: HudStyle.Muted, shadow: true);
        var pickerObj = world.CreateObject("Difficulty Picker");
        var picker = pickerObj.AddComponent<DifficultyPicker>();
        var fills = new UiImage[names.Length];
        var labels = new UiText[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var difficulty = (Difficulty)i;
            // Buttons are placed from the right edge: with three names the last sits at -40, the
            // middle at -152 and the first at -264.
            var button = HudStyle.Button(parent, "Difficulty " + names[i], names[i].ToUpperInvariant(), () => picker.Choose(difficulty),
                Ui.TopRight, new Vector2(width, 40f), new Vector2(-40f - (names.Length - 1 - i) * (width + gap), 42f), fontSize: 17f);
            fills[i] = button.Object.GetComponent<UiImage>()!;
            labels[i] = button.Object.GetComponentInChildren<UiText>()!;
        }
        picker.fills = fills;
        picker.labels = labels;
        picker.chosenFill = HudStyle.Accent;
        picker.chosenInk = HudStyle.DarkInk;
        picker.plainFill = HudStyle.Slate;
        picker.plainInk = HudStyle.Ink;
    }

    // "Best 2:14 on Hard · 78% · 3 wins": the level's records, for a tile that has any.
    internal static string RecordsLine(LevelRecord record)
    {
        var inv = CultureInfo.InvariantCulture;
        // Fractions of a second are dropped: 134.9 becomes 134 and prints as 2:14. A time of zero
        // or less leaves the time part out of the line.
        int t = record.BestTime > 0f ? (int)record.BestTime : 0;
        string time = record.BestTime > 0f ? string.Create(inv, $"Best {t / 60}:{t % 60:00} on {record.BestTimeDifficulty}   ") : "";
        string wins = record.Wins == 1 ? "1 win" : string.Create(inv, $"{record.Wins} wins");
        return string.Create(inv, $"{time}{record.BestAccuracy * 100f:0}% hits   {wins}");
    }

    static int CountBuilt(IReadOnlyList<LevelRow> levels)
    {
        int n = 0;
        foreach (var row in levels) if (LevelTable.Game.IsBuilt(row)) n++;
        return n;
    }

    /// <summary>
    /// Needs both a builder in the table and a scene registered in this world, since the tile loads
    /// by scene name.
    /// </summary>
    static bool IsBuilt(World world, LevelRow row) => LevelTable.Game.IsBuilt(row) && world.Scenes.Get(row.Name) != null;

    static bool IsCompleted(LevelRow row) => SaveSystem.GetLevel(row.LevelNumber) != 0;

    /// <summary>
    /// Only level number 4 can be gated, and level 3's value must be exactly 1 to open it, while
    /// IsCompleted accepts any non-zero value.
    /// </summary>
    static bool IsGated(LevelRow row) => row.LevelNumber == 4 && SaveSystem.GetLevel3() != 1;

    /// <summary>What the tile shows: completed, ready, gated (level 4 before level 3 is won) or not built.</summary>
    static string TileState(World world, LevelRow row) =>
        !IsBuilt(world, row) ? "not built" : IsGated(row) ? "gated" : IsCompleted(row) ? "completed" : "ready";

    /// <summary>
    /// Returns the picture's image rather than the tile, because the blinker works on the pictures.
    /// </summary>
    static UiImage Tile(World world, Transform parent, LevelRow row, Vector2 at, Sprite picture, bool discovered, Action start)
    {
        bool built = IsBuilt(world, row);
        bool completed = IsCompleted(row);
        bool gated = IsGated(row);
        var tile = HudStyle.Panel(parent, row.Name, Ui.TopLeft, new Vector2(TileWidth, TileHeight), at, new Color(0.075f, 0.085f, 0.105f, 0.92f));

        var image = Ui.Image(tile.Transform, "Picture", Ui.Top, new Vector2(TileWidth - 16f, PictureHeight), Color.White, new Vector2(0f, 8f));
        image.Sprite = picture;
        // Undiscovered tiles wear a faint frame; the blinker takes it off when the tile is discovered.
        image.Object.AddComponent<UiOutline>(o => { o.Color = new Color(1f, 1f, 1f, 0.3f); o.Thickness = 2f; o.Enabled = !discovered; });
        var button = image.Object.AddComponent<UiButton>(b =>
        {
            b.OnClick = start;
            // Gating is not applied here: a click on a gated tile still reaches the manager's
            // LoadlLevel.
            b.Interactable = built;
            b.NormalColor = new Color(0.92f, 0.92f, 0.92f, 1f);
            b.HoverColor = new Color(1.12f, 1.12f, 1.12f, 1f);
            b.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
            b.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 1f);
        });
        _ = button;
        image.Object.AddComponent<ButtonRim>();

        HudStyle.Label(tile.Transform, "Name", row.TileLabel, 22f, Ui.TopLeft, new Vector2(220f, 30f), new Vector2(16f, PictureHeight + 16f), TextAlign.Left, bold: true);
        var record = SaveSystem.Current is { } store ? LevelRecords.Read(store, row.Name) : default;
        // The first match wins, so records replace the plain "Completed" text. The colour below
        // ignores records, and a completed level with records therefore shows its times in green.
        string status = !built ? "Not built yet" : gated ? "Win Level 3 to start it" : record.Any ? RecordsLine(record) : completed ? "Completed" : "Ready to play";
        var statusColor = !built ? HudStyle.Muted : gated ? HudStyle.Accent : completed ? new Color(0.5f, 0.9f, 0.6f, 1f) : HudStyle.Ink;
        HudStyle.Label(tile.Transform, "Status", status, 15f, Ui.TopLeft, new Vector2(300f, 22f), new Vector2(16f, PictureHeight + 46f), TextAlign.Left, color: statusColor);

        if (completed)
        {
            var mark = Ui.Image(tile.Transform, "Completed", Ui.TopRight, new Vector2(40f, 40f), HudStyle.Good, new Vector2(-16f, 16f));
            // The mark overlaps the picture, which is the button, so it must let clicks through.
            mark.CatchesClicks = false;
            HudStyle.Label(mark.Transform, "Tick", "\u2713", 26f, Ui.Center, new Vector2(40f, 40f), bold: true);
        }
        if (!built)
        {
            // Centred on the picture: 8 + 81 - 20 puts its top at 69, and half its height of 40
            // reaches the picture's middle at 89.
            var ribbon = Ui.Image(tile.Transform, "Not Built", Ui.Top, new Vector2(TileWidth - 16f, 40f), new Color(0.02f, 0.025f, 0.035f, 0.75f), new Vector2(0f, 8f + PictureHeight * 0.5f - 20f));
            ribbon.CatchesClicks = false;
            HudStyle.Label(ribbon.Transform, "Text", "NOT BUILT YET", 18f, Ui.Center, new Vector2(TileWidth, 40f), bold: true, color: HudStyle.Muted);
        }
        else
        {
            var play = HudStyle.Label(tile.Transform, "Play", completed ? "REPLAY \u25B6" : "PLAY \u25B6", 16f, Ui.TopRight, new Vector2(140f, 24f), new Vector2(-16f, PictureHeight + 20f), TextAlign.Right, bold: true, color: HudStyle.Accent);
            _ = play;
        }
        return image;
    }
}
