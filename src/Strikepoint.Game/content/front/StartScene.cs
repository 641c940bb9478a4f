/*
 * Build assembles the scene from back to front: poster, dimmed notice with its card, title, then
 * the fade on a canvas of its own. The notice is left inactive and handed to a JudgeIsFirst
 * component, which holds the reference needed to show it. Both buttons act through that same
 * component, so it has to exist before they are created.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>The first scene (build index 0): the poster, and on the first launch the notice the player accepts
/// once; later launches go straight on.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(Scene scene)
    {
        var world = scene.World;
        LevelShell.UseHostStore(world);
        world.Clock.TimeScale = 1f;
        // The notice is answered with the mouse, so the cursor must be free.
        world.Input.CursorCaptured = false;
        var canvas = Ui.Canvas(world, "Start");
        FrontScreens.Poster(canvas.Transform, 0.35f);

        var notice = Ui.Panel(canvas.Transform, "Notice").Object;
        HudStyle.Backdrop(notice.Transform, new Color(0.02f, 0.025f, 0.035f, 0.45f));
        var card = HudStyle.Panel(notice.Transform, "Card", Ui.Center, new Vector2(640f, 330f), new Vector2(0f, 60f), new Color(0.075f, 0.085f, 0.105f, 0.94f));
        HudStyle.Label(card.Transform, "Heading", "BEFORE YOU PLAY", 30f, Ui.Top, new Vector2(600f, 40f), new Vector2(0f, 26f), bold: true);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 70f), 60f);
        var body = HudStyle.Label(card.Transform, "Body",
            "Strikepoint keeps your progress, settings and a log in a folder on this computer, and nowhere else.\n\n"
            + "Between screens it can show cards for the game itself in place of adverts. They never open anything "
            + "without you pressing a button.",
            18f, Ui.Top, new Vector2(560f, 150f), new Vector2(0f, 88f), color: HudStyle.Muted);
        body.WordWrap = true;
        // The judge sits on an object of its own, so deactivating the notice does not deactivate
        // it too.
        var judge = world.CreateObject("Judge").AddComponent<JudgeIsFirst>(j => j.Notice = notice);
        // setIsFirst runs before JumpScene, so the acceptance is registered before the scene
        // change is requested.
        var accept = HudStyle.Button(card.Transform, "Accept", "ACCEPT", () => { judge.setIsFirst(); judge.JumpScene(); }, Ui.Bottom, new Vector2(220f, 54f), new Vector2(120f, -26f), ButtonKind.Primary);
        accept.IsDefault = true;
        accept.Object.AddComponent<SpriteBounce>(b => { b.maxScale = 1.04f; b.minScale = 0.99f; b.animTime = 0.7f; });
        HudStyle.Button(card.Transform, "Decline", "QUIT", judge.Quit, Ui.Bottom, new Vector2(180f, 54f), new Vector2(-140f, -26f));
        // Hidden only once its content is complete; the judge's Notice reference still reaches it.
        notice.SetActive(false);
        // The title over the notice's dimming.
        FrontScreens.Title(canvas.Transform, Ui.Top, new Vector2(0f, 90f));
        // Uses the defaults: a 0.6 second fade that keeps clicks off ACCEPT and QUIT until it is
        // done.
        SceneFade.Add(world);
    }
}
