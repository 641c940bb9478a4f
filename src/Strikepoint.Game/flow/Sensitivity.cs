using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The pause screen's look-sensitivity slider: sets the mouse-look component's sensitivity for this level only.
/// Nothing is stored; the next level starts from its mouse look's designer value (the player's lasting sensitivity
/// settings are applied to the look input apart from this).
/// </summary>
public sealed class Sensitivity : Component
{
    /// <summary>Slider range (the designer value 1 sits in it).</summary>
    public const float MinSensitivity = 0.1f, MaxSensitivity = 3f;

    public MouseLook? mouseLook;
    public UiSlider? sensitivitySlider;

    /// <summary>Bound to the slider's change event.</summary>
    public void UpdateSensitivity()
    {
        if (mouseLook == null || sensitivitySlider == null) return;
        mouseLook.sensitivity = sensitivitySlider.Value;
    }
}
