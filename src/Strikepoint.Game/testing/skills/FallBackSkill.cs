using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// Hurt and still being hit, backs off to the last place it passed where no enemy had it in sight and none of those
/// in sight now can see, shooting the nearest one in sight on the way: the ones that follow come round the corner
/// one at a time. It remembers such places as it goes (every half second, the last eight). (A search for cover
/// round about, tried too, did worse: it led the bot into the open as often as out of it.)
/// </summary>
public sealed class FallBackSkill : IBotSkill
{
    /// <summary>Hit points below which a fresh hit sends the bot back.</summary>
    public float hurtHitPoints = 50f;
    /// <summary>Seconds after the last hit during which the bot keeps backing off.</summary>
    public float underFire = 2.5f;

    const int Kept = 8;
    const float SightDistance = 45f;
    readonly Vector3[] safe = new Vector3[Kept];
    int safeCount, safeNewest;
    float nextSample;
    float lastHitPoints = float.NaN;
    float lastHurt = -10f;
    Vector3? retreat;
    readonly List<AI> inSight = new(8);

    // Before the fight: a bot that is losing a fight backs off first, shooting as it goes.
    public int Order => 90;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        float hp = bot.PlayerState.hitPoints;
        if (hp < lastHitPoints) lastHurt = now;
        lastHitPoints = hp;
        if (now >= nextSample)
        {
            nextSample = now + 0.5f;
            Look(bot);
            if (inSight.Count == 0 && bot.World.Navigation.SamplePosition(bot.Feet, 0.6f, out _)) Remember(bot.Feet);
        }
        if (hp >= hurtHitPoints || now - lastHurt > underFire) { retreat = null; return false; }
        retreat ??= Pick(bot);
        if (retreat is not { } to) return false;
        if (BotPilot.HorizontalDistance(bot.Feet, to) < 0.8f) { retreat = null; return false; }
        bot.SetActivity("falling back");
        bot.WalkTo(to);
        var enemy = Nearest(bot);
        if (enemy != null) bot.Engage(enemy);
        return true;
    }

    void Remember(Vector3 feet)
    {
        if (safeCount > 0 && Vector3.DistanceSquared(safe[safeNewest], feet) < 1f) return;
        safeNewest = (safeNewest + 1) % Kept;
        safe[safeNewest] = feet;
        if (safeCount < Kept) safeCount++;
    }

    /// <summary>The newest remembered place at least two metres off that none of the enemies in sight can see, else
    /// the oldest remembered.</summary>
    Vector3? Pick(BotPilot bot)
    {
        Look(bot);
        Vector3? oldest = null;
        for (int k = 0; k < safeCount; k++)
        {
            var p = safe[((safeNewest - k) % Kept + Kept) % Kept];
            if (BotPilot.HorizontalDistance(bot.Feet, p) < 2f) continue;
            oldest = p;
            if (Hidden(bot, p)) return p;
        }
        return oldest;
    }

    bool Hidden(BotPilot bot, Vector3 feet)
    {
        var eye = feet + new Vector3(0f, 1.6f, 0f);
        for (int i = 0; i < inSight.Count; i++)
        {
            var aim = BotPilot.AimPoint(inSight[i]);
            var dir = aim - eye;
            float len = dir.Length();
            if (len < 0.01f) return false;
            if (!bot.World.Physics.Raycast(eye, dir / len, len, BotPilot.SightMask, out RayHit hit) || hit.Transform.IsChildOf(inSight[i].Transform)) return false;
        }
        return true;
    }

    void Look(BotPilot bot)
    {
        inSight.Clear();
        var list = bot.Registry?.npcs;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (!BotPilot.IsEnemy(ai) || Vector3.Distance(bot.EyePosition, ai.Transform.Position) > SightDistance) continue;
            if (bot.CanSee(ai)) inSight.Add(ai);
        }
    }

    AI? Nearest(BotPilot bot)
    {
        AI? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < inSight.Count; i++)
        {
            var ai = inSight[i];
            if (!BotPilot.IsEnemy(ai)) continue;
            float d = Vector3.DistanceSquared(bot.EyePosition, ai.Transform.Position);
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }
}
