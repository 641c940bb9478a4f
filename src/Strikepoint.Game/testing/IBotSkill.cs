namespace Strikepoint.Game.Testing;

/// <summary>
/// One thing the bot knows how to do (fight what it sees, fetch ammunition, follow a tutorial task, ...). Every frame
/// the bot asks its skills in <see cref="Order"/>; the first that takes the frame decides where the bot walks, what it
/// looks at and what it shoots, through <see cref="BotPilot"/>'s controls. A skill only ever acts through those
/// controls, which press the same actions a person does.
/// </summary>
/// <remarks>
/// Skills are found on their own: any public class in the game assembly that implements this interface and has a
/// public parameterless constructor joins every bot, so a level or mode adds its skill in its own file. A skill that
/// has nothing to do in the scene says so from <see cref="Begin"/> and is left out.
/// </remarks>
public interface IBotSkill
{
    /// <summary>Lower goes first. The built-in skills use 0 (reload), 100 (fight), 200 (ammunition),
    /// 300 (first aid) and 1000 (hunt the nearest enemy); leave gaps.</summary>
    int Order { get; }

    /// <summary>Called once when the bot starts driving; false leaves the skill out of this run.</summary>
    bool Begin(BotPilot bot);

    /// <summary>Called every playing frame until a skill takes it. True takes the frame: later skills are not asked.
    /// A skill may use the controls and still return false (a reload pressed on the way).</summary>
    bool Act(BotPilot bot, float now);
}
