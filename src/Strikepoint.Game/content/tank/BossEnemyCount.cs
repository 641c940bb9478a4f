using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// How the boss level is won and stored. The tank counts as one more of the level's enemies from its start, so
/// clearing the escort alone does not complete the level (the kill-all mission would otherwise end it with the
/// tank still driving). The tank's defeat wins it: the level is stored as completed at once, under the mission's
/// level number, whether or not some of the escort still stand, and the outro plays out in full instead of the
/// results screen, ending in the level select; the run's records are kept then too. The player cannot be hurt during the outro (a shell already in the
/// air, an escort still firing), so the automatic return is never held up by the death screen.
/// </summary>
public sealed class BossEnemyCount : Component, IFrameUpdate
{
    public TankFatLady? boss;
    KillAllEnemiesMission? mission;
    DataComps? dataComps;
    RunRecorder? records;
    bool counted, defeated;

    protected override void OnStarted()
    {
        boss ??= GetComponent<TankFatLady>();
        var hub = World.FindWithTag(Tags.DataBase);
        mission = hub?.GetComponent<KillAllEnemiesMission>();
        dataComps = hub?.GetComponent<DataComps>();
        records = hub?.GetComponent<RunRecorder>();
        if (mission == null || boss == null) return;
        counted = true;
        mission.EnemyCounter += 1;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!counted || defeated || boss!.FatLadystate != FatLadyState.Outro) return;
        defeated = true;
        if (dataComps?.playerState_ref is { } player) player.invulnerable = true;
        SaveSystem.SetLevelCompleted(mission!.levelNum);
        records?.LevelWon();
    }
}
