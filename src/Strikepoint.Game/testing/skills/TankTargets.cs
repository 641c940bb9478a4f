using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>What of the tank boss the bot can shoot: its parts that still take hits, the machine parts first (they
/// pass hits on in full and break), then the rider's body (hits there count half again), the armour last.</summary>
sealed class TankTargets
{
    readonly List<TankFatLadyDamagePart> parts = new(32);
    public TankFatLady? Boss { get; private set; }

    public bool Find(BotPilot bot)
    {
        Boss = bot.World.FindComponent<TankFatLady>();
        if (Boss == null) return false;
        parts.Clear();
        Boss.Object.GetComponentsInChildren(parts);
        return true;
    }

    public bool Defeated => Boss != null && Boss.FatLadystate == FatLadyState.Outro;

    /// <summary>The best part in sight: its centre, or null when none can be seen.</summary>
    public Vector3? Best(BotPilot bot)
    {
        if (Boss == null) return null;
        Vector3? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Object.IsRemoved || !p.Object.ActiveInHierarchy) continue;
            var col = p.GetComponent<Collider>();
            if (col == null || !col.Enabled || !col.IsInWorld) continue;
            var b = col.Bounds;
            var centre = (b.Min + b.Max) * 0.5f;
            if (!bot.CanSee(centre, Boss.Transform)) continue;
            bool machine = p.GetComponent<DestructibleMechPart>() != null;
            float rank = machine ? 0f : p.isFatLadybody ? 1f : 2f + p.damageReduction * 0.01f;
            float score = rank * 100f + Vector3.Distance(bot.EyePosition, centre);
            if (score < bestScore) { bestScore = score; best = centre; }
        }
        return best;
    }
}
