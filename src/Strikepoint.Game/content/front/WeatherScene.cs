using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>A developer scene: the menu street under one environment preset, to see each look (and the rain).</summary>
public static class WeatherScene
{
    public const string Name = "weather";

    /// <summary>The preset the next load of the scene shows; the developer menu sets it.</summary>
    public static EnvironmentTypes preset = EnvironmentTypes.Lluvia;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        world.Clock.TimeScale = 1f;
        world.Input.CursorCaptured = false;
        MenuStreet.Build(world, preset);
        var canvas = Ui.Canvas(world, "Weather");
        HudStyle.Label(canvas.Transform, "Preset", "Preset: " + preset, 22f, Ui.TopLeft, new System.Numerics.Vector2(400f, 30f), new System.Numerics.Vector2(30f, 24f), TextAlign.Left, bold: true, shadow: true);
        var back = HudStyle.Button(canvas.Transform, "Back", "\u25C0  BACK", () => world.LoadScene(TestsScene.Name), Ui.BottomLeft, new System.Numerics.Vector2(170f, 50f), new System.Numerics.Vector2(30f, -30f));
        back.IsCancel = true;
        SceneFade.Add(world);
    }
}
