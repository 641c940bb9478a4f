using Strikepoint.Engine.Input;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Lawbreak;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// In the cops-and-robbers level: picks the side on the choice screen with its button (cop unless
/// <see cref="Side"/> says robber), then presses the intro's skip button, as a player in a hurry does. Until play
/// starts it takes every frame, so nothing else tries to walk the held player. Left out of other levels. It clicks
/// with the pointer (over the button, press, release on the next frame), so a replay of the run holds the clicks.
/// </summary>
public sealed class LawbreakSideSkill : IBotSkill
{
    /// <summary>The side bots play in this process (the host's --bot-side sets it).</summary>
    public static Lawbreak Side { get; set; } = Lawbreak.Cop;

    GM_Lawbreak? manager;
    UiButton? choose, skip;
    float pressAt;
    bool pressed;

    public int Order => -100;

    public bool Begin(BotPilot bot)
    {
        manager = bot.World.FindComponent<GM_Lawbreak>();
        if (manager == null) return false;
        choose = Button(bot, Side == Lawbreak.Cop ? LawbreakLevel.CopButtonName : LawbreakLevel.RobberButtonName);
        skip = Button(bot, LawbreakLevel.SkipButtonName);
        pressAt = bot.World.Clock.Time + 1f;
        return true;
    }

    public bool Act(BotPilot bot, float now)
    {
        if (manager == null || manager.gameStarted) return false;
        bot.SetActivity("choosing a side", Side.ToString());
        // A beat between presses, as a person reads the screen.
        var raw = bot.World.Input.Raw;
        if (pressed)
        {
            raw.SetDown(InputControl.MouseLeft, false);
            pressed = false;
            return true;
        }
        if (now < pressAt) return true;
        pressAt = now + 1f;
        var target = choose is { IsActiveAndEnabled: true } ? choose : skip is { IsActiveAndEnabled: true } ? skip : null;
        if (target?.Element is { } element)
        {
            raw.PointerPosition = element.ScreenRect.Center;
            raw.SetDown(InputControl.MouseLeft, true);
            pressed = true;
        }
        return true;
    }

    static UiButton? Button(BotPilot bot, string name)
    {
        var buttons = new List<UiButton>();
        bot.World.FindComponents(buttons, includeInactive: true);
        foreach (var b in buttons) if (b.Object.Name == name) return b;
        return null;
    }
}
