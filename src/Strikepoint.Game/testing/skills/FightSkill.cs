using System.Numerics;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Shoots the nearest enemy in sight within reach, keeping the one in the sights while it stays visible;
/// closes in on one near the edge of its reach and holds still once in range so the shots land.</summary>
public sealed class FightSkill : IBotSkill
{
    AI? target;
    float nextSightCheck;

    public int Order => 100;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        if (now >= nextSightCheck)
        {
            nextSightCheck = now + 0.15f;
            target = VisibleEnemy(bot);
        }
        if (target == null || !BotPilot.IsEnemy(target)) { target = null; return false; }
        var aim = BotPilot.AimPoint(target);
        bot.Engage(target);
        if (Vector3.Distance(bot.EyePosition, aim) > bot.engageRange * 0.8f) bot.WalkToward(aim - bot.EyePosition);
        return true;
    }

    AI? VisibleEnemy(BotPilot bot)
    {
        var registry = bot.Registry;
        if (registry == null) return null;
        if (target != null && BotPilot.IsEnemy(target) && bot.CanSee(target)) return target;
        AI? best = null;
        float bestDist = float.MaxValue;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (!BotPilot.IsEnemy(ai)) continue;
            float d = Vector3.Distance(bot.EyePosition, ai.Transform.Position);
            if (d > 45f || d >= bestDist) continue;
            if (!bot.CanSee(ai)) continue;
            best = ai;
            bestDist = d;
        }
        return best != null && bestDist <= bot.engageRange * 1.2f ? best : null;
    }
}
