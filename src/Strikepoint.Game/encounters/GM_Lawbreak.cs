using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// The cops-and-robbers level's manager, on the object named and tagged "GameManager": the player picks a side
/// (the other side's set of characters goes, the goal becomes the number of enemies of the chosen side, the
/// side's intro plays), then <see cref="StartGame"/> puts the player at the side's start and shows the HUD.
/// </summary>
public sealed class GM_Lawbreak : Component
{
    /// <summary>The player's side; Cop until a side is chosen unless the level sets it.</summary>
    public Lawbreak playerTeam = Lawbreak.Cop;
    /// <summary>Camera of the side-choice screens.</summary>
    public Camera? gameStartCam;
    /// <summary>False until the game starts; the section triggers wait for it.</summary>
    public bool gameStarted;
    /// <summary>Where the player is placed for each side; the first child of each is shown when its side is chosen.</summary>
    public Transform? copStartPos, robberStartPos;
    /// <summary>The two sides' intro cameras, hidden when the game starts.</summary>
    public Camera? CopCameraStart, RobberCameraStart;
    /// <summary>The in-game display.</summary>
    public SceneObject? gameplayCanvas;
    /// <summary>The skip-intro button.</summary>
    public SceneObject? skipButton;
    /// <summary>The side-choice screens.</summary>
    public List<SceneObject?> LawbreakInitialCanvas = new();
    /// <summary>Found on the object named "CameraFader"; kept for the level's own use.</summary>
    public CameraFader? camFader_ref;
    /// <summary>The level hub; found by the "DataBase" tag when left empty.</summary>
    public DataComps? dataComps;
    /// <summary>Root whose children are the characters of a game played as a cop.</summary>
    public Transform? copsNpcs;
    /// <summary>Robber units among the children of <see cref="copsNpcs"/>.</summary>
    public int robbersToKill;
    /// <summary>Root whose children are the characters of a game played as a robber.</summary>
    public Transform? robbersNpcs;
    /// <summary>Cop units among the children of <see cref="robbersNpcs"/>.</summary>
    public int copsToKill;

    protected override void OnCreated()
    {
        // What the editor would have filled in as the designer worked.
        dataComps ??= World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        camFader_ref ??= World.Find("CameraFader")?.GetComponent<CameraFader>();
    }

    protected override void OnStarted()
    {
        dataComps ??= World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        skipButton?.SetActive(false);
        gameplayCanvas?.SetActive(false);
        ControlGameUI(false);
    }

    /// <summary>Chooses a side: 1 cop, 2 robber. Any other value only moves on to the intro's skip button.</summary>
    public void LawbreakGameStart(int cop1rob2)
    {
        if (cop1rob2 is 1 or 2)
        {
            bool cop = cop1rob2 == 1;
            playerTeam = cop ? Lawbreak.Cop : Lawbreak.Robber;
            var start = cop ? copStartPos : robberStartPos;
            if (start != null && start.ChildCount > 0) start.GetChild(0).Object.SetActive(true);
            var otherSet = cop ? robbersNpcs : copsNpcs;
            otherSet?.Parent?.Object.SetActive(false);
            var mission = dataComps?.GetComponent<KillAllEnemiesMission>();
            int goal = cop ? robbersToKill : copsToKill;
            ClaimGoal(cop ? copsNpcs : robbersNpcs);
            if (mission != null) mission.EnemyCounter = goal;
            World.Log.Info(cop ? "Came Started as Cop" : "Came Started as Robber");
        }
        skipButton?.SetActive(true);
        HideCanvasPack(1);
    }

    /// <summary>Starts play: HUD shown, player at the side's start. Called by the skip button and the intro's end.</summary>
    public void StartGame()
    {
        ControlGameUI(true);
        gameplayCanvas?.SetActive(true);
        skipButton?.SetActive(false);
        World.Log.Info("Game Started");
        var player = dataComps?.playerState_ref?.Object;
        var start = playerTeam == Lawbreak.Cop ? copStartPos : robberStartPos;
        if (player != null && start != null)
        {
            // Through the body's mover, so the capsule goes too and the next step does not sweep it back.
            var mover = player.GetComponent<CapsuleMover>();
            if (mover != null) mover.Teleport(start.Position);
            else player.Transform.Position = start.Position;
        }
        gameStarted = true;
        gameStartCam?.Object.SetActive(false);
        CopCameraStart?.Object.SetActive(false);
        RobberCameraStart?.Object.SetActive(false);
    }

    public void ShowUIButtons() => ControlGameUI(true);

    public void HideUIButtons() => ControlGameUI(false);

    /// <summary>Makes every character of both sets active and counts the enemies of each side.</summary>
    public void CountCopsAndRobbers()
    {
        robbersToKill = 0;
        copsToKill = 0;
        if (copsNpcs != null)
        {
            for (int i = 0; i < copsNpcs.ChildCount; i++)
            {
                var child = copsNpcs.GetChild(i).Object;
                child.SetActive(true);
                if (child.GetComponent<LawbreakUnit>()?.unitType == Lawbreak.Robber) robbersToKill++;
            }
        }
        if (robbersNpcs != null)
        {
            for (int i = 0; i < robbersNpcs.ChildCount; i++)
            {
                var child = robbersNpcs.GetChild(i).Object;
                child.SetActive(true);
                if (child.GetComponent<LawbreakUnit>()?.unitType == Lawbreak.Cop) copsToKill++;
            }
        }
    }

    void ControlGameUI(bool show)
    {
        if (dataComps == null) return;
        foreach (var o in dataComps.uiImages) o?.SetActive(show);
    }

    void HideCanvasPack(int pack)
    {
        if (pack != 1) return;
        if (gameStartCam != null) gameStartCam.Enabled = false;
        foreach (var o in LawbreakInitialCanvas) o?.SetActive(false);
    }

    // The goal just written counts the enemies of the chosen set, so each of them is entered as counted (its
    // death takes one off) and each ally as not counted (an ally's own registration as an enemy, from its
    // content side, must not hold the goal up). Characters outside the sets, released later by sections,
    // count themselves in when they become enemies (see LawbreakUnit).
    void ClaimGoal(Transform? set)
    {
        if (set == null) return;
        for (int i = 0; i < set.ChildCount; i++)
        {
            var child = set.GetChild(i).Object;
            var unit = child.GetComponent<LawbreakUnit>();
            var damage = child.GetComponent<CharacterDamage>();
            if (unit == null || damage == null) continue;
            damage.EnterGoalCount(unit.unitType != playerTeam);
        }
    }
}
