using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Tank;

/// <summary>
/// Counts the tank as one of the level's enemies: one more for the kill-all mission when the tank starts, one less
/// at its defeat. The boss level is won, and stored, like every other level: when the last of its enemies (the
/// escort or the tank) falls.
/// </summary>
public sealed class BossEnemyCount : Component, IFrameUpdate
{
    public TankFatLady? boss;
    KillAllEnemiesMission? mission;
    bool counted, defeated;

    protected override void OnStarted()
    {
        boss ??= GetComponent<TankFatLady>();
        mission = World.FindWithTag(Tags.DataBase)?.GetComponent<KillAllEnemiesMission>();
        if (mission == null || boss == null) return;
        counted = true;
        mission.EnemyCounter += 1;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!counted || defeated || boss!.FatLadystate != FatLadyState.Outro) return;
        defeated = true;
        mission!.EnemyCounter -= 1;
    }
}
