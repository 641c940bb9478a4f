using System.Numerics;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// Fights the tank boss once the escort in sight is dealt with and the bot has rounds and health: shoots the rider
/// or a machine part it can see from a fighting distance, goes behind the nearest tall cover from the tank's gun
/// while it reloads, and closes in when it sees nothing to hit. It waits out the intro.
/// </summary>
public sealed class TankBossSkill : IBotSkill
{
    /// <summary>Distance to keep from the tank: close enough to hit its parts, far enough to see a shell come.</summary>
    public float fightRange = 18f;

    readonly TankTargets targets = new();
    readonly TankCover cover = new();

    // After the ammunition (200) and first aid (300), before hunting the nearest soldier (1000).
    public int Order => 400;

    public bool Begin(BotPilot bot) => targets.Find(bot);

    public bool Act(BotPilot bot, float now)
    {
        var boss = targets.Boss!;
        if (boss.Object.IsRemoved || targets.Defeated) return false;
        var tankAt = boss.Transform.Position;
        if (boss.FatLadystate == FatLadyState.Intro)
        {
            bot.SetActivity("watching the tank");
            bot.LookAt(tankAt + new Vector3(0f, 2f, 0f));
            return true;
        }
        float dist = BotPilot.HorizontalDistance(bot.Feet, tankAt);
        // Reloading: into cover from the gun until the weapon is ready again.
        if (bot.Loaded() == 0 && cover.Find(bot, boss.shootingPoint!.Position, now) is { } hide)
        {
            bot.SetActivity("taking cover from the tank", boss.Object.Name);
            bot.WalkTo(hide);
            bot.LookAt(tankAt + new Vector3(0f, 2f, 0f));
            return true;
        }
        var part = targets.Best(bot);
        if (part is { } aim)
        {
            bot.SetActivity("shooting the tank", boss.Object.Name);
            bot.ShootAt(aim);
            // Keep the distance: back off a tank that comes too close, close in on one out of reach.
            if (dist < fightRange * 0.6f) bot.WalkToward(bot.Feet - tankAt);
            else if (dist > fightRange * 1.3f) bot.WalkTo(tankAt);
            return true;
        }
        bot.SetActivity("closing on the tank", boss.Object.Name);
        bot.WalkTo(tankAt);
        bot.LookAt(tankAt + new Vector3(0f, 2f, 0f));
        return true;
    }
}
