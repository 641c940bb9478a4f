using System.Numerics;
using System.Text;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// What a player sees instead of a level whose file has problems: the level's title, the problems as the level
/// check prints them (file:line:column and what was expected), and the way back to the level select.
/// </summary>
public static class LevelErrorScreen
{
    /// <summary>The scene a level that fails its start check is replaced with.</summary>
    public const string SceneName = "LevelError";

    /// <summary>Lines of problems on the screen; the rest are counted (and every one is in the log).</summary>
    public const int ShownProblems = 10;

    /// <summary>The level and problems the next <see cref="SceneName"/> load shows.</summary>
    sealed record Pending(string Title, IReadOnlyList<LevelProblem> Problems);

    /// <summary>Leaves a live level for the error screen; <paramref name="title"/> is the level's as players know it.</summary>
    public static void Show(World world, string title, IReadOnlyList<LevelProblem> problems)
    {
        world.Services.Set(new Pending(title, problems.ToArray()));
        world.LoadScene(SceneName);
    }

    /// <summary>The registered scene: shows what <see cref="Show"/> left, or a plain notice when opened directly.</summary>
    public static void Build(Scene scene)
    {
        var pending = scene.World.Services.Get<Pending>();
        Build(scene, pending?.Title ?? "", pending?.Problems ?? []);
    }

    /// <summary>Builds the screen into <paramref name="scene"/> (a level whose file did not read builds this instead).</summary>
    public static void Build(Scene scene, string title, IReadOnlyList<LevelProblem> problems)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        world.Clock.TimeScale = 1f;
        world.Rendering.Settings.FogEnabled = false;

        var canvas = Ui.Canvas(world, "Level Error");
        Ui.Backdrop(canvas.Transform, "Background", new Color(0.06f, 0.07f, 0.09f, 1f));
        HudStyle.Label(canvas.Transform, "Title", "THIS LEVEL CANNOT START", 44f, Ui.Top, new Vector2(1000f, 60f), new Vector2(0f, 80f), bold: true, shadow: true);
        HudStyle.Rule(canvas.Transform, Ui.Top, new Vector2(0f, 146f), 80f, HudStyle.Danger);
        HudStyle.Label(canvas.Transform, "Level", (title.Length > 0 ? title : "The level") + ": its level file has "
            + (problems.Count == 1 ? "a problem" : problems.Count + " problems") + " to fix.", 20f, Ui.Top, new Vector2(1000f, 30f), new Vector2(0f, 168f), color: HudStyle.Muted);

        var list = new StringBuilder();
        for (int i = 0; i < problems.Count && i < ShownProblems; i++) list.Append(problems[i]).Append('\n');
        if (problems.Count > ShownProblems) list.Append("... and ").Append(problems.Count - ShownProblems).Append(" more; every one is in the log.");
        var panel = HudStyle.Panel(canvas.Transform, "Problems", Ui.Top, new Vector2(1100f, 340f), new Vector2(0f, 216f));
        var text = HudStyle.Label(panel.Transform, "List", list.ToString(), 16f, Ui.TopLeft, new Vector2(1060f, 316f), new Vector2(20f, 14f), TextAlign.TopLeft);
        text.WordWrap = true;

        HudStyle.Button(canvas.Transform, "Back", "BACK TO LEVEL SELECT", () => world.LoadScene(SceneTitles.LevelSelect), Ui.Bottom,
            new Vector2(360f, 56f), new Vector2(0f, -56f), ButtonKind.Primary);
    }
}
