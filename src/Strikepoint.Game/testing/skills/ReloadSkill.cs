using Strikepoint.Game.Framework;
using Strikepoint.Engine.Input;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Reloads an empty magazine at once and a half-empty one between fights. Never takes the frame.</summary>
public sealed class ReloadSkill : IBotSkill
{
    public int Order => 0;

    public bool Begin(BotPilot bot) => true;

    public bool Act(BotPilot bot, float now)
    {
        var w = bot.Weapons?.currentWeaponBehavior;
        if (w == null || !w.doReload) return false;
        int loaded = w.bulletsLeft;
        bool idle = !bot.WasShooting;
        if (w.ammo > 0 && (loaded == 0 || (idle && loaded < w.bulletsPerClip / 2)) && now - bot.LastUse > 0.5f)
        {
            bot.Press(InputActions.Reload);
            bot.LastUse = now;
        }
        return false;
    }
}
