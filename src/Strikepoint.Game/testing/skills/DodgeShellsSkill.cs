using System.Numerics;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>
/// Gets out from under the tank's lobbed shells: a shell aims at where the bot stood when it was fired, so while
/// one is in the air and will land near the bot, the bot runs clear of the landing point (putting cover between
/// them when cover is at hand), still shooting the tank if a part is in sight.
/// </summary>
public sealed class DodgeShellsSkill : IBotSkill
{
    /// <summary>Clearance from a shell's landing point the bot runs for (its burst reaches 2.5 m).</summary>
    public float clearance = 4.5f;

    readonly List<ElementalMissile> shells = new(8);
    readonly TankTargets targets = new();

    // Before fighting anything: a shell in the air comes first.
    public int Order => 40;

    public bool Begin(BotPilot bot) => targets.Find(bot);

    public bool Act(BotPilot bot, float now)
    {
        shells.Clear();
        bot.World.FindComponents(shells);
        Vector3? landing = null;
        float nearest = clearance;
        for (int i = 0; i < shells.Count; i++)
        {
            var m = shells[i];
            var core = m.elementalMissileEffects.Count > m.elementIndex ? m.elementalMissileEffects[m.elementIndex].missileCore : null;
            if (core == null || !core.Enabled || !core.Object.ActiveInHierarchy) continue;
            float d = BotPilot.HorizontalDistance(bot.Feet, m.targetPosition);
            if (d < nearest) { nearest = d; landing = m.targetPosition; }
        }
        if (landing is not { } at) return false;
        var away = BotPilot.Horizontal(bot.Feet - at);
        if (away == Vector3.Zero && targets.Boss != null)
        {
            // Standing on the landing point: run sideways to the tank, where its shells fall short or long.
            var toTank = BotPilot.Horizontal(targets.Boss.Transform.Position - bot.Feet);
            away = new Vector3(-toTank.Z, 0f, toTank.X);
        }
        if (away == Vector3.Zero) away = Vector3.UnitX;
        bot.SetActivity("dodging a shell");
        bot.WalkToward(away);
        if (targets.Best(bot, out float halfWidth) is { } aim) bot.ShootAt(aim, TankBossSkill.Cone(halfWidth, Vector3.Distance(bot.EyePosition, aim)));
        return true;
    }
}
