using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content;

/// <summary>
/// A plain level select: one tile per campaign level with its completion from the progress store, and a button
/// that opens it when the level is in the game. The hub test arena has its own tile.
/// </summary>
/// <remarks>HACK: a placeholder until the real level select (tiles that unlock in order, the chest screen and
/// the loading bar) is built; it keeps the scene name the overlays load.</remarks>
public static class LevelSelectScene
{
    public const string Name = SceneTitles.LevelSelect;

    const float TileWidth = 300f, TileHeight = 112f, Gap = 18f;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        world.Clock.TimeScale = 1f;

        var canvas = Ui.Canvas(world, "LevelSelect");
        Ui.Backdrop(canvas.Transform, "Background", new Color(0.06f, 0.07f, 0.09f, 1f));
        HudStyle.Label(canvas.Transform, "Title", "SELECT LEVEL", 52f, Ui.Top, new Vector2(800f, 70f), new Vector2(0f, 70f), bold: true, shadow: true);
        HudStyle.Rule(canvas.Transform, Ui.Top, new Vector2(0f, 146f), 80f);
        var levels = LevelTable.Game.Rows;
        int done = 0;
        foreach (var row in levels) if (SaveSystem.GetLevel(row.LevelNumber) != 0) done++;
        HudStyle.Label(canvas.Transform, "Progress", done + " of " + levels.Count + " completed", 18f, Ui.Top, new Vector2(600f, 28f), new Vector2(0f, 162f), color: HudStyle.Muted);

        var grid = Ui.Element(canvas.Transform, "Levels", Ui.Top, new Vector2(3 * TileWidth + 2 * Gap, 2 * TileHeight + Gap), new Vector2(0f, 230f));
        for (int i = 0; i < levels.Count; i++)
        {
            var at = new Vector2(i % 3 * (TileWidth + Gap), i / 3 * (TileHeight + Gap));
            Tile(world, grid.Transform, levels[i], SaveSystem.GetLevel(levels[i].LevelNumber) != 0, at);
        }

        HudStyle.Label(canvas.Transform, "PracticeTitle", "PRACTICE", 13f, Ui.Bottom, new Vector2(320f, 18f), new Vector2(0f, -134f), bold: true, color: HudStyle.Muted);
        var test = HudStyle.Button(canvas.Transform, "HubTest", "HUB TEST ARENA", () => world.LoadScene(HubTestScene.Name), Ui.Bottom, new Vector2(320f, 54f), new Vector2(0f, -70f));
        test.Interactable = world.Scenes.Get(HubTestScene.Name) != null;
        HudStyle.Label(canvas.Transform, "Hint", "Levels arrive as they are built; finished ones are ticked.", 15f, Ui.Bottom, new Vector2(800f, 22f), new Vector2(0f, -30f), color: new Color(1f, 1f, 1f, 0.4f));
    }

    static void Tile(World world, Transform parent, LevelRow row, bool completed, Vector2 at)
    {
        string sceneName = row.Name;
        bool exists = world.Scenes.Get(sceneName) != null;
        var tile = HudStyle.Panel(parent, sceneName, Ui.TopLeft, new Vector2(TileWidth, TileHeight), at,
            completed ? new Color(0.09f, 0.12f, 0.09f, 0.95f) : HudStyle.PanelFill);
        HudStyle.Label(tile.Transform, "Name", row.TileLabel, 26f, Ui.TopLeft, new Vector2(180f, 34f), new Vector2(18f, 16f), TextAlign.Left, bold: true);
        string status = completed ? "\u2713 Completed" : exists ? "Not completed" : "Not built yet";
        var statusColor = completed ? new Color(0.5f, 0.9f, 0.6f, 1f) : HudStyle.Muted;
        HudStyle.Label(tile.Transform, "Status", status, 16f, Ui.TopLeft, new Vector2(180f, 24f), new Vector2(18f, 56f), TextAlign.Left, bold: completed, color: statusColor);
        // A level that is not in the game yet has nothing to press.
        if (exists)
            HudStyle.Button(tile.Transform, "Play", completed ? "REPLAY" : "PLAY", () => world.LoadScene(sceneName), Ui.Right, new Vector2(104f, 46f), new Vector2(-16f, 0f),
                completed ? ButtonKind.Secondary : ButtonKind.Primary, 18f);
    }
}
