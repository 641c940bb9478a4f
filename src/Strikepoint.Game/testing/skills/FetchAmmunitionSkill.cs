using Strikepoint.Engine.Input;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Short of rounds, walks over the nearest ammunition pack (its collecting sphere takes it), or goes to a
/// dropped gun of the weapon in hand and takes it with the use key, whichever is nearer.</summary>
public sealed class FetchAmmunitionSkill : IBotSkill
{
    /// <summary>Rounds (loaded and in reserve) below which the bot goes for ammunition.</summary>
    public int lowRounds = 18;

    readonly List<AmmoPickupPack> packs = new(16);
    readonly List<WeaponPickup> guns = new(16);
    float nextScan;

    public int Order => 200;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        if (now >= nextScan)
        {
            nextScan = now + 1f;
            packs.Clear();
            guns.Clear();
            bot.World.FindComponents(packs);
            bot.World.FindComponents(guns);
            // A dropped gun feeds only its own weapon: one the bot cannot hold is not worth the walk.
            int held = bot.Weapons?.currentWeapon ?? -1;
            for (int i = guns.Count - 1; i >= 0; i--)
                if (guns[i].weaponNumber != held) guns.RemoveAt(i);
        }
        if (bot.Loaded() + bot.Reserve() >= lowRounds) return false;
        var pack = BotItems.Nearest(packs, bot.Feet, 4f);
        var gun = BotItems.Nearest(guns, bot.Feet, 4f);
        if (pack == null && gun == null) return false;
        bot.SetActivity("fetching ammunition");
        if (gun == null || (pack != null && BotItems.Cost(pack, bot.Feet, 4f) <= BotItems.Cost(gun, bot.Feet, 4f)))
        {
            bot.WalkTo(pack!.Transform.Position);
            return true;
        }
        var at = gun.Transform.Position;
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
