using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>The fallback: walks toward the nearest enemy, the ground first (height costs extra, so the roof and the
/// upper floor come last); with none left it looks round.</summary>
public sealed class HuntSkill : IBotSkill
{
    public int Order => 1000;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        var enemy = NearestEnemy(bot);
        if (enemy == null) { bot.SetActivity("looking round"); return true; }
        bot.SetActivity("hunting", enemy.Object.Name);
        bot.WalkTo(enemy.Transform.Position);
        return true;
    }

    static AI? NearestEnemy(BotPilot bot)
    {
        var registry = bot.Registry;
        if (registry == null) return null;
        AI? best = null;
        float bestD = float.MaxValue;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (!BotPilot.IsEnemy(ai)) continue;
            var p = ai.Transform.Position;
            float d = BotPilot.HorizontalDistance(bot.Feet, p) + MathF.Abs(p.Y - bot.Feet.Y) * 6f;
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }
}
