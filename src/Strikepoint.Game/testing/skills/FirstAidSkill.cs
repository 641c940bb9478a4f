/*
 * Turns low health into a walk to a heart, picking from a list rescanned once a second; returning
 * false leaves the frame to later skills.
 */
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Hurt, walks over the nearest heart.</summary>
public sealed class FirstAidSkill : IBotSkill
{
    /// <summary>Hit points below which the bot goes for first aid.</summary>
    public float lowHitPoints = 55f;

    readonly List<HeartAutoPickup> kits = new(8);
    float nextScan;

    /// <summary>
    /// After ammunition (200), so a bot short of both fetches rounds first, but before the tank
    /// fight (400).
    /// </summary>
    public int Order => 300;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        if (now >= nextScan)
        {
            nextScan = now + 1f;
            kits.Clear();
            bot.World.FindComponents(kits);
        }
        // Strict limit: at exactly 55 the bot carries on.
        if (bot.PlayerState.hitPoints >= lowHitPoints) return false;
        var kit = BotItems.Nearest(kits, bot.Feet, 0f);
        if (kit == null) return false;
        bot.SetActivity("fetching first aid");
        bot.WalkTo(kit.Transform.Position);
        return true;
    }
}
