using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Marks a trigger box as water: the player swims inside it (weak gravity, jump rises) and counts as under water
/// while the eyes are below its top face. The box must be a trigger on the water layer, so bullets and the
/// capsule pass through it and the walker's overlap test finds it.
/// </summary>
public sealed class WaterVolume : Component
{
    public BoxCollider? box;

    bool reported;

    protected override void OnCreated()
    {
        box ??= GetComponent<BoxCollider>();
        if (box == null)
        {
            World.Log.Warning($"WaterVolume on '{Object.Name}': no BoxCollider; the water has no extent");
            return;
        }
        if (!box.IsTrigger) box.IsTrigger = true;
        if (Object.Layer != Layers.Water) Object.Layer = Layers.Water;
    }

    /// <summary>World height of the water surface: the top of the box.</summary>
    public float SurfaceHeight
    {
        get
        {
            if (box == null)
            {
                if (!reported) World.Log.Warning($"WaterVolume on '{Object.Name}': no BoxCollider; surface taken at the object");
                reported = true;
                return Transform.Position.Y;
            }
            if (box.IsInWorld) return box.Bounds.Max.Y;
            return Transform.TransformPoint(box.Center).Y + 0.5f * box.Size.Y * Transform.LossyScale.Y;
        }
    }
}
