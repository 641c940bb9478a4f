using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Finds a spot near the bot with solid level geometry between it and the tank's gun, a couple of metres
/// behind it: a lobbed shell coming down there meets the cover first, far enough away not to hurt.</summary>
sealed class TankCover
{
    const int CoverMask = (1 << Layers.Default) | (1 << Layers.Walls);
    const int Directions = 12;
    static readonly float[] Radii = [2.5f, 5f, 8f];

    Vector3? spot;
    float nextSearch;

    /// <summary>The cover spot for the tank's present place (searched again each second), or null.</summary>
    public Vector3? Find(BotPilot bot, Vector3 gun, float now)
    {
        if (now < nextSearch && spot is { } s && Covered(bot, gun, s)) return spot;
        nextSearch = now + 1f;
        spot = null;
        float best = float.MaxValue;
        foreach (float r in Radii)
        {
            for (int i = 0; i < Directions; i++)
            {
                float a = i * MathF.Tau / Directions;
                var p = bot.Feet + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!bot.World.Physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 2.2f, CoverMask, out RayHit floor)) continue;
                p.Y = floor.Point.Y;
                // Not inside anything: the body must fit there.
                if (bot.World.Physics.CheckCapsule(p + new Vector3(0f, 0.5f, 0f), p + new Vector3(0f, 1.5f, 0f), 0.4f, CoverMask)) continue;
                if (!Covered(bot, gun, p)) continue;
                float cost = r + Vector3.Distance(p, gun) * 0.05f;
                if (cost < best) { best = cost; spot = p; }
            }
            if (spot != null) break;
        }
        return spot;
    }

    /// <summary>Geometry at least 2.6 m high stands between the gun and the spot, 1.8 to 5 m in front of it.</summary>
    static bool Covered(BotPilot bot, Vector3 gun, Vector3 spot)
    {
        var head = spot + new Vector3(0f, 1.6f, 0f);
        var dir = head - gun;
        float len = dir.Length();
        if (len < 6f) return false;
        dir /= len;
        if (!bot.World.Physics.Raycast(gun, dir, len, CoverMask, out RayHit hit)) return false;
        float before = len - hit.Distance;
        if (before < 1.8f || before > 5f) return false;
        // Tall enough to catch a shell on its way down, not just a sandbag line.
        var top = hit.Point + new Vector3(0f, 2.6f - (hit.Point.Y - spot.Y), 0f);
        return bot.World.Physics.Raycast(top + dir * -0.5f, dir, 1.5f, CoverMask);
    }
}
