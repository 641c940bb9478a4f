using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Testing.Skills;

/// <summary>Look-ups the item skills share.</summary>
public static class BotItems
{
    /// <summary>The nearest live component of the list by walking distance, with height weighted by
    /// <paramref name="heightCost"/> (a pickup up a ladder is farther than it looks); null when none.</summary>
    public static T? Nearest<T>(List<T> items, Vector3 feet, float heightCost) where T : Component
    {
        T? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.IsRemoved || it.Object.IsRemoved || !it.Object.ActiveInHierarchy) continue;
            float d = Cost(it, feet, heightCost);
            if (d < best) { best = d; nearest = it; }
        }
        return nearest;
    }

    /// <summary>How far an item is for the bot: across the ground plus its height difference times
    /// <paramref name="heightCost"/>.</summary>
    public static float Cost(Component item, Vector3 feet, float heightCost)
    {
        var p = item.Transform.Position;
        return BotPilot.HorizontalDistance(feet, p) + MathF.Abs(p.Y - feet.Y) * heightCost;
    }
}
