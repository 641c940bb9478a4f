/*
 * Sets up a level where the player picks a side before play begins. Build creates the manager,
 * start markers, cameras and screens, and wires them together through object references and button
 * callbacks. A side button runs Choose, which informs the manager, applies the skin and switches
 * on that side's characters and intro camera. When the camera's glide finishes, it switches on a
 * shared end object that holds a reference to the manager; the skip button calls the manager's
 * StartGame directly. A separate hold component watches the manager to release the player.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Lawbreak;

/// <summary>
/// Builds the cops-and-robbers mode around a level's two character sets: the manager and the skins on the
/// object named and tagged "GameManager", a start point for each side, the side-choice camera and screen,
/// each side's intro camera move and the skip button, and the hold that keeps the player still until play.
/// </summary>
public static class LawbreakLevel
{
    public sealed class Spec
    {
        /// <summary>
        /// The two starts are floor points, which StartPoint lifts to the capsule's middle.
        /// Overview and OverviewLook must differ, because their difference is normalised into a
        /// view direction.
        /// </summary>
        public Vector3 CopStart, RobberStart, Overview, OverviewLook;
        /// <summary>
        /// Yaws are in degrees and are used by the player hold at release; IntroTime is in seconds
        /// and applies to both intros.
        /// </summary>
        public float CopYaw, RobberYaw, IntroTime = 6f;
        public (Vector3 From, Vector3 To, Vector3 Look) CopIntro, RobberIntro;
    }

    /// <summary>The side-choice screen's buttons, by side (1 cop, 2 robber), and the skip button; for the bot.</summary>
    public const string CopButtonName = "Play As Cop", RobberButtonName = "Play As Robber", SkipButtonName = "Skip Intro";

    public static GM_Lawbreak Build(LevelShellHandles shell, Spec spec, Transform copsNpcs, Transform robbersNpcs)
    {
        var world = shell.hub.World;
        var managerObj = world.CreateObject(Tags.GameManagerName);
        managerObj.Tag = Tags.GameManager;
        var skin = managerObj.AddComponent<TeamSkin>();
        // Fills the skin's texture lists, cop first and robber second, and links the player's
        // sleeve meshes to it, so it has to come before any button can call SetTeamSkin.
        LawbreakSkins.Dress(shell.player, skin);

        var copStart = StartPoint(world, "Cop Start", spec.CopStart, new Color(0.35f, 0.55f, 1f));
        var robberStart = StartPoint(world, "Robber Start", spec.RobberStart, new Color(1f, 0.3f, 0.25f));

        var chooseCam = CameraAt(world, "Side Choice Camera", spec.Overview, spec.OverviewLook, depth: 10f);
        var copIntro = IntroCamera(world, "Cop Intro Camera", spec.CopIntro, spec.IntroTime);
        var robberIntro = IntroCamera(world, "Robber Intro Camera", spec.RobberIntro, spec.IntroTime);

        var canvas = Ui.Canvas(world, "Lawbreak Screens", LevelHud.OverlaySortOrder + 1);
        var choice = Ui.Panel(canvas.Transform, "Side Choice").Object;
        var skip = Ui.Panel(canvas.Transform, "Skip").Object;

        var end = world.CreateObject("Intro End");
        // Stays off until a glide ends. Both intros can share it because Choose switches on just
        // one of their cameras.
        end.SetActive(false);
        copIntro.GetComponent<IntroCameraMove>()!.endObject = end;
        robberIntro.GetComponent<IntroCameraMove>()!.endObject = end;

        var gm = managerObj.AddComponent<GM_Lawbreak>(g =>
        {
            g.dataComps = shell.dataComps;
            g.gameStartCam = chooseCam;
            g.copStartPos = copStart.Transform;
            g.robberStartPos = robberStart.Transform;
            g.CopCameraStart = copIntro.GetComponent<Camera>();
            g.RobberCameraStart = robberIntro.GetComponent<Camera>();
            g.gameplayCanvas = shell.hud.hudCanvas.Object;
            g.skipButton = skip;
            g.LawbreakInitialCanvas.Add(choice);
            g.copsNpcs = copsNpcs;
            g.robbersNpcs = robbersNpcs;
        });
        // Added only now because it needs the manager, while the manager's own setup needs the
        // intro cameras that already point at this object.
        end.AddComponent<LawbreakAnimationEnd>(e => e.LawbreakgameManagerRef = gm);
        // The counts come with the level: both sets are counted as it is built, before any side is chosen.
        gm.CountCopsAndRobbers();

        // Side 1 is the cops and any other value takes the robber branch. The characters are
        // switched on through their set's parent, so a set without a parent is passed over here.
        // Switching on the intro camera is what starts its glide.
        void Choose(int side)
        {
            gm.LawbreakGameStart(side);
            skin.SetTeamSkin(side);
            (side == 1 ? copsNpcs : robbersNpcs).Parent?.Object.SetActive(true);
            (side == 1 ? copIntro : robberIntro).SetActive(true);
        }
        BuildChoiceScreen(choice.Transform, () => Choose(1), () => Choose(2));
        HudStyle.Button(skip.Transform, SkipButtonName, "SKIP INTRO", gm.StartGame, Ui.BottomRight, new Vector2(220f, 56f), new Vector2(-40f, -40f), ButtonKind.Primary);

        // Polls gameStarted every frame, so nothing here has to call it when play begins.
        world.CreateObject("Lawbreak Player Hold").AddComponent<LawbreakPlayerHold>(h =>
        {
            h.manager = gm;
            h.player = shell.player;
            h.copYaw = spec.CopYaw;
            h.robberYaw = spec.RobberYaw;
        });
        // The screens need the pointer like any overlay.
        if (world.FindComponent<OverlayCursor>() is { } cursor)
            cursor.overlays = [.. cursor.overlays, choice, skip];
        return gm;
    }

    static void BuildChoiceScreen(Transform parent, Action cop, Action robber)
    {
        var card = HudStyle.Panel(parent, "Choice Card", Ui.Center, new Vector2(760f, 420f), fill: HudStyle.PanelFill with { A = 0.88f });
        HudStyle.Label(card.Transform, "Title", "LAWBREAK", 54f, Ui.Top, new Vector2(700f, 70f), new Vector2(0f, 24f), bold: true, shadow: true);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 100f), 90f);
        HudStyle.Label(card.Transform, "Pitch", "The bank on Fourth Street is being hit. Whose side are you on?", 21f, Ui.Top,
            new Vector2(700f, 40f), new Vector2(0f, 120f), color: HudStyle.Muted);
        // The two columns sit 370 apart and the buttons are 320 wide, which leaves a gap of 50
        // between them; the 330-wide blurbs leave 40.
        Side(card.Transform, CopButtonName, "PLAY AS COP", "Stop the crew before they get the vault open.\nNavy, peaked caps.",
            new Vector2(-185f, 0f), new Color(0.25f, 0.42f, 0.85f), cop);
        Side(card.Transform, RobberButtonName, "PLAY AS ROBBER", "Hold the bank and fight your way out.\nStriped, beanies, bandanas.",
            new Vector2(185f, 0f), new Color(0.8f, 0.22f, 0.18f), robber);
    }

    /// <summary>
    /// The name goes on the button unchanged, so the public constants find it; the stripe and blurb
    /// add a suffix to keep their names distinct.
    /// </summary>
    static void Side(Transform card, string name, string label, string blurb, Vector2 offset, Color stripe, Action onClick)
    {
        var button = HudStyle.Button(card, name, label, onClick, Ui.Center, new Vector2(320f, 64f), offset + new Vector2(0f, 40f), ButtonKind.Primary, 24f);
        Ui.Image(button.Transform, name + " Stripe", Ui.Bottom, new Vector2(320f, 6f), stripe);
        // Its centre is 80 from the button's, so half heights of 32 and 30 leave 18 between them.
        HudStyle.Label(card, name + " Blurb", blurb, 17f, Ui.Center, new Vector2(330f, 60f), offset + new Vector2(0f, 120f), color: HudStyle.Muted);
    }

    static SceneObject StartPoint(World world, string name, Vector3 feet, Color glow)
    {
        // The player's object stands at its capsule's middle, so the marker does too; its ring lies at the feet.
        var start = world.CreateObject(name);
        start.Transform.Position = feet + new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f);
        // Undoes the parent's lift and adds 0.03, keeping the ring just above the floor. With a
        // stand height of 1.8 and feet at 0, the marker is at 0.9 and the ring at local -0.87, so
        // 0.03 in the world.
        var ring = start.CreateChild(name + " Ring", new Vector3(0f, -PlayerTemplate.StandHeight * 0.5f + 0.03f, 0f));
        ring.Transform.LocalScale = new Vector3(1.4f, 0.02f, 1.4f);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = new Material(name + " Glow", glow with { A = 0.6f }, BlendMode.Transparent) { Unlit = true };
            r.CastShadows = false;
        });
        ring.SetActive(false);
        return start;
    }

    static Camera CameraAt(World world, string name, Vector3 at, Vector3 look, float depth)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        // A look point equal to the position would normalise a zero vector and give NaN;
        // IntroCameraMove checks for that case in its own glide, but this first aim does not.
        o.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(look - at), Vector3.UnitY);
        return o.AddComponent<Camera>(c => { c.Depth = depth; c.ShowFirstPersonLayer = false; });
    }

    static SceneObject IntroCamera(World world, string name, (Vector3 From, Vector3 To, Vector3 Look) path, float time)
    {
        var cam = CameraAt(world, name, path.From, path.Look, depth: 20f);
        cam.Object.AddComponent<IntroCameraMove>(m =>
        {
            m.from = path.From;
            m.to = path.To;
            m.look = path.Look;
            // At zero or below the glide is skipped: the camera goes straight to its end point and
            // the end object comes on.
            m.duration = time;
        });
        // IntroCameraMove starts its routine when enabled, so a camera left on would glide while
        // the player is still choosing.
        cam.Object.SetActive(false);
        return cam.Object;
    }
}
