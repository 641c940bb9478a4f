using System.Numerics;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// Fights the tank boss once the escort in sight is dealt with and the bot has rounds and health: shoots a machine
/// part or the rider when a shot would land on it (down the sights, and only when the aim is on the part), goes
/// behind the nearest tall cover from the tank's gun while it reloads, and with nothing weak in line walks round to
/// a place that has something. It waits out the intro.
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
        var part = targets.Best(bot, out float halfWidth);
        if (part is { } aim)
        {
            bot.SetActivity("shooting the tank", boss.Object.Name);
            float range = Vector3.Distance(bot.EyePosition, aim);
            // Rounds are what runs out in this fight: fire only when the shot would land on the part itself,
            // down the sights once it is more than a few metres off.
            bot.ShootAt(aim, Cone(halfWidth, range));
            if (range > 6f) bot.AimDownSights();
            // Keep the distance: back off a tank that comes too close, close in on one out of reach.
            if (dist < fightRange * 0.6f) bot.WalkToward(bot.Feet - tankAt);
            else if (dist > fightRange * 1.3f) bot.WalkTo(tankAt);
            return true;
        }
        // Nothing weak in line (the armour in the way): go where something is.
        if (targets.Vantage(bot, now) is { } spot)
        {
            bot.SetActivity("flanking the tank", boss.Object.Name);
            bot.WalkTo(spot);
            bot.LookAt(tankAt + new Vector3(0f, 2f, 0f));
            return true;
        }
        bot.SetActivity("closing on the tank", boss.Object.Name);
        bot.WalkTo(tankAt);
        bot.LookAt(tankAt + new Vector3(0f, 2f, 0f));
        return true;
    }

    /// <summary>Degrees off the aim point within which a shot still lands on a part <paramref name="halfWidth"/>
    /// metres across at <paramref name="range"/>: most of its angular size, never under a third of a degree.</summary>
    public static float Cone(float halfWidth, float range) =>
        MathF.Max(0.35f, MathF.Atan2(halfWidth * 0.7f, MathF.Max(range, 0.5f)) * (180f / MathF.PI));
}
