/*
 * Builds two loading screens that differ in caption and in the component that moves on to the next
 * scene. Both entry points go through Screen, which lays out the shared poster, title, tip and bar
 * and receives the component as a callback.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>The loading screens of the start-up chain: build index 1 (on to index 2) and the page that opens the
/// menu (index 2, on to "garage").</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const string MenuLoadingName = "MenuLoading";

    public static void Build(Scene scene) => Screen(scene, "Starting up", loader => loader.AddComponent<LoadingMainScene>());

    public static void BuildMenuLoading(Scene scene) => Screen(scene, "Heading into town", loader => loader.AddComponent<LoadingPage>());

    /// <summary>
    /// The callback returns the common base type TimedSceneLoader, which is enough to attach the
    /// progress bar to either loader. The bar is assigned after the component has been added, so
    /// progressBar is not yet set by this code while the component is being attached.
    /// </summary>
    static void Screen(Scene scene, string caption, Func<SceneObject, TimedSceneLoader> addLoader)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        world.Clock.TimeScale = 1f;
        world.Input.CursorCaptured = false;
        var canvas = Ui.Canvas(world, "Loading");
        FrontScreens.Poster(canvas.Transform, 0.2f);
        FrontScreens.Title(canvas.Transform, Ui.Top, new Vector2(0f, 90f));
        HudStyle.Label(canvas.Transform, "Tip", "Tip: enemies hear gunfire. A quiet knife keeps a whole yard asleep.", 17f, Ui.Bottom,
            new Vector2(900f, 26f), new Vector2(0f, -40f), color: HudStyle.Muted, shadow: true);
        var bar = FrontScreens.LoadingBar(canvas.Transform, caption, new Vector2(0f, -100f));
        var loader = addLoader(world.CreateObject("Loader"));
        loader.progressBar = bar;
        SceneFade.Add(world, 0.4f);
    }
}
