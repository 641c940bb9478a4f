using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// How the boss level is won and stored: through the kill-all mission like every level, with the tank as the
/// enemy that matters. The tank counts as one more enemy from its start, so clearing the escort alone does not
/// end the level; at the tank's defeat the count is written down to zero, which brings the results, hides the
/// display and stores the level as completed, whether or not some of the escort still stand. The player cannot
/// be hurt during the outro (a shell already in the air, an escort still firing), so the automatic return to the
/// level select is never held up by the death screen.
/// </summary>
public sealed class BossEnemyCount : Component, IFrameUpdate
{
    public TankFatLady? boss;
    KillAllEnemiesMission? mission;
    DataComps? dataComps;
    bool counted, defeated;

    protected override void OnStarted()
    {
        boss ??= GetComponent<TankFatLady>();
        var hub = World.FindWithTag(Tags.DataBase);
        mission = hub?.GetComponent<KillAllEnemiesMission>();
        dataComps = hub?.GetComponent<DataComps>();
        if (mission == null || boss == null) return;
        counted = true;
        mission.EnemyCounter += 1;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!counted || defeated || boss!.FatLadystate != FatLadyState.Outro) return;
        defeated = true;
        if (dataComps?.playerState_ref is { } player) player.invulnerable = true;
        mission!.EnemyCounter = 0;
    }
}
