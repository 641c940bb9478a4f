using System.Numerics;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Shoots the nearest enemy in sight within reach (or within the enemy's own reach, so one that can hit the
/// bot is answered), keeping the one in the sights while it stays visible, down the sights past close quarters;
/// holds its ground within reach and closes in on one beyond it.</summary>
public sealed class FightSkill : IBotSkill
{
    /// <summary>Distance beyond which the bot looks down the sights to shoot.</summary>
    public float sightsRange = 10f;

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
        float range = Vector3.Distance(bot.EyePosition, aim);
        // Past close quarters the sights tighten the spread to a third: the shots land, and the fight is shorter.
        if (range > sightsRange) bot.AimDownSights();
        // Within reach it holds its ground (walking in on a crew in the open is how a run ends); beyond, it closes in.
        if (range > bot.engageRange * 1.3f) bot.WalkToward(aim - bot.EyePosition);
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
            // In reach, or close enough to shoot at the bot: that one is answered whatever the bot's own reach.
            if (d > MathF.Max(bot.engageRange * 1.2f, MathF.Min(ai.attackRange, 45f)) || d >= bestDist) continue;
            if (!bot.CanSee(ai)) continue;
            best = ai;
            bestDist = d;
        }
        return best;
    }
}
