using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>What of the tank boss is worth a round: its weak points, the machine parts first (they pass hits on in
/// full and break), then the rider's body (hits there count half again). The armour lets through a tenth to a
/// quarter of a hit, so it is never shot at: with nothing weak in plain sight the bot finds a place that has one
/// (<see cref="Vantage"/>). A weak point counts as in sight only when a shot from the eye would meet it first, not
/// the armour in front of it.</summary>
sealed class TankTargets
{
    /// <summary>What a shot meets on its way: the bot's sight layers and the boss's shell.</summary>
    const int ShotMask = BotPilot.SightMask | (1 << Layers.BossParts);
    /// <summary>The bot's eye above its feet.</summary>
    const float EyeHeight = 1.6f;
    const int VantageDirections = 16;
    static readonly float[] VantageRadii = [13f, 9f, 17f];
    static readonly Vector3[] Probes = [Vector3.Zero, new(0f, 0.3f, 0f), new(0.3f, 0f, 0f), new(-0.3f, 0f, 0f), new(0f, -0.3f, 0f)];

    readonly List<TankFatLadyDamagePart> parts = new(32);
    readonly List<TankFatLadyDamagePart> weak = new(8);
    Vector3? vantage;
    float nextVantageSearch;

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

    /// <summary>The best weak point a shot from the bot's eye would meet: a point on it, or null when none.</summary>
    public Vector3? Best(BotPilot bot) => Best(bot, out _);

    /// <summary>As <see cref="Best(BotPilot)"/>, with the half width of the part (metres) for the fire cone.</summary>
    public Vector3? Best(BotPilot bot, out float halfWidth)
    {
        halfWidth = 0f;
        if (Boss == null) return null;
        Vector3? best = null;
        float bestScore = float.MaxValue;
        CollectWeak();
        for (int i = 0; i < weak.Count; i++)
        {
            var p = weak[i];
            var b = p.GetComponent<Collider>()!.Bounds;
            if (!InLine(bot.World, bot.EyePosition, b, p.Transform, out var point)) continue;
            float rank = p.isFatLadybody ? 1f : 0f;
            float score = rank * 100f + Vector3.Distance(bot.EyePosition, point);
            if (score < bestScore)
            {
                bestScore = score;
                best = point;
                var size = b.Max - b.Min;
                halfWidth = 0.5f * MathF.Min(size.Y, MathF.Max(size.X, size.Z));
            }
        }
        return best;
    }

    /// <summary>A place on the floor, a fighting distance from the tank, from which a weak point is in line; the
    /// nearest to the bot of those found (searched again every half second), or null.</summary>
    public Vector3? Vantage(BotPilot bot, float now)
    {
        if (Boss == null) return null;
        if (now < nextVantageSearch) return vantage;
        nextVantageSearch = now + 0.5f;
        vantage = null;
        CollectWeak();
        if (weak.Count == 0) return null;
        var tankAt = Boss.Transform.Position;
        var physics = bot.World.Physics;
        float best = float.MaxValue;
        foreach (float r in VantageRadii)
        {
            for (int i = 0; i < VantageDirections; i++)
            {
                float a = i * MathF.Tau / VantageDirections;
                var p = tankAt + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 3.5f, ShotMask, out RayHit floor)) continue;
                if (floor.Transform.IsChildOf(Boss.Transform)) continue;
                p.Y = floor.Point.Y;
                if (physics.CheckCapsule(p + new Vector3(0f, 0.5f, 0f), p + new Vector3(0f, 1.5f, 0f), 0.4f, ShotMask)) continue;
                float cost = BotPilot.HorizontalDistance(bot.Feet, p);
                if (cost >= best || !SeesWeakPoint(bot.World, p + new Vector3(0f, EyeHeight, 0f))) continue;
                best = cost;
                vantage = p;
            }
            if (vantage != null) break;
        }
        return vantage;
    }

    bool SeesWeakPoint(World world, Vector3 eye)
    {
        for (int i = 0; i < weak.Count; i++)
            if (InLine(world, eye, weak[i].GetComponent<Collider>()!.Bounds, weak[i].Transform, out _)) return true;
        return false;
    }

    void CollectWeak()
    {
        weak.Clear();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Object.IsRemoved || !p.Object.ActiveInHierarchy) continue;
            var col = p.GetComponent<Collider>();
            if (col == null || !col.Enabled || !col.IsInWorld) continue;
            if (!p.isFatLadybody && p.GetComponent<DestructibleMechPart>() == null) continue;
            weak.Add(p);
        }
    }

    /// <summary>True when a ray from <paramref name="eye"/> toward the part's centre (or a point a little off it)
    /// meets the part before anything else; <paramref name="point"/> is that point.</summary>
    static bool InLine(World world, Vector3 eye, BoundingBox b, Transform part, out Vector3 point)
    {
        var centre = (b.Min + b.Max) * 0.5f;
        var half = (b.Max - b.Min) * 0.5f;
        for (int i = 0; i < Probes.Length; i++)
        {
            point = centre + Probes[i] * half * 2f;
            var dir = point - eye;
            float len = dir.Length();
            if (len < 0.01f) return true;
            if (world.Physics.Raycast(eye, dir / len, len + 1f, ShotMask, out RayHit hit)
                && (hit.Transform == part || hit.Transform.IsChildOf(part))) return true;
        }
        point = centre;
        return false;
    }
}
