using Strikepoint.Engine.Input;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Short of rounds, walks to the nearest ammunition box and takes it with the use key.</summary>
public sealed class FetchAmmunitionSkill : IBotSkill
{
    /// <summary>Rounds (loaded and in reserve) below which the bot goes for a box.</summary>
    public int lowRounds = 18;

    readonly List<WeaponPickup> boxes = new(16);
    float nextScan;

    public int Order => 200;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        if (now >= nextScan)
        {
            nextScan = now + 1f;
            boxes.Clear();
            bot.World.FindComponents(boxes);
        }
        if (bot.Loaded() + bot.Reserve() >= lowRounds) return false;
        var box = BotItems.Nearest(boxes, bot.Feet, 4f);
        if (box == null) return false;
        bot.SetActivity("fetching ammunition");
        var at = box.Transform.Position;
        if (BotPilot.HorizontalDistance(bot.Feet, at) < 1.3f)
        {
            bot.LookAt(at);
            if (now - bot.LastUse > 0.4f && bot.AimError(at) < 4f) { bot.Press(InputActions.Use); bot.LastUse = now; }
            return true;
        }
        bot.WalkTo(at);
        return true;
    }
}
