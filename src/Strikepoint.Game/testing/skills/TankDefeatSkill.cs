using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>In a level with the tank boss, the tank's defeat wins the bot's run, whatever else is going on (the
/// level select follows 15 s later, with or without the escort dead).</summary>
public sealed class TankDefeatSkill : IBotSkill
{
    TankFatLady? boss;

    // Before everything, so no other skill's busy frame hides the win.
    public int Order => -100;

    public bool Begin(BotPilot bot)
    {
        boss = bot.World.FindComponent<TankFatLady>();
        return boss != null;
    }

    public bool Act(BotPilot bot, float now)
    {
        if (boss!.FatLadystate != FatLadyState.Outro) return false;
        bot.SetActivity("tank defeated");
        bot.DeclareWon();
        return true;
    }
}
